namespace Emberline.Engine;

/// <summary>
/// Begin-contact detection, once per frame on the transforms as they stand. This pass's overlapping
/// pairs are compared with the last pass's; a pair that overlaps now and did not then begins a
/// contact. Triggers that are disabled, or whose object is inactive, drop out of the pass, so their
/// pairs are forgotten and begin again when they come back while overlapping.
/// A uniform grid keeps the candidate pairs near the real ones; <see cref="UseAllPairs"/> switches to
/// the all-pairs reference (benchmarks and tests compare the two).
/// </summary>
public sealed class ContactSystem
{
    private readonly List<Trigger> _all = new();
    private Trigger[] _live = new Trigger[64];
    private int _liveCount;
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private readonly List<long> _begun = new();
    private int _nextId;

    // Grid scratch, reused every pass.
    private readonly Dictionary<long, int> _cellHead = new();
    private int[] _entryNext = new int[256];
    private int[] _entryTrigger = new int[256];
    private int _entryCount;
    private readonly List<int> _oversize = new();
    private readonly List<long> _cellKeys = new();
    private const int MaxCellsPerTrigger = 64;

    public bool UseAllPairs { get; set; }

    /// <summary>Pairs tested with the exact shape test in the last pass (for measuring the broad phase).</summary>
    public int LastCandidateCount { get; private set; }

    /// <summary>The contacts begun by the last pass, as (lower id, higher id) keys in ascending order.</summary>
    public IReadOnlyList<long> LastBegun => _begun;

    internal void Register(Trigger t)
    {
        t.Id = _nextId++;
        _all.Add(t);
    }

    internal void RemoveDestroyed()
    {
        _all.RemoveAll(static t => t.Owner.IsDestroyed);
    }

    internal void Clear()
    {
        _all.Clear();
        _previous.Clear();
        _current.Clear();
        _begun.Clear();
    }

    /// <summary>Finds the contacts that begin now; they are delivered by <see cref="Deliver"/>.</summary>
    public void Detect()
    {
        _liveCount = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var t = _all[i];
            if (!IsLive(t))
                continue;
            t.UpdateWorldShape();
            if (_liveCount == _live.Length)
                Array.Resize(ref _live, _live.Length * 2);
            _live[_liveCount++] = t;
        }

        _current.Clear();
        LastCandidateCount = 0;
        if (UseAllPairs)
            AllPairs();
        else
            Grid();

        _begun.Clear();
        foreach (long key in _current)
        {
            if (!_previous.Contains(key))
                _begun.Add(key);
        }
        _begun.Sort();
        (_previous, _current) = (_current, _previous);
    }

    /// <summary>Calls the contact hooks of both objects for every contact begun in <see cref="Detect"/>.</summary>
    internal void Deliver(Runtime runtime)
    {
        for (int n = 0; n < _begun.Count; n++)
        {
            long key = _begun[n];
            var a = FindLive((int)(key >> 32));
            var b = FindLive((int)(key & 0xffffffff));
            if (a is null || b is null)
                continue;
            Notify(runtime, a, b);
            if (IsLive(a) && IsLive(b))
                Notify(runtime, b, a);
        }
    }

    private Trigger? FindLive(int id)
    {
        // Ids grow with registration, and _all keeps registration order: binary search.
        int lo = 0, hi = _all.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int mid_id = _all[mid].Id;
            if (mid_id == id)
                return IsLive(_all[mid]) ? _all[mid] : null;
            if (mid_id < id)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return null;
    }

    private static void Notify(Runtime runtime, Trigger self, Trigger other)
    {
        var comps = self.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (!other.Owner.ActiveInHierarchy || !self.Owner.ActiveInHierarchy)
                    return;
                runtime.Invoke(b, HookKind.TriggerEnter, other);
            }
        }
    }

    private static bool IsLive(Trigger t) => t.Enabled && !t.Owner.IsDestroyed && t.Owner.ActiveInHierarchy;

    private void AllPairs()
    {
        for (int i = 0; i < _liveCount; i++)
        {
            for (int j = i + 1; j < _liveCount; j++)
                Test(_live[i], _live[j]);
        }
    }

    private void Grid()
    {
        if (_liveCount < 2)
            return;
        // Cell size: twice the median-ish extent, taken from the mean of the smaller triggers.
        double sum = 0;
        int counted = 0;
        for (int i = 0; i < _liveCount; i++)
        {
            var t = _live[i];
            float ext = MathF.Max(t.MaxX - t.MinX, t.MaxY - t.MinY);
            if (float.IsFinite(ext))
            {
                sum += ext;
                counted++;
            }
        }
        float cell = counted == 0 ? 1f : (float)Math.Max(sum / counted * 2.0, 1e-3);
        float inv = 1f / cell;

        _cellHead.Clear();
        _oversize.Clear();
        _entryCount = 0;
        for (int i = 0; i < _liveCount; i++)
        {
            var t = _live[i];
            if (!CellRange(t, inv, out int x0, out int y0, out int x1, out int y1)
                || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerTrigger)
            {
                _oversize.Add(i);
                continue;
            }
            for (int cx = x0; cx <= x1; cx++)
            {
                for (int cy = y0; cy <= y1; cy++)
                {
                    long key = CellKey(cx, cy);
                    if (_entryCount == _entryNext.Length)
                    {
                        Array.Resize(ref _entryNext, _entryNext.Length * 2);
                        Array.Resize(ref _entryTrigger, _entryTrigger.Length * 2);
                    }
                    _entryTrigger[_entryCount] = i;
                    _entryNext[_entryCount] = _cellHead.TryGetValue(key, out int head) ? head : -1;
                    _cellHead[key] = _entryCount;
                    _entryCount++;
                }
            }
        }

        foreach (var pair in _cellHead)
        {
            int cx = (int)(pair.Key >> 32), cy = (int)(pair.Key & 0xffffffff);
            for (int e1 = pair.Value; e1 >= 0; e1 = _entryNext[e1])
            {
                var a = _live[_entryTrigger[e1]];
                for (int e2 = _entryNext[e1]; e2 >= 0; e2 = _entryNext[e2])
                {
                    var b = _live[_entryTrigger[e2]];
                    // Test each pair once: in the lowest cell that both cover.
                    CellRange(a, inv, out int ax0, out int ay0, out _, out _);
                    CellRange(b, inv, out int bx0, out int by0, out _, out _);
                    if (Math.Max(ax0, bx0) != cx || Math.Max(ay0, by0) != cy)
                        continue;
                    Test(a, b);
                }
            }
        }

        for (int n = 0; n < _oversize.Count; n++)
        {
            int i = _oversize[n];
            for (int j = 0; j < _liveCount; j++)
            {
                if (j == i)
                    continue;
                // Two oversize triggers meet once: when the lower index is the outer one.
                if (_oversize.Contains(j) && j < i)
                    continue;
                Test(_live[i], _live[j]);
            }
        }
    }

    private static bool CellRange(Trigger t, float inv, out int x0, out int y0, out int x1, out int y1)
    {
        float fx0 = MathF.Floor(t.MinX * inv), fy0 = MathF.Floor(t.MinY * inv);
        float fx1 = MathF.Floor(t.MaxX * inv), fy1 = MathF.Floor(t.MaxY * inv);
        const float limit = 1e9f;
        if (!(MathF.Abs(fx0) < limit && MathF.Abs(fy0) < limit && MathF.Abs(fx1) < limit && MathF.Abs(fy1) < limit))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = (int)fx0; y0 = (int)fy0; x1 = (int)fx1; y1 = (int)fy1;
        return true;
    }

    private static long CellKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    private void Test(Trigger a, Trigger b)
    {
        var oa = a.Owner;
        var ob = b.Owner;
        if (oa == ob)
            return;
        if (a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxY <= b.MinY || b.MaxY <= a.MinY)
            return;
        if (oa.Transform.IsDescendantOf(ob.Transform) || ob.Transform.IsDescendantOf(oa.Transform))
            return;
        LastCandidateCount++;
        if (!Overlap(a, b))
            return;
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        _current.Add(((long)lo << 32) | (uint)hi);
    }

    /// <summary>Separating-axis test of two convex polygons; touching edges do not overlap.</summary>
    internal static bool Overlap(Trigger a, Trigger b) =>
        !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    private static bool HasSeparatingAxis(Trigger p, Trigger q)
    {
        int n = p.WorldX.Length;
        bool anyEdge = false;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            float nx = -(p.WorldY[j] - p.WorldY[i]);
            float ny = p.WorldX[j] - p.WorldX[i];
            if (nx == 0f && ny == 0f)
                continue;
            anyEdge = true;
            Project(p, nx, ny, out float pMin, out float pMax);
            Project(q, nx, ny, out float qMin, out float qMax);
            if (pMax <= qMin || qMax <= pMin)
                return true;
        }
        // A shape scaled down to a point covers nothing.
        return !anyEdge;
    }

    private static void Project(Trigger t, float nx, float ny, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        for (int i = 0; i < t.WorldX.Length; i++)
        {
            float d = t.WorldX[i] * nx + t.WorldY[i] * ny;
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
