namespace Emberline.Desktop;

/// <summary>
/// Decides how many engine frames are due at a given moment. The game's pace is counted in frames,
/// so a fast monitor must not speed it up and a slow draw must not slow it down: frames fall due at
/// a fixed period, and when drawing lags, a few are run back to back before the next draw. A stall
/// longer than that (a debugger, a dragged window) is forgiven rather than replayed at full speed.
/// Times are in seconds on any monotonic clock.
/// </summary>
internal sealed class FramePacer
{
    private double _next;
    private bool _started;

    public FramePacer(double period, int maxCatchUp = 4)
    {
        if (!(period > 0))
            throw new ArgumentOutOfRangeException(nameof(period), period, "The frame period must be positive.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxCatchUp);
        Period = period;
        MaxCatchUp = maxCatchUp;
    }

    public double Period { get; }
    public int MaxCatchUp { get; }

    /// <summary>When the next engine frame falls due.</summary>
    public double NextDue => _next;

    /// <summary>The engine frames to run now (0 when none is due yet); the schedule moves past them.</summary>
    public int Due(double now)
    {
        if (!_started)
        {
            _started = true;
            _next = now;
        }
        if (now < _next)
            return 0;
        int behind = (int)Math.Min(int.MaxValue, Math.Floor((now - _next) / Period) + 1);
        int run = Math.Min(behind, MaxCatchUp);
        _next += run * Period;
        if (behind > MaxCatchUp)
            _next = now + Period; // the lost frames are dropped, not replayed
        return run;
    }

    /// <summary>Starts the schedule afresh (after a pause), with the next frame due at once.</summary>
    public void Restart(double now)
    {
        _started = true;
        _next = now;
    }
}
