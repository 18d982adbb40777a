using System.Diagnostics;
using System.Globalization;

namespace Emberline.Bench;

/// <summary>
/// <c>tail [ROUNDS] [FRAMES]</c>: the long-tail figures in one process, cases alternating round by round
/// so a busy machine slows them alike. Every case is a <see cref="TailScene"/>; each round steps every
/// case FRAMES frames and keeps the mean frame time. Prints the medians over the rounds as a share of a
/// 16.67 ms frame, the coiled / laid-out ratio, growth against the 500-segment case, and the bytes
/// allocated on the frame thread per steady frame (with how many frames allocated anything).
/// </summary>
public static class TailRun
{
    private static readonly int[] Sizes = Environment.GetEnvironmentVariable("TAIL_SIZES") is { } sz ? sz.Split(',').Select(int.Parse).ToArray() : [500, 1000, 2000, 4000];

    /// <summary>
    /// <c>tail-one N SHAPE FRAMES [pass]</c>: one case alone for a profiler, the frames as <c>tail</c>
    /// steps them. With <c>pass</c>, a second contact pass after every frame, timed apart; it sees the
    /// moves the next frame's own pass would see first, so the contacts begin in it and the game never
    /// hears them (a coiled tail's hurts and the probe's renames stop): a different frame, for the pass alone.
    /// </summary>
    public static int One(string[] args)
    {
        int n = int.Parse(args[0], CultureInfo.InvariantCulture);
        var shape = Enum.Parse<TailShape>(args[1], ignoreCase: true);
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        bool extraPass = args.Length > 3 && args[3] == "pass";
        var scene = new TailScene(n, shape);
        Console.Error.WriteLine("grown");
        CompactIfAsked();
        int lookups = scene.Game.Scene.LookupVersion;
        var watch = Stopwatch.StartNew();
        long detect = 0, begun = 0;
        for (int f = 0; f < frames; f++)
        {
            scene.Step();
            begun += scene.Game.Contacts.LastBegun.Count;
            if (!extraPass)
                continue;
            long t0 = Stopwatch.GetTimestamp();
            scene.Game.Contacts.Detect();
            detect += Stopwatch.GetTimestamp() - t0;
        }
        double all = watch.Elapsed.TotalMilliseconds / frames;
        double pass = detect * 1000.0 / Stopwatch.Frequency / frames;
        string timed = extraPass
            ? string.Create(CultureInfo.InvariantCulture, $"frame and one more contact pass {all:F3} ms, the extra pass alone {pass:F3} ms")
            : string.Create(CultureInfo.InvariantCulture, $"frame {all:F3} ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{n} {shape}: {timed}, candidates {scene.Game.Contacts.LastCandidateCount}, contacts begun per frame {begun / (double)frames:F1}, structure changes and renames per frame {(scene.Game.Scene.LookupVersion - lookups) / (double)frames:F2}"));
        return 0;
    }

    /// <summary>
    /// With TAIL_COMPACT=1, a full compacting collection once the tails are grown: the pieces' objects
    /// then lie packed in creation order instead of among the holes that growing them left.
    /// </summary>
    private static void CompactIfAsked()
    {
        if (Environment.GetEnvironmentVariable("TAIL_COMPACT") != "1")
            return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Console.Error.WriteLine("compacted");
    }

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var cases = new List<TailScene>();
        foreach (int n in Sizes)
        {
            cases.Add(new TailScene(n, TailShape.LaidOut));
            cases.Add(new TailScene(n, TailShape.Coiled));
            Console.Error.WriteLine($"grown {n}");
        }
        cases.Add(new TailScene(500, TailShape.Wandering));
        CompactIfAsked();
        var times = cases.Select(_ => new List<double>()).ToArray();
        var bytes = new long[cases.Count];
        var allocating = new int[cases.Count];
        var largest = new long[cases.Count];
        var steps = new int[cases.Count];
        for (int r = 0; r < rounds; r++)
        {
            for (int c = 0; c < cases.Count; c++)
            {
                var scene = cases[(c + r) % cases.Count];
                int index = cases.IndexOf(scene);
                var watch = Stopwatch.StartNew();
                for (int f = 0; f < frames; f++)
                    scene.Step();
                watch.Stop();
                times[index].Add(watch.Elapsed.TotalMilliseconds / frames);
                // The same frames again, one at a time, for what each allocates.
                for (int f = 0; f < frames; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    scene.Step();
                    long got = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes[index] += got;
                    largest[index] = Math.Max(largest[index], got);
                    if (got > 0)
                        allocating[index]++;
                    steps[index]++;
                }
            }
        }

        double Median(int c)
        {
            var s = times[c].OrderBy(x => x).ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        static string P(double ms) => (ms / (1000.0 / 60.0) * 100.0).ToString("F2", CultureInfo.InvariantCulture);
        static string R(double x) => x.ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine($"{rounds} rounds x {frames} frames, medians");
        Console.WriteLine("| tail | laid out ms | laid out % | coiled ms | coiled % | coiled / laid out | laid out / 500 | coiled / 500 | bytes per frame laid out, coiled | frames allocating | largest |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        double laid500 = Median(0), coiled500 = Median(1);
        for (int s = 0; s < Sizes.Length; s++)
        {
            int l = 2 * s, c = 2 * s + 1;
            Console.WriteLine($"| {Sizes[s]} | {Median(l):F3} | {P(Median(l))} | {Median(c):F3} | {P(Median(c))} | {R(Median(c) / Median(l))} | {R(Median(l) / laid500)} | {R(Median(c) / coiled500)} " +
                $"| {bytes[l] / (double)steps[l]:F1}, {bytes[c] / (double)steps[c]:F1} | {allocating[l]}/{steps[l]}, {allocating[c]}/{steps[c]} | {largest[l]}, {largest[c]} |");
        }
        int w = cases.Count - 1;
        Console.WriteLine($"wandering 500: {Median(w):F3} ms ({P(Median(w))} %), {bytes[w] / (double)steps[w]:F1} bytes per frame, {allocating[w]}/{steps[w]} frames allocating, largest {largest[w]}");
        return 0;
    }
}
