using System.Globalization;
using Emberline.Engine;

namespace Emberline.Desktop;

/// <summary>
/// Writes the input a session gives the game as an <see cref="InputScript"/>, each event under the
/// engine frame it was queued for, so <c>--seed N --input FILE</c> plays the session again exactly
/// (on a store in the same state). Lines are flushed at the end of each frame that wrote any, so a
/// session that crashes still leaves its input up to the last frame.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _out;
    private bool _wrote;
    private float _x = float.NaN, _y = float.NaN;

    public InputRecorder(TextWriter output, ulong seed, bool quick)
    {
        _out = output;
        var inv = CultureInfo.InvariantCulture;
        _out.WriteLine("# Emberline input recording: one event a line, queued before the engine frame it names.");
        _out.WriteLine(string.Create(inv, $"# Replay: --seed {seed}{(quick ? " --quick" : "")} --input THIS-FILE (with the store as it was when recording began)."));
        _out.WriteLine(string.Create(inv, $"# seed {seed}"));
        _out.Flush();
    }

    public static InputRecorder Open(string path, ulong seed, bool quick) =>
        new(new StreamWriter(path, append: false) { AutoFlush = false }, seed, quick);

    public void KeyDown(long frame, Key key) => Line(frame, "down", key.ToString());

    public void KeyUp(long frame, Key key) => Line(frame, "up", key.ToString());

    /// <summary>The pointer's place, written only when it moved.</summary>
    public void Move(long frame, float x, float y)
    {
        if (x == _x && y == _y)
            return;
        _x = x;
        _y = y;
        Line(frame, "move", Coords(x, y));
    }

    public void Press(long frame, float x, float y) => Line(frame, "press", Coords(x, y));

    public void Release(long frame, float x, float y) => Line(frame, "release", Coords(x, y));

    /// <summary>At the end of a frame: what it wrote goes to the file.</summary>
    public void EndFrame()
    {
        if (!_wrote || Problem is not null)
            return;
        _wrote = false;
        Guard(_out.Flush);
    }

    /// <summary>Why the recording stopped (a full disk, say), or null while it goes on.</summary>
    public string? Problem { get; private set; }

    /// <summary>Where the one line that says the recording stopped goes.</summary>
    public TextWriter Complaints { get; init; } = Console.Error;

    // A recording that cannot be written stops, says so once, and leaves the game running.
    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            Problem = e.Message.TrimEnd('.');
            Complaints.WriteLine($"emberline: --record: cannot write the recording ({Problem}); recording stopped.");
        }
    }

    private static string Coords(float x, float y) =>
        x.ToString("R", CultureInfo.InvariantCulture) + " " + y.ToString("R", CultureInfo.InvariantCulture);

    private void Line(long frame, string action, string rest)
    {
        if (Problem is not null)
            return;
        Guard(() => WriteLine(frame, action, rest));
    }

    private void WriteLine(long frame, string action, string rest)
    {
        _out.Write(frame.ToString(CultureInfo.InvariantCulture));
        _out.Write(' ');
        _out.Write(action);
        _out.Write(' ');
        _out.WriteLine(rest);
        _wrote = true;
    }

    public void Dispose()
    {
        if (Problem is null)
            Guard(_out.Flush);
        try
        {
            _out.Dispose();
        }
        catch (IOException)
        {
            // What could not be written was said already.
        }
    }
}
