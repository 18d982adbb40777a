/*
 * Checks how the tail settles back to normal spacing after a speed power-up, when each segment's
 * Chase2 must refill its position buffer. InPowerUp builds a run in speed mode with the deadline
 * out of reach. EndPowerUp then puts the deadline in the past and returns the current log length,
 * and the next Step both ends the power-up and begins the settling. The tests read the outcome
 * from segment positions, Chase2's fields, the store and the log lines that LinesSince returns
 * from that mark on.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Snake;

namespace Emberline.Tests.Snake;

public class SettlingTests
{
    /// <summary>
    /// A run with <paramref name="segments"/> segments in a speed power-up heading right, set up the way
    /// the cave entry leaves it; the power-up ends in the frame after <see cref="EndPowerUp"/>.
    /// </summary>
    private static SnakeRun InPowerUp(int segments, float h = 0.47f, float v = 0f, bool countCurve = true)
    {
        var run = new SnakeRun().PastZoom();
        for (int n = 1; n <= segments; n++)
            run.Grow(n);
        // Lets the new segments follow at normal speed first, so that the buffers hold real
        // positions before speed mode starts.
        run.Game.Step(60);
        // The key must exist for curves to be found; the last test leaves it out to show that.
        if (countCurve)
            run.Store.SetInt(StoreKeys.CountCurve, 0);
        var p = run.Player;
        p.distanzaPercorsoPerAzione = 0.47f;
        p.movimentoOrizzontale = h;
        p.movimentoVerticale = v;
        p.ControlSpeed = true;
        // Keeps the power-up from ending by itself during the steps below; only EndPowerUp brings
        // the deadline back.
        p.timeSpeed = float.MaxValue;
        run.SetSignal(1f);
        run.Game.Step(40);
        return run;
    }

    /// <summary>The head's rules end the power-up in the next frame, before the tail runs.</summary>
    private static int EndPowerUp(SnakeRun run)
    {
        run.Player.timeSpeed = 0f;
        // Taken before the step that ends the power-up, so the lines of the first settling tick
        // are included.
        return run.Game.Log.Lines.Count;
    }

    private static List<string> LinesSince(SnakeRun run, int from) => run.Game.Log.Lines.Skip(from).ToList();

    [Fact]
    public void Straight_march_keeps_every_segment_moving_while_its_buffer_refills()
    {
        var run = InPowerUp(4);
        var before = Enumerable.Range(1, 4).Select(n => run.Segment(n).Transform.LocalPosition).ToArray();
        int from = EndPowerUp(run);
        // Replaced after every tick, so each check measures one step and not the total, which
        // would be 0.47 + 6 x 0.2 = 1.67 after seven ticks.
        var previous = before;
        for (int tick = 1; tick <= 7; tick++)
        {
            run.Game.Step();
            for (int n = 1; n <= 4; n++)
            {
                var at = run.Segment(n).Transform.LocalPosition;
                float expectedStep = tick == 1 ? 0.47f : 0.2f;   // the first step lands where speed mode would have
                Assert.True(Math.Abs(at.X - previous[n - 1].X - expectedStep) < 1e-4f,
                    $"segment {n} on settling tick {tick} should advance {expectedStep}, went {previous[n - 1].X} -> {at.X}");
                Assert.Equal(0f, at.Y);
                Assert.True(run.Segment(n).Get<Chase2>()!.Assestamento, $"segment {n} should be settling on tick {tick}");
            }
            previous = Enumerable.Range(1, 4).Select(n => run.Segment(n).Transform.LocalPosition).ToArray();
        }
        Assert.Empty(LinesSince(run, from));
        // Makes nine ticks in all, the length of the settling.
        run.Game.Step(2);
        Assert.False(run.Segment(1).Get<Chase2>()!.Assestamento, "settling ends when the buffer wraps");
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void Marching_down_logs_each_settling_step()
    {
        var run = InPowerUp(2, 0f, -0.47f);
        int from = EndPowerUp(run);
        // Three ticks more than the settling lasts, so the exact counts below also prove that the
        // logging stops.
        run.Game.Step(12);
        var lines = LinesSince(run, from);
        // Settling runs on the nine ticks until the write index wraps.
        Assert.Equal(Enumerable.Repeat("Scendi giu 1_(Clone)", 9), lines.Where(l => l.EndsWith("1_(Clone)", StringComparison.Ordinal)));
        Assert.Equal(Enumerable.Repeat("Scendi giu 2_(Clone)", 9), lines.Where(l => l.EndsWith("2_(Clone)", StringComparison.Ordinal)));
        Assert.Equal(18, lines.Count);
    }

    [Fact]
    public void Equal_entries_log_problema_0_and_the_segments_wait()
    {
        // With no movement the 40 speed frames fill the buffers with one repeated position, so
        // neighbouring entries are equal when settling begins.
        var run = InPowerUp(3, 0f, 0f);
        var before = Enumerable.Range(1, 3).Select(n => run.Segment(n).Transform.LocalPosition).ToArray();
        int from = EndPowerUp(run);
        run.Game.Step(7);
        // Three lines for three segments over seven ticks: the message is not repeated on each
        // tick.
        Assert.Equal(["problema 0", "problema 0", "problema 0"], LinesSince(run, from));
        for (int n = 1; n <= 3; n++)
            Assert.Equal(before[n - 1], run.Segment(n).Transform.LocalPosition);
    }

    [Fact]
    public void Entries_differing_on_both_axes_give_no_direction_and_no_log()
    {
        var run = InPowerUp(2);
        var chase = run.Segment(2).Get<Chase2>()!;
        // A diagonal pair, as a carry across the arena can leave in the buffer.
        int k1 = chase.k + 1 >= 5 ? 0 : chase.k + 1;
        // Must be written before the end is stepped, since the first settling tick reads this
        // pair. The next index wraps after 4, so k = 4 pairs with entry 0 and k = 2 with entry 3.
        chase.frame[k1] = chase.frame[chase.k] + new Vec3(0.47f, 3f, 0f);
        int from = EndPowerUp(run);
        run.Game.Step();
        Assert.Equal(0, chase.assestamentoPositivo);
        Assert.DoesNotContain(LinesSince(run, from), l => l.Contains("2_(Clone)", StringComparison.Ordinal) || l == "problema 0");
    }

    [Fact]
    public void Curve_entry_holds_the_remembered_line_then_snaps_onto_the_new_one_at_1_4()
    {
        // The head turns up eight ticks before the end: the lead follower and segment 1 have turned the
        // corner, segment 2 has not. Segment 2 must round it rather than cut across.
        var run = InPowerUp(4);
        run.Game.Keys.Press(Key.Up);
        run.Game.Step(8);
        int from = EndPowerUp(run);
        var two = run.Segment(2);
        var chase = two.Get<Chase2>()!;

        run.Game.Step();
        var lines = LinesSince(run, from);
        // Built from the buffer after the step, so the expected text follows the actual floats.
        string entryLine = Fmt.F(chase.frame[0].Y) + " k curva i " + Fmt.F(chase.frame[1].Y) + "2_(Clone)";
        // The whole tick is compared, so this also shows that no other segment logged anything.
        Assert.Equal(["1", "Destra", entryLine, "curva in:2_(Clone)"], lines);
        Assert.Equal(1, run.Store.GetInt(StoreKeys.CountCurve));
        Assert.Equal(1, chase.countCurve);
        Assert.True(run.Store.HasKey("giusto2"), "the curve entry stores the held line under \"giusto2\"");
        float held = run.Store.GetFloat("giusto2");
        Assert.Equal(chase.frame[1].Y, held);
        Assert.Equal(held, chase.giusto);
        // While the line is held, x comes from testvalue and only y is fixed.
        Assert.Equal(new Vec3(chase.testvalue, held, 0f), two.Transform.LocalPosition);

        bool snapped = false;
        int heldTicks = 0;
        for (int tick = 2; tick <= 7; tick++)
        {
            // A fresh mark each tick, because the tick's own lines decide whether it counts as
            // holding or snapped.
            int mark = run.Game.Log.Lines.Count;
            run.Game.Step();
            var now = LinesSince(run, mark);
            var ahead = run.Segment(1).Transform.WorldPosition;
            var at = two.Transform.LocalPosition;
            if (now.Contains("giusto2_(Clone)"))
            {
                Assert.False(snapped, "once reached, the segment stays on the new line");
                heldTicks++;
                Assert.Equal(held, at.Y);
                Assert.True(chase.testvalue < ahead.X, "holding the line only until segment 1's x is reached");
            }
            else
            {
                snapped = true;
                // 1.4 is the normal spacing, seven ticks of 0.2. With segment 1 at y 3 the segment
                // lands at 1.6, straight below it.
                Assert.Equal(new Vec3(ahead.X, ahead.Y - 1.4f, 0f), at);
                Assert.Equal(["Preambolo:2_(Clone)   i=" + Fmt.I(chase.i) + "   k=" + Fmt.I(chase.k) + " frame i-1.y=" + Fmt.F(ahead.Y)], now);
            }
        }
        // Both phases must occur; otherwise the loop could pass having checked only one branch.
        Assert.True(heldTicks > 0, "segment 2 should hold the remembered line for a while");
        Assert.True(snapped, "segment 2 should reach the corner and snap onto segment 1's column");
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    /// <summary>
    /// The varying delay puts the corner at different places in the chain when the power-up ends,
    /// from one tick after the turn to eleven.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    public void Segment_1_never_enters_a_curve(int ticksAfterTurn)
    {
        var run = InPowerUp(3);
        run.Game.Keys.Press(Key.Up);
        run.Game.Step(ticksAfterTurn);
        int from = EndPowerUp(run);
        var one = run.Segment(1).Get<Chase2>()!;
        // Twelve ticks cover the nine of settling and a few of normal following.
        for (int tick = 0; tick < 12; tick++)
        {
            run.Game.Step();
            Assert.False(one.testing || one.preambolo, $"segment 1 should never take a curve (tick {tick})");
        }
        Assert.DoesNotContain(LinesSince(run, from), l => l.EndsWith("1_(Clone)", StringComparison.Ordinal) && l.Contains("curva", StringComparison.Ordinal));
        Assert.False(run.Store.HasKey("giusto1"), "segment 1 never stores a held line");
    }

    [Fact]
    public void Without_the_countCurve_key_no_curve_is_found()
    {
        // Same turn and delay as the curve test above, so the missing key is what keeps the curve
        // from being found.
        var run = InPowerUp(3, countCurve: false);
        run.Game.Keys.Press(Key.Up);
        run.Game.Step(8);
        int from = EndPowerUp(run);
        run.Game.Step(9);
        Assert.DoesNotContain(LinesSince(run, from), l => l.Contains("curva", StringComparison.Ordinal) || l == "Destra");
        // Settling must not create the key either.
        Assert.False(run.Store.HasKey(StoreKeys.CountCurve));
    }
}
