using BenchmarkDotNet.Running;

namespace Emberline.Bench;

public static class Program
{
    /// <summary>The benchmarks (BenchmarkDotNet's switcher), or <c>soak ...</c> for a long random-play run, <c>tail [ROUNDS] [FRAMES]</c> for the long-tail figures, <c>tail-ab BEFORE-DIR [ROUNDS] [FRAMES]</c> for them beside another build's, <c>tail-layout</c> for where those tails lie in the heap, <c>assets</c> for what each sprite and sound takes to make, <c>sprite-hashes [DIR]</c> for a hash of every sprite's pixels, <c>music [ROUNDS]</c> for the music loops on one thread and on every core, <c>storeprobe</c> / <c>storecheck PATH</c> for the store's robustness figures.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
            return Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "sprite-hashes")
            return SpriteHashes.Run(args[1..]);
        if (args.Length > 0 && args[0] == "sound-hashes")
            return SoundHashes.Run();
        if (args.Length > 0 && args[0] == "assets")
            return AssetTimes.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
        if (args.Length > 0 && args[0] == "music")
        {
            MusicTimes.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 9);
            return 0;
        }
        if (args.Length > 0 && args[0] == "tail-one")
            return TailRun.One(args[1..]);
        if (args.Length > 0 && args[0] == "tail")
            return TailRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "tail-layout")
            return TailLayout.Run();
        if (args.Length > 0 && args[0] == "tail-ab")
            return TailSideBySide.Run(args[1..]);
        if (args.Length > 0 && args[0] == "storeprobe")
            return StoreProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "storecheck")
            return StoreProbe.Check(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
