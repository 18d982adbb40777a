using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Rules;
using Emberline.Game.Snake;

namespace Emberline.Tests.Rules;

/// <summary>The game over, the end screen's count-up and the replay, on the whole scene.</summary>
public class EndPanelTests
{
    private sealed record Tick(long Frame, string Text, float StoredBest, bool StatsOpen);

    /// <summary>Steps until the count-up is over, noting every change of the score text.</summary>
    private static List<Tick> CountUp(EndRun run, string bestKey, int limit = 200)
    {
        var ticks = new List<Tick>();
        string last = run.Score2;
        for (int n = 0; n < limit && !run.Stats.ActiveSelf; n++)
        {
            run.Game.Step();
            if (run.Score2 != last)
            {
                last = run.Score2;
                ticks.Add(new Tick(run.Game.FrameCount, last, run.Store.GetFloat(bestKey), run.Stats.ActiveSelf));
            }
        }
        return ticks;
    }

    /// <summary>The frames after the game over's at which the eight ticks of 100 points land.</summary>
    private static readonly long[] TickFrames = [1, 4, 8, 11, 15, 18, 22, 26];

    [Theory]
    // stored best (food units), whether eight food units beat it
    [InlineData(5f, true)]
    [InlineData(10f, false)]
    public void Count_up_shows_each_hundred_with_a_tick_and_keeps_the_best(float best, bool beaten)
    {
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", 1);
        store.SetFloat("Punteggi1", best);
        var run = new EndRun(store).PastZoom();
        run.Food.count = 8f;
        run.GameOver();
        long gameOver = run.Game.FrameCount;

        var ticks = CountUp(run, "Punteggi1");

        Assert.Equal(8, ticks.Count);
        for (int k = 1; k <= 8; k++)
        {
            var tick = ticks[k - 1];
            string shown = (100 * k).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(beaten ? "NEW HIGHSCORE!!!\n\n" + shown : "HIGHSCORE\n1000\nSCORE\n" + shown, tick.Text);
            // Beaten, the stored best follows the count-up once it passes the old best, and never drops.
            Assert.Equal(beaten ? Math.Max(best, k) : best, tick.StoredBest);
            Assert.Equal(k == 8, tick.StatsOpen);
            // One tick every 0.05 s from the frame after the game over: three frames at 60 a second,
            // four where the 32-bit deadline (clock + 0.05) rounds up past the third frame's clock.
            Assert.Equal(TickFrames[k - 1], tick.Frame - gameOver);
        }
        Assert.Equal(8, run.Game.Audio.PlayCount("Din"));
    }

    public enum Skip { Tap, Enter, Space }

    [Theory]
    // A tap, or Enter or Space for a keyboard player, each skip the count-up.
    [InlineData(Skip.Tap)]
    [InlineData(Skip.Enter)]
    [InlineData(Skip.Space)]
    public void A_tap_or_enter_or_space_shows_the_final_score_at_the_next_tick_and_opens_the_statistics(Skip skip)
    {
        var run = new EndRun().PastZoom();
        run.Food.count = 20f;
        run.GameOver();
        while (run.Game.Audio.PlayCount("Din") < 3)
            run.Game.Step();
        Assert.EndsWith("\n300", run.Score2);

        if (skip == Skip.Tap)
            run.Game.Pointer.Press(400f, 900f);
        else
            run.Game.Keys.Press(skip == Skip.Enter ? Key.Enter : Key.Space);
        run.Game.Step();
        if (skip == Skip.Tap)
            run.Game.Pointer.Release(400f, 900f);
        var ticks = CountUp(run, "Punteggi0");

        Assert.Equal("NEW HIGHSCORE!!!\n\n2000", Assert.Single(ticks).Text);
        Assert.True(ticks[0].StatsOpen, "the statistics open at the tick that shows the final score");
        Assert.Equal(4, run.Game.Audio.PlayCount("Din"));
        Assert.Equal(20f, run.Store.GetFloat("Punteggi0"));
    }

    [Fact]
    public void A_run_of_no_points_shows_its_own_zero_not_the_last_runs_score()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi0", 3f);
        var run = new EndRun(store).PastZoom();
        run.Food.count = 5f;
        run.GameOver();
        run.FinishEndScreen();
        Assert.Equal("NEW HIGHSCORE!!!\n\n500", run.Score2);
        run.Replay();

        run.PastZoom();
        run.GameOver();
        run.FinishEndScreen();

        Assert.Equal("HIGHSCORE\n500\nSCORE\n0", run.Score2);
        Assert.Equal(5, run.Game.Audio.PlayCount("Din"));
    }

    [Theory]
    // the stored difficulty (null: absent), the key the first showing writes the food's best to
    [InlineData(null, "Punteggi0")]
    [InlineData(2, "Punteggi2")]
    [InlineData(3, "Punteggi3")]
    public void The_first_showing_stores_the_food_best_under_the_difficulty(int? level, string key)
    {
        var store = new MemoryStore();
        if (level is { } l)
            store.SetInt("selezioneLivello", l);
        var run = new EndRun(store).PastZoom();
        // A combo during the run raised the best beyond the stored one.
        run.Food.highscore = 42f;
        run.GameOver();
        run.Game.Step();

        Assert.Equal(42f, store.GetFloat(key));
        Assert.Equal(new[] { "Punteggi0", "Punteggi1", "Punteggi2", "Punteggi3" }.Where(k => k != key).Select(_ => false),
            new[] { "Punteggi0", "Punteggi1", "Punteggi2", "Punteggi3" }.Where(k => k != key).Select(store.HasKey));
        Assert.Contains((level ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), run.Game.Log.Lines);
    }

    [Fact]
    public void Game_over_stops_a_twelve_segment_tail_and_the_replay_takes_it_away()
    {
        var run = new EndRun().PastZoom();
        run.FoodObj.Get<Trigger>()!.Enabled = false;
        for (int n = 1; n <= 12; n++)
            run.Grow(n);
        run.Game.Step(80);
        var marker = run.Game.Find("12_Z");
        Assert.NotNull(marker);

        run.GameOver();

        for (int n = 1; n <= 12; n++)
            Assert.False(run.Game.Find(n + "_(Clone)")!.Get<Chase2>()!.Enabled, $"segment {n} should be stopped");
        Assert.False(run.Player.Enabled);
        Assert.False(run.Lead.Get<Chase>()!.Enabled);
        var attacco = run.Game.Find("Attacco")!;
        Assert.Same(run.Lead.Transform, attacco.Transform.Parent);
        Assert.Equal(Vec3.Zero, attacco.Transform.LocalPosition);
        Assert.False(run.GameOverBehaviour.Enabled);
        Assert.True(run.Panel.ActiveSelf);
        Assert.False(run.Game.Scene.FindIncludingInactive("BackgroundSound")!.Get<AudioSource>()!.WantsPlaying);
        var frozen = run.Head.Transform.WorldPosition;
        run.Game.Step(30);
        Assert.Equal(frozen, run.Head.Transform.WorldPosition);

        run.FinishEndScreen();
        run.Replay();

        for (int n = 1; n <= 12; n++)
            Assert.Null(run.Game.Find(n + "_(Clone)"));
        Assert.Equal("0_Z", marker!.Name);
        Assert.Same(run.Head.Transform, marker.Transform.Parent);
        Assert.False(run.Panel.ActiveSelf);
        Assert.False(run.Stats.ActiveSelf);
        Assert.True(run.Player.Enabled);
        Assert.True(run.Lead.Get<Chase>()!.Enabled);
        Assert.Equal(2f, run.Store.GetFloat("Punteggi15"));
        Assert.Equal(1, run.Game.Audio.PlayCount("PlaySound"));
        Assert.Equal(Vec3.Zero, run.Head.Transform.LocalPosition);
        // The camera is back out at 120 and the opening zoom has begun again (its first step ran in the click's frame).
        Assert.Equal(120f - 0.8f, run.Game.Camera!.OrthographicSize, 4);
        Assert.True(run.Player.cameraZoom);
        var bar = run.Game.Find("HPverde")!.Transform;
        Assert.Equal((new Vec3(50f, 1f, 0f), new Vec3(0f, 511f, 0f)), (bar.LocalScale, bar.LocalPosition));
        Assert.True(run.Game.Scene.FindIncludingInactive("BackgroundSound")!.Get<AudioSource>()!.WantsPlaying);
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void A_segment_grown_in_the_last_frame_of_a_run_leaves_the_attachment_point_to_the_next_run()
    {
        var run = new EndRun().PastZoom();
        run.FoodObj.Get<Trigger>()!.Enabled = false;
        // A food eaten in the frame before the health runs out: the new segment's attach is still
        // due when the game over hands the attachment point back to the lead follower, and takes it
        // over a frame later.
        run.Grow(1);
        run.GameOver();
        run.Game.Step();
        run.FinishEndScreen();
        run.Replay();

        var attacco = run.Game.Find("Attacco");
        Assert.NotNull(attacco);
        Assert.Same(run.Lead.Transform, attacco!.Transform.Parent);
        // The next run grows and ends as any other.
        run.PastZoom();
        run.Grow(1);
        run.Game.Step(5);
        run.GameOver();
        Assert.True(run.Panel.ActiveSelf, "the second run's end panel should show");
        Assert.False(run.GameOverBehaviour.Enabled);
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void A_game_over_with_no_attachment_point_still_ends_the_run_with_one_error()
    {
        var run = new EndRun().PastZoom();
        run.Game.Scene.Destroy(run.Game.Find("Attacco")!);
        run.Game.Step();

        run.GameOver();
        run.Game.Step(30);

        Assert.True(run.Panel.ActiveSelf, "the end panel should show");
        Assert.False(run.GameOverBehaviour.Enabled);
        Assert.False(run.Player.Enabled);
        Assert.Equal(1, run.Game.Log.ErrorsLogged);
    }

    [Fact]
    public void The_end_screen_of_a_player_at_the_largest_total_finishes_in_a_few_frames_and_lines()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", int.MaxValue - 2);
        var run = new EndRun(store).PastZoom();
        run.Food.count = 5f;
        run.Food.BottleScore = 5;
        long linesBefore = run.Game.Log.Lines.Count + run.Game.Log.DroppedLines;

        run.GameOver();
        int frames = run.FinishEndScreen(limit: 200);

        // Five ticks of the score, the half second before the ring counts, five points 0.07 s apart.
        Assert.InRange(frames, 1, 100);
        Assert.InRange(run.Game.Log.Lines.Count + run.Game.Log.DroppedLines - linesBefore, 1, 20);
        Assert.Equal(int.MaxValue, store.GetInt("accumulaExp"));
        Assert.Equal(23163, store.GetInt("livelloPg"));
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void Game_over_takes_the_grass_out_of_play_and_the_replay_brings_it_back_fresh()
    {
        var run = new EndRun(EndRun.At(3)).PastZoom();
        var patches = run.Game.Find("SetErba")!.Transform.Children.Select(t => t.Owner).ToList();
        Assert.Equal(11, patches.Count);
        foreach (var p in patches)
            p.Get<Emberline.Game.Arena.ErbaMove>()!.numeroFiamme = 3;

        run.GameOver();

        Assert.Null(run.Game.Find("Erba"));
        Assert.Equal(Enumerable.Range(1, 11).Select(i => "Erba" + i).Order(), patches.Select(p => p.Name).Order());

        run.FinishEndScreen();
        run.Replay();

        Assert.All(patches, p => Assert.Equal("Erba", p.Name));
        Assert.All(patches, p => Assert.Equal(0, p.Get<Emberline.Game.Arena.ErbaMove>()!.numeroFiamme));
        run.PastZoom();
        Assert.All(patches, p => Assert.False(p.Get<Emberline.Game.Arena.ErbaMove>()!.restart, $"{p.Name} should have been made fresh"));
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void A_replay_during_the_food_fade_shows_the_food_at_once_at_a_new_place()
    {
        var run = new EndRun().PastZoom();
        var food = run.Food;
        run.FoodObj.Transform.WorldPosition = run.Head.Transform.WorldPosition;
        run.Game.Step();
        Assert.Equal(1, food.BottleScore);
        run.Game.Step(20);
        Assert.True(food.BoolRespawnTime, "fixture: the food should be fading");
        float circleAlpha = run.Game.Find("CerchioAzzurro")!.Get<SpriteRenderer>()!.Color.A;
        Assert.True(circleAlpha < 1f, "fixture: the circle should be fading with the food");

        run.GameOver();
        run.FinishEndScreen();
        var before = run.FoodObj.Transform.WorldPosition;
        run.Replay();

        Assert.False(food.BoolRespawnTime);
        Assert.Equal(new Rgba(1f, 1f, 1f, 1f), run.FoodObj.Get<SpriteRenderer>()!.Color);
        Assert.True(run.FoodObj.Get<Trigger>()!.Enabled);
        var at = run.FoodObj.Transform.WorldPosition;
        Assert.NotEqual(before, at);
        Assert.InRange(at.X, -48f, 47f);
        Assert.InRange(at.Y, -28f, 27f);
        Assert.Equal(new Vec3(at.X, at.Y - 0.3f, 0f), run.Game.Find("CerchioAzzurro")!.Transform.WorldPosition);
        Assert.True(run.Game.Find("CerchioAzzurro")!.Get<SpriteRenderer>()!.Color.A < 1f, "the circle keeps its transparency until the next respawn");
    }

    [Fact]
    public void After_a_replay_the_run_starts_from_nothing()
    {
        // At VERY HARD, so the caves and the bottles are in play.
        var run = new EndRun(EndRun.At(3)).PastZoom();
        var food = run.Food;
        for (int n = 0; n < 6; n++)
        {
            run.FoodObj.Transform.WorldPosition = run.Head.Transform.WorldPosition;
            run.Game.Step();
            while (food.BoolRespawnTime)
                run.Game.Step();
        }
        var caves = run.Game.Find("Cava_Right")!.Get<CavaSpawning>()!;
        Assert.True(caves.settet && food.SpawnCaverneAPunteggio2, "fixture: five food units start the caves");
        Assert.Equal(6, food.bottle);

        run.GameOver();
        run.FinishEndScreen();
        run.Replay();

        Assert.Equal("Score:0", run.Game.Find("Score")!.Get<TextLabel>()!.Text);
        Assert.Equal((0f, 0, 0, 0f), (food.count, food.bottle, food.BottleScore, food.ncoda));
        for (int n = 1; n <= 36; n++)
            Assert.Equal(new Rgba(1f, 0f, 0f, 1f), run.Game.Find(n + "_Bottiglia")!.Get<SpriteRenderer>()!.Color);
        Assert.False(caves.settet);
        Assert.Null(run.Game.Find("6_(Clone)"));

        run.PastZoom();
        for (int n = 1; n <= 5; n++)
        {
            Assert.False(food.SpawnCaverneAPunteggio2, $"the caves should wait for the fifth food unit, not start at {n - 1}");
            run.FoodObj.Transform.WorldPosition = run.Head.Transform.WorldPosition;
            run.Game.Step();
            Assert.NotNull(run.Game.Find(n + "_(Clone)"));
            while (food.BoolRespawnTime)
                run.Game.Step();
        }
        Assert.True(caves.settet && food.SpawnCaverneAPunteggio2);
        Assert.Equal(5, food.bottle);
        Assert.Equal("Score:500", run.Game.Find("Score")!.Get<TextLabel>()!.Text);
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void A_new_best_is_what_the_next_run_is_measured_against()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi0", 5f);
        var run = new EndRun(store).PastZoom();
        run.Food.count = 8f;
        run.GameOver();
        run.FinishEndScreen();
        run.Replay();

        Assert.Equal(8f, run.Food.highscore);
        Assert.Equal("Best Score: 800", run.Game.Find("HighScoreText")!.Get<TextLabel>()!.Text);
        run.PastZoom();
        run.Food.count = 7f;
        run.GameOver();
        var ticks = CountUp(run, "Punteggi0");

        Assert.Equal("HIGHSCORE\n800\nSCORE\n700", ticks[^1].Text);
        Assert.All(ticks, t => Assert.Equal(8f, t.StoredBest));
    }

    [Fact]
    public void A_best_set_by_the_last_combo_of_a_later_run_is_stored_too()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi0", 5f);
        var run = new EndRun(store).PastZoom();
        run.Food.count = 3f;
        run.GameOver();
        run.FinishEndScreen();
        run.Replay();

        // The second run ends on a combo that took the score, and with it the food's best, to 12.
        run.PastZoom();
        run.Food.count = 12f;
        run.Food.highscore = 12f;
        run.GameOver();
        run.FinishEndScreen();

        // Above the best the run began with (5): called out as a new best.
        Assert.Equal(12f, store.GetFloat("Punteggi0"));
        Assert.Equal("NEW HIGHSCORE!!!\n\n1200", run.Score2);
        run.Replay();
        Assert.Equal(12f, run.Food.highscore);
    }

    [Theory]
    // The first run of the scene: its end panel's first showing stores the best before counting up.
    [InlineData(false)]
    // A run after a replay.
    [InlineData(true)]
    public void A_run_ending_on_the_combo_that_raised_the_best_is_called_a_new_best(bool afterReplay)
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi0", 5f);
        var run = new EndRun(store).PastZoom();
        if (afterReplay)
        {
            run.GameOver();
            run.FinishEndScreen();
            run.Replay();
            run.PastZoom();
        }
        // As the combo step adds its points: the score and the food's best rise together.
        run.Food.count = 9f;
        run.Food.highscore = 9f;
        run.GameOver();
        run.FinishEndScreen();
        Assert.Equal("NEW HIGHSCORE!!!\n\n900", run.Score2);
        Assert.Equal(9f, store.GetFloat("Punteggi0"));

        // The next run is measured against it: the same score is no longer a new best.
        run.Replay();
        run.PastZoom();
        run.Food.count = 9f;
        run.GameOver();
        run.FinishEndScreen();
        Assert.Equal("HIGHSCORE\n900\nSCORE\n900", run.Score2);
    }

    [Fact]
    public void A_run_that_ends_during_a_speed_power_up_replays_at_normal_speed_without_counting_it()
    {
        var run = new EndRun().PastZoom();
        var head = run.Player;
        var signal = run.Game.Scene.FindIncludingInactive("ControlSpeed")!;
        var power = run.Game.Scene.FindIncludingInactive("Power")!;
        // As a cave starts a speed power-up.
        power.SetActive(true);
        head.ControlSpeed = true;
        head.powerOn = true;
        head.timeSpeed = run.Game.Time + 5f;
        head.distanzaPercorsoPerAzione = 0.5f;
        head.movimentoOrizzontale = 0.5f;
        power.Transform.LocalScale = new Vec3(power.Transform.LocalScale.X, 30f, 0f);
        signal.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        run.Game.Step(30);
        Assert.Equal(5, run.Lead.Get<Chase>()!.nframe);

        run.GameOver();
        run.FinishEndScreen();
        run.Replay();

        Assert.Equal(0f, signal.Transform.LocalPosition.X);
        Assert.False(head.ControlSpeed);
        Assert.Equal((0f, -30f), (power.Transform.LocalScale.Y, power.Transform.LocalPosition.Y));
        Assert.Equal((0.2f, 0.2f), (head.distanzaPercorsoPerAzione, head.movimentoOrizzontale));
        // Through the zoom and beyond: the body stays in normal mode and the old power-up is never counted.
        run.PastZoom();
        run.Game.Step(60);
        Assert.Equal(0, head.yellow);
        Assert.False(run.Store.HasKey("Yellow"));
        Assert.Equal(9, run.Lead.Get<Chase>()!.nframe);
        Assert.False(run.Lead.Get<Chase>()!.activate);
        var lead = run.Lead.Transform.WorldPosition;
        Assert.Equal(1.4f, run.Head.Transform.WorldPosition.X - lead.X, 3);
    }

    [Fact]
    public void Enter_or_space_presses_the_replay_button_once_it_shows()
    {
        var run = new EndRun().PastZoom();
        run.Food.count = 3f;
        run.GameOver();
        // During the count-up the key skips it; the button is not there yet.
        run.Game.Keys.Press(Key.Enter);
        run.Game.Step();
        Assert.True(run.Panel.ActiveSelf);
        run.FinishEndScreen();
        Assert.Equal(1f, run.Store.GetFloat("Punteggi15"));

        run.Game.Keys.Press(Key.Space);
        run.Game.Step();

        Assert.False(run.Panel.ActiveSelf);
        Assert.Equal(2f, run.Store.GetFloat("Punteggi15"));
        Assert.True(run.Player.Enabled);
    }

    [Fact]
    public void The_replay_button_runs_the_resets_in_order_and_then_takes_the_ring_away()
    {
        var run = new EndRun();
        var button = run.Game.Scene.FindIncludingInactive("rigioca")!.Get<Button>()!;
        var targets = button.ClickHandlers.Select(h => (h.Target?.GetType().Name, h.Method.Name)).ToList();
        Assert.Equal(
            [("Rigioca", "rigioca"), ("TestaScript", "riprova"), ("food", "riprova"), ("CavaSpawning", "Rigioca"),
                .. Enumerable.Repeat(("ErbaMove", "rigioca"), 11), ("DrawCirce", "Destroy")],
            targets);
        // Eleven different patches, every one of the scene's.
        var patches = button.ClickHandlers.Where(h => h.Target is Emberline.Game.Arena.ErbaMove).Select(h => h.Target).Distinct().Count();
        Assert.Equal(11, patches);
    }
    [Theory]
    // A difficulty no version writes (a hand edit): the run is an EASY run, and its best goes with EASY's,
    // never into the statistic that happens to carry the same number.
    [InlineData(7)]
    [InlineData(-1)]
    public void An_out_of_range_difficulty_keeps_its_best_with_easy_and_leaves_the_statistics_alone(int stored)
    {
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", stored);
        store.SetFloat("Punteggi0", 3f);
        store.SetFloat("Punteggi7", 55f);
        var run = new EndRun(store).PastZoom();
        Assert.Equal(3f, run.Food.highscore);
        run.Food.count = 6f;
        run.GameOver();
        run.FinishEndScreen();

        Assert.Equal(6f, store.GetFloat("Punteggi0"));
        Assert.Equal(55f, store.GetFloat("Punteggi7"));
        Assert.False(run.Game.Log.HasErrors, string.Join("\n", run.Game.Log.Lines));
    }
}
