using Emberline.Engine;
using Emberline.Game.Sound;

namespace Emberline.Desktop;

/// <summary>
/// The scene's sounds, made on workers from the moment the scene is built instead of after the
/// first picture: read from the last launch's cache or synthesised (and kept for the next launch).
/// The audio host takes each clip's samples from here once its device is open, so a cold launch
/// does not begin synthesising only when the window is already showing.
/// </summary>
internal sealed class SoundPrep
{
    private readonly Dictionary<AudioClip, Task<float[]>> _made = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Starts a worker for every clip an audio source of <paramref name="runtime"/> holds; null when the
    /// last launch's sounds file is there, since reading it is quicker than any worker, and workers
    /// waiting for it would only hold threads the start-up needs.
    /// </summary>
    public static SoundPrep? Start(Runtime runtime, AssetCache cache)
    {
        var prep = StartLoops(runtime, cache, workers: 0);
        prep?.StartEffects(runtime);
        return prep;
    }

    /// <summary>
    /// As <see cref="Start"/>, the music loops alone, each on at most <paramref name="workers"/> threads
    /// (0: on every core); <see cref="StartEffects"/> starts the rest.
    /// </summary>
    public static SoundPrep? StartLoops(Runtime runtime, AssetCache cache, int workers)
    {
        if (cache.HasSoundsFile)
            return null;
        var prep = new SoundPrep(cache);
        // The loops are the longest to make: begun first. A loop is synthesised on every core, so two
        // at once would only make each other late: they are made one after another, the shortest
        // (soonest ready) first.
        Task previous = Task.CompletedTask;
        foreach (var clip in Clips(runtime, loops: true).OrderBy(c => c.Seconds))
        {
            var made = previous.ContinueWith(_ => workers > 0 ? Sequencer.WithWorkers(workers, () => Make(clip, cache)) : Make(clip, cache),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            prep._made[clip] = made;
            previous = made;
        }
        return prep;
    }

    /// <summary>Starts a worker for every effect an audio source holds (the loops' are begun already).</summary>
    public void StartEffects(Runtime runtime)
    {
        foreach (var clip in Clips(runtime, loops: false))
        {
            if (_made.ContainsKey(clip))
                continue;
            _made[clip] = Task.Factory.StartNew(() => Make(clip, _cache), CancellationToken.None,
                TaskCreationOptions.PreferFairness, TaskScheduler.Default);
        }
    }

    private readonly AssetCache _cache;

    private SoundPrep(AssetCache cache) => _cache = cache;

    /// <summary>The clips the sources hold, each once, in the order first met: the loops or the effects.</summary>
    private static List<AudioClip> Clips(Runtime runtime, bool loops)
    {
        var sources = runtime.Audio.AllSources;
        var clips = new List<AudioClip>();
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].Clip is { } clip && clip.Loops == loops && !clips.Contains(clip))
                clips.Add(clip);
        }
        return clips;
    }

    /// <summary>The clip's samples being made, once: null for a clip this never started.</summary>
    public Task<float[]>? Take(AudioClip clip) => _made.Remove(clip, out var task) ? task : null;

    private static float[] Make(AudioClip clip, AssetCache cache)
    {
        try
        {
            var pcm = clip.Render();
            cache.Synthesised(clip, pcm);
            return pcm;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"emberline: sound \"{clip.Name}\" failed to synthesise: {e.Message}");
            return new float[Math.Max(1, (int)(clip.Seconds * clip.SampleRate))];
        }
    }
}
