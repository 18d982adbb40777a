/*
 * Fills a log of capacity 8 far beyond its size and checks what stays, what is only counted and
 * what reaches the echo callback. Repeated errors are counted inside one line for as long as that
 * line is still kept, so the second test first interleaves them with other lines and then pushes
 * the line out.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

public class LogTests
{
    [Fact]
    public void A_long_session_keeps_only_the_newest_lines_counts_the_rest_and_echoes_every_line()
    {
        var echoed = new List<string>();
        var log = new GameLog(capacity: 8) { Echo = echoed.Add };
        for (int i = 0; i < 100; i++)
            log.Info("line " + i);

        Assert.True(log.Lines.Count <= 8, $"at most 8 lines kept, {log.Lines.Count} are");
        Assert.Equal("line 99", log.Lines[^1]);
        Assert.Equal(100, log.DroppedLines + log.Lines.Count);
        Assert.Equal(Enumerable.Range(100 - log.Lines.Count, log.Lines.Count).Select(i => "line " + i), log.Lines);
        Assert.Equal(100, echoed.Count);
    }

    [Fact]
    public void A_repeated_error_keeps_collapsing_into_its_line_and_starts_a_new_one_once_its_line_is_gone()
    {
        var log = new GameLog(capacity: 8);
        log.Error("player.Update on \"Snake\": boom");
        for (int i = 0; i < 3; i++)
        {
            log.Info("between " + i);
            log.Error("player.Update on \"Snake\": boom");
        }
        // One call before the loop and three inside it make x4; the lines logged in between
        // neither end the collapsing nor move the error from its first place.
        Assert.Equal("Error: player.Update on \"Snake\": boom (x4)", log.Lines[0]);

        for (int i = 0; i < 20; i++)
            log.Info("filler " + i);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        log.Error("player.Update on \"Snake\": boom");

        Assert.Equal("Error: player.Update on \"Snake\": boom", log.Lines[^1]);
        Assert.True(log.HasErrors);
        // Counts calls, not lines: four collapsed into the old line and one that began a new line.
        Assert.Equal(5, log.ErrorsLogged);
        Assert.True(log.Lines.Count <= 8);
    }
}
