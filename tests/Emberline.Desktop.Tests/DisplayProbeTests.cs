/*
 * Checks two start-up probes of the host without touching the machine's real state.
 * DisplayProbe.Problem gets its variable lookup, its question to the X server and its pause as
 * delegates, so the tests can script the answers and count the calls; it returns null when a
 * window may open and a message otherwise. OpenFileLimit.Read gets the path of a table written for
 * the test.
 */
namespace Emberline.Desktop.Tests;

public class DisplayProbeTests
{
    [Theory]
    // (DISPLAY, WAYLAND_DISPLAY, does the X server answer, words of the message or null for none)
    [InlineData(null, null, false, "no display found")]
    [InlineData("", null, false, "no display found")]
    [InlineData(null, "wayland-0", false, "only a Wayland display")]
    [InlineData(":77", null, false, "cannot reach the display \":77\"")]
    [InlineData(":77", "wayland-0", false, "cannot reach the display \":77\"")]
    [InlineData(":0", null, true, null)]
    public void A_window_opens_only_on_a_display_that_answers(string? x11, string? wayland, bool answers, string? words)
    {
        bool asked = false;
        string? problem = DisplayProbe.Problem(
            name => name switch { "DISPLAY" => x11, "WAYLAND_DISPLAY" => wayland, _ => null },
            () =>
            {
                asked = true;
                return answers;
            },
            _ => { });
        if (words is null)
            Assert.Null(problem);
        else
            Assert.True(problem?.Contains(words, StringComparison.Ordinal) == true, $"expected a message with \"{words}\", got \"{problem}\"");
        // The server is asked exactly when DISPLAY is non-empty: a Wayland-only session is refused
        // without a question, and an empty DISPLAY counts as unset.
        Assert.Equal(!string.IsNullOrEmpty(x11), asked);
    }

    [Theory]
    // the try that the display first answers (0: never), then whether a window may open
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void A_display_that_turns_the_first_tries_away_is_tried_again_briefly(int answersAt, bool opens)
    {
        int tries = 0;
        var pauses = new List<TimeSpan>();
        // The counter is raised before it is compared, so 1 means the first try and 0 never
        // matches. Pauses are recorded, not slept.
        string? problem = DisplayProbe.Problem(name => name == "DISPLAY" ? ":5" : null, () => ++tries == answersAt, pauses.Add);

        Assert.Equal(opens, problem is null);
        Assert.Equal(opens ? answersAt : DisplayProbe.Attempts, tries);
        // A pause falls only between tries: an answer on the third try means two pauses, and none
        // follows the last failure.
        Assert.Equal(tries - 1, pauses.Count);
        Assert.InRange(pauses.Sum(p => p.TotalSeconds), 0, 1.5);
    }
}

public class OpenFileLimitTests
{
    [Theory]
    // the line of the system's table of limits, then the soft and hard limits read from it
    [InlineData("Max open files            1024                 524288               files", 1024UL, 524288UL)]
    [InlineData("Max open files            20                   20                   files", 20UL, 20UL)]
    [InlineData("Max open files            unlimited            unlimited            files", ulong.MaxValue, ulong.MaxValue)]
    public void The_limits_are_read_from_the_systems_table(string line, ulong soft, ulong hard)
    {
        string table = Path.Combine(Path.GetTempPath(), $"emberline-limits-{Guid.NewGuid():N}");
        // The neighbouring rows hold numbers too, so the reader has to pick its row by name.
        File.WriteAllLines(table, [
            "Limit                     Soft Limit           Hard Limit           Units",
            "Max processes             63432                63432                processes",
            line,
            "Max locked memory         8388608              8388608              bytes",
        ]);
        try
        {
            Assert.Equal((soft, hard), OpenFileLimit.Read(table));
        }
        finally
        {
            File.Delete(table);
        }
    }
}
