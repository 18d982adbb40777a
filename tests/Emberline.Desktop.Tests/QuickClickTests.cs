namespace Emberline.Desktop.Tests;

/// <summary>Raw button events matched with raylib's once-a-frame sample: which clicks raylib lost.</summary>
public class QuickClickTests
{
    /// <summary>Frames split by '|': '*' raylib reports a press in that frame, 'd' and 'u' the raw press and release read in it.</summary>
    [Theory]
    // Press and release between two samples: raylib never sees it.
    [InlineData("du", 1)]
    // The same, read across two frames (the press came after one read, the release after the sample).
    [InlineData("d|u", 1)]
    // A click raylib reports in the frame after its press was read.
    [InlineData("d|*|.|u", 0)]
    // ... or in the same frame: the press came before the sample.
    [InlineData("*d|.|u", 0)]
    [InlineData("*du", 0)]
    // A release of a press made before the watch began.
    [InlineData("u|.", 0)]
    // Two quick clicks in a row, then a slow one.
    [InlineData("du|du|d|*|u", 2)]
    public void A_click_is_lost_only_when_raylib_reported_no_press_between_its_press_and_release(string frames, int lost)
    {
        var matcher = new ClickMatcher();
        int found = 0;
        foreach (string frame in frames.Split('|'))
        {
            bool pressed = frame.Contains('*');
            matcher.Frame(pressed);
            foreach (char c in frame)
            {
                if ((c == 'd' || c == 'u') && matcher.Raw(c == 'd', pressed))
                    found++;
            }
        }
        Assert.Equal(lost, found);
    }
}
