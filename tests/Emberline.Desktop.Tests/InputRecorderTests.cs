/*
 * Records a short run of input and feeds the text to InputScript.Parse, so recorder and parser are
 * held to the same format. Each recorder call names its frame first, and the seed and quick flag
 * are written into the text as command-line options.
 */
using Emberline.Engine;

namespace Emberline.Desktop.Tests;

public class InputRecorderTests
{
    [Fact]
    public void A_recording_reads_back_as_an_input_script_with_the_same_events_in_the_same_frames()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text, seed: 1234, quick: true);
        recorder.Move(1, 10f, 20f);
        recorder.Move(1, 10f, 20f); // unmoved: not written again
        recorder.KeyDown(3, Key.Up);
        recorder.KeyUp(3, Key.Up);
        recorder.Press(5, 640.5f, 360.25f);
        recorder.Move(6, 700f, 360.25f);
        recorder.Release(7, 700f, 360.25f);
        recorder.EndFrame();

        string written = text.ToString();
        Assert.Contains("--seed 1234 --quick", written, StringComparison.Ordinal);
        var script = InputScript.Parse(written, "recording");
        // Seven calls give six events. The press in frame 5 carries its own position, so no
        // separate move is expected before it, and fractions survive.
        Assert.Equal(
            [
                new ScriptEvent(1, ScriptAction.Move, Key.None, 10f, 20f, true),
                new ScriptEvent(3, ScriptAction.KeyDown, Key.Up, 0, 0, false),
                new ScriptEvent(3, ScriptAction.KeyUp, Key.Up, 0, 0, false),
                new ScriptEvent(5, ScriptAction.Press, Key.None, 640.5f, 360.25f, true),
                new ScriptEvent(6, ScriptAction.Move, Key.None, 700f, 360.25f, true),
                new ScriptEvent(7, ScriptAction.Release, Key.None, 700f, 360.25f, true),
            ],
            script.Events);
    }
}
