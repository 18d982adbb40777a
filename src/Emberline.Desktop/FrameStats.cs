using System.Globalization;

namespace Emberline.Desktop;

/// <summary>
/// Per-frame figures recorded into arrays sized up front, so measuring adds nothing to the garbage it
/// measures. The first <see cref="WarmUpFrames"/> presented frames (start-up, first uploads, the
/// just-in-time compiler) are kept out of the steady figures and said to be.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    private readonly double[] _interval;
    private readonly double[] _logic;
    private readonly double[] _draw;
    private readonly long[] _allocated;
    private readonly long[] _logicAllocated;
    private readonly bool[] _excluded;
    private int _count;
    private long _lastPresent;
    private int _gc0, _gc1, _gc2;
    private bool _steady;

    public FrameStats(int capacity)
    {
        _interval = new double[capacity];
        _logic = new double[capacity];
        _draw = new double[capacity];
        _allocated = new long[capacity];
        _logicAllocated = new long[capacity];
        _excluded = new bool[capacity];
    }

    public long EngineFrames { get; set; }
    public double StartupMs { get; set; } = double.NaN;

    /// <summary>The first picture is on screen: its time, and the resident size then.</summary>
    public void FirstFrame(double ms)
    {
        StartupMs = ms;
        _residentAtFirst = ResidentMiB("VmRSS:");
        _committedAtFirst = GC.GetGCMemoryInfo().TotalCommittedBytes;
    }

    /// <summary>
    /// When the first picture drawing the scene was on screen: the first one itself, or a later one when
    /// the launch curtain alone made the first. It waits for the first screen's sprites and for whatever
    /// the graphics driver prepares the first time it draws them.
    /// </summary>
    public double SceneShownMs { get; set; } = double.NaN;

    private long _committedAtFirst;
    private long _committedAtReady;

    private double _residentAtFirst = double.NaN;
    private double _residentAtReady = double.NaN;
    /// <summary>When the last texture, sound and music loop was ready (sounds count only with a device).</summary>
    public double AssetsReadyMs { get; set; } = double.NaN;
    public int Presented { get; private set; }

    /// <summary>The managed heap and the full collections so far, taken when every asset was ready.</summary>
    public void AssetsReady(double ms)
    {
        AssetsReadyMs = ms;
        _heapAtReady = GC.GetTotalMemory(forceFullCollection: false);
        _gc2AtReady = GC.CollectionCount(2);
        _residentAtReady = ResidentMiB("VmRSS:");
        _committedAtReady = GC.GetGCMemoryInfo().TotalCommittedBytes;
    }

    private long _heapAtReady = -1;
    private int _gc2AtReady = -1;
    public int Excluded { get; private set; }

    /// <summary>One presented frame: timestamps from <see cref="System.Diagnostics.Stopwatch"/>, bytes allocated on the loop thread.</summary>
    public void Record(long presentedAt, double logicMs, double drawMs, long logicBytes, long drawBytes, bool exclude)
    {
        Presented++;
        if (Presented == WarmUpFrames)
        {
            _steady = true;
            _gc0 = GC.CollectionCount(0);
            _gc1 = GC.CollectionCount(1);
            _gc2 = GC.CollectionCount(2);
        }
        long last = _lastPresent;
        _lastPresent = presentedAt;
        if (!_steady || Presented == WarmUpFrames || _count == _interval.Length)
            return;
        _interval[_count] = (presentedAt - last) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _logic[_count] = logicMs;
        _draw[_count] = drawMs;
        _allocated[_count] = drawBytes;
        _logicAllocated[_count] = logicBytes;
        _excluded[_count] = exclude;
        if (exclude)
            Excluded++;
        _count++;
    }

    /// <summary>A frame that saved a screenshot (or followed one) says nothing about steady pacing.</summary>
    public void ExcludeLast()
    {
        if (_count > 0 && !_excluded[_count - 1])
        {
            _excluded[_count - 1] = true;
            Excluded++;
        }
    }

    public void Print(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        var intervals = Kept(_interval);
        var logic = Kept(_logic);
        var draw = Kept(_draw);
        var both = new double[logic.Length];
        for (int i = 0; i < both.Length; i++)
            both[i] = logic[i] + draw[i];
        long logicBytes = 0, drawBytes = 0, maxBytes = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_excluded[i])
                continue;
            logicBytes += _logicAllocated[i];
            drawBytes += _allocated[i];
            maxBytes = Math.Max(maxBytes, _allocated[i] + _logicAllocated[i]);
        }
        int n = intervals.Length;
        w.WriteLine(string.Create(inv, $"frames run: {EngineFrames}"));
        w.WriteLine(string.Create(inv, $"frames presented: {Presented} (steady figures over {n}, after {WarmUpFrames} warm-up and {Excluded} screenshot frames left out)"));
        w.WriteLine(string.Create(inv, $"frame interval mean ms: {Mean(intervals):F3}"));
        w.WriteLine(string.Create(inv, $"frame interval p99 ms: {Percentile(intervals, 0.99):F3}"));
        w.WriteLine(string.Create(inv, $"frame interval max ms: {Max(intervals):F3}"));
        w.WriteLine(string.Create(inv, $"logic ms median: {Percentile(logic, 0.5):F3}"));
        w.WriteLine(string.Create(inv, $"logic ms p99: {Percentile(logic, 0.99):F3}"));
        w.WriteLine(string.Create(inv, $"logic ms max: {Max(logic):F3}"));
        w.WriteLine(string.Create(inv, $"draw ms median: {Percentile(draw, 0.5):F3}"));
        w.WriteLine(string.Create(inv, $"draw ms p99: {Percentile(draw, 0.99):F3}"));
        w.WriteLine(string.Create(inv, $"draw ms max: {Max(draw):F3}"));
        w.WriteLine(string.Create(inv, $"logic+draw ms p99: {Percentile(both, 0.99):F3}"));
        w.WriteLine(string.Create(inv, $"gc gen0 during play: {(_steady ? GC.CollectionCount(0) - _gc0 : 0)}"));
        w.WriteLine(string.Create(inv, $"gc gen1 during play: {(_steady ? GC.CollectionCount(1) - _gc1 : 0)}"));
        w.WriteLine(string.Create(inv, $"gc gen2 during play: {(_steady ? GC.CollectionCount(2) - _gc2 : 0)}"));
        w.WriteLine(string.Create(inv, $"bytes allocated per frame: {(n == 0 ? 0 : (double)(logicBytes + drawBytes) / n):F1}"));
        w.WriteLine(string.Create(inv, $"bytes allocated per frame by logic: {(n == 0 ? 0 : (double)logicBytes / n):F1}"));
        w.WriteLine(string.Create(inv, $"bytes allocated per frame by sound, drawing and presenting: {(n == 0 ? 0 : (double)drawBytes / n):F1}"));
        w.WriteLine(string.Create(inv, $"bytes allocated max frame: {maxBytes}"));
        w.WriteLine(string.Create(inv, $"startup ms to first frame: {StartupMs:F1}"));
        w.WriteLine(string.Create(inv, $"startup ms to every asset ready: {AssetsReadyMs:F1}"));
        w.WriteLine(string.Create(inv, $"startup ms to first scene frame: {SceneShownMs:F1}"));
        w.WriteLine(string.Create(inv, $"gc gen2 by every asset ready: {_gc2AtReady}"));
        w.WriteLine(string.Create(inv, $"managed heap MiB at every asset ready: {_heapAtReady / 1048576.0:F1}"));
        w.WriteLine(string.Create(inv, $"managed heap MiB at exit: {GC.GetTotalMemory(forceFullCollection: false) / 1048576.0:F1}"));
        w.WriteLine(string.Create(inv, $"gc committed MiB at first frame: {_committedAtFirst / 1048576.0:F1}"));
        w.WriteLine(string.Create(inv, $"gc committed MiB at every asset ready: {_committedAtReady / 1048576.0:F1}"));
        w.WriteLine(string.Create(inv, $"resident MiB at first frame: {_residentAtFirst:F1}"));
        w.WriteLine(string.Create(inv, $"resident MiB at every asset ready: {_residentAtReady:F1}"));
        w.WriteLine(string.Create(inv, $"resident MiB at exit: {ResidentMiB("VmRSS:"):F1}"));
        w.WriteLine(string.Create(inv, $"peak resident MiB: {ResidentMiB("VmHWM:"):F1}"));
    }

    /// <summary>A size line of the process's status ("VmRSS:" now, "VmHWM:" the peak) where the system tells it, else NaN.</summary>
    internal static double ResidentMiB(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return double.NaN;
    }

    private double[] Kept(double[] values)
    {
        var kept = new List<double>(_count);
        for (int i = 0; i < _count; i++)
        {
            if (!_excluded[i])
                kept.Add(values[i]);
        }
        return kept.ToArray();
    }

    internal static double Mean(double[] v) => v.Length == 0 ? 0 : v.Average();

    internal static double Max(double[] v) => v.Length == 0 ? 0 : v.Max();

    /// <summary>Nearest-rank percentile: the smallest value at or above the given share of the samples.</summary>
    internal static double Percentile(double[] v, double p)
    {
        if (v.Length == 0)
            return 0;
        var sorted = (double[])v.Clone();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
