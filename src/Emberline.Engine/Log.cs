using System.Globalization;
using System.Numerics;

namespace Emberline.Engine;

/// <summary>
/// The engine's log: lines in order. An error repeated (the same behaviour, object and message) is
/// collapsed into its first line with a count instead of a new line every frame.
///
/// Only the newest lines are kept (<see cref="Capacity"/>); older ones are counted in
/// <see cref="DroppedLines"/>, so a session of millions of frames holds a bounded log. Every line still
/// reaches <see cref="Echo"/> as it is written. An error repeated after its line was dropped starts a
/// new line and counts afresh there (<see cref="ErrorsLogged"/> counts them all).
/// </summary>
public sealed class GameLog
{
    public const int DefaultCapacity = 1000;

    private readonly List<string> _lines = new();
    // The error each kept line collapses (null for other lines), to forget it when the line goes.
    private readonly List<string?> _lineErrors = new();
    private readonly Dictionary<string, (long Line, int Count)> _errors = new(StringComparer.Ordinal);

    public GameLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 4);
        Capacity = capacity;
    }

    /// <summary>The most lines kept; the oldest go first.</summary>
    public int Capacity { get; }

    /// <summary>Lines written but no longer kept.</summary>
    public long DroppedLines { get; private set; }

    /// <summary>Every error reported, repeats included.</summary>
    public long ErrorsLogged { get; private set; }

    /// <summary>Also receives every new line as it is written (the desktop host echoes to the console).</summary>
    public Action<string>? Echo { get; set; }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line) => Add(line, null);

    public void Warning(string line) => Info("Warning: " + line);

    public void Error(string line)
    {
        ErrorsLogged++;
        if (_errors.TryGetValue(line, out var seen))
        {
            int count = seen.Count + 1;
            _errors[line] = (seen.Line, count);
            _lines[(int)(seen.Line - DroppedLines)] = "Error: " + line + " (x" + count.ToString(CultureInfo.InvariantCulture) + ")";
            return;
        }
        _errors[line] = (DroppedLines + _lines.Count, 1);
        Add("Error: " + line, line);
    }

    private void Add(string text, string? error)
    {
        if (_lines.Count == Capacity)
        {
            // A quarter at a time, so dropping costs little per line written.
            int drop = Capacity / 4;
            for (int i = 0; i < drop; i++)
            {
                if (_lineErrors[i] is { } gone)
                    _errors.Remove(gone);
            }
            _lines.RemoveRange(0, drop);
            _lineErrors.RemoveRange(0, drop);
            DroppedLines += drop;
        }
        _lines.Add(text);
        _lineErrors.Add(error);
        Echo?.Invoke(text);
    }

    /// <summary>The number of times an error line (without its "Error: " prefix) was reported, while its line is kept.</summary>
    public int ErrorCount(string line) => _errors.TryGetValue(line, out var seen) ? seen.Count : 0;

    public bool HasErrors => ErrorsLogged > 0;

    public bool Contains(string line)
    {
        foreach (var l in _lines)
        {
            if (l == line)
                return true;
        }
        return false;
    }
}

/// <summary>Seedable uniform random integers: lower bound inclusive, upper bound exclusive.</summary>
public sealed class GameRandom
{
    // xoshiro128** with a splitmix64 seed expansion: the same sequence on every platform and runtime.
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed)
    {
        ulong z = seed;
        _s0 = (uint)SplitMix(ref z);
        _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z);
        _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private uint Next()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        ulong span = (ulong)((long)max - min);
        // Lemire's multiply-shift with rejection: unbiased.
        ulong m = Next() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = Next() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (Next() >> 8) * (1f / 16777216f);
}
