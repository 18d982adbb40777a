using System.Diagnostics;
using System.Globalization;
using Emberline.Game.Sound;

namespace Emberline.Bench;

/// <summary>
/// <c>bench music</c>: each music loop rendered on one thread, on every core in one piece, and on every
/// core in pieces, taking turns for a few rounds (medians), so the gain of each step shows side by side.
/// </summary>
internal static class MusicTimes
{
    public static void Run(int rounds)
    {
        var loops = new (string Name, Func<Sequencer> Make)[] { ("menu", GameSounds.MenuLoop), ("game", GameSounds.GameLoop) };
        int cores = Environment.ProcessorCount;
        var ways = new (string Name, int Pieces, int Workers)[] { ("one thread", 1, 1), ("all cores, one mix", 1, -1), ($"all cores, {cores} pieces", cores, -1) };
        var ms = new List<double>[loops.Length, ways.Length];
        foreach (var (_, make) in loops) make().Render(cores); // first-call compilation out of the figures
        for (int r = 0; r < rounds; r++)
            for (int l = 0; l < loops.Length; l++)
                for (int w = 0; w < ways.Length; w++)
                {
                    var seq = loops[l].Make();
                    var sw = Stopwatch.StartNew();
                    seq.Render(ways[w].Pieces, ways[w].Workers);
                    (ms[l, w] ??= []).Add(sw.Elapsed.TotalMilliseconds);
                }
        for (int l = 0; l < loops.Length; l++)
        {
            var seq = loops[l].Make();
            long before = GC.GetTotalAllocatedBytes(true);
            seq.Render(cores);
            double mb = (GC.GetTotalAllocatedBytes(true) - before) / 1048576.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{loops[l].Name} loop: {seq.NoteCount} notes, {seq.Seconds:F1} s, {mb:F1} MB allocated by a render"));
            double one = Median(ms[l, 0]);
            for (int w = 0; w < ways.Length; w++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ways[w].Name,-24} {Median(ms[l, w]),8:F1} ms  {Median(ms[l, w]) / one,5:F2}x one thread"));
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
