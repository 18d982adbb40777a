using System.Globalization;
using System.Numerics;

namespace Emberline.Engine;

/// <summary>
/// The engine's log: lines in order. An error repeated (the same behaviour, object and message) is
/// collapsed into its first line with a count instead of a new line every frame.
/// </summary>
public sealed class GameLog
{
    private readonly List<string> _lines = new();
    private readonly Dictionary<string, (int Line, int Count)> _errors = new(StringComparer.Ordinal);

    /// <summary>Also receives every new line as it is written (the desktop host echoes to the console).</summary>
    public Action<string>? Echo { get; set; }

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line)
    {
        _lines.Add(line);
        Echo?.Invoke(line);
    }

    public void Warning(string line) => Info("Warning: " + line);

    public void Error(string line)
    {
        if (_errors.TryGetValue(line, out var seen))
        {
            int count = seen.Count + 1;
            _errors[line] = (seen.Line, count);
            _lines[seen.Line] = "Error: " + line + " (x" + count.ToString(CultureInfo.InvariantCulture) + ")";
            return;
        }
        _errors[line] = (_lines.Count, 1);
        Info("Error: " + line);
    }

    /// <summary>The number of times an error line (without its "Error: " prefix) was reported.</summary>
    public int ErrorCount(string line) => _errors.TryGetValue(line, out var seen) ? seen.Count : 0;

    public bool HasErrors => _errors.Count > 0;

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
        ulong m = (ulong)Next() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)Next() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (Next() >> 8) * (1f / 16777216f);
}
