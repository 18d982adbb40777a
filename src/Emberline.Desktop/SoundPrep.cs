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
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].Clip is { } clip && !prep._made.ContainsKey(clip))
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
