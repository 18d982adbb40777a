using System.Runtime.CompilerServices;

namespace Emberline.Engine;

/// <summary>
/// Begin-contact detection, once per frame on the transforms as they stand. This pass's overlapping
/// pairs are compared with the last pass's; a pair that overlaps now and did not then begins a
/// contact. Triggers that are disabled, or whose object is inactive, drop out of the pass, so their
/// pairs are forgotten and begin again when they come back while overlapping.
/// A uniform grid (its cells hashed into a flat table) keeps the candidate pairs near the real ones;
/// <see cref="UseAllPairs"/> switches to the all-pairs reference (benchmarks and tests compare the two,
/// and the contacts they begin must be the same, frame for frame).
/// Only triggers whose layers meet in the scene's <see cref="ContactLayers"/> are paired at all. The
/// grid keeps the triggers of a cell grouped by layer, so a layer that does not meet itself (a coiled
/// tail lying on itself) is stepped over as a whole instead of pair by pair.
/// </summary>
public sealed class ContactSystem
{
    private readonly List<Trigger> _all = new();
    // Held in a struct so that storing one needs no array type check (Trigger is not sealed).
    private LiveTrigger[] _live = new LiveTrigger[64];
    // Bounds of the live triggers side by side: the broad phase reads these, not the trigger objects.
    private float[] _minX = new float[64], _minY = new float[64], _maxX = new float[64], _maxY = new float[64];
    private int _liveCount;
    private int[] _layerOf = new int[64];
    private uint[] _meetsOf = new uint[64];
    // Per live trigger: its slack when it lies along the axes, else -1 (see ClearlyOverlapping), and its id.
    private float[] _slackOf = new float[64];
    private int[] _idOf = new int[64];
    // Per live box: its centre and half-axes (see BoxesMeet); IsBox false for other shapes.
    private BoxShape[] _boxOf = new BoxShape[64];
    // Per live trigger: the larger side of its bounds (for the grid's cell size).
    private float[] _extentOf = new float[64];
    // The closed form's recent answers by the two shapes' exact bits (see RememberedBoxesMeet).
    private const int BoxAnswerBits = 6;
    private readonly BoxAnswer[] _boxAnswers = new BoxAnswer[2 << BoxAnswerBits];
    private PairSet _previous = new();
    private PairSet _current = new();
    private readonly List<long> _begun = new();
    private int _nextId;

    // Grid scratch, grown when needed and reused every pass.
    private int[] _x0 = new int[64], _y0 = new int[64], _x1 = new int[64], _y1 = new int[64];
    private bool[] _isOversize = new bool[64];
    private int[] _oversizeList = new int[64];
    private Entry[] _entries = new Entry[256];
    private int[] _byLayer = new int[64];
    private readonly int[] _layerStart = new int[ContactLayers.Capacity + 1];
    private int[] _bucketStart = new int[17], _bucketFill = new int[16];
    // A trigger covering more cells than this (a floor under everything) is tested against all others.
    private const int MaxCellsPerTrigger = 1024;
    // Cell edge over the mean trigger extent. Measured on boxes at the game's density: 3 beats 2 (fewer
    // cells per trigger) and 4 or more (more candidate pairs per cell).
    private const double CellFactor = 3.0;

    public bool UseAllPairs { get; set; }

    /// <summary>
    /// Tests every pair whatever the layers: the reference that the layered pass is checked against.
    /// </summary>
    public bool IgnoreLayers { get; set; }

    /// <summary>The matrix the pass follows; the runtime hands it the scene's.</summary>
    internal ContactLayers Layers { get; set; } = new();

    /// <summary>Pairs the broad phase handed to the pair test in the last pass (for measuring it).</summary>
    public int LastCandidateCount { get; private set; }

    /// <summary>The contacts begun by the last pass, as (lower id, higher id) keys in ascending order.</summary>
    public IReadOnlyList<long> LastBegun => _begun;

    internal void Register(Trigger t)
    {
        t.Id = _nextId++;
        _all.Add(t);
        t.SizeShapeArrays();
        Reserve(_all.Count);
    }

    /// <summary>
    /// Grows the per-trigger scratch and the pair sets for <paramref name="triggers"/> registered
    /// triggers while they are being added, not in a later steady pass: room for every trigger to be
    /// live, and for twice as many overlapping pairs (a head lying on a coiled tail of them all).
    /// </summary>
    private void Reserve(int triggers)
    {
        if (_live.Length < triggers)
            GrowLive(Math.Max(triggers, _live.Length * 2));
        EnsureGridScratch(triggers);
        _previous.Reserve(2 * triggers);
        _current.Reserve(2 * triggers);
        if (_begun.Capacity < 2 * triggers)
            _begun.Capacity = Math.Max(2 * triggers, _begun.Capacity * 2);
    }

    /// <summary>Resizes the live list and every per-live-trigger array together.</summary>
    private void GrowLive(int size)
    {
        Array.Resize(ref _live, size);
        Array.Resize(ref _minX, size);
        Array.Resize(ref _minY, size);
        Array.Resize(ref _maxX, size);
        Array.Resize(ref _maxY, size);
        Array.Resize(ref _layerOf, size);
        Array.Resize(ref _meetsOf, size);
        Array.Resize(ref _slackOf, size);
        Array.Resize(ref _idOf, size);
        Array.Resize(ref _boxOf, size);
        Array.Resize(ref _extentOf, size);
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
    public void Detect() => Detect(-1);

    /// <summary>As <see cref="Detect()"/>, leaving out triggers attached during frame <paramref name="frame"/>.</summary>
    internal void Detect(long frame)
    {
        _liveCount = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var t = _all[i];
            if (!IsLive(t) || t.JoinedFrame == frame)
                continue;
            t.UpdateWorldShape();
            if (_liveCount == _live.Length)
                GrowLive(_live.Length * 2);
            _extentOf[_liveCount] = MathF.Max(t.MaxX - t.MinX, t.MaxY - t.MinY);
            _minX[_liveCount] = t.MinX;
            _minY[_liveCount] = t.MinY;
            _maxX[_liveCount] = t.MaxX;
            _maxY[_liveCount] = t.MaxY;
            _layerOf[_liveCount] = t.Layer;
            _meetsOf[_liveCount] = IgnoreLayers ? uint.MaxValue : Layers.MaskOf(t.Layer);
            _slackOf[_liveCount] = t.NearlyAxisAligned ? t.Slack : -1f;
            _idOf[_liveCount] = t.Id;
            _boxOf[_liveCount] = BoxOf(t);
            var owner = t.Owner;
            _live[_liveCount++] = new LiveTrigger { Trigger = t, Parent = owner.Transform.Parent, Owner = owner.CreationIndex };
        }

        _current.Clear();
        LastCandidateCount = 0;
        if (UseAllPairs)
            AllPairs();
        else
            Grid();

        _begun.Clear();
        for (int k = 0; k < _current.Count; k++)
        {
            long key = _current[k];
            if (!_previous.Contains(key))
                _begun.Add(key);
        }
        _begun.Sort();
        (_previous, _current) = (_current, _previous);
    }

    /// <summary>
    /// Calls the contact hooks of both objects for every contact begun in <see cref="Detect()"/>.
    /// The contact was found on the scene as it stood; before each hook runs the two objects are
    /// checked again, because an earlier hook may have destroyed or deactivated one of them. A trigger
    /// switched off by an earlier hook still delivers: the overlap was real when it was measured.
    /// </summary>
    internal void Deliver(Runtime runtime)
    {
        for (int n = 0; n < _begun.Count; n++)
        {
            long key = _begun[n];
            var a = FindRegistered((int)(key >> 32));
            var b = FindRegistered((int)(key & 0xffffffff));
            if (a is null || b is null)
                continue;
            Notify(runtime, a, b);
            Notify(runtime, b, a);
        }
    }

    internal Trigger? FindRegistered(int id)
    {
        // Ids grow with registration, and _all keeps registration order: binary search.
        int lo = 0, hi = _all.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int midId = _all[mid].Id;
            if (midId == id)
                return _all[mid];
            if (midId < id)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return null;
    }

    /// <summary>Every behaviour of <paramref name="self"/>'s object hears the contact, enabled or not.</summary>
    private static void Notify(Runtime runtime, Trigger self, Trigger other)
    {
        var comps = self.Owner.Components;
        // Behaviours added by one of these hooks wait for the next contact.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            // A behaviour attached earlier in this frame joins at the next one.
            if (comps[i] is Behaviour b && b.JoinedFrame != runtime.FrameCount)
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
            uint meets = _meetsOf[i];
            for (int j = i + 1; j < _liveCount; j++)
            {
                if ((meets & (1u << _layerOf[j])) != 0)
                    Test(i, j);
            }
        }
    }

    private void Grid()
    {
        int n = _liveCount;
        if (n < 2)
            return;
        EnsureGridScratch(n);

        float inv = 1f / CellSize();

        // Cell ranges once per trigger; the pair loop below only reads them.
        int entries = 0;
        int oversize = 0;
        // The most entries these shapes could make wherever they stood: the scratch is sized for that
        // (with room to spare), so a tail moving into new cells never grows it in a steady frame.
        long worst = 0;
        for (int i = 0; i < n; i++)
        {
            if (!CellRange(i, inv, out int x0, out int y0, out int x1, out int y1)
                || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerTrigger)
            {
                // Huge or non-finite shapes (arena walls, a NaN position) stay out of the grid and
                // are tested against everything.
                _isOversize[i] = true;
                _oversizeList[oversize++] = i;
                continue;
            }
            _isOversize[i] = false;
            _x0[i] = x0; _y0[i] = y0; _x1[i] = x1; _y1[i] = y1;
            entries += (x1 - x0 + 1) * (y1 - y0 + 1);
            // A span of length L crosses at most floor(L / cell) + 2 cells.
            worst += (long)((int)((_maxX[i] - _minX[i]) * inv) + 2) * ((int)((_maxY[i] - _minY[i]) * inv) + 2);
        }

        // A spatial hash over a power-of-two table, filled by counting sort: no dictionary, nothing
        // allocated once the arrays have grown, and any world extent fits. Cells that share a bucket
        // cost a few extra comparisons, never a wrong answer: each entry keeps its own cell.
        int bits = 4;
        while ((1 << bits) < entries)
            bits++;
        int buckets = 1 << bits;
        int shift = 64 - bits;
        EnsureEntryScratch(entries, buckets, worst);
        Array.Clear(_bucketStart, 0, buckets + 1);

        for (int i = 0; i < n; i++)
        {
            if (_isOversize[i])
                continue;
            for (int cy = _y0[i]; cy <= _y1[i]; cy++)
            {
                for (int cx = _x0[i]; cx <= _x1[i]; cx++)
                    _bucketStart[Hash(cx, cy, shift) + 1]++;
            }
        }
        OrderByLayer(n);
        for (int b = 0; b < buckets; b++)
            _bucketStart[b + 1] += _bucketStart[b];
        Array.Copy(_bucketStart, _bucketFill, buckets);
        // Filled layer by layer, so within every bucket the entries of one layer form one run.
        for (int o = 0; o < n; o++)
        {
            int i = _byLayer[o];
            if (_isOversize[i])
                continue;
            int layer = _layerOf[i];
            for (int cy = _y0[i]; cy <= _y1[i]; cy++)
            {
                for (int cx = _x0[i]; cx <= _x1[i]; cx++)
                {
                    _entries[_bucketFill[Hash(cx, cy, shift)]++] = new Entry(i, cx, cy, layer, 0);
                }
            }
        }

        for (int b = 0; b < buckets; b++)
        {
            int start = _bucketStart[b], end = _bucketStart[b + 1];
            if (end - start < 2)
                continue;
            // Where each entry's layer run ends, walking back from the bucket's end.
            _entries[end - 1].RunEnd = end;
            for (int e = end - 2; e >= start; e--)
                _entries[e].RunEnd = _entries[e + 1].Layer == _entries[e].Layer ? _entries[e + 1].RunEnd : e + 1;

            for (int e1 = start; e1 < end - 1; e1++)
            {
                ref readonly var first = ref _entries[e1];
                int i = first.Trigger;
                int cx = first.Cx, cy = first.Cy;
                uint meets = _meetsOf[i];
                int e2 = (meets & (1u << first.Layer)) != 0 ? e1 + 1 : first.RunEnd;
                while (e2 < end)
                {
                    ref readonly var other = ref _entries[e2];
                    if ((meets & (1u << other.Layer)) == 0)
                    {
                        e2 = other.RunEnd;
                        continue;
                    }
                    e2++;
                    if (other.Cx != cx || other.Cy != cy)
                        continue;
                    int j = other.Trigger;
                    // Test each pair once: in the lowest cell that both cover.
                    if (Math.Max(_x0[i], _x0[j]) != cx || Math.Max(_y0[i], _y0[j]) != cy)
                        continue;
                    Test(i, j);
                }
            }
        }

        for (int k = 0; k < oversize; k++)
        {
            int i = _oversizeList[k];
            uint meets = _meetsOf[i];
            for (int j = 0; j < n; j++)
            {
                // Two oversize triggers meet once: when the outer one has the lower index.
                if (j == i || (_isOversize[j] && j < i) || (meets & (1u << _layerOf[j])) == 0)
                    continue;
                Test(i, j);
            }
        }
    }

    /// <summary>The live triggers' indices in <see cref="_byLayer"/>, by layer, in their own order within one (a counting sort).</summary>
    private void OrderByLayer(int n)
    {
        var start = _layerStart;
        Array.Clear(start);
        for (int i = 0; i < n; i++)
            start[_layerOf[i] + 1]++;
        for (int l = 0; l < ContactLayers.Capacity; l++)
            start[l + 1] += start[l];
        for (int i = 0; i < n; i++)
            _byLayer[start[_layerOf[i]]++] = i;
    }

    /// <summary>
    /// <see cref="CellFactor"/> times the mean extent of the ordinary triggers: a typical trigger then
    /// covers one to four cells.
    /// Extents above four times the overall mean (walls, floors) are left out of the mean so that a
    /// few long shapes do not coarsen the grid for everything else.
    /// </summary>
    private float CellSize()
    {
        double sum = 0;
        int counted = 0;
        var extents = _extentOf.AsSpan(0, _liveCount);
        for (int i = 0; i < extents.Length; i++)
        {
            float ext = extents[i];
            if (float.IsFinite(ext))
            {
                sum += ext;
                counted++;
            }
        }
        if (counted == 0)
            return 1f;
        double cap = sum / counted * 4.0;
        double small = 0;
        int smallCount = 0;
        for (int i = 0; i < extents.Length; i++)
        {
            float ext = extents[i];
            if (float.IsFinite(ext) && ext <= cap)
            {
                small += ext;
                smallCount++;
            }
        }
        double mean = smallCount == 0 ? sum / counted : small / smallCount;
        return (float)Math.Max(mean * CellFactor, 1e-3);
    }

    // Fibonacci hashing: the top bits of one multiply mix both coordinates.
    private static int Hash(int cx, int cy, int shift) =>
        (int)((((ulong)(uint)cx << 32) | (uint)cy) * 0x9E3779B97F4A7C15UL >> shift);

    private record struct Entry(int Trigger, int Cx, int Cy, int Layer, int RunEnd);

    private void EnsureGridScratch(int n)
    {
        if (_x0.Length >= n)
            return;
        int size = Math.Max(n, _x0.Length * 2);
        _x0 = new int[size];
        _y0 = new int[size];
        _x1 = new int[size];
        _y1 = new int[size];
        _isOversize = new bool[size];
        _oversizeList = new int[size];
        _byLayer = new int[size];
    }

    private void EnsureEntryScratch(int entries, int buckets, long worst)
    {
        if (_entries.Length < entries)
        {
            // Grown past the worst case with a margin, so that the small changes of a moving tail's
            // extents (its pieces turning) do not ask for more again.
            long want = Math.Max(entries, Math.Min(worst * 2, int.MaxValue / 64));
            _entries = new Entry[Math.Max(want, _entries.Length * 2)];
        }
        if (_bucketStart.Length < buckets + 1)
        {
            int size = buckets;
            // The table may need one more bit for as many entries as the scratch holds.
            while (size < _entries.Length && size < (1 << 30))
                size <<= 1;
            _bucketStart = new int[size + 1];
            _bucketFill = new int[size];
        }
    }

    private bool CellRange(int i, float inv, out int x0, out int y0, out int x1, out int y1)
    {
        float fx0 = MathF.Floor(_minX[i] * inv), fy0 = MathF.Floor(_minY[i] * inv);
        float fx1 = MathF.Floor(_maxX[i] * inv), fy1 = MathF.Floor(_maxY[i] * inv);
        const float limit = 1e9f;
        if (!(MathF.Abs(fx0) < limit && MathF.Abs(fy0) < limit && MathF.Abs(fx1) < limit && MathF.Abs(fy1) < limit))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = (int)fx0; y0 = (int)fy0; x1 = (int)fx1; y1 = (int)fy1;
        return true;
    }

    private void Test(int i, int j)
    {
        LastCandidateCount++;
        if (_maxX[i] <= _minX[j] || _maxX[j] <= _minX[i] || _maxY[i] <= _minY[j] || _maxY[j] <= _minY[i])
            return;
        // The shapes first, from the pass's own arrays; the objects only for pairs that overlap.
        var a = _live[i].Trigger;
        var b = _live[j].Trigger;
        if (!ClearlyOverlapping(_minX[i], _minY[i], _maxX[i], _maxY[i], _slackOf[i], _minX[j], _minY[j], _maxX[j], _maxY[j], _slackOf[j]))
        {
            ref readonly var pa = ref _boxOf[i];
            ref readonly var pb = ref _boxOf[j];
            int clear = pa.IsBox && pb.IsBox ? RememberedBoxesMeet(in pa, in pb) : 0;
            if (clear < 0 || (clear == 0 && !Overlap(a, b)))
                return;
        }
        // Owners and parents as the gather loop saw them: most pieces have no parent, so the pair is
        // settled without visiting either object.
        ref readonly var la = ref _live[i];
        ref readonly var lb = ref _live[j];
        if (la.Owner == lb.Owner)
            return;
        if (Descends(la.Parent, lb.Owner) || Descends(lb.Parent, la.Owner))
            return;
        int ida = _idOf[i], idb = _idOf[j];
        _current.Add(PairSet.Key(Math.Min(ida, idb), Math.Max(ida, idb)));
    }

    /// <summary>
    /// True when both shapes lie along the axes and their bounds overlap by clearly more than the
    /// shapes can fall short of them: then they overlap, and the separating-axis test would say so.
    /// False leaves the answer to that test (shapes touching or nearly so, or turned).
    /// </summary>
    internal static bool ClearlyOverlapping(Trigger a, Trigger b) =>
        ClearlyOverlapping(a.MinX, a.MinY, a.MaxX, a.MaxY, a.NearlyAxisAligned ? a.Slack : -1f,
            b.MinX, b.MinY, b.MaxX, b.MaxY, b.NearlyAxisAligned ? b.Slack : -1f);

    /// <summary>As above on bounds and slacks; a negative slack marks a shape that does not lie along the axes.</summary>
    private static bool ClearlyOverlapping(float aMinX, float aMinY, float aMaxX, float aMaxY, float aSlack,
        float bMinX, float bMinY, float bMaxX, float bMaxY, float bSlack)
    {
        if (aSlack < 0f || bSlack < 0f)
            return false;
        float depthX = MathF.Min(aMaxX, bMaxX) - MathF.Max(aMinX, bMinX);
        float depthY = MathF.Min(aMaxY, bMaxY) - MathF.Max(aMinY, bMinY);
        float scale = MathF.Max(MathF.Max(aMaxX - aMinX, aMaxY - aMinY), MathF.Max(bMaxX - bMinX, bMaxY - bMinY));
        // Far above the rounding of the projections, far below anything a shape's placement means. The
        // projections round to a few parts in 1e8 of the coordinates, so the margin grows with them too
        // (the bounds overlap, so b lies within 2 * scale of a's).
        float reach = MathF.Max(MathF.Max(MathF.Abs(aMinX), MathF.Abs(aMaxX)), MathF.Max(MathF.Abs(aMinY), MathF.Abs(aMaxY)));
        float margin = 2f * (aSlack + bSlack) + scale * 1e-4f + (reach + 2f * scale) * 1e-5f;
        return depthX > margin && depthY > margin;
    }

    private struct LiveTrigger
    {
        public Trigger Trigger;
        // The owner's parent, and the owner by its creation index (unique in a scene; no reference to
        // store, so no write barrier).
        public Transform? Parent;
        public long Owner;
    }

    /// <summary>True when the object made <paramref name="ancestor"/>-th owns <paramref name="from"/> or one of its parents: a child of <paramref name="from"/> descends from it.</summary>
    private static bool Descends(Transform? from, long ancestor)
    {
        for (var p = from; p is not null; p = p.Parent)
        {
            if (p.Owner.CreationIndex == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>A box's world shape: corners at the centre plus or minus each half-axis.</summary>
    internal readonly record struct BoxShape(bool IsBox, float Cx, float Cy, float Ax, float Ay, float Bx, float By);

    internal static BoxShape ShapeOf(Trigger t)
    {
        t.UpdateWorldShape();
        return BoxOf(t);
    }

    /// <summary>The box shape of a trigger whose world shape is up to date; not a box for other shapes.</summary>
    private static BoxShape BoxOf(Trigger t) =>
        t.IsBox ? new BoxShape(true, t.CenterX, t.CenterY, t.HalfAX, t.HalfAY, t.HalfBX, t.HalfBY) : default;

    private struct BoxAnswer
    {
        public BoxShape P, Q;
        public int Answer;
    }

    /// <summary>
    /// <see cref="BoxesMeet"/>, its answer kept for the two shapes' exact bits. It reads nothing but the
    /// two shapes, so the same bits get the same answer; and a coiled tail's segments lie stacked on a
    /// few places in the very same floats, so the head's probe meets the same few shapes hundreds of
    /// times a frame. Each slot holds two pairs of shapes, the one asked for last first, so two pairs
    /// asked in turn that share a slot do not push each other out (an entry never written holds no box).
    /// </summary>
    internal int RememberedBoxesMeet(in BoxShape p, in BoxShape q)
    {
        int slot = AnswerSlot(in p, in q) << 1;
        ref var first = ref _boxAnswers[slot];
        if (first.P.IsBox && SameBits(in first.P, in p) && SameBits(in first.Q, in q))
            return first.Answer;
        ref var second = ref _boxAnswers[slot + 1];
        var was = first;
        int answer = second.P.IsBox && SameBits(in second.P, in p) && SameBits(in second.Q, in q)
            ? second.Answer
            : BoxesMeet(in p, in q);
        first = new BoxAnswer { P = p, Q = q, Answer = answer };
        second = was;
        return answer;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>Both boxes' floats, bit for bit (so 0 and -0 differ, and a NaN matches only its own bits).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameBits(in BoxShape a, in BoxShape b) =>
        a.IsBox == b.IsBox
        && ((Bits(a.Cx) ^ Bits(b.Cx)) | (Bits(a.Cy) ^ Bits(b.Cy)) | (Bits(a.Ax) ^ Bits(b.Ax))
            | (Bits(a.Ay) ^ Bits(b.Ay)) | (Bits(a.Bx) ^ Bits(b.Bx)) | (Bits(a.By) ^ Bits(b.By))) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int AnswerSlot(in BoxShape p, in BoxShape q)
    {
        // Each pair of floats mixed by a multiply of its own, side by side; a collision only costs a
        // recomputation.
        ulong h = (((ulong)Bits(p.Cx) << 32) | Bits(p.Cy)) * 0x9E3779B97F4A7C15UL
            ^ (((ulong)Bits(p.Ax) << 32) | Bits(p.Ay)) * 0xC2B2AE3D27D4EB4FUL
            ^ (((ulong)Bits(p.Bx) << 32) | Bits(p.By)) * 0x165667B19E3779F9UL
            ^ (((ulong)Bits(q.Cx) << 32) | Bits(q.Cy)) * 0xD6E8FEB86659FD93UL
            ^ (((ulong)Bits(q.Ax) << 32) | Bits(q.Ay)) * 0xFF51AFD7ED558CCDUL
            ^ (((ulong)Bits(q.Bx) << 32) | Bits(q.By)) * 0xC4CEB9FE1A85EC53UL;
        return (int)((h ^ (h >> 29)) * 0x9E3779B97F4A7C15UL >> (64 - BoxAnswerBits));
    }

    /// <summary>
    /// The separating-axis test of two boxes (parallelograms, under a stretched parent) in closed form:
    /// on each edge normal, the gap between the centres against the sum of the half-extents. It answers
    /// only when every axis is clear of touching by far more than the exact test's rounding can move it:
    /// 1 when they overlap on every axis, -1 when one axis separates them, 0 to leave it to the exact
    /// test (near-touching, slivers, far from the origin, or anything not finite).
    /// </summary>
    internal static int BoxesMeet(in BoxShape p, in BoxShape q)
    {
        float pa = MathF.Sqrt(p.Ax * p.Ax + p.Ay * p.Ay), pb = MathF.Sqrt(p.Bx * p.Bx + p.By * p.By);
        float qa = MathF.Sqrt(q.Ax * q.Ax + q.Ay * q.Ay), qb = MathF.Sqrt(q.Bx * q.Bx + q.By * q.By);
        float reach = MathF.Max(MathF.Max(MathF.Abs(p.Cx), MathF.Abs(p.Cy)), MathF.Max(MathF.Abs(q.Cx), MathF.Abs(q.Cy)));
        float size = pa + pb + qa + qb;
        float thinnest = MathF.Min(MathF.Min(pa, pb), MathF.Min(qa, qb));
        // The corners are rounded to a few parts in 1e8 of their distance from the origin, and an edge's
        // normal turns by that over the edge's length: a hundred and fifty times that bound and more.
        float margin = 1e-5f * (reach + size) * (1f + size / thinnest);
        // Slivers (an edge next to nothing, or both edges nearly parallel) and anything not finite go
        // to the exact test, which knows what to do with shapes that cover nothing.
        if (!(reach < 1e6f && margin < size * 0.01f)
            || MathF.Abs(p.Ax * p.By - p.Ay * p.Bx) < 0.01f * pa * pb
            || MathF.Abs(q.Ax * q.By - q.Ay * q.Bx) < 0.01f * qa * qb)
            return 0;
        float tx = q.Cx - p.Cx, ty = q.Cy - p.Cy;
        // One clear gap settles it: the rest need not be looked at.
        int a1 = AxisGap(-p.Ay, p.Ax, pa, tx, ty, in p, in q, margin);
        if (a1 < 0)
            return -1;
        int a2 = AxisGap(-p.By, p.Bx, pb, tx, ty, in p, in q, margin);
        if (a2 < 0)
            return -1;
        int a3 = AxisGap(-q.Ay, q.Ax, qa, tx, ty, in p, in q, margin);
        if (a3 < 0)
            return -1;
        int a4 = AxisGap(-q.By, q.Bx, qb, tx, ty, in p, in q, margin);
        if (a4 < 0)
            return -1;
        return a1 > 0 && a2 > 0 && a3 > 0 && a4 > 0 ? 1 : 0;
    }

    /// <summary>On the axis (nx, ny) of length <paramref name="length"/>: -1 clearly apart, 1 clearly overlapping, 0 too close to tell.</summary>
    private static int AxisGap(float nx, float ny, float length, float tx, float ty, in BoxShape p, in BoxShape q, float margin)
    {
        float reach = MathF.Abs(p.Ax * nx + p.Ay * ny) + MathF.Abs(p.Bx * nx + p.By * ny)
            + MathF.Abs(q.Ax * nx + q.Ay * ny) + MathF.Abs(q.Bx * nx + q.By * ny);
        float gap = MathF.Abs(tx * nx + ty * ny) - reach;
        float clear = margin * length;
        return gap > clear ? -1 : gap < -clear ? 1 : 0;
    }

    /// <summary>Separating-axis test of two convex polygons; touching edges do not overlap.</summary>
    internal static bool Overlap(Trigger a, Trigger b)
    {
        a.UpdateAxes();
        b.UpdateAxes();
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);
    }

    private static bool HasSeparatingAxis(Trigger p, Trigger q)
    {
        int n = p.AxisCount;
        // A shape scaled down to a point covers nothing.
        if (n == 0)
            return true;
        var ax = p.AxisX;
        var ay = p.AxisY;
        var pMin = p.AxisMin;
        var pMax = p.AxisMax;
        for (int i = 0; i < n; i++)
        {
            Project(q, ax[i], ay[i], out float qMin, out float qMax);
            if (pMax[i] <= qMin || qMax <= pMin[i])
                return true;
        }
        return false;
    }

    private static void Project(Trigger t, float nx, float ny, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        var xs = t.WorldX;
        var ys = t.WorldY;
        for (int i = 0; i < xs.Length; i++)
        {
            float d = xs[i] * nx + ys[i] * ny;
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
