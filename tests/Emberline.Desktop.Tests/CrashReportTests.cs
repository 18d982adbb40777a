/*
 * Checks the crash report from its text up to the file on disk. Compose and Anonymise are tested
 * with fixed inputs, Folder with a made-up environment, and RecentLines as the writer that passes
 * output on while remembering its last lines. The final test joins them: log lines go through
 * RecentLines, CrashReport takes its snapshot of them, and the report lands in the state folder
 * with the home path and user name removed.
 */
namespace Emberline.Desktop.Tests;

public class CrashReportTests
{
    private const string Home = "/home/alice";

    /// <summary>
    /// Fixes the version, platform, time, home and user name, so that a test varies only the log
    /// lines and the error.
    /// </summary>
    private static string Report(IReadOnlyList<string> lines, string error) =>
        CrashReport.Compose("Emberline 1.2.0 (build a1b2c3d)", "linux-x64 (Debian; .NET 10; native)", new DateTime(2026, 12, 26, 1, 45, 2, DateTimeKind.Utc),
            lines, error, Home, "alice");

    [Fact]
    public void Report_holds_version_platform_error_and_only_the_last_fifty_log_lines()
    {
        var lines = Enumerable.Range(1, 60).Select(i => $"emberline: line {i}").ToList();
        string text = Report(lines, "System.InvalidOperationException: the fire went out\n   at Emberline.Game.Rules.food.Update()");
        string[] rows = text.Split('\n');

        Assert.Equal("Emberline crash report", rows[0]);
        Assert.Contains("Version: Emberline 1.2.0 (build a1b2c3d)", rows);
        Assert.Contains("Platform: linux-x64 (Debian; .NET 10; native)", rows);
        Assert.Contains("Time (UTC): 2026-12-26 01:45:02", rows);
        Assert.Contains("System.InvalidOperationException: the fire went out", rows);
        Assert.Contains("   at Emberline.Game.Rules.food.Update()", rows);
        int start = Array.IndexOf(rows, "Last 50 log lines:");
        Assert.True(start > 0, "the log lines need their heading");
        // Of 60 lines the first 10 are dropped, so rows 11 to 60 must follow the heading directly
        // and in order.
        Assert.Equal(lines.Skip(10), rows.Skip(start + 1).Take(50));
        Assert.DoesNotContain("emberline: line 10", rows);
    }

    [Fact]
    public void Report_quotes_a_short_log_whole()
    {
        string text = Report(["emberline: Emberline 1.2.0 on linux-x64", "emberline: Store: read"], "boom");
        // The heading gives the number of lines really present, 2 here, not the limit of 50.
        Assert.Contains("Last 2 log lines:\nemberline: Emberline 1.2.0 on linux-x64\nemberline: Store: read\n", text);
    }

    /// <summary>
    /// The home folder becomes a tilde. Where the user name turns up outside that path, as in the
    /// Windows path or under /mnt, the name alone is replaced.
    /// </summary>
    [Theory]
    [InlineData("emberline: store \"/home/alice/.local/share/emberline/store.json\" read", "~/.local/share/emberline/store.json")]
    [InlineData("emberline: cache at /home/alice/", "cache at ~/")]
    [InlineData("at Emberline.Desktop.Program.Main() in C:\\Users\\alice\\src\\Program.cs", "[user]")]
    [InlineData("emberline: the save file /mnt/alice/store.json is read-only", "/mnt/[user]/store.json")]
    public void Home_folder_and_user_name_never_appear(string line, string expected)
    {
        // The error text carries the home path too, so each case also shows that the exception is
        // cleaned and not just the log.
        string text = Report([line], $"System.IO.IOException: \"{Home}/.local/state/emberline\" is full");
        Assert.DoesNotContain(Home, text);
        Assert.DoesNotContain("alice", text);
        Assert.Contains(expected, text);
        Assert.Contains("\"~/.local/state/emberline\" is full", text);
    }

    [Fact]
    public void A_user_name_inside_another_word_is_left_alone()
    {
        // Only a whole word in the same case is replaced: "malice" contains the name and "Alice's"
        // differs in its capital, so both stay.
        string text = CrashReport.Anonymise("emberline: malice and Alice's alice.txt", "/home/alice", "alice");
        Assert.Equal("emberline: malice and Alice's [user].txt", text);
    }

    /// <summary>
    /// An empty or relative XDG_STATE_HOME is passed over in favour of the folder under HOME.
    /// </summary>
    [Theory]
    [InlineData("/srv/state", "/home/alice", "/srv/state/emberline")]
    [InlineData("", "/home/alice", "/home/alice/.local/state/emberline")]
    [InlineData("relative/state", "/home/alice", "/home/alice/.local/state/emberline")]
    public void Reports_go_to_the_state_folder(string stateHome, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = stateHome, ["HOME"] = home };
        Assert.Equal(expected, CrashReport.Folder(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Recent_lines_keep_the_newest_whole_lines_and_pass_everything_on()
    {
        var inner = new StringWriter();
        var recent = new RecentLines(inner, 3);
        recent.WriteLine("one");
        // Line ends may fall anywhere within a write: this call finishes "two" and starts a line
        // that the next two calls complete.
        recent.Write("two\r\nthre");
        recent.Write('e');
        recent.WriteLine();
        recent.WriteLine("four");
        recent.Write("fi");
        // The unfinished "fi" takes one of the three places, so "one" and "two" have dropped out.
        Assert.Equal(["three", "four", "fi"], recent.Snapshot());
        // Carriage returns are removed because WriteLine ends lines in the platform's own way and
        // one write above contains its own.
        Assert.Equal("one\ntwo\nthree\nfour\nfi", inner.ToString().Replace("\r", ""));
    }

    [Fact]
    public void A_crash_writes_the_report_beside_the_log_says_where_and_exits_1()
    {
        string root = Directory.CreateTempSubdirectory("emberline-crash-").FullName;
        try
        {
            string home = Path.Combine(root, "home", "someone");
            var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = Path.Combine(root, "state"), ["HOME"] = home };
            var console = new StringWriter();
            var recent = new RecentLines(console, CrashReport.LogLines);
            // Written before the crash, so the report has a log line with the home path in it to
            // clean.
            recent.WriteLine($"emberline: Store: read \"{home}/.local/share/emberline/store.json\"");
            var crash = new CrashReport(recent, k => env.GetValueOrDefault(k));

            // The exception is handed over without being thrown; the return value is the exit code
            // of the process.
            Assert.Equal(1, crash.Report(new InvalidOperationException($"no room in {home}/saves")));

            string file = Assert.Single(Directory.GetFiles(Path.Combine(root, "state", "emberline"), "crash-*.txt"));
            string text = File.ReadAllText(file);
            Assert.Contains("System.InvalidOperationException: no room in ~/saves", text);
            Assert.Contains("emberline: Store: read \"~/.local/share/emberline/store.json\"", text);
            Assert.Contains("Version: " + BuildInfo.Line, text);
            Assert.DoesNotContain(home, text);
            // The console sits behind the RecentLines writer. The player must be shown the full
            // path there, since that is how the report is found.
            Assert.Contains(file, console.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
