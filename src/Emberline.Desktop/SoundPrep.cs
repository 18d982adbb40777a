using Emberline.Engine;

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
        if (cache.HasSoundsFile)
            return null;
        var prep = new SoundPrep();
        var sources = runtime.Audio.AllSources;
        var loops = new List<AudioClip>();
        var effects = new List<AudioClip>();
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].Clip is not { } clip || loops.Contains(clip) || effects.Contains(clip))
                continue;
            (clip.Loops ? loops : effects).Add(clip);
        }
        // The loops are the longest to make: begun first. A loop is synthesised on every core, so two
        // at once would only make each other late: they are made one after another, the shortest
        // (soonest ready) first.
        Task previous = Task.CompletedTask;
        foreach (var clip in loops.OrderBy(c => c.Seconds))
        {
            var made = previous.ContinueWith(_ => Make(clip, cache), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            prep._made[clip] = made;
            previous = made;
        }
        foreach (var clip in effects)
        {
            prep._made[clip] = Task.Factory.StartNew(() => Make(clip, cache), CancellationToken.None,
                TaskCreationOptions.PreferFairness, TaskScheduler.Default);
        }
        return prep;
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
