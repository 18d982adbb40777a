using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Bench;

/// <summary>
/// <c>sound-hashes</c>: a hash of every sound's samples (their float bytes), one line a sound, sorted by
/// name, so two builds' sounds can be compared with <c>diff</c>: the same line means the same samples bit
/// for bit.
/// </summary>
public static class SoundHashes
{
    public static int Run()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var src in game.Audio.AllSources)
        {
            if (src.Clip is { } c)
                clips.Add(c);
        }
        foreach (var c in clips.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            float[] samples = c.Render();
            string hash = Convert.ToHexStringLower(SHA256.HashData(MemoryMarshal.AsBytes(samples.AsSpan())))[..16];
            Console.WriteLine($"{hash}  {samples.Length,8}  {c.Name}");
        }
        return 0;
    }
}
