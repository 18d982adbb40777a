using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Emberline.Desktop;

/// <summary>
/// What happens when the game meets an error nothing catches: a short report the player can send (the
/// version, the platform, the last log lines and the error) is written beside the log, the player is
/// told where it is, and the game leaves with exit code 1. The home folder is written as "~" and the
/// user name is left out, wherever either appears.
/// </summary>
internal sealed class CrashReport
{
    /// <summary>How many of the last log lines a report quotes.</summary>
    public const int LogLines = 50;

    private readonly RecentLines _recent;
    private readonly Func<string, string?> _environment;
    private int _reported;

    /// <param name="recent">The console's error stream, which keeps the last lines; the player is told there.</param>
    internal CrashReport(RecentLines recent, Func<string, string?> environment)
    {
        _recent = recent;
        _environment = environment;
    }

    /// <summary>
    /// Keeps the last lines of the console's error stream and answers an exception that reaches the top
    /// of any thread. <see cref="Report"/> answers one caught at the top of the main thread.
    /// </summary>
    public static CrashReport Install(Func<string, string?> environment)
    {
        var recent = new RecentLines(Console.Error, LogLines);
        Console.SetError(recent);
        var crash = new CrashReport(recent, environment);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
                Environment.Exit(crash.Report(ex));
        };
        return crash;
    }

    /// <summary>Writes the report and tells the player where it is; the exit code to leave with.</summary>
    public int Report(Exception error)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
            return 1;
        string home = HomeFolder(_environment);
        string text = Compose(BuildInfo.Line, BuildInfo.Platform, DateTime.UtcNow, _recent.Snapshot(), error.ToString(), home, Environment.UserName);
        string? path = null;
        try
        {
            string folder = Folder(_environment);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName(DateTime.Now));
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            path = null;
        }
        var err = _recent;
        err.WriteLine("emberline: the game stopped on an error it could not recover from.");
        if (path is not null)
            err.WriteLine($"emberline: a report is in \"{path}\"; please send it with a line on what you were doing.");
        else
            err.WriteLine("emberline: the report could not be saved; here it is:" + Environment.NewLine + text);
        err.Flush();
        return 1;
    }

    /// <summary>The report's text, with the home folder as "~" and the user name left out.</summary>
    public static string Compose(string version, string platform, DateTime utc, IReadOnlyList<string> logLines, string error,
        string? home, string? userName)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("Emberline crash report\n");
        b.Append("Version: ").Append(version).Append('\n');
        b.Append("Platform: ").Append(platform).Append('\n');
        b.Append("Time (UTC): ").Append(utc.ToString("yyyy-MM-dd HH:mm:ss", inv)).Append('\n');
        b.Append('\n').Append("Error:\n").Append(error.TrimEnd()).Append('\n');
        int skip = Math.Max(0, logLines.Count - LogLines);
        b.Append('\n').Append(string.Create(inv, $"Last {logLines.Count - skip} log lines:\n"));
        for (int i = skip; i < logLines.Count; i++)
            b.Append(logLines[i]).Append('\n');
        return Anonymise(b.ToString(), home, userName);
    }

    /// <summary>The home folder as "~" (with either slash), then the user name as a whole word as "[user]".</summary>
    public static string Anonymise(string text, string? home, string? userName)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string trimmed = (home ?? "").TrimEnd('/', '\\');
        if (trimmed.Length > 1)
        {
            text = text.Replace(trimmed, "~", comparison);
            text = text.Replace(trimmed.Replace('\\', '/'), "~", comparison);
            text = text.Replace(trimmed.Replace('/', '\\'), "~", comparison);
        }
        if (!string.IsNullOrEmpty(userName) && userName.Length >= 2)
        {
            var options = OperatingSystem.IsWindows() ? RegexOptions.IgnoreCase : RegexOptions.None;
            text = Regex.Replace(text, @"(?<![\p{L}\p{N}_])" + Regex.Escape(userName) + @"(?![\p{L}\p{N}_])", "[user]",
                options | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        }
        return text;
    }

    /// <summary>The folder of the log: <c>$XDG_STATE_HOME/emberline</c>, else <c>~/.local/state/emberline</c>.</summary>
    public static string Folder(Func<string, string?> environment)
    {
        string? state = environment("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(HomeFolder(environment), ".local", "state");
        return Path.Combine(state, "emberline");
    }

    /// <summary>"crash-20261226-014502.txt" for a crash at that local time.</summary>
    public static string FileName(DateTime local) =>
        "crash-" + local.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";

    private static string HomeFolder(Func<string, string?> environment)
    {
        return Emberline.Engine.HomeFolder.Resolve(environment) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
