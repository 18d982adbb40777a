/*
 * Checks how the informational version becomes the line shown to players, and that the version
 * switch prints that line. The text after the plus sign is the build, cut to 12 characters when
 * longer and left out when empty.
 */
namespace Emberline.Desktop.Tests;

public class BuildInfoTests
{
    [Theory]
    [InlineData("1.2.0+0123456789abcdef0123456789abcdef01234567", "Emberline 1.2.0 (build 0123456789ab)")]
    [InlineData("1.2.0+a1b2c3d", "Emberline 1.2.0 (build a1b2c3d)")]
    [InlineData("1.2.0-rc.1+nightly.7", "Emberline 1.2.0-rc.1 (build nightly.7)")]
    [InlineData("1.2.0", "Emberline 1.2.0")]
    [InlineData("1.2.0+", "Emberline 1.2.0")]
    [InlineData("", "Emberline (version unknown)")]
    [InlineData(null, "Emberline (version unknown)")]
    public void The_version_line_reads_the_informational_version(string? informational, string expected) =>
        Assert.Equal(expected, BuildInfo.Describe(informational));

    [Fact]
    public void Version_option_prints_this_build_and_runs_nothing()
    {
        var output = new StringWriter();
        // Null options with code 0 mean there is nothing to run and nothing went wrong; bad
        // arguments give null with code 2.
        var options = Emberline.Desktop.CommandLine.Parse(["--version"], output, new StringWriter(), out int code);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Equal(BuildInfo.Line, output.ToString().Trim());
        Assert.StartsWith("Emberline ", BuildInfo.Line);
        Assert.DoesNotContain("version unknown", BuildInfo.Line);
    }
}
