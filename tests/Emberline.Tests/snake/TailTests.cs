/*
 * Checks how the tail hangs together in motion: a lead follower trails the head, each segment
 * trails the piece ahead of it, and a new piece joins at the tail's end. Following is a delay of a
 * fixed number of ticks, seven at the normal step and three in speed mode, so tests record the
 * leading piece's positions and look them up by tick. The control signal's x switches the mode, 1
 * for speed and 0 for normal, and each switch refills the buffers.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Snake;

namespace Emberline.Tests.Snake;

public class TailSegmentTests
{
    /// <summary>A segment with the attachment switched off, so only its own path following moves it.</summary>
    private static SceneObject BareSegment(SnakeRun run, int n)
    {
        var segment = run.Grow(n);
        // Done before the next step, because the attachment makes its first jump in the segment's
        // first frame.
        segment.Get<Addocomponent>()!.Enabled = false;
        return segment;
    }

    /// <summary>
    /// The delay is firstMoveTick - 1, so 7 ticks normally and 3 in speed mode. Normally tick 8
    /// must give lead[1] and tick 9 lead[2]; in speed mode tick 4 already gives lead[1].
    /// </summary>
    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 4)]
    public void New_segment_stands_still_then_follows_with_a_fixed_delay(bool speedMode, int firstMoveTick)
    {
        var run = new SnakeRun().PastZoom();
        if (speedMode)
            run.SetSignal(1f);
        run.Game.Step(20);
        var segment = BareSegment(run, 1);
        var created = segment.Transform.LocalPosition;
        run.Game.Step();                                  // start: no tick yet
        Assert.Equal(created, segment.Transform.LocalPosition);

        var lead = new List<Vec3> { default };           // lead[t]: the lead follower after tick t
        for (int tick = 1; tick <= 30; tick++)
        {
            run.Game.Step();
            lead.Add(run.Lead.Transform.WorldPosition);
            var at = segment.Transform.LocalPosition;
            if (tick < firstMoveTick)
                Assert.True(created == at, $"segment 1 should stand at {created} on tick {tick}, is at {at}");
            else
                Assert.True(lead[tick - firstMoveTick + 1] == at,
                    $"segment 1 on tick {tick} should be where the lead follower was on tick {tick - firstMoveTick + 1}");
        }
        Assert.Equal(speedMode ? 5 : 9, segment.Get<Chase2>()!.nframe);
    }

    /// <summary>
    /// One spacing is 7 ticks of 0.2, that is 1.4. From the head to segment 4 the delays add up to
    /// 5 × 7 = 35 ticks, well inside the 80 frames.
    /// </summary>
    [Fact]
    public void Segments_sit_one_spacing_apart_in_straight_travel()
    {
        var run = new SnakeRun().PastZoom();
        for (int n = 1; n <= 4; n++)
            run.Grow(n);
        run.Game.Step(80);
        var ahead = run.Lead.Transform.WorldPosition;
        Assert.Equal(1.4f, run.Head.Transform.WorldPosition.X - ahead.X, 4);
        for (int n = 1; n <= 4; n++)
        {
            var at = run.Segment(n).Transform.WorldPosition;
            Assert.Equal(1.4f, ahead.X - at.X, 4);
            Assert.Equal(ahead.Y, at.Y);
            ahead = at;
        }
    }

    /// <summary>
    /// The step counts here rely on the frame that sees the signal change being the first tick of
    /// the refill. Speed start stands for that frame and two more, then moves on the fourth tick;
    /// speed end takes that frame and six more, then moves on the eighth.
    /// </summary>
    [Fact]
    public void Speed_start_and_end_refill_the_buffer_and_other_signal_values_change_nothing()
    {
        var run = new SnakeRun().PastZoom();
        var segment = BareSegment(run, 1);
        run.Game.Step(30);
        var chase = segment.Get<Chase2>()!;
        Assert.True(chase.startmove);

        run.SetSignal(0.5f);
        run.Game.Step();
        Assert.True(chase.startmove && !chase.activate && chase.nframe == 9, "a signal of 0.5 should change nothing");

        run.SetSignal(1f);
        run.Game.Step();
        Assert.True(chase.activate, "signal 1 should switch speed mode on");
        Assert.Equal(5, chase.nframe);
        Assert.Equal(1, chase.i);
        Assert.Equal(0, chase.k);
        Assert.False(chase.startmove, "speed start empties the buffer");
        run.Game.Step(2);
        Assert.False(chase.startmove, "three ticks fill the speed buffer, the fourth moves");
        run.Game.Step();
        Assert.True(chase.startmove);
        run.Game.Step(20);
        Assert.True(chase.startmove, "a signal that stays at 1 refills nothing");

        run.SetSignal(0f);
        run.Game.Step();
        Assert.False(chase.activate, "signal 0 should switch speed mode off");
        Assert.Equal(9, chase.nframe);
        Assert.False(chase.startmove, "speed end empties the buffer");
        Assert.True(chase.Assestamento, "speed end starts the settling");
        run.Game.Step(6);
        Assert.False(chase.startmove);
        run.Game.Step();
        Assert.True(chase.startmove, "the eighth tick after the end moves from the buffer again");
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    /// <summary>
    /// A turn reaches segment 2 after 3 × 7 = 21 ticks (head to lead, lead to segment 1, segment 1
    /// to segment 2), so 40 frames are enough for both to face the new way.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 90f)]
    [InlineData(Key.Down, -90f)]
    [InlineData(Key.None, 0f)]
    public void Segment_faces_the_piece_ahead(Key turn, float degrees)
    {
        var run = new SnakeRun().PastZoom();
        run.Grow(1);
        run.Grow(2);
        run.Game.Step(40);
        if (turn != Key.None)
            run.Game.Keys.Press(turn);
        run.Game.Step(40);
        for (int n = 1; n <= 2; n++)
            Assert.Equal(degrees, run.Segment(n).Transform.Rotation, 3);
    }

    [Fact]
    public void Segment_heading_left_faces_180_degrees()
    {
        var run = new SnakeRun().PastZoom();
        run.Grow(1);
        run.Game.Step(40);
        // Left straight from right would be refused as a reversal, so the head goes up first.
        run.Game.Keys.Press(Key.Up);
        run.Game.Step(5);
        run.Game.Keys.Press(Key.Left);
        run.Game.Step(60);
        // 180 and -180 are the same heading, hence the absolute value.
        Assert.Equal(180f, Math.Abs(run.Segment(1).Transform.Rotation), 3);
    }

    /// <summary>
    /// The marker is looked up by number and suffix, so one frame after each growth the name for n
    /// - 1 must be gone and the one for n must hang from the new segment.
    /// </summary>
    [Fact]
    public void Each_new_segment_takes_over_the_tail_end_marker()
    {
        var run = new SnakeRun().PastZoom();
        Assert.Equal(run.Head.Transform, run.Game.Find(Names.FirstMarker)!.Transform.Parent);
        for (int n = 1; n <= 3; n++)
        {
            var segment = run.Grow(n);
            run.Game.Step();
            Assert.Null(run.Game.Find(Fmt.I(n - 1) + Names.MarkerSuffix));
            var marker = run.Game.Find(Fmt.I(n) + Names.MarkerSuffix);
            Assert.NotNull(marker);
            Assert.Equal(segment.Transform, marker!.Transform.Parent);
            Assert.Equal(new Vec3(0, 0, 0), marker.Transform.LocalPosition);
            Assert.True(segment.Get<Chase2>()!.zok == n > 1, $"zok of segment {n}");
        }
    }
}

public class LeadFollowerTests
{
    /// <summary>
    /// Starts without PastZoom, so the 140 ticks span the 99 zoom frames and the delay is checked
    /// both while the head waits and while it travels: its first step on tick 99 shows in the
    /// follower on tick 106.
    /// </summary>
    [Fact]
    public void Lead_follower_waits_seven_ticks_then_trails_the_head_by_seven()
    {
        var run = new SnakeRun();
        var start = run.Lead.Transform.LocalPosition;
        Assert.Equal(new Vec3(-1.4f, 0f, 0f), start);
        var head = new List<Vec3> { default };
        for (int tick = 1; tick <= 140; tick++)
        {
            run.Game.Step();
            head.Add(run.Head.Transform.LocalPosition);
            var at = run.Lead.Transform.LocalPosition;
            if (tick < 8)
                Assert.True(start == at, $"the lead follower should stand at its place on tick {tick}");
            else
                Assert.True(head[tick - 7] == at, $"the lead follower on tick {tick} should be where the head was on tick {tick - 7}");
        }
        Assert.Equal(0f, run.Lead.Transform.Rotation);
    }

    /// <summary>
    /// Step length, movement and signal are set together by hand, so head and follower change mode
    /// on the same tick. Three steps of 0.47 make 1.41, nearly the normal 1.4, so the gap hardly
    /// changes.
    /// </summary>
    [Fact]
    public void In_speed_mode_the_lead_follower_refills_and_trails_by_three()
    {
        var run = new SnakeRun().PastZoom();
        run.Game.Step(20);
        run.Player.distanzaPercorsoPerAzione = 0.47f;
        run.Player.movimentoOrizzontale = 0.47f;
        run.SetSignal(1f);
        var head = new List<Vec3> { default };
        var standing = run.Lead.Transform.LocalPosition;
        for (int tick = 1; tick <= 20; tick++)
        {
            run.Game.Step();
            head.Add(run.Head.Transform.LocalPosition);
            var at = run.Lead.Transform.LocalPosition;
            if (tick < 4)
                Assert.True(standing == at, $"the lead follower should stand on speed tick {tick}");
            else
                Assert.True(head[tick - 3] == at, $"on speed tick {tick} the lead follower should be where the head was on tick {tick - 3}");
        }
        Assert.Equal(1.41f, run.Head.Transform.LocalPosition.X - run.Lead.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// While its buffer refills the follower can't replay the head's path, so it moves 0.2 a tick
    /// the way it was going. A standing head gives no direction, and down is then the expected
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0.47f, 0f, 0.2f, 0f)]    // right: marches right
    [InlineData(0f, 0.47f, 0f, 0.2f)]    // up: marches up
    [InlineData(0f, -0.47f, 0f, -0.2f)]  // down
    [InlineData(0f, 0f, 0f, -0.2f)]      // head standing still: equal entries march down
    public void At_speed_end_the_lead_follower_marches_on_while_it_refills(float h, float v, float dx, float dy)
    {
        var run = new SnakeRun().PastZoom();
        var p = run.Player;
        p.distanzaPercorsoPerAzione = 0.47f;
        p.movimentoOrizzontale = h;
        p.movimentoVerticale = v;
        run.SetSignal(1f);
        run.Game.Step(20);
        run.SetSignal(0f);
        // Keep the head on its line while the follower settles.
        p.distanzaPercorsoPerAzione = 0.2f;
        // The rows give h as zero or positive, so it needs no sign; v can be negative, and
        // Math.Sign keeps that, -0.47 becoming -0.2.
        p.movimentoOrizzontale = h == 0 ? 0 : 0.2f;
        p.movimentoVerticale = v == 0 ? 0 : Math.Sign(v) * 0.2f;
        run.Game.Step();
        var chase = run.LeadChase;
        Assert.True(chase.k2, "speed end should start the settling");
        var previous = run.Lead.Transform.LocalPosition;
        for (int tick = 2; tick <= 7; tick++)
        {
            run.Game.Step();
            var at = run.Lead.Transform.LocalPosition;
            Assert.Equal(dx, at.X - previous.X, 4);
            Assert.Equal(dy, at.Y - previous.Y, 4);
            previous = at;
        }
    }
}

public class AddocomponentTests
{
    [Fact]
    public void Piece_jumps_to_the_attachment_point_twice_then_carries_it()
    {
        var run = new SnakeRun().PastZoom();
        run.Game.Step(20);
        var segment = run.Grow(1);
        var chase2 = segment.Get<Chase2>()!;
        // Off for two reasons: it can't move the piece during the jumps, and its coming on later
        // can be put down to the attachment.
        chase2.Enabled = false;
        var attacco = run.Game.Find(Names.Attacco)!;

        // Start hooks run before the frame's updates: the first jump sees the lead follower unmoved.
        var before = attacco.Transform.WorldPosition;
        run.Game.Step();
        Assert.Equal(before, segment.Transform.LocalPosition);
        Assert.Equal(run.Lead.Transform, attacco.Transform.Parent);
        var firstJump = segment.Transform.LocalPosition;

        run.Game.Step();                                  // 1/60 s later: past the 0.01 s deadline
        // The lead follower moved between the two jumps and carried the attachment point with it,
        // so the second jump lands elsewhere, on the follower's new place.
        Assert.NotEqual(firstJump, segment.Transform.LocalPosition);
        Assert.Equal(run.Lead.Transform.WorldPosition, segment.Transform.LocalPosition);
        Assert.Equal(segment.Transform, attacco.Transform.Parent);
        Assert.Equal(new Vec3(0, 0, 0), attacco.Transform.LocalPosition);
        Assert.True(chase2.Enabled, "attaching should switch the piece's Chase2 on");
        Assert.False(segment.Get<Addocomponent>()!.Enabled, "the attachment runs once");

        // Moving the piece by hand shows that the attachment point hangs from it and follows.
        segment.Transform.LocalPosition = new Vec3(5f, 6f, 0f);
        Assert.Equal(new Vec3(5f, 6f, 0f), attacco.Transform.WorldPosition);
    }

    /// <summary>
    /// The 30 frames let segment 1 attach and take the attachment point along, so segment 2 goes
    /// there and not to the lead follower. The last two steps cover both of its jumps.
    /// </summary>
    [Fact]
    public void Each_new_segment_appears_at_the_tail_end()
    {
        var run = new SnakeRun().PastZoom();
        run.Grow(1);
        run.Game.Step(30);
        var last = run.Segment(1);
        var second = run.Grow(2);
        run.Game.Step(2);
        Assert.Equal(last.Transform.WorldPosition, second.Transform.WorldPosition);
    }
}
