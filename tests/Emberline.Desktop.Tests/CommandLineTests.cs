/*
 * Checks how command-line arguments become HostOptions, and how bad ones are refused. The tests go
 * through the local Parse helper, which captures the error text along with the options and the
 * exit code. Success is non-null options with code 0; a refusal is null options with code 2 and a
 * message in the player's words. Paths are checked during parsing, so some tests need real files
 * in the temporary folder.
 */
namespace Emberline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Standard output is dropped, since no test here reads it. The error text is returned so that
    /// a failed assertion can show why the parser refused.
    /// </summary>
    private static (HostOptions? Options, int Code, string Err) Parse(params string[] args)
    {
        var err = new StringWriter();
        var options = Emberline.Desktop.CommandLine.Parse(args, new StringWriter(), err, out int code);
        return (options, code, err.ToString());
    }

    [Fact]
    public void Every_switch_reaches_the_options()
    {
        string dir = Path.GetTempPath();
        string script = Path.Combine(dir, $"emberline-input-{Guid.NewGuid():N}.txt");
        // The script must exist and be valid beforehand, because Parse reads it at once; its
        // single line becomes the single event checked below.
        File.WriteAllText(script, "5 key Right\n");
        try
        {
            var (o, code, err) = Parse("--store", "save.json", "--seed", "42", "--fullscreen", "--quick", "--frames", "300",
                "--screenshot", $"299:{Path.Combine(dir, "a.png")}", "--screenshot", $"10:{Path.Combine(dir, "b.png")}",
                "--input", script, "--mute", "--stats", "--width", "1920", "--height", "1080");
            Assert.True(o is not null && code == 0, $"expected the options, got exit {code}: {err}");
            Assert.Equal("save.json", o!.StorePath);
            Assert.Equal(42UL, o.Seed);
            Assert.True(o.Fullscreen && o.Quick && o.Mute && o.Stats, "every flag given should be set");
            Assert.Equal(300L, o.Frames);
            // Repeated switches add up and keep the order given, here 299 before 10, rather than
            // being sorted by frame.
            Assert.Equal([299L, 10L], o.Screenshots.Select(s => s.Frame));
            Assert.Single(o.Input!.Events);
            Assert.Equal((1920, 1080), (o.Width, o.Height));
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Defaults_are_a_1280_by_720_window_running_until_closed_with_a_seed_drawn_each_launch()
    {
        var (o, code, _) = Parse();
        Assert.True(o is not null && code == 0, "no arguments should parse");
        Assert.True(o!.Width == 1280 && o.Height == 720 && o.Frames is null && !o.Quick && !o.SeedGiven && o.RecordPath is null,
            $"expected 1280x720, no frame limit, a drawn seed, got {o.Width}x{o.Height}, {o.Frames}, {o.SeedGiven}");
        // Fails only if all five seeds are equal, so a chance repeat between two launches does no
        // harm.
        var seeds = Enumerable.Range(0, 5).Select(_ => Parse().Options!.Seed).Distinct().Count();
        Assert.True(seeds > 1, "five launches without --seed should not all draw the same seed");
        // Zero is a seed like any other and must not be taken for "not given".
        Assert.Equal(0UL, Parse("--seed", "0").Options!.Seed);
    }

    /// <summary>
    /// Each case gives one switch and at most one value, so the refusal can only come from that
    /// pair. Several paths, such as those under /proc and /dev, have their meaning on Linux.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")] // nothing to run
    [InlineData("--frames", "many")]
    [InlineData("--seed", "-3")]
    [InlineData("--width", "10")] // too small to draw anything
    [InlineData("--height", "abc")]
    [InlineData("--screenshot", "shot.png")] // no frame
    [InlineData("--screenshot", "x:shot.png")]
    [InlineData("--screenshot", "12:/no/such/folder/shot.png")]
    [InlineData("--screenshot", "12:shot.jpg")] // only PNG is written
    [InlineData("--input", "/no/such/script.txt")]
    [InlineData("--bogus")]
    [InlineData("--seed", "12x")]
    [InlineData("--seed", "99999999999999999999999")] // beyond 64 bits
    [InlineData("--frames", "1.5")]
    [InlineData("--warp", "soon")]
    [InlineData("--warp", "-2")]
    [InlineData("--width", "")]
    [InlineData("--store", "")] // an empty path
    [InlineData("--store", "/tmp/")] // a folder, as a path ending in '/'
    [InlineData("--store", "/tmp")] // a folder
    [InlineData("--store", "/proc/version/store.json")] // inside a file
    [InlineData("--record", "/no/such/folder/rec.txt")]
    [InlineData("--record", "/tmp")]
    [InlineData("--record", "/dev/full")] // a device that takes nothing
    [InlineData("--record", "/proc/rec.txt")] // a folder no one can write in
    [InlineData("--input", "/dev/zero")] // endless: a script has a bounded size
    [InlineData("--input", "/tmp")]
    // a path option followed by a switch: the switch is not taken for its path
    [InlineData("--store", "--mute")]
    [InlineData("--record", "--quick")]
    [InlineData("--input", "--help")]
    [InlineData("--shot-when", "sunrise:shot.png")] // no such moment
    [InlineData("--shot-when", "flame-out")] // no path
    [InlineData("--shot-when", "end:shot.jpg")] // only PNG is written
    [InlineData("--shot-when", "hit:/no/such/folder/shot.png")]
    public void A_bad_value_is_exit_code_2_with_a_message(string name, string? value = null)
    {
        // A null value means the switch stands alone; passing it on as an empty string would test
        // a different mistake.
        var (o, code, err) = value is null ? Parse(name) : Parse(name, value);
        Assert.True(o is null && code == 2, $"{name} {value}: expected exit code 2, got {code}");
        Assert.True(err.Contains("emberline:", StringComparison.Ordinal) && err.Length > 20, $"{name} {value}: expected a message on stderr, got \"{err}\"");
        // A type name or a stack frame in the text would show that a raw exception had reached the
        // player.
        Assert.True(!err.Contains("System.", StringComparison.Ordinal) && !err.Contains("   at ", StringComparison.Ordinal),
            $"{name} {value}: the message should speak the player's words, not .NET's: \"{err}\"");
        // The message must name the switch at fault, which is only asked for switches the parser
        // knows.
        if (name != "--bogus")
            Assert.Contains(name, err, StringComparison.Ordinal);
    }

    [Fact]
    public void The_look_switches_reach_the_options()
    {
        var (o, code, err) = Parse("--autopilot", "--uncapped", "--warp", "900", "--no-effects",
            "--shot-when", "end:end.png", "--shot-when", "flame-out:fire.png", "--width", "1600");
        Assert.True(code == 0 && o is not null, err);
        Assert.True(o!.Autopilot && o.Uncapped && o.NoEffects && o.Warp == 900 && o.SizeGiven);
        // Moment shots stay in the order given, each split at the colon into moment and path.
        Assert.Equal([("end", "end.png"), ("flame-out", "fire.png")], o.MomentShots);
        // SizeGiven is true above although only the width was passed: one dimension is enough.
        Assert.False(Parse().Options!.SizeGiven, "the default size is not a size asked for: the remembered one wins");
    }

    [Fact]
    public void A_warp_past_the_frames_stops_at_the_frames()
    {
        var (o, code, err) = Parse("--warp", "1000000000000", "--frames", "10");
        Assert.True(code == 0 && o is not null, err);
        // The warp of a million million is cut to the 10 frames that will run. Without a frame
        // limit, as below, it is kept whole.
        Assert.Equal((10L, 10L), (o!.Warp, o.Frames));
        Assert.Equal(1_000_000_000_000L, Parse("--warp", "1000000000000").Options!.Warp);
    }

    [Fact]
    public void A_bad_input_script_names_its_line()
    {
        string script = Path.Combine(Path.GetTempPath(), $"emberline-input-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "1 key Right\n2 jump\n");
        try
        {
            var (o, code, err) = Parse("--input", script);
            Assert.True(o is null && code == 2 && err.Contains("line 2", StringComparison.Ordinal), $"expected exit 2 naming line 2, got {code}: {err}");
        }
        finally
        {
            File.Delete(script);
        }
    }
}
