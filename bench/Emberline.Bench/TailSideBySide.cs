/*
 * Each tail case is grown twice, once from the assemblies in the folder given as first argument
 * and once from this build, and both copies are reduced to a plain Action, so the measuring loops
 * treat them alike. The other build is reached through its own load context and reflection only at
 * setup. Each round then times a block of frames per case and steps further frames to count
 * allocations. Scenes keep their state from round to round, so a later round continues the same
 * run. The tables are computed from the collected times after the last round.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Emberline.Bench;

/// <summary>
/// <c>tail-ab BEFORE-DIR [ROUNDS] [FRAMES]</c>: the long-tail cases of <see cref="TailRun"/> for two builds in
/// one process, this one and the bench built in BEFORE-DIR (loaded on its own), every case of both taking
/// turns round by round, so a busy machine slows both alike. Prints the medians of both side by side with
/// their ratios. TAIL_SIZES picks the sizes (default 500, 1000, 2000, 4000); TAIL_COMPACT=1 compacts the
/// heap once every tail is grown.
/// </summary>
public static class TailSideBySide
{
    private sealed class BuildContext(string dir) : AssemblyLoadContext("before")
    {
        /// <summary>
        /// Returning null hands the name to the default context, so the framework is shared, while
        /// an assembly found in the folder gets types distinct from this build's even under equal
        /// names.
        /// </summary>
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>
    /// Build is 0 for the folder's build and 1 for this one; Median and the last loop select by it.
    /// </summary>
    private sealed record Case(int Build, int Size, TailShape Shape, Action Step);

    public static int Run(string[] args)
    {
        string before = Path.GetFullPath(args[0]);
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        int[] sizes = Environment.GetEnvironmentVariable("TAIL_SIZES") is { } sz ? sz.Split(',').Select(int.Parse).ToArray() : [500, 1000, 2000, 4000];
        var old = new BuildContext(before).LoadFromAssemblyPath(Path.Combine(before, "Emberline.Bench.dll"));
        var oldScene = old.GetType(typeof(TailScene).FullName!)!;
        var oldShape = old.GetType(typeof(TailShape).FullName!)!;
        var cases = new List<Case>();
        foreach (int n in sizes)
        {
            foreach (var shape in new[] { TailShape.LaidOut, TailShape.Coiled })
            {
                // The shape crosses over by name because the other build's enum is a different
                // type, and its constructor would not accept this build's value.
                object then = Activator.CreateInstance(oldScene, n, Enum.Parse(oldShape, shape.ToString()))!;
                // Binding the instance into a delegate keeps reflection out of the timed loop.
                cases.Add(new Case(0, n, shape, (Action)Delegate.CreateDelegate(typeof(Action), then, oldScene.GetMethod(nameof(TailScene.Step))!)));
                cases.Add(new Case(1, n, shape, new TailScene(n, shape).Step));
                Console.Error.WriteLine($"grown {n} {shape}");
            }
        }
        if (Environment.GetEnvironmentVariable("TAIL_COMPACT") == "1")
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

        var times = cases.Select(_ => new List<double>()).ToArray();
        var bytes = new long[cases.Count];
        var steps = new long[cases.Count];
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < cases.Count; k++)
            {
                // The starting case moves on by one each round: with 8 cases, round 1 runs 1 to 7,
                // then 0.
                int c = (k + r) % cases.Count;
                var step = cases[c].Step;
                var watch = Stopwatch.StartNew();
                for (int f = 0; f < frames; f++)
                    step();
                times[c].Add(watch.Elapsed.TotalMilliseconds / frames);
                // Allocations are counted on frames of their own, so reading the counter does not
                // add to the times; only this thread's allocations show.
                for (int f = 0; f < 50; f++)
                {
                    long was = GC.GetAllocatedBytesForCurrentThread();
                    step();
                    bytes[c] += GC.GetAllocatedBytesForCurrentThread() - was;
                    steps[c]++;
                }
            }
        }

        // Needs at least one round. An even count averages the middle two: 1, 2, 3, 4 gives 2.5.
        double Median(int build, int n, TailShape shape)
        {
            int c = cases.FindIndex(x => x.Build == build && x.Size == n && x.Shape == shape);
            var s = times[c].OrderBy(x => x).ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        // Share of a 60 Hz frame: 2.5 ms gives 15.00.
        static string P(double ms) => (ms / (1000.0 / 60.0) * 100.0).ToString("F2", CultureInfo.InvariantCulture);
        static string R(double x) => x.ToString("F2", CultureInfo.InvariantCulture);
        // Growth is measured against the first size listed, each build against itself, so that row
        // reads 1.00.
        int first = sizes[0];
        Console.WriteLine($"{rounds} rounds x {frames} frames, medians; before = {before}, after = this build");
        Console.WriteLine($"| tail | laid out % before | after | coiled % before | after | coiled / laid out before | after | laid out / {first} before | after | coiled / {first} before | after | after / before laid out | coiled |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (int n in sizes)
        {
            // Second letter: b is before, a is after; a final ratio below 1 means this build is
            // faster.
            double lb = Median(0, n, TailShape.LaidOut), la = Median(1, n, TailShape.LaidOut);
            double cb = Median(0, n, TailShape.Coiled), ca = Median(1, n, TailShape.Coiled);
            double l0b = Median(0, first, TailShape.LaidOut), l0a = Median(1, first, TailShape.LaidOut);
            double c0b = Median(0, first, TailShape.Coiled), c0a = Median(1, first, TailShape.Coiled);
            Console.WriteLine($"| {n} | {P(lb)} | {P(la)} | {P(cb)} | {P(ca)} | {R(cb / lb)} | {R(ca / la)} | {R(lb / l0b)} | {R(la / l0a)} | {R(cb / c0b)} | {R(ca / c0a)} | {R(la / lb)} | {R(ca / cb)} |");
        }
        for (int c = 0; c < cases.Count; c++)
        {
            if (cases[c].Build == 1)
                Console.WriteLine($"after, {cases[c].Size} {cases[c].Shape}: {bytes[c] / (double)steps[c]:F1} bytes per steady frame");
        }
        return 0;
    }
}
