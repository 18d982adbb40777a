using System.Text;

namespace Emberline.Desktop;

/// <summary>
/// A writer that passes everything on to another and keeps the last few whole lines written through it:
/// the console's error stream, where the log goes, so that a crash report can quote what led up to it.
/// </summary>
internal sealed class RecentLines : TextWriter
{
    private readonly TextWriter _inner;
    private readonly Queue<string> _lines = new();
    private readonly StringBuilder _partial = new();
    private readonly int _keep;

    public RecentLines(TextWriter inner, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keep);
        _inner = inner;
        _keep = keep;
    }

    public override Encoding Encoding => _inner.Encoding;

    /// <summary>The kept lines, oldest first, with a line not yet ended last.</summary>
    public IReadOnlyList<string> Snapshot()
    {
        lock (_lines)
        {
            var all = _lines.ToList();
            if (_partial.Length > 0)
                all.Add(_partial.ToString());
            return all.Count > _keep ? all.GetRange(all.Count - _keep, _keep) : all;
        }
    }

    public override void Write(char value)
    {
        lock (_lines)
        {
            Keep(value);
            _inner.Write(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
            return;
        lock (_lines)
        {
            foreach (char c in value)
                Keep(c);
            _inner.Write(value);
        }
    }

    /// <summary>Keeps a line for a report without printing it (a log line the console does not show).</summary>
    public void Remember(string line)
    {
        lock (_lines)
        {
            foreach (char c in line)
                Keep(c);
            Keep('\n');
        }
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value) => Write(value + Environment.NewLine);

    public override void Flush() => _inner.Flush();

    private void Keep(char c)
    {
        if (c == '\r')
            return;
        if (c != '\n')
        {
            _partial.Append(c);
            return;
        }
        _lines.Enqueue(_partial.ToString());
        _partial.Clear();
        if (_lines.Count > _keep)
            _lines.Dequeue();
    }
}
