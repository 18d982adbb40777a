using static Emberline.Desktop.ParentConsole;

namespace Emberline.Desktop.Tests;

public class ParentConsoleTests
{
    [Theory]
    // The windowed Windows build started from a console: nothing leads anywhere until it attaches.
    [InlineData(true, false, false, false, true)]
    // One stream redirected (Emberline.exe --help > help.txt): the other still needs the console.
    [InlineData(true, false, true, false, true)]
    [InlineData(true, false, false, true, true)]
    // Both redirected, as a script capturing the output does: nothing to attach for.
    [InlineData(true, false, true, true, false)]
    // A console program (the dev build) already has its console.
    [InlineData(true, true, false, false, false)]
    [InlineData(true, true, true, true, false)]
    // Linux and macOS never attach.
    [InlineData(false, false, false, false, false)]
    public void Attaches_only_a_windowed_Windows_build_with_a_stream_leading_nowhere(
        bool windows, bool hasConsole, bool outputLeads, bool errorLeads, bool attach) =>
        Assert.Equal(attach, ShouldAttach(windows, hasConsole, LeadOf(outputLeads), LeadOf(errorLeads)));

    private static Lead LeadOf(bool somewhere) => somewhere ? Lead.Somewhere : Lead.Nowhere;
}
