/*
 * Checks the input script from text to engine: Parse turns lines of frame, action and arguments
 * into events sorted by frame, QueueFor hands one frame's events to the engine's input, and Step
 * makes them visible. Load reads a script from a path and gives up after a time limit when nothing
 * arrives.
 */
using Emberline.Engine;

namespace Emberline.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Events_reach_the_engine_in_the_frame_they_name()
    {
        var script = InputScript.Parse("""
            # steer, then click the middle of a 1280x720 window
            3 key Right
            3 down Up
            5 up Up
            6 move 10 20
            7 press 640 360
            8 release
            """);
        var runtime = new Runtime();
        var seen = new List<string>();
        for (long frame = 1; frame <= 8; frame++)
        {
            // Must come before Step, or the events would show one frame late.
            script.QueueFor(frame, runtime.Input);
            runtime.Step();
            var input = runtime.Input;
            if (input.GetKeyDown(Key.Right))
                seen.Add($"{frame}: Right down");
            // Held is true in frames 3 and 4 but no longer in 5, where the key goes up.
            if (input.GetKeyHeld(Key.Up))
                seen.Add($"{frame}: Up held");
            if (input.PointerButtonDown)
                seen.Add($"{frame}: press at {input.PointerX},{input.PointerY}");
            if (input.PointerButtonUp)
                seen.Add($"{frame}: release");
            if (frame == 6)
                seen.Add($"6: pointer at {input.PointerX},{input.PointerY}");
        }
        Assert.Equal(
            ["3: Right down", "3: Up held", "4: Up held", "6: pointer at 10,20", "7: press at 640,360", "8: release"],
            seen);
    }

    [Theory]
    [InlineData("0 key Right")] // frames count from 1
    [InlineData("x key Right")]
    [InlineData("4 key Nope")]
    [InlineData("4 key 5")] // a number is not a key name
    [InlineData("4 press 10")]
    [InlineData("4 release 10")]
    [InlineData("4 move 1 NaN")]
    [InlineData("4 wiggle")]
    public void A_malformed_line_is_refused_with_its_number(string line)
    {
        // A sound first line puts the bad one second, so the number in the message is shown to be
        // counted.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 key Space\n" + line));
        Assert.Contains("line 2", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Events_written_out_of_order_still_play_by_frame()
    {
        var script = InputScript.Parse("9 key B\n2 key A\n2 key C\n");
        // The sort is by frame only: A and C share frame 2 and keep their written order.
        Assert.Equal([Key.A, Key.C, Key.B], script.Events.Select(e => e.Key));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_named_pipe_with_no_writer_is_given_up_rather_than_waited_on()
    {
        string fifo = Path.Combine(Path.GetTempPath(), $"emberline-fifo-{Guid.NewGuid():N}");
        // 0x180 is octal 600, read and write for the owner. A result of 0 means the pipe was made.
        Assert.Equal(0, mkfifo(fifo, 0x180));
        try
        {
            // Opening a pipe to read blocks until a writer opens it, so without the limit this
            // call would hang the test run.
            var e = Assert.Throws<FormatException>(() => InputScript.Load(fifo, TimeSpan.FromMilliseconds(200)));
            Assert.Contains("no one writing", e.Message, StringComparison.Ordinal);

            // The reader given up on still waits on the pipe: a writer that comes and goes lets it end.
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
            }
        }
        finally
        {
            File.Delete(fifo);
        }
    }
}
