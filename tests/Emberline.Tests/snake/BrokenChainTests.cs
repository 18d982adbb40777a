/*
 * Switches off one object that a segment's Chase2 depends on, then reads the segment's fields and
 * the log to see how far its hooks got. Each test takes a single step after the break, so the
 * state it reads comes from that one frame.
 */
using Emberline.Game.Frame;
using Emberline.Game.Snake;

namespace Emberline.Tests.Snake;

/// <summary>
/// A segment does not repair a broken chain: a missing object fails the step that uses it, the engine
/// logs it, and the steps before it still count.
/// </summary>
public class BrokenChainTests
{
    [Fact]
    public void Missing_piece_ahead_at_a_speed_end_stops_the_analysis_at_the_curve_test()
    {
        var run = new SnakeRun().PastZoom();
        for (int n = 1; n <= 3; n++)
            run.Grow(n);
        run.Game.Step(60);
        run.Store.SetInt(StoreKeys.CountCurve, 0);
        var p = run.Player;
        p.distanzaPercorsoPerAzione = 0.47f;
        p.movimentoOrizzontale = 0.47f;
        p.ControlSpeed = true;
        // Keeps the power-up from running out during the 40 frames below, so that the 0 written
        // later ends it at a chosen frame.
        p.timeSpeed = float.MaxValue;
        run.SetSignal(1f);
        run.Game.Step(40);

        var three = run.Segment(3).Get<Chase2>()!;
        int k0 = three.k;
        run.Segment(2).SetActive(false);
        run.Player.timeSpeed = 0f;            // the head ends the power-up in the next frame
        run.Game.Step();

        Assert.False(three.activate, "segment 3 should have seen the speed end");
        Assert.Equal(1, three.assestamentoPositivo);   // heading right: the direction was found
        Assert.False(three.Assestamento, "with \"2_(Clone)\" missing, segment 3's hook should stop before settling starts");
        // The counter k runs from 0 to 4 and wraps, so 4 is followed by 0. Its one move shows that
        // work done before the missing piece was needed still counts.
        Assert.Equal(k0 + 1 >= 5 ? 0 : k0 + 1, three.k);
        Assert.Contains(run.Game.Log.Lines, l => l.StartsWith("Error: Chase2.Update on \"3_(Clone)\"", StringComparison.Ordinal)
            && l.Contains("2_(Clone)", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_speed_signal_fails_the_frame_hook_not_the_start()
    {
        var run = new SnakeRun().PastZoom();
        // Switched off before the segment grows, so the segment's start already runs without the
        // signal and must still set up its nine-entry frame array and take the marker.
        run.Signal.SetActive(false);
        var segment = run.Grow(1);
        run.Game.Step();

        var chase = segment.Get<Chase2>()!;
        Assert.Null(chase.ControlSpeedG);
        Assert.Equal(9, chase.frame.Length);
        var marker = run.Game.Find("1" + Names.MarkerSuffix);
        Assert.True(marker is not null, "segment 1's start should still take the tail-end marker over without \"ControlSpeed\"");
        Assert.Equal(segment.Transform, marker!.Transform.Parent);
        Assert.Contains(run.Game.Log.Lines, l => l.StartsWith("Error: Chase2.Update on \"1_(Clone)\"", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Game.Log.Lines, l => l.StartsWith("Error: Chase2.Start", StringComparison.Ordinal));
    }
}
