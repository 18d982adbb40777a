using BenchmarkDotNet.Attributes;
using Emberline.Engine;

namespace Emberline.Bench;

/// <summary>
/// The worst case for the pair sets: N triggers piled on one spot, all in layers that meet, so every one
/// of the N (N - 1) / 2 pairs overlaps in every pass. The boxes jitter a little each pass (they stay
/// piled), so the shapes are rebuilt and the pair test runs on all of them. A pass should cost about
/// the same per pair at every N: the PerPair column is the mean divided by the pairs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ContactPileBench
{
    [Params(100, 300, 500)]
    public int N;

    private Runtime _rt = null!;
    private Transform[] _boxes = null!;
    private int _pass;

    /// <summary>Pairs per pass at this N.</summary>
    public int Pairs => N * (N - 1) / 2;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Seed = 9 });
        var random = _rt.Random;
        _boxes = new Transform[N];
        for (int i = 0; i < N; i++)
        {
            var o = _rt.Scene.Create("Pile");
            o.Add(new BoxTrigger(1f, 1f));
            // Within a disc of radius 0.3: every box overlaps every other.
            o.Transform.LocalPosition = new Vec3((random.Value() - 0.5f) * 0.6f, (random.Value() - 0.5f) * 0.6f);
            _boxes[i] = o.Transform;
        }
        for (int i = 0; i < 20; i++)
            Pass();
        if (_rt.Contacts.LastCandidateCount != Pairs)
            throw new InvalidOperationException($"expected {Pairs} candidates, the pass tested {_rt.Contacts.LastCandidateCount}");
    }

    [Benchmark]
    public int Pass()
    {
        float d = (_pass++ & 1) == 0 ? 0.01f : -0.01f;
        for (int i = 0; i < _boxes.Length; i++)
        {
            var p = _boxes[i].LocalPosition;
            _boxes[i].LocalPosition = new Vec3(p.X + d, p.Y);
        }
        _rt.Contacts.Detect();
        return _rt.Contacts.LastBegun.Count;
    }
}

/// <summary>
/// The pair set alone, against the <see cref="HashSet{T}"/> of longs it replaced, on the keys a pile of
/// 500 triggers makes: (lower id &lt;&lt; 32) | higher id for every pair. One operation fills the set
/// and looks every key up again, as a pass does with this pass's set and the last one's.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PairKeyBench
{
    private const int Ids = 500;
    private long[] _keys = null!;
    private readonly HashSet<long> _hashSet = new();
    private readonly PairSet _pairSet = new();

    [GlobalSetup]
    public void Setup()
    {
        var keys = new List<long>();
        for (int lo = 0; lo < Ids; lo++)
        {
            for (int hi = lo + 1; hi < Ids; hi++)
                keys.Add(PairSet.Key(lo, hi));
        }
        _keys = keys.ToArray();
        HashSetOfLongs();
        MixingPairSet();
    }

    [Benchmark(Baseline = true)]
    public int HashSetOfLongs()
    {
        var set = _hashSet;
        set.Clear();
        foreach (long k in _keys)
            set.Add(k);
        int found = 0;
        foreach (long k in _keys)
        {
            if (set.Contains(k))
                found++;
        }
        return found;
    }

    [Benchmark]
    public int MixingPairSet()
    {
        var set = _pairSet;
        set.Clear();
        foreach (long k in _keys)
            set.Add(k);
        int found = 0;
        foreach (long k in _keys)
        {
            if (set.Contains(k))
                found++;
        }
        return found;
    }
}
