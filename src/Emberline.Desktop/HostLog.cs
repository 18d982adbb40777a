using System.Globalization;
using System.Text;

namespace Emberline.Desktop;

/// <summary>
/// Where the session's log goes: every line into the log file (<see cref="LogFile"/>); warnings and
/// errors also to the console's error stream, and with <c>--verbose</c> every line. A session where
/// nothing goes wrong prints nothing at all.
/// </summary>
internal sealed class HostLog : IDisposable
{
    private readonly LogFile? _file;
    private readonly bool _verbose;
    private readonly TextWriter _console;

    public HostLog(LogFile? file, bool verbose, TextWriter console)
    {
        _file = file;
        _verbose = verbose;
        _console = console;
    }

    /// <summary>
    /// The session's log in the user's state folder (the crash reports' folder). A log that cannot be
    /// opened is said once, and the console then carries every line instead.
    /// </summary>
    public static HostLog Open(Func<string, string?> environment, bool verbose, TextWriter console)
    {
        string folder = CrashReport.Folder(environment);
        var file = LogFile.Open(folder, out string? problem);
        if (file is null)
            console.WriteLine($"emberline: no log file in \"{folder}\" ({problem}); the log goes to the console.");
        return new HostLog(file, verbose, console);
    }

    /// <summary>The log file's path, or null when it could not be opened (the console then gets every line).</summary>
    public string? Path => _file?.Path;

    /// <summary>A line of the game's log (warnings and errors carry their "Warning: " / "Error: " prefix).</summary>
    public void Line(string line)
    {
        _file?.Write(line);
        if (_verbose || _file is null || IsTrouble(line))
            _console.WriteLine("emberline: " + line);
        else if (_console is RecentLines recent)
            recent.Remember("emberline: " + line);
    }

    /// <summary>Lines that a player should see even without <c>--verbose</c>.</summary>
    public static bool IsTrouble(string line) =>
        line.StartsWith("Warning: ", StringComparison.Ordinal) || line.StartsWith("Error: ", StringComparison.Ordinal);

    public void Dispose() => _file?.Dispose();
}

/// <summary>
/// The log file of a session: <c>emberline.log</c> in the user's state folder, the folder made owner-only
/// (0700) and the file too (0600), since log lines can name the player's paths. The last
/// <see cref="KeptRuns"/> sessions are kept (the previous one as <c>emberline.1.log</c>, and so on);
/// a file stops growing at <see cref="MaxBytes"/> with one line that says so.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string Name = "emberline.log";
    public const int KeptRuns = 5;
    public const long MaxBytes = 1L << 20;

    /// <summary>Rotations tried when other sessions keep making the new file first.</summary>
    private const int OpenAttempts = 50;

    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private long _written;
    private bool _full;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>The session's log in <paramref name="folder"/>, older sessions moved one step back; null (and why) when it cannot be written.</summary>
    public static LogFile? Open(string folder, out string? problem)
    {
        problem = null;
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows())
                    Directory.CreateDirectory(folder);
                else
                    Directory.CreateDirectory(folder, OwnerFolder);
            }
            string path = System.IO.Path.Combine(folder, Name);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = OwnerFile;
            // Games started at the same moment rotate the same folder together: one may make the new
            // file between another's rotation and its own opening. A session never truncates a file
            // that another has just made; it rotates again and takes the next new one.
            for (int attempt = 1; ; attempt++)
            {
                Rotate(folder);
                try
                {
                    var stream = new FileStream(path, options);
                    return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
                }
                catch (IOException e) when (attempt < OpenAttempts && AlreadyExists(e))
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The file was there already: the system's "file exists" code (EEXIST on Unix, ERROR_FILE_EXISTS or ERROR_ALREADY_EXISTS on Windows).</summary>
    private static bool AlreadyExists(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x50 or 0xB7 : e.HResult == 17;

    /// <summary>The name of the log <paramref name="age"/> sessions back (0 is this one).</summary>
    public static string NameOf(int age) => age == 0 ? Name : "emberline." + age.ToString(CultureInfo.InvariantCulture) + ".log";

    private static void Rotate(string folder)
    {
        string Oldest(int age) => System.IO.Path.Combine(folder, NameOf(age));
        File.Delete(Oldest(KeptRuns - 1));
        for (int age = KeptRuns - 2; age >= 0; age--)
        {
            // Another session rotating at the same moment may have moved this file already, or put
            // one where it goes: the newer one takes its place.
            try
            {
                File.Move(Oldest(age), Oldest(age + 1), overwrite: true);
            }
            catch (FileNotFoundException)
            {
            }
        }
    }

    /// <summary>Writes one line with its time (UTC); from any thread.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            if (_full)
                return;
            string text = DateTime.UtcNow.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line;
            _written += Encoding.UTF8.GetByteCount(text) + 1;
            if (_written > MaxBytes)
            {
                _full = true;
                text = "(the log stops here: it reached its size limit)";
            }
            try
            {
                _writer.WriteLine(text);
            }
            catch (IOException)
            {
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            _writer.Dispose();
        }
    }
}
