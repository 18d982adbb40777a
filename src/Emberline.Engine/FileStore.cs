using System.Buffers;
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

    // Encoding scratch, reused by every save.
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private Utf8JsonWriter? _jsonWriter;
    private readonly List<string> _sortedKeys = new();

    // Hand-over to the writer thread (only with BackgroundWrites).
    private readonly object _gate = new();
    private Thread? _writer;
    private bool _stopWriter;
    private byte[] _pending = Array.Empty<byte>();
    private int _pendingLength;
    private bool _hasPending;
    private long _pendingChange;
    private Exception? _writerFailure;
    private long _writerFailedAtChange;
    // A save went through after the last failure was taken in: the next failure is news again.
    private bool _writerRecovered;

    /// <summary>Opens (or prepares) the store file at <paramref name="path"/>, or at <see cref="DefaultPath"/> when null.</summary>
    /// <param name="path">The store file; null for the default one.</param>
    /// <param name="clock">Local time for the name of a file moved aside; the wall clock when null.</param>
    /// <param name="exclusive">
    /// Hold a lock beside the file for as long as the process runs: a second game on the same store
    /// then reads it but saves nothing, rather than both overwriting each other's progress.
    /// </param>
    public FileStore(string? path = null, Func<DateTime>? clock = null, bool exclusive = false)
    {
        GivenPath = System.IO.Path.GetFullPath(path ?? DefaultPath());
        // A link is followed: the file it points at is read and replaced, the link itself stays.
        Path = ResolveLinks(GivenPath);
        _clock = clock ?? WallClock;
        if (FileKind.Of(Path) is { } kind && kind != FileKind.Regular)
        {
            _saveDisabled = true;
            NotSaving(StoreStatus.ReadOnly, $"\"{Path}\" is {FileKind.Describe(kind)}, not a file");
            Report($"Store: {SaveProblem}; the game starts with an empty store and will not save.");
            return;
        }
        if (exclusive && !TakeLock())
            return;
        Load();
    }

    /// <summary>The store file (links followed).</summary>
    public string Path { get; }

    /// <summary>The path as given, before links were followed.</summary>
    public string GivenPath { get; }

    /// <summary>The lock file beside the store (only with <c>exclusive</c>).</summary>
    public string LockPath => Path + ".lock";

    private FileStream? _lock;

    /// <summary>
    /// Why this session's progress is not being saved (a save failing, or saving switched off at start),
    /// or null while saves go through.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Whether saves go through, and if not, why: what to tell the player, and whether it is an error.</summary>
    public StoreStatus Status { get; private set; }

    private void NotSaving(StoreStatus status, string problem)
    {
        Status = status;
        SaveProblem = problem;
    }

    private void Saving()
    {
        Status = StoreStatus.Saving;
        SaveProblem = null;
    }

    /// <summary>Changes are not on disk and saving has failed or is switched off: say so to the player.</summary>
    public bool Unsaved => SaveProblem is not null && ChangeCount > _savedAtChange;

    // The change count of the last write that reached the disk (the writer thread's, once taken in).
    private long _savedAtChange;
    private long _writerSavedAtChange;

    private bool TakeLock()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(LockPath);
            if (!string.IsNullOrEmpty(folder))
                OwnerOnly.CreateFolder(folder);
            // FileShare.None takes an advisory lock that the system drops when the process ends, however it ends.
            _lock = OwnerOnly.Open(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // A temp file with the lock free is what a session killed mid-save left: no one is writing it.
            try
            {
                File.Delete(TempPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            return true;
        }
        catch (IOException)
        {
            Load();
            _saveDisabled = true;
            NotSaving(StoreStatus.Locked, "another Emberline is using the same store");
            Report($"Store: another Emberline is using \"{Path}\"; this one keeps its progress in memory only and will not save it.");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            // No lock to be had (a read-only folder): saving will say what is wrong.
            return true;
        }
    }

    private static UnixFileMode? ModeOf(string path)
    {
        try
        {
            return OperatingSystem.IsWindows() || !File.Exists(path) ? null : File.GetUnixFileMode(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string ResolveLinks(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target is null ? path : System.IO.Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            return path; // a loop of links: saving will fail and say so
        }
    }

    /// <summary>
    /// What is wrong with <paramref name="path"/> as a store, or null when it will do: checked at start
    /// so a folder, an empty path, a pipe or a folder that cannot be written is told at once.
    /// </summary>
    public static string? CheckPath(string? path)
    {
        if (path is null)
            return null;
        if (string.IsNullOrWhiteSpace(path))
            return "the store path is empty";
        if (path.EndsWith(System.IO.Path.DirectorySeparatorChar) || path.EndsWith(System.IO.Path.AltDirectorySeparatorChar))
            return $"\"{path}\" names a folder; give the path of a file in it";
        string full;
        try
        {
            full = ResolveLinks(System.IO.Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full))
            return $"\"{path}\" is a folder; give the path of a file";
        // The lock, the temp file and a copy aside are named after the store with a suffix.
        int nameBytes = System.Text.Encoding.UTF8.GetByteCount(System.IO.Path.GetFileName(full));
        if (nameBytes > MaxNameBytes)
            return $"the store's file name is {nameBytes} bytes long; at most {MaxNameBytes} leave room for the files kept beside it";
        if (FileKind.Of(full) is { } kind && kind != FileKind.Regular)
            return $"\"{path}\" is {FileKind.Describe(kind)}, not a file";
        // The nearest folder that exists must take a new file: that is where saves go.
        string? folder = System.IO.Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
                return $"\"{folder}\" is a file, so no store can be made inside it";
            folder = System.IO.Path.GetDirectoryName(folder);
        }
        if (string.IsNullOrEmpty(folder))
            return null;
        string probe = System.IO.Path.Combine(folder, ".emberline-write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder \"{folder}\" cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>
    /// Longest store file name: the system's 255 bytes less the longest suffix given to the files
    /// beside it (".broken-20261224-170000-99").
    /// </summary>
    public const int MaxNameBytes = 255 - 32;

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
    /// <exception cref="InvalidOperationException">No home folder is known (see <see cref="DefaultPathOrNull"/>).</exception>
    public static string DefaultPath(Func<string, string?>? environment = null, Func<string?>? account = null) =>
        DefaultPathOrNull(environment, account) ?? throw new InvalidOperationException(NoHome);

    /// <summary>Said when no store path can be found: the player gives one.</summary>
    public const string NoHome = "no home folder is known (HOME is not set and the system names none for this account)";

    /// <summary>As <see cref="DefaultPath"/>, or null when no XDG data folder is set and no home folder is known.</summary>
    public static string? DefaultPathOrNull(Func<string, string?>? environment = null, Func<string?>? account = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
        {
            if (HomeFolder.Resolve(environment, account) is not { } home)
                return null;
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

    /// <summary>
    /// Hands each save to a writer thread instead of writing it in the calling frame: the frame only
    /// encodes the document into a reused buffer (no allocation, no disk wait); the writer keeps the
    /// same temp-file-and-rename discipline. <see cref="Close"/> waits for it and writes what is left.
    /// </summary>
    public bool BackgroundWrites
    {
        get => _backgroundWrites;
        set
        {
            _backgroundWrites = value;
            if (value)
            {
                // Started now rather than at the first save, so no frame pays for making the thread.
                lock (_gate)
                    EnsureWriter();
            }
        }
    }

    private bool _backgroundWrites;

    private void EnsureWriter()
    {
        if (_writer is not null)
            return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
        _writer.Start();
    }

    /// <summary>Writes the store if it changed. A write that failed is retried only after a new change (or by <see cref="Close"/>).</summary>
    public override void Flush()
    {
        DrainWriterMessages();
        if (!Dirty || ChangeCount == _failedAtChange || _saveDisabled)
            return;
        if (!BackgroundWrites)
        {
            Write();
            return;
        }
        var json = Serialize();
        lock (_gate)
        {
            if (_pending.Length < json.Length)
                _pending = new byte[Math.Max(json.Length * 2, 4096)]; // headroom: the document grows a byte at a time
            json.CopyTo(_pending);
            _pendingLength = json.Length;
            _hasPending = true;
            _pendingChange = ChangeCount;
            EnsureWriter();
            Monitor.PulseAll(_gate);
        }
        Dirty = false;
    }

    /// <summary>Writes whatever is pending, retrying a failed write; call at exit.</summary>
    public void Close()
    {
        Thread? writer;
        lock (_gate)
        {
            writer = _writer;
            _stopWriter = true;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
        lock (_gate)
        {
            _writer = null;
            _stopWriter = false;
        }
        DrainWriterMessages();
        if (Dirty)
            Write();
    }

    public void Dispose()
    {
        Close();
        _lock?.Dispose();
        _lock = null;
    }

    private void Write()
    {
        if (_saveDisabled)
            return;
        try
        {
            long change = ChangeCount;
            WriteFile(Serialize());
            _savedAtChange = change;
            Dirty = false;
            _failedAtChange = -1;
            _failureReported = false;
            Saving();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and Dirty stays set: the next change or Close tries again.
            _failedAtChange = ChangeCount;
            ReportFailure(e);
        }
    }

    private void ReportFailure(Exception e)
    {
        string why = e.Message.TrimEnd('.');
        NotSaving(StoreStatus.Failed, $"could not save \"{Path}\": {why}");
        if (_failureReported)
            return;
        _failureReported = true;
        Report($"Store: could not save \"{Path}\": {why}; progress is kept in memory and saving is retried.");
    }

    private void WriteFile(ReadOnlySpan<byte> bytes)
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            OwnerOnly.CreateFolder(folder);
        bool tempMade = false;
        try
        {
            using (var stream = OwnerOnly.Open(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempMade = true;
                // The replacement keeps the mode the player gave the store (a new store is the owner's only).
                if (!OperatingSystem.IsWindows() && ModeOf(Path) is { } mode)
                    File.SetUnixFileMode(stream.SafeFileHandle, mode);
                stream.Write(bytes);
                // Force the bytes to the disk before the rename makes them the store: a rename that
                // reaches the disk ahead of the data could leave an empty file after a power cut.
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(TempPath, Path, overwrite: true);
        }
        catch (Exception e) when (tempMade && e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a store path taken by a folder: leave no half-written temp file behind.
            try
            {
                File.Delete(TempPath);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    private void WriterLoop()
    {
        byte[] mine = Array.Empty<byte>();
        while (true)
        {
            int length;
            long change;
            lock (_gate)
            {
                while (!_hasPending && !_stopWriter)
                    Monitor.Wait(_gate);
                if (!_hasPending)
                    return;
                if (mine.Length < _pendingLength)
                    mine = new byte[_pending.Length];
                Array.Copy(_pending, mine, _pendingLength);
                length = _pendingLength;
                change = _pendingChange;
                _hasPending = false;
            }
            try
            {
                WriteFile(mine.AsSpan(0, length));
                lock (_gate)
                {
                    _writerFailure = null;
                    _writerRecovered = true;
                    _writerSavedAtChange = change;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    _writerFailure = e;
                    _writerFailedAtChange = change;
                    _writerRecovered = false;
                }
            }
        }
    }

    /// <summary>Takes what the writer thread found into this thread (the log is not thread-safe).</summary>
    private void DrainWriterMessages()
    {
        if (_writer is null && _writerFailure is null && !_writerRecovered)
            return;
        Exception? failure;
        long failedAt;
        bool recovered;
        lock (_gate)
        {
            _savedAtChange = Math.Max(_savedAtChange, _writerSavedAtChange);
            failure = _writerFailure;
            failedAt = _writerFailedAtChange;
            recovered = _writerRecovered;
            _writerFailure = null;
            _writerRecovered = false;
        }
        if (recovered)
        {
            _failureReported = false;
            if (!_saveDisabled)
                Saving();
        }
        if (failure is null)
        {
            return;
        }
        // Saving failed in the background: keep the values marked unsaved so the next change or Close retries.
        Dirty = true;
        _failedAtChange = failedAt == ChangeCount ? failedAt : -1;
        ReportFailure(failure);
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _json.Clear();
        _jsonWriter ??= new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        _jsonWriter.Reset(_json);
        var w = _jsonWriter;
        w.WriteStartObject();
        // Sorted keys: the same store always writes the same bytes, and diffs of the file stay readable.
        // Keys are never removed, so the list needs rebuilding only when the count grows.
        if (_sortedKeys.Count != Values.Count)
        {
            _sortedKeys.Clear();
            _sortedKeys.AddRange(Values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
        }
        Span<char> hex = stackalloc char[8];
        foreach (var key in _sortedKeys)
        {
            var v = Values[key];
            w.WriteStartObject(key);
            switch (v.Type)
            {
                case StoreType.Int:
                    w.WriteString(TypeName, IntName);
                    w.WriteNumber(ValueName, v.Int);
                    break;
                case StoreType.Float:
                    w.WriteString(TypeName, FloatName);
                    if (float.IsFinite(v.Float))
                        w.WriteNumber(ValueName, v.Float);
                    else
                        w.WriteString(ValueName, v.Float.ToString(CultureInfo.InvariantCulture));
                    BitConverter.SingleToUInt32Bits(v.Float).TryFormat(hex, out _, "X8", CultureInfo.InvariantCulture);
                    w.WriteString(BitsName, hex);
                    break;
                default:
                    w.WriteString(TypeName, TextName);
                    w.WriteString(ValueName, v.Text ?? "");
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        _json.Write("\n"u8);
        return _json.WrittenSpan;
    }

    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText ValueName = JsonEncodedText.Encode("value");
    private static readonly JsonEncodedText BitsName = JsonEncodedText.Encode("bits");
    private static readonly JsonEncodedText IntName = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText FloatName = JsonEncodedText.Encode("float");
    private static readonly JsonEncodedText TextName = JsonEncodedText.Encode("text");

    private void Load()
    {
        byte[] bytes;
        bool tooLong;
        try
        {
            if (!File.Exists(Path))
                return;
            // A store is a few kilobytes; a file past the limit is read as far as the limit goes.
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            tooLong = stream.Length > MaxReadBytes;
            bytes = new byte[tooLong ? MaxReadBytes : stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})");
            return;
        }

        _loadedBytes = bytes;
        var read = StoreFileReader.Read(bytes);
        foreach (var (key, value) in read.Entries)
        {
            Values[key] = value;
            _loadedKeys.Add(key);
        }
        foreach (var (key, why) in read.Skipped)
            Report($"Store: skipped key \"{key}\" in \"{Path}\": {why}.");
        Kept = read.Entries.Count;
        Dropped = read.Skipped.Count;

        if (tooLong)
        {
            // The whole file is kept aside by a rename (a copy of something this big could fill the
            // disk); what its first part held is in play and goes into the next save.
            MoveAside($"is longer than {MaxReadBytes / (1024 * 1024)} MB; {Count(read.Entries.Count)} read from its start", keepEntries: true);
            return;
        }
        if (read.Damage is not null && read.Entries.Count == 0)
        {
            MoveAside(read.NotAnObject ? "does not hold a JSON object" : $"is not valid JSON ({read.Damage})");
            return;
        }
        if (read.Damage is null && read.Skipped.Count == 0 && read.Irregular is null)
            return;

        // Something in the file is not in play: the next save would lose it for good, so the file as
        // it stands is copied aside first.
        string? aside = CopyAside();
        string what = read.Damage is not null
            ? $"is damaged ({read.Damage}); {Count(read.Entries.Count)} read from it, {Count(read.Skipped.Count)} skipped"
            : read.Skipped.Count > 0
                ? $"has {Count(read.Skipped.Count)} that could not be read; the other {Count(read.Entries.Count)} are in play"
                : $"is not as this game writes it ({read.Irregular}); {Count(read.Entries.Count)} read, none lost";
        Report(aside is not null
            ? $"Store: \"{Path}\" {what}; the file as it was is kept at \"{aside}\"."
            : $"Store: \"{Path}\" {what}; it could not be copied aside, so the game will not save this session and the file stays as it was.");
    }

    /// <summary>Most bytes read from a store file.</summary>
    public const int MaxReadBytes = 16 * 1024 * 1024;

    // Where the file as it was read at start is kept aside this session, once it has been.
    private string? _asidePath;

    /// <summary>
    /// A value read from the file is about to be replaced by one of another type (a key edited by
    /// hand, or written by another version): the old value would be gone at the next save, so the
    /// file as it was read is kept aside first (once a session) and the change is told in one line.
    /// </summary>
    protected override void Retyped(string key, StoreValue old, StoreValue now)
    {
        if (!_loadedKeys.Contains(key) || _retyped.Contains(key))
            return;
        _retyped.Add(key);
        // Saves since the start have rewritten the file: what is kept aside is what was read.
        string? aside = _asidePath ?? KeepAside(_loadedBytes!);
        string was = $"\"{key}\" held {Describe(old)} and is now written as {TypeWord(now.Type)} {Describe(now)}";
        Report(aside is not null
            ? $"Store: {was}; the file as it was is kept at \"{aside}\"."
            : $"Store: {was}; the file could not be copied aside, so the game will not save this session and the file stays as it was.");
    }

    private byte[]? _loadedBytes;

    /// <summary>Writes the file as it was read beside the store; null (and no saving this session) when that fails.</summary>
    private string? KeepAside(byte[] original)
    {
        string aside = AsideName();
        try
        {
            using (var stream = OwnerOnly.Open(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(original);
                stream.Flush(flushToDisk: true);
            }
            _asidePath = aside;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveDisabled = true;
            SaveProblem = $"the store's old values could not be copied aside ({e.Message})";
            return null;
        }
    }

    private readonly HashSet<string> _loadedKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _retyped = new(StringComparer.Ordinal);

    private static string TypeWord(StoreType t) => t switch { StoreType.Int => "an int", StoreType.Float => "a float", _ => "a text" };

    private static string Describe(StoreValue v) => v.Type switch
    {
        StoreType.Int => "the int " + v.Int.ToString(CultureInfo.InvariantCulture),
        StoreType.Float => "the float " + v.Float.ToString(CultureInfo.InvariantCulture),
        _ => "the text \"" + (v.Text is { Length: > 40 } t ? t[..40] + "..." : v.Text) + "\"",
    };

    private static string Count(int n) => n == 1 ? "1 entry" : n.ToString(CultureInfo.InvariantCulture) + " entries";

    /// <summary>Entries read from the file at start.</summary>
    public int Kept { get; private set; }

    /// <summary>Entries found in the file at start but not read (bad type, bad text, a key seen twice).</summary>
    public int Dropped { get; private set; }

    private string AsideName()
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path + ".broken-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Copies the file aside; null (and no saving this session) when that fails.</summary>
    private string? CopyAside()
    {
        string aside = AsideName();
        try
        {
            File.Copy(Path, aside);
            _asidePath = aside;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveDisabled = true;
            NotSaving(StoreStatus.ReadOnly, $"the damaged store could not be copied aside ({e.Message})");
            return null;
        }
    }

    private void MoveAside(string problem, bool keepEntries = false)
    {
        string aside = AsideName();
        try
        {
            File.Move(Path, aside);
            _asidePath = aside;
            Report(keepEntries
                ? $"Store: \"{Path}\" {problem}; the file as it was is kept at \"{aside}\"."
                : $"Store: \"{Path}\" {problem}; it was moved aside to \"{aside}\" and the game starts with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite the only copy of what the player had: keep it and play without saving.
            _saveDisabled = true;
            NotSaving(StoreStatus.ReadOnly, $"the damaged store could not be moved aside ({e.Message})");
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
