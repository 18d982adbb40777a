using Emberline.Engine;

namespace Emberline.Tests.Progression;

public class RingTests
{
    [Fact]
    public void An_empty_store_and_no_points_draw_nothing_and_store_level_zero()
    {
        var f = new RingFixture();
        f.Start(0);
        f.Game.Step(60);

        Assert.Equal((0, 0, 0f, 64), (f.Store.GetInt("accumulaExp"), f.Store.GetInt("livelloPg"), f.Store.GetFloat("puntiExp"), f.Store.GetInt("puntiExpMax")));
        Assert.True(f.Store.HasKey("accumulaExp"));
        Assert.Equal(0, f.AllDots());
        Assert.Equal(["Exp8", "Exp9"], f.Containers());
        Assert.Equal(RingFixture.SceneLabel, f.Label.Text);
        Assert.Equal(0, f.Game.Audio.PlayCount("Fischiettio"));
    }

    [Theory]
    // stored total, new points, then the stored level, points in it, points it needs, the log line,
    // and what the earlier total drew at once (label, dots) before any new point is counted
    [InlineData(64, 10, 2, 10f, 72, "livello:2 10/72", "Livello 2\n\n\n0/72", 0)]
    [InlineData(136, 0, 2, 0f, 80, "livello:3 0/80", "Livello 3\n\n\n0/80", 0)]
    [InlineData(148, 0, 3, 12f, 80, "livello:3 12/80", "Livello 3\n\n\n12/80", 12)]
    [InlineData(500, 0, 6, 100f, 104, "livello:6 100/104", "Livello 6\n\n\n100/104", 100)]
    [InlineData(0, 63, 1, 63f, 64, "livello:1 63/64", RingFixture.SceneLabel, 0)]
    [InlineData(0, 64, 1, 0f, 72, "livello:2 0/72", RingFixture.SceneLabel, 0)]
    public void The_total_decides_the_stored_level(int total, int points, int level, float inLevel, int needed, string line,
        string label, int dots)
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", total);
        var f = new RingFixture(store);
        f.Start(points);

        Assert.Equal(total + points, store.GetInt("accumulaExp"));
        Assert.Equal((level, inLevel, needed), (store.GetInt("livelloPg"), store.GetFloat("puntiExp"), store.GetInt("puntiExpMax")));
        Assert.Equal(line, f.Game.Log.Lines.Last(l => l.StartsWith("livello:", StringComparison.Ordinal)));
        Assert.Equal(label, f.Label.Text);
        f.Game.Step();
        Assert.Equal(dots, f.AllDots());
        Assert.Equal(2, f.Containers().Count);
    }

    [Theory]
    // stored total, the run's points, then the level, the points in it and the points it needs, worked
    // out from the level sizes 64, 72, 80, ... by hand
    [InlineData(int.MaxValue, 0, int.MaxValue, 23163, 180951f, 185360)]
    // a total that the run's points would carry past the largest int stops there
    [InlineData(int.MaxValue - 5, 10, int.MaxValue, 23163, 180951f, 185360)]
    [InlineData(100_000_000, 0, 100_000_000, 4993, 20224f, 40000)]
    // exactly at the start of a high level: the one before is stored as just completed
    [InlineData(3_916_216, 0, 3_916_216, 982, 0f, 7920)]
    public void A_huge_total_is_levelled_at_once_stored_without_wrapping_and_drawn_with_a_bounded_ring(
        int stored, int points, int total, int level, float inLevel, int needed)
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", stored);
        var f = new RingFixture(store);
        int linesBefore = f.Game.Log.Lines.Count;
        f.Start(points);
        f.Game.Step();

        Assert.Equal(total, store.GetInt("accumulaExp"));
        Assert.Equal((level, inLevel, needed), (store.GetInt("livelloPg"), store.GetFloat("puntiExp"), store.GetInt("puntiExpMax")));
        // The level line, and one level-up for all the levels the ring went through at once.
        Assert.InRange(f.Game.Log.Lines.Count - linesBefore, 1, 4);
        Assert.Equal(2, f.Containers().Count);
        Assert.InRange(f.AllDots(), inLevel == 0f ? 0 : 1, 1024);
        int m = f.Ring.puntiExpMax;
        Assert.All(f.Dots(m), d => Assert.Equal(100f, MathF.Sqrt(d.X * d.X + d.Y * d.Y), 2));

        // The run's own points still count up one by one, 0.07 s apart, after the half second.
        int frames = f.CountUp();
        Assert.InRange(frames, 0, 31 + 5 * points);
        Assert.Equal(total, store.GetInt("accumulaExp"));
    }

    [Fact]
    public void Earlier_levels_drawn_at_once_leave_the_ring_as_counting_them_one_by_one_does()
    {
        // 700 points: levels 1 to 7 complete and 84 points into level 8.
        var counted = new RingFixture();
        counted.Start(700);
        counted.CountUp(5000);
        counted.Game.Step();

        var store = new MemoryStore();
        store.SetInt("accumulaExp", 700);
        var atOnce = new RingFixture(store);
        atOnce.Start(0);
        atOnce.Game.Step();

        Assert.Equal(counted.Containers(), atOnce.Containers());
        Assert.Equal(counted.Label.Text, atOnce.Label.Text);
        int m = counted.Ring.puntiExpMax;
        Assert.Equal(counted.Dots(m), atOnce.Dots(m));
        Assert.Equal((counted.Ring.cateto1, counted.Ring.cateto2), (atOnce.Ring.cateto1, atOnce.Ring.cateto2));
    }

    [Fact]
    public void Level_one_dots_walk_round_a_circle_of_radius_100()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 63);
        var f = new RingFixture(store);
        f.Start(0);

        var dots = f.Dots(8);
        Assert.Equal(63, dots.Count);
        Assert.Equal(-8.333f, dots[0].X, 3);
        Assert.Equal(99.652f, dots[0].Y, 3);
        Assert.Equal(-66.667f, dots[7].X, 3);
        Assert.Equal(74.536f, dots[7].Y, 3);
        Assert.All(dots, d => Assert.Equal(100f, MathF.Sqrt(d.X * d.X + d.Y * d.Y), 3));
        Assert.Equal("Livello 1\n\n\n63/64", f.Label.Text);

        // The sixty-fourth point lands back on top and completes the level.
        f.Start(1);
        f.CountUp();
        Assert.Equal((0f, 8f), (f.Ring.cateto1, f.Ring.cateto2));
        Assert.Equal("Livello 2\n\n\n0/72", f.Label.Text);
        Assert.Equal(["Exp9", "Exp10"], f.Containers());
        Assert.Equal(0, f.AllDots());
    }

    [Theory]
    // level, points of that level drawn (all but its last), which dot (1 = the first of the level),
    // where it stands; worked from the walk round the square of half-side M = level + 7, starting at
    // (0, M): left along the top at legs (2/3 s, root), down the left side at (-root, 3/4 s), right along
    // the bottom at (2/3 s, -root) then (3/4 s, -root), up the right side at (root, 2/3 s), and left
    // along the top at (3/4 s, root); every leg divided by M and scaled to 100.
    [InlineData(1, 63, 9, -75.454f, 65.625f)]    // left side, y = 7: (-sqrt(64 - 5.25²), 5.25)
    [InlineData(1, 63, 17, -99.560f, -9.375f)]   // left side, y = -1
    [InlineData(1, 63, 24, -66.144f, -75.000f)]  // bottom left corner, y = -8: (-sqrt(28), -6)
    [InlineData(1, 63, 29, -25.000f, -96.825f)]  // bottom, x = -3: (-2, -sqrt(60))
    [InlineData(1, 63, 33, 9.375f, -99.560f)]    // bottom right half, x = 1: (0.75, -sqrt(63.4375))
    [InlineData(1, 63, 37, 46.875f, -88.333f)]   // bottom right half, x = 5: (3.75, -sqrt(49.9375))
    [InlineData(1, 63, 49, 99.652f, 8.333f)]     // right side, y = 1
    [InlineData(1, 63, 61, 28.125f, 95.963f)]    // top right half, x = 3: (2.25, sqrt(58.9375))
    [InlineData(2, 71, 19, -99.652f, -8.333f)]   // M = 9, left side, y = -1
    [InlineData(2, 71, 41, 41.667f, -90.906f)]   // M = 9, bottom right half, x = 5
    [InlineData(2, 71, 55, 99.725f, 7.407f)]     // M = 9, right side, y = 1
    [InlineData(3, 79, 21, -99.718f, -7.500f)]   // M = 10, left side, y = -1
    [InlineData(3, 79, 31, -60.000f, -80.000f)]  // M = 10, bottom, x = -9: (-6, -8)
    [InlineData(3, 79, 46, 45.000f, -89.303f)]   // M = 10, bottom right half, x = 6: (4.5, -sqrt(79.75))
    [InlineData(3, 79, 51, 80.000f, -60.000f)]   // M = 10, right side, y = -9: (8, -6)
    [InlineData(3, 79, 76, 30.000f, 95.394f)]    // M = 10, top right half, x = 4: (3, sqrt(91))
    public void Each_dot_stands_where_the_walk_puts_it_on_both_sides_of_the_ring(int level, int drawn, int dot, float x, float y)
    {
        // The totals at which levels 1, 2 and 3 begin.
        int[] levelStart = [0, 0, 64, 136];
        var store = new MemoryStore();
        store.SetInt("accumulaExp", levelStart[level] + drawn);
        var f = new RingFixture(store);
        f.Start(0);

        var dots = f.Dots(level + 7);
        Assert.Equal(drawn, dots.Count);
        Assert.Equal(x, dots[dot - 1].X, 0.01f);
        Assert.Equal(y, dots[dot - 1].Y, 0.01f);
    }

    [Fact]
    public void Earlier_points_appear_at_once_and_new_ones_one_by_one()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 64);
        var f = new RingFixture(store);
        f.Start(10);

        // Level 1 is replayed in this frame and left silently; its dots went with their container.
        Assert.Equal(["Exp9", "Exp10"], f.Containers());
        Assert.Equal(0, f.AllDots());
        Assert.Equal("Livello 2\n\n\n0/72", f.Label.Text);
        Assert.False(f.Banner.ActiveSelf);
        Assert.Equal(0, f.Game.Audio.PlayCount("LevelupSound"));

        var frames = new List<long>();
        int seen = 0;
        while (f.Ring.exp > 0)
        {
            f.Game.Step();
            if (f.Dots(9).Count != seen)
            {
                seen = f.Dots(9).Count;
                frames.Add(f.Game.FrameCount);
            }
        }
        Assert.Equal(10, frames.Count);
        // Half a second before the first, then one every 0.07 s (five frames at 60 a second).
        Assert.InRange(frames[0] - 1, 30, 31);
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.Equal(5, p.Second - p.First));
        Assert.Equal(10, f.Game.Audio.PlayCount("Fischiettio"));
        Assert.Equal("Livello 2\n\n\n10/72", f.Label.Text);
        Assert.All(f.Dots(9), d => Assert.Equal(100f, MathF.Sqrt(d.X * d.X + d.Y * d.Y), 3));
    }

    [Fact]
    public void A_level_gained_while_counting_sounds_and_shows_the_banner_for_a_second()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 60);
        var f = new RingFixture(store);
        f.Start(10);
        while (f.Ring.puntiExpMax == 8)
            f.Game.Step();

        Assert.True(f.Banner.ActiveSelf);
        Assert.Equal(1, f.Game.Audio.PlayCount("LevelupSound"));
        Assert.Contains("levelup! livello:2", f.Game.Log.Lines);
        float shownAt = f.Game.Time;
        while (f.Banner.ActiveSelf)
            f.Game.Step();
        Assert.InRange(f.Game.Time - shownAt, 1f, 1f + 2f / 60f);
        f.CountUp();
        Assert.Equal("Livello 2\n\n\n6/72", f.Label.Text);
        Assert.Equal(1, f.Game.Audio.PlayCount("LevelupSound"));
    }

    [Fact]
    public void The_log_tells_the_ring_at_its_start_and_each_level_up()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 60);
        var f = new RingFixture(store);
        // Before any start: no points of 8 x 64, level 0.
        Assert.Equal(["0/512", "0 Livello"], f.Game.Log.Lines.Take(2));

        f.Start(10);
        f.CountUp();
        // The level-up logs the old level's size, the new one's, then the level reached.
        var lines = f.Game.Log.Lines.ToList();
        int at = lines.IndexOf("levelup! livello:2");
        Assert.True(at >= 2, string.Join("\n", lines));
        Assert.Equal(["64", "72"], lines.Skip(at - 2).Take(2));
    }

    [Fact]
    public void Three_starts_in_a_row_each_draw_one_ring_on_its_circle()
    {
        var f = new RingFixture();
        int[] runs = [10, 12, 70];
        int total = 0;
        foreach (int points in runs)
        {
            f.Start(points);
            f.CountUp();
            f.Game.Step();
            total += points;

            int level = f.Store.GetInt("livelloPg");
            float inLevel = f.Store.GetFloat("puntiExp");
            int m = f.Ring.puntiExpMax;
            Assert.Equal(2, f.Containers().Count);
            Assert.Equal(["Exp" + m, "Exp" + (m + 1)], f.Containers());
            Assert.Equal((int)inLevel, f.AllDots());
            Assert.All(f.Dots(m), d => Assert.Equal(100f, MathF.Sqrt(d.X * d.X + d.Y * d.Y), 3));
            // The first dot of a level is just left of the top, whichever start drew it.
            var first = f.Dots(m)[0];
            Assert.True(first.Y > 99f && first.X < 0f, $"after {total} points the first dot is at {first}, not just left of the top");
            Assert.Equal("Livello " + level + "\n\n\n" + inLevel + "/" + (8 * m), f.Label.Text);
        }
        Assert.Equal(92, f.Store.GetInt("accumulaExp"));
    }

    [Fact]
    public void A_repeated_start_replays_earlier_levels_silently()
    {
        var f = new RingFixture();
        f.Start(70);
        f.CountUp();
        Assert.Equal(1, f.Game.Audio.PlayCount("LevelupSound"));
        f.Game.Step(70);

        f.Start(3);
        Assert.Equal(1, f.Game.Audio.PlayCount("LevelupSound"));
        Assert.False(f.Banner.ActiveSelf);
    }

    [Fact]
    public void Destroy_takes_the_ring_away_even_when_its_panel_is_hidden()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 20);
        var f = new RingFixture(store);
        f.Start(0);
        Assert.Equal(20, f.AllDots());

        f.RingObj.SetActive(false);
        f.Ring.Destroy();
        f.Game.Step();

        Assert.Empty(f.Containers());
        Assert.DoesNotContain(f.Game.Scene.Objects, o => o.Name.StartsWith("Exp", StringComparison.Ordinal) && o.Name != "Exp" && o.Name != "Exp1");
    }

    [Fact]
    public void The_start_screen_ring_shows_the_stored_level_when_the_scene_starts()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 148);
        var game = Emberline.Game.Scene.SampleScene.StartHeadless(new Emberline.Game.Scene.HeadlessOptions { Store = store, Language = Emberline.Game.Content.Language.Italian });
        game.Step();

        var ring = game.Find("LivelloPgStart")!;
        var label = ring.Transform.Children.Select(t => t.Owner).Single(o => o.Name == "LivelloText").Get<TextLabel>()!;
        Assert.Equal("Livello 3\n\n\n12/80", label.Text);
        Assert.Equal(12, game.Find("Exp10")!.Transform.Children.Count);
        Assert.Equal(148, store.GetInt("accumulaExp"));
        Assert.Equal(0, game.Audio.PlayCount("LevelupSound"));
    }
}
