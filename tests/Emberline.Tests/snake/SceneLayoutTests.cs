/*
 * Checks the geometry the snake's rules rely on: where the walls stand, what the camera shows, and
 * where the self-hit probe sits. The tests run the real scene past its zoom, reduce triggers to
 * axis-aligned world boxes with Box, and compare those boxes with plain interval tests. Walls
 * picks the wall objects by name, and the layout, carry and view tests share it.
 */
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Snake;

public class SceneLayoutTests
{
    /// <summary>
    /// Takes the extremes of the world vertices, so position, scale and rotation are already
    /// included. At quarter turns the result is the exact box; at other angles it is larger than
    /// the trigger.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Box(Trigger t)
    {
        // The extremes start reversed so that the first vertex replaces all four.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < t.VertexCount; i++)
        {
            var (x, y) = t.WorldVertex(i);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        return (minX, minY, maxX, maxY);
    }

    private static List<SceneObject> Walls(Runtime game) =>
        game.Scene.Objects.Where(o => o.Name == Names.Wall && o.ActiveInHierarchy).ToList();

    [Fact]
    public void Four_walls_symmetric_about_the_centre_enclose_the_food_and_cave_places()
    {
        var run = new SnakeRun().PastZoom();
        var walls = Walls(run.Game);
        Assert.Equal(4, walls.Count);
        foreach (var w in walls)
        {
            var p = w.Transform.LocalPosition;
            // Each wall needs a partner mirrored through the centre: one at (60, 0) would need one
            // at (-60, 0).
            Assert.Contains(walls, o => o.Transform.LocalPosition == new Vec3(-p.X, -p.Y, p.Z));
            // The carry test below tells side walls from end walls by the larger coordinate, so a
            // tie would leave the kind undecided.
            Assert.True(Math.Abs(p.X) != Math.Abs(p.Y), $"wall at {p} must be clearly a side or an end wall");
        }
        var bounds = walls.Select(w => Box(w.Require<BoxTrigger>())).ToList();
        // A rectangle misses a wall when it lies wholly beyond it on at least one axis. The
        // comparisons are strict, so touching edges count as an overlap.
        bool Clear(float minX, float minY, float maxX, float maxY) =>
            bounds.All(b => maxX < b.MinX || minX > b.MaxX || maxY < b.MinY || minY > b.MaxY);
        // Food places x -53..52, y -31..30, the food about 2 units wide; caves |x|, |y| up to 50, 30 with 4.5-unit mouths.
        Assert.True(Clear(-54f, -32f, 53f, 31f), "the food's places must lie inside the walls");
        // The limits are the farthest cave centre plus half a mouth: 50 + 2.25 and 30 + 2.25.
        Assert.True(Clear(-52.25f, -32.25f, 52.25f, 32.25f), "every cave place must lie inside the walls");
    }

    [Fact]
    public void A_head_carried_across_by_a_wall_lands_clear_of_the_opposite_wall()
    {
        var run = new SnakeRun().PastZoom();
        var walls = Walls(run.Game);
        var bounds = walls.Select(w => Box(w.Require<BoxTrigger>())).ToList();
        var head = Box(run.Head.Require<BoxTrigger>());
        // Half sizes let the head's box be placed around any landing point without moving the head
        // itself.
        float hw = (head.MaxX - head.MinX) / 2f, hh = (head.MaxY - head.MinY) / 2f;
        foreach (var w in walls)
        {
            var p = w.Transform.LocalPosition;
            bool side = Math.Abs(p.X) > Math.Abs(p.Y);
            // Where the carry puts the head: 1.5 inward of the touched wall's mirror, anywhere along it.
            for (float along = -25f; along <= 25f; along += 5f)
            {
                // A side wall at x 60 gives 1.5 - 60 = -58.5, which is 1.5 inside its mirror at
                // -60; one at -60 gives 58.5. End walls do the same on y.
                float x = side ? (p.X > 0 ? 1.5f - p.X : -1.5f - p.X) : along;
                float y = side ? along : (p.Y > 0 ? 1.5f - p.Y : -1.5f - p.Y);
                // Inclusive comparisons make bare contact a failure too.
                bool touches = bounds.Any(b => x + hw >= b.MinX && x - hw <= b.MaxX && y + hh >= b.MinY && y - hh <= b.MaxY);
                Assert.False(touches, $"a head carried from the wall at {p} to ({x}, {y}) would touch a wall");
            }
        }
    }

    [Fact]
    public void After_the_zoom_the_arena_and_the_power_bar_are_in_view_with_a_strip_above_for_the_hud()
    {
        var run = new SnakeRun().PastZoom();
        // The orthographic size is half the view's height, and 16:9 gives the half width. The
        // checks below compare with plus and minus these halves, so they take the view as centred
        // on the origin.
        float halfH = run.Game.Camera!.OrthographicSize, halfW = halfH * 16f / 9f;
        var bounds = Walls(run.Game).Select(w => Box(w.Require<BoxTrigger>())).ToList();
        float top = bounds.Max(b => b.MaxY), right = bounds.Max(b => b.MaxX);
        Assert.True(right < halfW && bounds.Min(b => b.MinX) > -halfW, "the arena must fit the width of the view");
        Assert.True(top < 37.3f - 1f && bounds.Min(b => b.MinY) > -halfH, "the arena must leave the HUD strip (round bar at y 37.3) free");
        Assert.True(37.3f + 0.5f < halfH, "the HUD strip must be in view");
        var bar = run.PowerBar.Transform;
        Assert.True(bar.LocalPosition.X - bar.LocalScale.X / 2f > right && bar.LocalPosition.X + bar.LocalScale.X / 2f < halfW,
            "the power bar should stand beside the arena, in view");
    }

    [Theory]
    [InlineData(Key.None, 0f)]
    [InlineData(Key.Up, 90f)]
    [InlineData(Key.Down, -90f)]
    public void Head_faces_its_direction_of_travel_with_the_self_hit_probe_ahead(Key key, float degrees)
    {
        var run = new SnakeRun().PastZoom();
        if (key != Key.None)
            run.Game.Keys.Press(key);
        run.Game.Step(2);
        Assert.Equal(degrees, run.Head.Transform.Rotation);
        var ahead = run.Game.Find(Names.Coda)!.Transform.WorldPosition - run.Head.Transform.WorldPosition;
        float rad = degrees * MathF.PI / 180f;
        // Four decimals of tolerance, because the float cosine of 90 degrees is not exactly 0.
        Assert.Equal(0.3f * MathF.Cos(rad), ahead.X, 4);
        Assert.Equal(0.3f * MathF.Sin(rad), ahead.Y, 4);
    }

    [Fact]
    public void Self_hit_probe_meets_a_segment_the_head_crosses_but_never_segment_1_in_straight_travel()
    {
        var run = new SnakeRun().PastZoom();
        for (int n = 1; n <= 30; n++)
            run.Grow(n);
        var coda = run.Game.Find(Names.Coda)!.Require<BoxTrigger>();
        // At 0.2 a frame this is 50 units of straight travel, enough to draw 30 segments out
        // behind the head at 1.4 apart.
        run.Game.Step(250);
        // A tight loop: up, left, down, then right across the body.
        foreach (var key in new[] { Key.Up, Key.Left, Key.Down })
        {
            run.Game.Keys.Press(key);
            // 20 frames are 4 units a side, so after up, left and down the head is back on its old
            // line, 4 units behind the corner, where the body still lies.
            run.Game.Step(20);
        }
        run.Game.Keys.Press(Key.Right);
        bool crossed = false;
        for (int f = 0; f < 40 && !crossed; f++)
        {
            run.Game.Step();
            var c = Box(coda);
            // Starts at 2: segment 1 has its own check below, where it must not be met.
            for (int n = 2; n <= 30 && !crossed; n++)
            {
                var s = Box(run.Segment(n).Require<BoxTrigger>());
                crossed = c.MaxX >= s.MinX && c.MinX <= s.MaxX && c.MaxY >= s.MinY && c.MinY <= s.MaxY;
            }
        }
        Assert.True(crossed, "the head running across its body should bring \"Coda\" onto a segment");

        // The lead follower caught up with the head while it waited for the zoom: let the chain stretch.
        var straight = new SnakeRun().PastZoom();
        straight.Game.Step(10);
        straight.Grow(1);
        var probe = straight.Game.Find(Names.Coda)!.Require<BoxTrigger>();
        for (int f = 0; f < 200; f++)
        {
            straight.Game.Step();
            var c = Box(probe);
            var s = Box(straight.Segment(1).Require<BoxTrigger>());
            Assert.False(c.MaxX >= s.MinX && c.MinX <= s.MaxX && c.MaxY >= s.MinY && c.MinY <= s.MaxY, $"\"Coda\" must not reach segment 1 (frame {f})");
        }
    }
}
