/*
 * Checks how a speed power-up ends and how its bar counts down. Each test writes the player's
 * fields directly, the deadline in timeSpeed among them, then steps the game so that the head's
 * own rules act on them. The end runs in the first frame past the deadline while ControlSpeed is
 * set, but not before the zoom is over, which is why most tests start from PastZoom.
 */
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Snake;

public class PowerUpTests
{
    /// <summary>A power-up under way as the cave entry leaves it, ending at the next frame.</summary>
    private static SnakeRun EndingNow(float h, float v)
    {
        var run = new SnakeRun().PastZoom();
        var p = run.Player;
        p.ControlSpeed = true;
        p.powerOn = true;
        // Zero is already past on the game clock once the zoom is over, so the next step handles
        // the end.
        p.timeSpeed = 0f;
        p.distanzaPercorsoPerAzione = 0.47f;
        p.movimentoOrizzontale = h;
        p.movimentoVerticale = v;
        run.SetSignal(1f);
        return run;
    }

    [Theory]
    [InlineData(0.47f, 0f, 0.2f, 0f)]
    [InlineData(-0.47f, 0f, -0.2f, 0f)]
    [InlineData(0f, 0.47f, 0f, 0.2f)]
    [InlineData(0f, -0.47f, 0f, -0.2f)]
    // Horizontal first: the vertical one is normalised only when the horizontal one is 0.
    [InlineData(0.47f, 0.47f, 0.2f, 0.47f)]
    [InlineData(-0.47f, -0.47f, -0.2f, -0.47f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void End_of_power_up_normalises_the_movement(float h, float v, float expectedH, float expectedV)
    {
        var run = EndingNow(h, v);
        run.Game.Step();
        var p = run.Player;
        Assert.Equal(expectedH, p.movimentoOrizzontale);
        Assert.Equal(expectedV, p.movimentoVerticale);
        Assert.Equal(0.2f, p.distanzaPercorsoPerAzione);
        Assert.False(p.ControlSpeed, "the end should be handled once");
        Assert.False(p.powerOn, "the bar should stop counting down");
        Assert.Equal(new Vec3(0, 0, 0), run.Signal.Transform.LocalPosition);
        var bar = run.PowerBar.Transform;
        // Height 0 puts the centre at 0 - 30 = -30, the point where the countdown in the bar test
        // below finishes.
        Assert.Equal(new Vec3(1.2f, 0f, 0f), bar.LocalScale);
        Assert.Equal(new Vec3(59f, -30f, 0f), bar.LocalPosition);
    }

    [Fact]
    public void End_waits_for_the_zoom_even_with_a_deadline_long_past()
    {
        var run = new SnakeRun();
        run.Game.Step(10);
        run.Player.ControlSpeed = true;
        run.Player.timeSpeed = 0f;
        // 10 + 88 = 98 frames are still zoom; the 99th is the first in which the head runs, and it
        // must count the end once.
        run.Game.Step(88);
        Assert.True(run.Player.ControlSpeed, "the end must not run during the zoom");
        run.Game.Step(1);
        Assert.False(run.Player.ControlSpeed, "the end should run in the first frame in which the head runs");
        Assert.Equal(1, run.Player.yellow);
    }

    [Fact]
    public void Twentieth_end_in_a_run_unlocks_yellow()
    {
        var run = new SnakeRun().PastZoom();
        for (int end = 1; end <= 21; end++)
        {
            run.Player.ControlSpeed = true;
            run.Player.timeSpeed = 0f;
            run.Game.Step();
            Assert.Equal(end, run.Player.yellow);
            // The relational operator binds tighter, so this compares HasKey with (end >= 20); end
            // 21 shows that the key stays.
            Assert.True(run.Store.HasKey(StoreKeys.UnlockYellow) == end >= 20, $"\"Yellow\" after end {end} should exist only from the 20th end");
        }
        Assert.Equal(0f, run.Store.GetFloat(StoreKeys.UnlockYellow));
    }

    [Fact]
    public void Bar_counts_down_from_full_height_with_its_bottom_at_minus_30()
    {
        var run = new SnakeRun().PastZoom();
        var p = run.Player;
        run.PowerBar.SetActive(true);
        p.powerOn = true;
        p.ControlSpeed = true;
        p.timeSpeed = run.Game.Time + 5f;
        var bar = run.PowerBar.Transform;
        float previous = float.MaxValue;
        // At 60 frames a second, 299 frames stop one short of the 5 second deadline: 5 - 299/60 is
        // about 0.017 s, a height of 0.1.
        for (int f = 0; f < 299; f++)
        {
            run.Game.Step();
            float countpower = p.timeSpeed - run.Game.Time;
            Assert.Equal(countpower, p.countpower);
            // With 2.5 s left h is 15 and the centre lies at -15.
            float h = countpower / 5f * 30f;
            Assert.Equal(new Vec3(1.2f, h, 0f), bar.LocalScale);
            Assert.Equal(new Vec3(59f, h - 30f, 0f), bar.LocalPosition);
            Assert.True(h < previous, "the bar should shrink every frame");
            // The sprite is 2 units tall about its centre: scale h and centre h - 30 keep the bottom at -30.
            Assert.Equal(-30f, bar.LocalPosition.Y - h, 3);
            previous = h;
        }
        Assert.InRange(previous, 0f, 0.2f);
        Assert.True(p.powerOn, "the bar counts down until the end is handled");
        // Two frames, since rounding may leave the 300th just short of the deadline.
        run.Game.Step(2);
        Assert.False(p.powerOn, "the end should stop the bar");
        Assert.True(run.PowerBar.ActiveSelf, "the bar object stays active after the end");
    }
}
