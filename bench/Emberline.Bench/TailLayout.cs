using System.Globalization;
using System.Runtime.CompilerServices;
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Snake;

namespace Emberline.Bench;

/// <summary>
/// <c>tail-layout</c>: where the grown tails of <c>tail</c> (the same cases, grown in the same order, TAIL_SIZES
/// as there) lie in the heap. For every segment of a case it takes the piece's own objects (the object,
/// its component list, its transform and children, the outline's transform, its three behaviours, the
/// trigger and its corners, the segment's path buffer) and prints how many distinct 64-byte lines and
/// 4 KiB pages they cover against the lines their bytes would fill packed, and how far apart a piece's
/// first and last byte lie; then the same after a compacting collection. Pieces packed in creation
/// order cover about as many lines as their bytes fill and half a page each, whatever the tail's length.
/// It also prints what growing each case allocated, per segment (the start-up frames shared by every
/// case included), beside the piece's own bytes.
/// </summary>
public static unsafe class TailLayout
{
    public static int Run()
    {
        int[] sizes = Environment.GetEnvironmentVariable("TAIL_SIZES") is { } sz ? sz.Split(',').Select(int.Parse).ToArray() : [500, 1000, 2000, 4000];
        var cases = new List<TailScene>();
        foreach (int n in sizes)
        {
            foreach (var shape in new[] { TailShape.LaidOut, TailShape.Coiled })
            {
                long was = GC.GetAllocatedBytesForCurrentThread();
                cases.Add(new TailScene(n, shape));
                long made = GC.GetAllocatedBytesForCurrentThread() - was;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n} {shape}: growing it allocated {made / (double)n:F0} bytes a segment"));
            }
        }
        foreach (var scene in cases)
            Report($"{scene.Segments} {scene.Shape} grown", scene);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        foreach (var scene in cases)
            Report($"{scene.Segments} {scene.Shape} compacted", scene);
        return 0;
    }

    private static void Report(string when, TailScene scene)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var lines = new HashSet<long>();
        var pages = new HashSet<long>();
        long bytes = 0, pieces = 0, objects = 0;
        long spanSum = 0;
        var spans = new List<long>();
        // A segment is in the oldest generation by now: only a full collection would move it, and the
        // count of those says whether one came while the addresses were read.
        int fullBefore = GC.CollectionCount(2);
        {
            foreach (var o in scene.Game.Scene.Objects)
            {
                if (!o.Name.EndsWith(Names.SegmentSuffix, StringComparison.Ordinal) || o.Get<Chase2>() is not { } chase || o.IsDestroyed)
                    continue;
                pieces++;
                long lo = long.MaxValue, hi = 0;
                foreach (object part in HotObjects(o, chase))
                {
                    long at = AddressOf(part) - 8;
                    long size = SizeOf(part);
                    bytes += size;
                    objects++;
                    for (long line = at >> 6; line <= (at + size - 1) >> 6; line++)
                        lines.Add(line);
                    for (long page = at >> 12; page <= (at + size - 1) >> 12; page++)
                        pages.Add(page);
                    lo = Math.Min(lo, at);
                    hi = Math.Max(hi, at + size);
                }
                spans.Add(hi - lo);
                spanSum += hi - lo;
            }
        }
        if (GC.CollectionCount(2) != fullBefore)
            Console.WriteLine("(a full collection ran while the addresses were read)");
        spans.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{when}: {pieces} pieces, {objects / (double)pieces:F1} objects and {bytes / (double)pieces:F0} bytes each; lines each {lines.Count / (double)pieces:F1} (packed {bytes / 64.0 / pieces:F1}), pages each {pages.Count / (double)pieces:F3}, a piece's span median {spans[spans.Count / 2]} B, 90th {spans[spans.Count * 9 / 10]} B; heap {info.HeapSizeBytes / 1048576.0:F1} MiB, fragmented {info.FragmentedBytes / 1048576.0:F1} MiB, gen2 collections {GC.CollectionCount(2)}"));
    }

    private static IEnumerable<object> HotObjects(SceneObject o, Chase2 chase)
    {
        yield return o;
        yield return o.Components;
        yield return ItemsOf(o.Components);
        yield return o.Transform;
        var children = (List<Transform>)o.Transform.Children;
        yield return children;
        yield return ItemsOf(children);
        foreach (var child in children)
            yield return child;
        foreach (var c in o.Components)
        {
            yield return c;
            if (c is Trigger t)
                yield return typeof(Trigger).GetField("_geometry", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(t)!;
        }
        yield return chase.frame;
    }

    private static T[] ItemsOf<T>(List<T> list) =>
        (T[])typeof(List<T>).GetField("_items", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(list)!;

    private static long AddressOf(object o) => Unsafe.As<object, IntPtr>(ref o);

    /// <summary>The object's size with its header: the type's base size, plus its elements for an array.</summary>
    private static long SizeOf(object o)
    {
        long at = AddressOf(o);
        byte* type = *(byte**)at;
        uint flags = *(uint*)type;
        long size = *(uint*)(type + 4);
        if ((flags & 0x80000000u) != 0)
            size += (flags & 0xFFFF) * *(int*)(at + 8);
        return size;
    }
}
