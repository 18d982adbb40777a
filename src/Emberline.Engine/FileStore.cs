using System.Globalization;
using System.Text.Json;

namespace Emberline.Engine;

/// <summary>
/// The store kept in one JSON file, by default <c>$XDG_DATA_HOME/emberline/store.json</c>
/// (else <c>~/.local/share/emberline/store.json</c>).
///
/// The file is one object of key -> <c>{"type": "int" | "float" | "text", "value": ...}</c>.
/// A float is written twice: <c>"value"</c> is its shortest round-trip decimal (a JSON number, or the
/// strings "NaN", "Infinity", "-Infinity", which JSON numbers cannot express) so the file stays readable,
/// and <c>"bits"</c> is its raw IEEE 754 pattern as 8 hex digits. On reading, "bits" wins when present:
/// it alone keeps -0 and NaN payloads exact whatever a JSON parser does with the decimal.
///
/// Writes are atomic: the whole document goes to a temp file in the same folder, is flushed to the
/// disk, then renamed over the old file, so a crash at any point leaves either the old file or the
/// new one, never half of one. A file that cannot be read or parsed is moved aside under a
/// timestamped name and the store starts empty; entries of the wrong shape are skipped one by one.
///
/// The store is made before the runtime, so what it has to say waits in <see cref="Messages"/> until a
/// log is attached (<see cref="AttachLog"/>; the runtime does this when it is given a FileStore).
/// </summary>
public sealed class FileStore : KeyValueStore, IDisposable
{
    public const string FileName = "store.json";
    public const string FolderName = "emberline";

    private readonly List<string> _messages = new();
    private readonly Func<DateTime> _clock;
    private Action<string>? _log;
    private bool _saveDisabled;
    private long _failedAtChange = -1;
    private bool _failureReported;

    /// <summary>Opens (or prepares) the store file at <paramref name="path"/>, or at <see cref="DefaultPath"/> when null.</summary>
    /// <param name="clock">Local time for the name of a file moved aside; the wall clock when null.</param>
    public FileStore(string? path = null, Func<DateTime>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path ?? DefaultPath());
        _clock = clock ?? WallClock;
        Load();
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>The temp file a write goes through before it is renamed over <see cref="Path"/>.</summary>
    public string TempPath => Path + ".tmp";

    /// <summary>Every line the store has reported (load problems, failed writes), in order.</summary>
    public IReadOnlyList<string> Messages => _messages;

    /// <summary>Test seam: runs after the temp file is on disk and before the rename.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>
    /// <c>$XDG_DATA_HOME/emberline/store.json</c> when that variable holds an absolute path (the XDG rule),
    /// else <c>~/.local/share/emberline/store.json</c>.
    /// </summary>
    public static string DefaultPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
        {
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(dataHome, FolderName, FileName);
    }

    /// <summary>Sends the lines reported so far, and every later one, to <paramref name="log"/>.</summary>
    public void AttachLog(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        foreach (var line in _messages)
            log(line);
    }

    /// <summary>Writes the store if it changed. A write that failed is retried only after a new change (or by <see cref="Close"/>).</summary>
    public override void Flush()
    {
        if (!Dirty || ChangeCount == _failedAtChange)
            return;
        Write();
    }

    /// <summary>Writes whatever is pending, retrying a failed write; call at exit.</summary>
    public void Close()
    {
        if (Dirty)
            Write();
    }

    public void Dispose() => Close();

    private void Write()
    {
        if (_saveDisabled)
            return;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Force the bytes to the disk before the rename makes them the store: a rename that
                // reaches the disk ahead of the data could leave an empty file after a power cut.
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(TempPath, Path, overwrite: true);
            Dirty = false;
            _failedAtChange = -1;
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and Dirty stays set: the next change or Close tries again.
            _failedAtChange = ChangeCount;
            if (!_failureReported)
            {
                _failureReported = true;
                Report($"Store: could not save \"{Path}\": {e.Message}; progress is kept in memory and saving is retried.");
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Sorted keys: the same store always writes the same bytes, and diffs of the file stay readable.
            var keys = new List<string>(Values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var v = Values[key];
                w.WriteStartObject(key);
                switch (v.Type)
                {
                    case StoreType.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case StoreType.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(v.Float))
                            w.WriteNumber("value", v.Float);
                        else
                            w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                        w.WriteString("bits", BitConverter.SingleToUInt32Bits(v.Float).ToString("X8", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "text");
                        w.WriteString("value", v.Text ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
                return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})");
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            MoveAside($"is not valid JSON ({e.Message})");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside($"does not hold a JSON object (found {doc.RootElement.ValueKind})");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (TryRead(entry.Value, out var value, out string? why))
                    Values[entry.Name] = value;
                else
                    Report($"Store: skipped key \"{entry.Name}\" in \"{Path}\": {why}.");
            }
        }
    }

    private static bool TryRead(JsonElement e, out StoreValue value, out string? why)
    {
        value = default;
        why = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = $"expected an object with \"type\" and \"value\", found {e.ValueKind}";
            return false;
        }
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            why = "no \"type\" text";
            return false;
        }
        if (!e.TryGetProperty("value", out var v))
        {
            why = "no \"value\"";
            return false;
        }
        switch (type.GetString())
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                {
                    value = StoreValue.Of(i);
                    return true;
                }
                why = $"an int needs a whole number from {int.MinValue} to {int.MaxValue}, found {Describe(v)}";
                return false;
            case "float":
                if (e.TryGetProperty("bits", out var bits))
                {
                    if (bits.ValueKind == JsonValueKind.String
                        && bits.GetString() is { Length: 8 } hex
                        && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint pattern))
                    {
                        value = StoreValue.Of(BitConverter.UInt32BitsToSingle(pattern));
                        return true;
                    }
                    why = $"a float's \"bits\" must be 8 hex digits, found {Describe(bits)}";
                    return false;
                }
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    value = StoreValue.Of(f);
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN":
                            value = StoreValue.Of(float.NaN);
                            return true;
                        case "Infinity":
                            value = StoreValue.Of(float.PositiveInfinity);
                            return true;
                        case "-Infinity":
                            value = StoreValue.Of(float.NegativeInfinity);
                            return true;
                    }
                }
                why = $"a float needs a number (or \"NaN\", \"Infinity\", \"-Infinity\"), found {Describe(v)}";
                return false;
            case "text":
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = StoreValue.Of(v.GetString()!);
                    return true;
                }
                why = $"a text needs a JSON string, found {Describe(v)}";
                return false;
            default:
                why = $"unknown type \"{type.GetString()}\"";
                return false;
        }
    }

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    private void MoveAside(string problem)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path + ".broken-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path, aside);
            Report($"Store: \"{Path}\" {problem}; it was moved aside to \"{aside}\" and the game starts with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite the only copy of what the player had: keep it and play without saving.
            _saveDisabled = true;
            Report($"Store: \"{Path}\" {problem} and could not be moved aside ({e.Message}); the game starts with an empty store and will not save.");
        }
    }

    private void Report(string line)
    {
        _messages.Add(line);
        _log?.Invoke(line);
    }

    // Only the name of a file moved aside reads the wall clock; game time always comes from the runtime.
#pragma warning disable RS0030
    private static DateTime WallClock() => DateTime.Now;
#pragma warning restore RS0030
}
