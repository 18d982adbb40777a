using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Desktop;

/// <summary>
/// Pictures taken at moments of a run rather than at fixed frames ("--shot-when flame-out:PATH"):
/// a flame put out, a hit, the speed power-up, the end panel. Each is taken a few frames after its
/// moment, when the effect or the panel shows best; the moments are read from what the game shows.
/// </summary>
internal sealed class MomentShots
{
    public static readonly IReadOnlyDictionary<string, int> Moments = new Dictionary<string, int>
    {
        // moment -> frames to wait after it
        ["flame-out"] = 4,
        ["hit"] = 3,
        ["speed"] = 24,
        ["end"] = 420,
        ["food"] = 6,
    };

    private readonly (string Moment, string Path)[] _asked;
    private readonly long[] _due;
    private int _lastHits, _lastFlames, _lastFood;
    private bool _watching;

    public MomentShots(IReadOnlyList<(string Moment, string Path)> asked)
    {
        _asked = asked.ToArray();
        _due = Enumerable.Repeat(-1L, _asked.Length).ToArray();
    }

    public bool Any => _asked.Length > 0;
    /// <summary>A moment has come and its picture is still to be taken: frames must be drawn now.</summary>
    public bool Pending => _due.Any(d => d >= 0);
    public bool AllTaken => _asked.Length > 0 && _due.All(d => d == long.MaxValue);

    /// <summary>Looks for the moments after a frame has run.</summary>
    public void Watch(Runtime runtime)
    {
        if (_asked.Length == 0)
            return;
        var fx = FxArea.Of(runtime);
        if (!_watching && fx is not null)
        {
            // What happened before the watch began (during --warp) is not a moment.
            (_lastHits, _lastFlames, _lastFood) = (fx.hitsSeen, fx.flamesOutSeen, fx.foodSeen);
            _watching = true;
        }
        bool hit = fx is not null && fx.hitsSeen > _lastHits;
        bool flame = fx is not null && fx.flamesOutSeen > _lastFlames;
        bool food = fx is not null && fx.foodSeen > _lastFood;
        if (fx is not null)
            (_lastHits, _lastFlames, _lastFood) = (fx.hitsSeen, fx.flamesOutSeen, fx.foodSeen);
        bool speed = runtime.Scene.FindIncludingInactive(Names.ControlSpeed)?.Transform.LocalPosition.X == 1f;
        bool end = runtime.Find(Names.EndPanel) is not null;
        for (int i = 0; i < _asked.Length; i++)
        {
            if (_due[i] != -1)
                continue;
            bool now = _asked[i].Moment switch
            {
                "flame-out" => flame,
                "hit" => hit,
                "speed" => speed,
                "end" => end,
                "food" => food,
                _ => false,
            };
            if (now)
                _due[i] = runtime.FrameCount + Moments[_asked[i].Moment];
        }
    }

    /// <summary>The pictures due at this frame; each is handed out once.</summary>
    public IEnumerable<string> Due(long frame)
    {
        for (int i = 0; i < _asked.Length; i++)
        {
            if (_due[i] >= 0 && _due[i] != long.MaxValue && frame >= _due[i])
            {
                _due[i] = long.MaxValue;
                yield return _asked[i].Path;
            }
        }
    }

    /// <summary>"MOMENT:PATH" to a request; null with a message when either part is wrong.</summary>
    public static (string Moment, string Path)? Parse(string text, out string? error)
    {
        int colon = text.IndexOf(':');
        string moment = colon > 0 ? text[..colon] : text;
        if (colon <= 0 || !Moments.ContainsKey(moment))
        {
            error = $"--shot-when expects MOMENT:PATH with MOMENT one of {string.Join(", ", Moments.Keys)}, got \"{text}\".";
            return null;
        }
        var asShot = CommandLine.ParseScreenshot("0" + text[colon..], out error);
        if (asShot is null)
        {
            error = error?.Replace("--screenshot", "--shot-when");
            return null;
        }
        return (moment, asShot.Value.Path);
    }
}
