/*
 * Checks how the head changes direction, from arrow keys and from pointer swipes, by reading the
 * player's movement fields and direction flags after whole game frames. Each test builds its own
 * run past the opening zoom, feeds input and steps the runtime so that it is handled. The key
 * tests write the starting heading by hand, while the swipe tests keep the rightward one the run
 * begins with. Movement is compared exactly, as the reversal rule itself is.
 */
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Snake;

public class TurnTableTests
{
    public enum Dir { Right, Left, Up, Down }

    /// <summary>
    /// Indexed by casting a Dir to int, so the order must match the enum's: Dir.Up is 2 and
    /// KeyOf[2] is Key.Up.
    /// </summary>
    private static readonly Key[] KeyOf = [Key.Right, Key.Left, Key.Up, Key.Down];

    private static (float H, float V) Movement(Dir dir, float d) => dir switch
    {
        Dir.Right => (d, 0f),
        Dir.Left => (-d, 0f),
        Dir.Up => (0f, d),
        _ => (0f, -d),
    };

    /// <summary>
    /// Writes the heading straight into the movement fields, so even left is reached without a
    /// chain of legal turns. The 0.2 must equal the run's step length, or a reversal would not be
    /// recognised.
    /// </summary>
    private static SnakeRun HeadingThen(Dir heading)
    {
        var run = new SnakeRun().PastZoom();
        var p = run.Player;
        (p.movimentoOrizzontale, p.movimentoVerticale) = Movement(heading, 0.2f);
        // Flags deliberately cleared, so an accepted request shows by setting them.
        p.destra = p.sinistra = p.su = p.giu = false;
        return run;
    }

    /// <summary>
    /// A null set demands all four flags down, because a null Dir? equals no direction; that is how
    /// a refused request is checked. Otherwise one flag must be up and the other three down.
    /// </summary>
    private static void AssertFlags(SnakeRun run, Dir? set)
    {
        var p = run.Player;
        Assert.True(p.destra == (set == Dir.Right), $"destra should be {set == Dir.Right}");
        Assert.True(p.sinistra == (set == Dir.Left), $"sinistra should be {set == Dir.Left}");
        Assert.True(p.su == (set == Dir.Up), $"su should be {set == Dir.Up}");
        Assert.True(p.giu == (set == Dir.Down), $"giu should be {set == Dir.Down}");
    }

    [Theory]
    // Reversals are refused and leave the flags alone.
    [InlineData(Dir.Right, Dir.Left, false)]
    [InlineData(Dir.Left, Dir.Right, false)]
    [InlineData(Dir.Up, Dir.Down, false)]
    [InlineData(Dir.Down, Dir.Up, false)]
    // Quarter turns are accepted.
    [InlineData(Dir.Right, Dir.Up, true)]
    [InlineData(Dir.Right, Dir.Down, true)]
    [InlineData(Dir.Left, Dir.Up, true)]
    [InlineData(Dir.Left, Dir.Down, true)]
    [InlineData(Dir.Up, Dir.Right, true)]
    [InlineData(Dir.Up, Dir.Left, true)]
    [InlineData(Dir.Down, Dir.Right, true)]
    [InlineData(Dir.Down, Dir.Left, true)]
    // The same direction is accepted: only the flags are set again.
    [InlineData(Dir.Right, Dir.Right, true)]
    [InlineData(Dir.Left, Dir.Left, true)]
    [InlineData(Dir.Up, Dir.Up, true)]
    [InlineData(Dir.Down, Dir.Down, true)]
    public void Arrow_key_request(Dir heading, Dir request, bool accepted)
    {
        var run = HeadingThen(heading);
        run.Game.Keys.Press(KeyOf[(int)request]);
        run.Game.Step();
        var expected = Movement(accepted ? request : heading, 0.2f);
        Assert.Equal(expected.H, run.Player.movimentoOrizzontale);
        Assert.Equal(expected.V, run.Player.movimentoVerticale);
        AssertFlags(run, accepted ? request : null);
    }

    [Fact]
    public void Reversal_test_compares_exactly_with_the_current_step_length()
    {
        // Moving left at the normal length while d is the speed length: -0.2 is not -d, so right is taken.
        var run = HeadingThen(Dir.Left);
        run.Player.distanzaPercorsoPerAzione = 0.47f;
        run.Game.Keys.Press(Key.Right);
        run.Game.Step();
        Assert.Equal(0.47f, run.Player.movimentoOrizzontale);
        AssertFlags(run, Dir.Right);

        // The mirror case: with the movement at -0.47 and the step length at 0.47 the two are
        // exact opposites, so right is refused.
        var refused = HeadingThen(Dir.Left);
        refused.Player.distanzaPercorsoPerAzione = 0.47f;
        refused.Player.movimentoOrizzontale = -0.47f;
        refused.Game.Keys.Press(Key.Right);
        refused.Game.Step();
        Assert.Equal(-0.47f, refused.Player.movimentoOrizzontale);
    }

    /// <summary>
    /// Each key is judged against the heading the previous one left. Heading up with left and right
    /// pressed, right is taken first, and left is then a reversal and refused. Accepting a turn
    /// also clears the flag of an earlier one, so just the final direction's flag is up.
    /// </summary>
    [Theory]
    [InlineData(Dir.Right, new[] { Key.Right, Key.Up }, Dir.Up)]
    [InlineData(Dir.Right, new[] { Key.Up, Key.Right }, Dir.Up)]
    [InlineData(Dir.Up, new[] { Key.Left, Key.Right }, Dir.Right)]
    [InlineData(Dir.Up, new[] { Key.Right, Key.Left }, Dir.Right)]
    [InlineData(Dir.Right, new[] { Key.Up, Key.Down }, Dir.Up)]
    [InlineData(Dir.Left, new[] { Key.Down, Key.Right, Key.Up }, Dir.Up)]
    public void Keys_of_one_frame_are_handled_right_left_up_down_whatever_the_press_order(Dir heading, Key[] keys, Dir expected)
    {
        var run = HeadingThen(heading);
        foreach (var key in keys)
            run.Game.Keys.Press(key);
        run.Game.Step();
        var m = Movement(expected, 0.2f);
        Assert.Equal(m.H, run.Player.movimentoOrizzontale);
        Assert.Equal(m.V, run.Player.movimentoVerticale);
        AssertFlags(run, expected);
    }
}

public class SwipeTests
{
    /// <summary>
    /// Wraps its own runtime because the frame length has to vary. The step after the press fixes
    /// the anchor at (500, 500) before a test moves the pointer; otherwise press and move would
    /// share one frame.
    /// </summary>
    private static SnakeRun Pressed(float frameSeconds = 1f / 60f)
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore(), FrameSeconds = frameSeconds, QuickStart = true });
        var run = SnakeRun.Wrap(game).PastZoom();
        run.Game.Pointer.Press(500, 500);
        run.Game.Step();
        return run;
    }

    /// <summary>
    /// One axis must win outright and exceed 3 pixels: (0, 3) turns nowhere, (0, 3.5) turns up, (4,
    /// 4) is a tie. Rows without a turn expect (0.2, 0), the unchanged rightward heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f, 0.2f)]      // up (pointer y grows upwards)
    [InlineData(0f, -4f, 0f, -0.2f)]    // down
    [InlineData(0f, 3f, 0.2f, 0f)]      // exactly 3 pixels: no turn
    [InlineData(0f, 3.5f, 0f, 0.2f)]
    [InlineData(4f, 4f, 0.2f, 0f)]      // equal axes: no turn
    [InlineData(-4f, 4f, 0.2f, 0f)]
    [InlineData(-5f, 2f, 0.2f, 0f)]     // left is a reversal while heading right
    [InlineData(2f, -5f, 0f, -0.2f)]    // the dominant axis decides
    public void Swipe_of_one_frame(float dx, float dy, float h, float v)
    {
        var run = Pressed();
        run.Game.Pointer.MoveTo(500 + dx, 500 + dy);
        run.Game.Step();
        Assert.Equal(h, run.Player.movimentoOrizzontale);
        Assert.Equal(v, run.Player.movimentoVerticale);
        Assert.Equal(dx, run.Player.DirezioneX);
        Assert.Equal(dy, run.Player.DirezioneY);
    }

    [Fact]
    public void Turns_left_after_an_up_swipe_then_a_left_swipe()
    {
        var run = Pressed();
        run.Game.Pointer.MoveTo(500, 510);
        run.Game.Step();
        // The anchor has moved on to (500, 510), so this swipe is (-10, 0). Measured from the
        // press point it would be (-10, 10), a tie that turns nowhere.
        run.Game.Pointer.MoveTo(490, 510);
        run.Game.Step();
        Assert.Equal(-0.2f, run.Player.movimentoOrizzontale);
        Assert.True(run.Player.sinistra, "a left swipe while heading up should set sinistra");
    }

    [Fact]
    public void Press_and_release_in_one_frame_sets_the_anchor_and_turns_nowhere()
    {
        var run = new SnakeRun().PastZoom();
        run.Game.Pointer.Press(500, 500);
        run.Game.Pointer.Release(500, 800);
        run.Game.Step();
        Assert.False(run.Player.trovaPosizioneMouse, "a release ends the tracking");
        Assert.Equal(500f, run.Player.PosizionePrimoToccoX);
        // The anchor takes the pointer's place at the end of the frame, y 800 and not the pressed
        // 500.
        Assert.Equal(800f, run.Player.PosizionePrimoToccoY);
        run.Game.Pointer.MoveTo(500, 900);
        run.Game.Step();
        Assert.Equal(0.2f, run.Player.movimentoOrizzontale);
        Assert.Equal(0f, run.Player.movimentoVerticale);
    }

    [Fact]
    public void At_60_fps_the_anchor_trails_the_pointer_so_a_slow_drag_never_turns()
    {
        var run = Pressed();
        for (int f = 1; f <= 30; f++)
        {
            // Each frame goes 2.5 pixels beyond the anchor, under the limit of 3, though the whole
            // drag comes to 75.
            run.Game.Pointer.MoveTo(500, 500 + 2.5f * f);
            run.Game.Step();
            Assert.Equal(0f, run.Player.movimentoVerticale);
            Assert.Equal(500 + 2.5f * f, run.Player.PosizionePrimoToccoY);
        }
    }

    [Fact]
    public void After_a_frame_longer_than_a_tenth_of_a_second_swipes_are_measured_from_the_press_point()
    {
        // At 5 frames a second the re-anchoring deadline has passed by the frame after the press.
        var run = Pressed(0.2f);
        foreach (float y in new[] { 502f, 503f })
        {
            run.Game.Pointer.MoveTo(500, y);
            run.Game.Step();
            Assert.Equal(0f, run.Player.movimentoVerticale);
            Assert.Equal(500f, run.Player.PosizionePrimoToccoY);
        }
        // 3.5 pixels from the fixed anchor turn the head up; from the previous position it would
        // be just 0.5.
        run.Game.Pointer.MoveTo(500, 503.5f);
        run.Game.Step();
        Assert.Equal(0.2f, run.Player.movimentoVerticale);
        Assert.Equal(500f, run.Player.PosizionePrimoToccoY);
    }
}
