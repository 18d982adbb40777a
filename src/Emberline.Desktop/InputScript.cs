using System.Globalization;
using Emberline.Engine;

namespace Emberline.Desktop;

internal enum ScriptAction
{
    Key,
    KeyDown,
    KeyUp,
    Press,
    Move,
    Release,
}

/// <summary>One scripted event, queued before engine frame <see cref="Frame"/> runs.</summary>
internal readonly record struct ScriptEvent(long Frame, ScriptAction Action, Key Key, float X, float Y, bool HasPosition);

/// <summary>
/// Timed input for automated runs. One event a line, queued just before the engine frame it names
/// (frames count from 1); blank lines and lines starting with '#' are ignored:
/// <code>
/// FRAME key NAME      press and release a key within that frame (NAME: Right, Space, A, D1, F2...)
/// FRAME down NAME     press a key and hold it
/// FRAME up NAME       release a held key
/// FRAME press X Y     primary button down at window pixel (X, Y), origin bottom left, y up
/// FRAME move X Y      move the pointer
/// FRAME release [X Y] primary button up (where the pointer is, or at X Y)
/// </code>
/// </summary>
internal sealed class InputScript
{
    public const string FormatHelp =
        "Input script (--input): one event a line, queued before the engine frame it names (from 1); '#' starts a comment.\n" +
        "  FRAME key NAME       press and release a key in that frame (Right, Left, Up, Down, Space, Enter, A..Z, D0..D9, F1..F12)\n" +
        "  FRAME down NAME      press and hold a key      FRAME up NAME   release it\n" +
        "  FRAME press X Y      primary button down at window pixel X Y (origin bottom left, y up)\n" +
        "  FRAME move X Y       move the pointer          FRAME release [X Y]   primary button up";

    private readonly ScriptEvent[] _events;
    private int _next;

    public InputScript(IEnumerable<ScriptEvent> events)
    {
        // A stable sort keeps events of one frame in the order written.
        _events = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
    }

    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <summary>Most bytes a script may hold: a recording of hours of play is a few megabytes.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>How long a pipe may keep the game waiting for its writer, or for the end of what it writes.</summary>
    public static readonly TimeSpan PipeWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Reads and parses the script at <paramref name="path"/>: at most <see cref="MaxBytes"/>, and a
    /// pipe or device that gives nothing within <see cref="PipeWait"/> (a named pipe with no writer, say)
    /// is given up rather than waited on. Every failure is a <see cref="FormatException"/> saying why.
    /// </summary>
    public static InputScript Load(string path, TimeSpan? wait = null)
    {
        if (Directory.Exists(path))
            throw new FormatException($"\"{path}\" is a folder, not a script");
        // Opening a named pipe waits for a writer, and reading one waits for its end: both on a worker,
        // so the game can stop waiting.
        var read = Task.Run(() => ReadBounded(path));
        TimeSpan limit = wait ?? PipeWait;
        try
        {
            if (!read.Wait(limit))
                throw new FormatException($"\"{path}\" gave no whole script within {limit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s (a pipe with no one writing to it?)");
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new FormatException(e.InnerException is FormatException f ? f.Message : $"cannot read \"{path}\": {e.InnerException.Message.TrimEnd('.')}");
        }
        return Parse(read.Result, path);
    }

    private static string ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[64 * 1024];
        using var all = new MemoryStream();
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (all.Length + n > MaxBytes)
                throw new FormatException($"\"{path}\" is longer than {MaxBytes / (1024 * 1024)} MB; no script is that long");
            all.Write(buffer, 0, n);
        }
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(all.GetBuffer(), 0, (int)all.Length);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new FormatException($"\"{path}\" is not a text file");
        }
    }

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var events = new List<ScriptEvent>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            string where = $"{source}, line {n + 1}";
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
                throw new FormatException($"{where}: expected \"FRAME action ...\" with FRAME a whole number from 1, got \"{line.Trim()}\".");
            string action = parts[1].ToLowerInvariant();
            switch (action)
            {
                case "key":
                case "down":
                case "up":
                    if (parts.Length != 3 || !TryKey(parts[2], out var key))
                        throw new FormatException($"{where}: \"{action}\" needs one key name (Right, Space, A, D1, F2...), got \"{line.Trim()}\".");
                    var kind = action == "key" ? ScriptAction.Key : action == "down" ? ScriptAction.KeyDown : ScriptAction.KeyUp;
                    events.Add(new ScriptEvent(frame, kind, key, 0, 0, false));
                    break;
                case "press":
                case "move":
                    if (parts.Length != 4 || !TryCoord(parts[2], out float x) || !TryCoord(parts[3], out float y))
                        throw new FormatException($"{where}: \"{action}\" needs X Y in window pixels, got \"{line.Trim()}\".");
                    events.Add(new ScriptEvent(frame, action == "press" ? ScriptAction.Press : ScriptAction.Move, Key.None, x, y, true));
                    break;
                case "release":
                    if (parts.Length == 2)
                    {
                        events.Add(new ScriptEvent(frame, ScriptAction.Release, Key.None, 0, 0, false));
                    }
                    else if (parts.Length == 4 && TryCoord(parts[2], out float rx) && TryCoord(parts[3], out float ry))
                    {
                        events.Add(new ScriptEvent(frame, ScriptAction.Release, Key.None, rx, ry, true));
                    }
                    else
                    {
                        throw new FormatException($"{where}: \"release\" takes nothing or X Y, got \"{line.Trim()}\".");
                    }
                    break;
                default:
                    throw new FormatException($"{where}: unknown action \"{parts[1]}\" (key, down, up, press, move, release).");
            }
        }
        return new InputScript(events);
    }

    /// <summary>Queues every event due before engine frame <paramref name="frame"/> runs.</summary>
    public void QueueFor(long frame, Input input)
    {
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Action)
            {
                case ScriptAction.Key:
                    input.Keys.Press(e.Key);
                    break;
                case ScriptAction.KeyDown:
                    input.Keys.Press(e.Key, hold: true);
                    break;
                case ScriptAction.KeyUp:
                    input.Keys.Release(e.Key);
                    break;
                case ScriptAction.Press:
                    input.Pointer.Press(e.X, e.Y);
                    break;
                case ScriptAction.Move:
                    input.Pointer.MoveTo(e.X, e.Y);
                    break;
                case ScriptAction.Release:
                    if (e.HasPosition)
                        input.Pointer.Release(e.X, e.Y);
                    else
                        input.Pointer.Release();
                    break;
            }
        }
    }

    private static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(name[0]);

    private static bool TryCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
