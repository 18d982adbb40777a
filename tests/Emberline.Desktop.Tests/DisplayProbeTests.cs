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
            });
        if (words is null)
            Assert.Null(problem);
        else
            Assert.True(problem?.Contains(words, StringComparison.Ordinal) == true, $"expected a message with \"{words}\", got \"{problem}\"");
        Assert.Equal(!string.IsNullOrEmpty(x11), asked);
    }
}
