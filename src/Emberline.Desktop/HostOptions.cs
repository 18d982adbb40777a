namespace Emberline.Desktop;

/// <summary>A frame to save as a PNG: taken at the first draw once engine frame <see cref="Frame"/> has run.</summary>
internal readonly record struct ScreenshotRequest(long Frame, string Path);

/// <summary>What the command line asked of the desktop host.</summary>
internal sealed record HostOptions
{
    public string? StorePath { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>The seed came from --seed (else it was drawn at launch).</summary>
    public bool SeedGiven { get; init; }
    /// <summary>Where to write this session's input as an input script, or null.</summary>
    public string? RecordPath { get; init; }
    public bool Fullscreen { get; init; }
    public bool Quick { get; init; }
    /// <summary>Engine frames to run before exiting; null runs until the window closes.</summary>
    public long? Frames { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public InputScript? Input { get; init; }
    public bool Mute { get; init; }
    public bool Stats { get; init; }
    /// <summary>Every log line on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>The size came from the command line (else the remembered window size is used).</summary>
    public bool SizeGiven { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>A built-in scene of sample sprites, labels and a tone, for checking the host alone.</summary>
    public bool Demo { get; init; }
    /// <summary>No frame pacing: one engine frame per drawn frame, as fast as they come.</summary>
    public bool Uncapped { get; init; }
    /// <summary>The game's autopilot presses the arrow keys.</summary>
    public bool Autopilot { get; init; }
    /// <summary>Engine frames run undrawn before the first picture.</summary>
    public long Warp { get; init; }
    public bool NoEffects { get; init; }
    /// <summary>Pictures at moments of the run (--shot-when MOMENT:PATH).</summary>
    public IReadOnlyList<(string Moment, string Path)> MomentShots { get; init; } = [];
    /// <summary>The autopilot minds neither its tail nor the fire, so the run ends (for the end panel's picture).</summary>
    public bool AutopilotCareless { get; init; }
    /// <summary>Every feedback effect fired over and over: their cost at its worst, for --stats.</summary>
    public bool EffectsStorm { get; init; }
    /// <summary>A tail of this many segments grown at the start of a quick run, for measurements.</summary>
    public int Tail { get; init; }
}
