/*
 * Checks where log lines go and how log files are kept. HostLog passes each line to a LogFile and
 * decides whether the console shows it too, while LogFile.Open rotates the folder so that age 0 is
 * the newest session. The tests work in a temporary root; xUnit makes a new instance for each test
 * case, so no case sees another's files.
 */
namespace Emberline.Desktop.Tests;

public sealed class HostLogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("emberline-log-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Two levels below the root and not created here, so LogFile.Open has to make the missing
    /// folders itself.
    /// </summary>
    private string Folder => Path.Combine(_root, "state", "emberline");

    private string[] Read(int age) => File.ReadAllLines(Path.Combine(Folder, LogFile.NameOf(age)));

    [Theory]
    // line, printed without --verbose
    [InlineData("no audio device: running silent", false)]
    [InlineData("Warning: the store could not be read", true)]
    [InlineData("Error: food.Update on Food: missing object (x3)", true)]
    public void Every_line_goes_to_the_file_and_only_trouble_to_the_console(string line, bool printed)
    {
        // Both passes use the same folder, yet age 0 holds a single line each time, because the
        // second Open starts a new file.
        foreach (bool verbose in (bool[])[false, true])
        {
            var console = new StringWriter();
            using (var log = new HostLog(LogFile.Open(Folder, out _), verbose, console))
                log.Line(line);
            // Only the end is compared, since the file puts text of its own before the line.
            Assert.EndsWith(" " + line, Assert.Single(Read(0)));
            bool shown = console.ToString().Contains(line, StringComparison.Ordinal);
            Assert.True(shown == (printed || verbose), $"verbose {verbose}: \"{line}\" on the console: {shown}");
        }
    }

    [Fact]
    public void Without_a_file_the_console_carries_every_line()
    {
        File.WriteAllText(Path.Combine(_root, "state"), "a file where the folder should be");
        var console = new StringWriter();
        // The lookup points the state folder at a plain file, so no folder can be made below it
        // and opening the log must fail.
        var log = HostLog.Open(name => name == "XDG_STATE_HOME" ? Path.Combine(_root, "state") : null, verbose: false, console);
        Assert.Null(log.Path);
        log.Line("no audio device: running silent");
        Assert.Contains("no log file in", console.ToString());
        Assert.Contains("emberline: no audio device: running silent", console.ToString());
    }

    [Fact]
    public void The_newest_sessions_are_kept_and_older_ones_dropped()
    {
        for (int run = 1; run <= LogFile.KeptRuns + 2; run++)
        {
            using var file = LogFile.Open(Folder, out string? problem) ?? throw new Xunit.Sdk.XunitException(problem);
            file.Write("session " + run);
        }
        int newest = LogFile.KeptRuns + 2;
        // Age 0 is session KeptRuns + 2 and the oldest one kept is session 3; sessions 1 and 2 are
        // gone.
        for (int age = 0; age < LogFile.KeptRuns; age++)
            Assert.EndsWith(" session " + (newest - age), Assert.Single(Read(age)));
        Assert.Equal(LogFile.KeptRuns, Directory.GetFiles(Folder).Length);
    }

    [Fact]
    public void A_file_stops_at_its_size_limit_with_one_line_saying_so()
    {
        using (var file = LogFile.Open(Folder, out _)!)
        {
            string line = new('x', 1000);
            // Fifty lines more than would fit, even counting nothing but the 1000 characters of
            // each.
            for (int i = 0; i < LogFile.MaxBytes / 1000 + 50; i++)
                file.Write(line);
        }
        var info = new FileInfo(Path.Combine(Folder, LogFile.Name));
        // The lower bound allows for a last line that no longer fitted, the upper one for the
        // closing notice written past the limit.
        Assert.InRange(info.Length, LogFile.MaxBytes - 2000, LogFile.MaxBytes + 100);
        Assert.Contains("size limit", Read(0)[^1]);
    }

    [Fact]
    public void Folder_and_file_are_the_owners_alone()
    {
        // Unix file modes do not exist on Windows.
        if (OperatingSystem.IsWindows())
            return;
        using var file = LogFile.Open(Folder, out _)!;
        file.Write("hello");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.Path));
    }

    [Fact]
    public void Sessions_started_together_each_get_a_log_file_of_their_own()
    {
        // Many games launched at once rotate the same folder at the same moment.
        const int Sessions = 24;
        for (int round = 0; round < 10; round++)
        {
            Directory.CreateDirectory(Folder);
            using var start = new Barrier(Sessions);
            var problems = new string?[Sessions];
            var files = new LogFile?[Sessions];
            var threads = Enumerable.Range(0, Sessions).Select(i => new Thread(() =>
            {
                // The barrier holds every thread until all have arrived, so the calls to Open
                // overlap as much as possible. Each thread writes only its own array slots, and
                // Join comes before they are read, so no lock is needed.
                start.SignalAndWait();
                files[i] = LogFile.Open(Folder, out problems[i]);
                files[i]?.Write("session " + i);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            foreach (var file in files)
                file?.Dispose();
            Assert.All(problems, p => Assert.True(p is null, p));
            // A file that two sessions opened would hold both their lines (or lose the first one's).
            foreach (string path in Directory.GetFiles(Folder))
                Assert.Single(File.ReadAllLines(path));
            // The next round must start from an empty folder, or files left by this one would be
            // rotated into it.
            Directory.Delete(Folder, recursive: true);
        }
    }
}
