/*
 * Checks the head from the start of a run through the camera zoom to its steady travel, one step
 * of 0.2 a frame. Most tests build a SnakeRun, step it by exact frame counts and compare the
 * head's position, colour or labels with the store's content; PastZoom skips ahead to where the
 * head moves. The store is filled before the run is built, because the start reads difficulty,
 * colour and best score from it. Two tests stay on the start screen instead, by starting the scene
 * without QuickStart.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Tests.Snake;

public class HeadZoomAndStepTests
{
    [Fact]
    public void Zoom_takes_99_steps_while_the_head_stands_still_and_ignores_steering()
    {
        var store = new MemoryStore();
        store.SetFloat(StoreKeys.SecondsPlayed, 5f);
        var run = new SnakeRun(store);
        // Each zoom step takes 0.8 off the camera size: 119.2 after the first, and 98 steps later
        // 119.2 - 78.4 = 40.8. The later check allows a small range because the steps add up
        // rounding.
        run.Game.Step(1);
        Assert.Equal(119.2f, run.Game.Camera!.OrthographicSize);

        // Steers both ways during the zoom, by arrow key and by an upward drag of the pointer. The
        // steps of 1, 1, 1 and 95 frames add up to 98, one short of the zoom's end.
        run.Game.Keys.Press(Key.Up);
        run.Game.Step(1);
        run.Game.Pointer.Press(100, 100);
        run.Game.Step(1);
        run.Game.Pointer.MoveTo(100, 200);
        run.Game.Step(95);
        Assert.True(run.Player.cameraZoom, "after 98 frames the zoom should still be running");
        Assert.Equal(new Vec3(0, 0, 0), run.Head.Transform.LocalPosition);
        Assert.True(run.Player.destra && !run.Player.su, "steering during the zoom should be ignored");

        run.Game.Step(1);
        Assert.False(run.Player.cameraZoom, "the 99th zoom step should end the zoom");
        Assert.InRange(run.Game.Camera!.OrthographicSize, 40.79f, 40.81f);
        // The frame that ends the zoom also makes the first step, so the head is already at 0.2
        // and still on its starting heading.
        Assert.Equal(0.2f, run.Head.Transform.LocalPosition.X);
        Assert.Equal(0f, run.Head.Transform.LocalPosition.Y);
        // 99 frames at 60 fps is 1.65 s: the statistic counted at the first frame and after one second.
        Assert.Equal(7f, store.GetFloat(StoreKeys.SecondsPlayed));
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void Seconds_statistic_counts_once_a_second_from_a_missing_key()
    {
        var run = new SnakeRun();
        // Counts fall 61 frames apart, so the tenth comes at frame 1 + 9 * 61 = 550 and the
        // eleventh would come at 611, after these 600 frames.
        run.Game.Step(60 * 10);
        // Frames 1, 62, 123, ... : ten seconds of play give ten counts (the first one at once).
        Assert.Equal(10f, run.Store.GetFloat(StoreKeys.SecondsPlayed));
    }

    [Fact]
    public void After_the_zoom_the_head_makes_one_step_of_0_2_every_frame()
    {
        var run = new SnakeRun().PastZoom();
        // PastZoom leaves the head one step along. Adding 0.2 in the same way as the head keeps
        // the rounding equal, which lets the loop compare exactly.
        float expected = 0.2f;
        for (int f = 0; f < 50; f++)
        {
            run.Game.Step();
            expected += 0.2f;
            Assert.Equal(expected, run.Head.Transform.LocalPosition.X);
            Assert.Equal(run.Player.x, run.Head.Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void A_turn_takes_effect_at_the_next_frames_step()
    {
        var run = new SnakeRun().PastZoom();
        run.Game.Keys.Press(Key.Up);
        var before = run.Head.Transform.LocalPosition;
        // The head moves before the new direction counts: this frame still goes 0.2 to the right
        // and only sets movimentoVerticale, and the next one goes up with x unchanged.
        run.Game.Step();
        Assert.Equal(before.X + 0.2f, run.Head.Transform.LocalPosition.X);
        Assert.Equal(0f, run.Head.Transform.LocalPosition.Y);
        Assert.Equal(0.2f, run.Player.movimentoVerticale);
        run.Game.Step();
        Assert.Equal(before.X + 0.2f, run.Head.Transform.LocalPosition.X);
        Assert.Equal(0.2f, run.Head.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Position_written_to_x_and_y_shows_at_the_next_step()
    {
        var run = new SnakeRun().PastZoom();
        // The player's x is the value the head moves from, and the transform only receives the
        // result. The write therefore shows one frame later with a step added: -38.5 + 0.2 =
        // -38.3.
        run.Player.x = -38.5f;
        Assert.NotEqual(-38.5f, run.Head.Transform.LocalPosition.X);
        run.Game.Step();
        Assert.Equal(-38.3f, run.Head.Transform.LocalPosition.X);
    }
}

public class HeadStartTests
{
    /// <summary>
    /// A storedFor of -1 stores no score at all. The label shows the stored value times 100, and a
    /// stored 0 still gives a text, while a missing key for the chosen difficulty leaves the label
    /// empty, even if another difficulty has a score.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 123f, "Best Score: 12300")]
    [InlineData(0, 0, 0f, "Best Score: 0")]
    [InlineData(0, 1, 50f, "")]
    [InlineData(3, -1, 0f, "")]
    public void Best_score_label_shows_the_stored_best_of_the_difficulty(int difficulty, int storedFor, float best, string expected)
    {
        var store = new MemoryStore();
        store.SetInt(StoreKeys.Difficulty, difficulty);
        if (storedFor >= 0)
            store.SetFloat(StoreKeys.Scores(storedFor), best);
        var run = new SnakeRun(store);
        run.Game.Step();
        var label = run.Game.Find(Names.HighScoreText)!.Get<TextLabel>()!;
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Head_and_followers_take_the_stored_colour()
    {
        var store = new MemoryStore();
        store.SetFloat(StoreKeys.Red, 0.25f);
        store.SetFloat(StoreKeys.Green, 0.5f);
        store.SetFloat(StoreKeys.Blue, 1f);
        var run = new SnakeRun(store).PastZoom();
        // The lead follower stood on the head during the zoom: let it fall back first, or the new
        // segment would appear under the head's self-hit probe and be hurt.
        run.Game.Step(10);
        var segment = run.Grow(1);
        run.Game.Step();
        var colour = new Rgba(0.25f, 0.5f, 1f, 1f);
        Assert.Equal(colour, run.Head.Get<SpriteRenderer>()!.Color);
        Assert.Equal(colour, run.Lead.Get<SpriteRenderer>()!.Color);
        Assert.Equal(colour, segment.Get<SpriteRenderer>()!.Color);
    }

    [Theory]
    // A fresh store: the free colour, not the zero components (the locked black).
    [InlineData(null, false, "Green")]
    // The colour last chosen, while it is open.
    [InlineData("Blue", true, "Blue")]
    // A stored colour whose unlock is gone: the free one again.
    [InlineData("White", false, "Green")]
    public void A_quick_start_plays_an_open_colour_and_start_sets_up_the_run(string? stored, bool unlocked, string expected)
    {
        var store = new MemoryStore();
        if (stored is not null)
        {
            store.SetString(StoreKeys.ColourName, stored);
            // The unlock is the presence of a key named after the colour, not its value, so 0 is
            // enough to open it.
            if (unlocked)
                store.SetFloat(stored, 0f);
        }
        var run = new SnakeRun(store);
        run.Game.Step();
        // The colour table and the name list share one order, so the name's index picks the
        // colour. Alpha is set to 1 for the comparison because the head is drawn opaque.
        var colour = MenuArea.SnakeColours[Array.IndexOf(Names.Colours, expected)];
        Assert.Equal(colour with { A = 1f }, run.Head.Get<SpriteRenderer>()!.Color);
        Assert.Equal(expected, store.GetString(StoreKeys.ColourName));
        Assert.False(run.PowerBar.ActiveSelf, "start should hide the power bar");
        Assert.True(run.Head.Get<BoxTrigger>()!.Enabled);
        Assert.Equal(0.2f, run.Player.movimentoOrizzontale);
        Assert.Equal(0f, run.Player.movimentoVerticale);
    }

    [Fact]
    public void Disabled_head_in_the_scene_waits_for_the_run_start()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        // Twice as long as the zoom takes, so a head that ran on the start screen would have left
        // the origin by now.
        game.Step(200);
        var head = game.Find(Names.Snake)!;
        Assert.Equal(new Vec3(0, 0, 0), head.Transform.LocalPosition);
        Assert.Null(game.Find(Names.LeadFollower));
        Assert.False(head.Get<BoxTrigger>()!.Enabled, "the head's trigger stays off until its start hook switches it on");
        SampleScene.StartRun(game);
        // The zoom ends on frame 99 with the first step and frame 100 adds the second, hence 0.4.
        game.Step(100);
        Assert.Equal(0.4f, head.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Food_lying_on_the_head_is_not_eaten_on_the_start_screen()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        // The food's start picks its place; put it on the head afterwards, as an unlucky seed does.
        game.Step();
        var food = game.Find(Names.Food)!;
        food.Transform.LocalPosition = game.Find(Names.Snake)!.Transform.LocalPosition;
        game.Step(120);
        Assert.Equal(0, game.Audio.PlayCount(Names.PopSound));
        Assert.Equal(0f, game.Store.GetFloat(StoreKeys.FoodEaten));
        Assert.False(game.Log.HasErrors, "the start screen should log no error:\n" + string.Join("\n", game.Log.Lines));
    }

    [Fact]
    public void A_head_whose_start_failed_starts_again_once_the_missing_label_is_back_and_then_runs()
    {
        var run = new SnakeRun();
        var label = run.Game.Find(Names.HighScoreText)!;
        label.SetActive(false);
        // The start is tried again in each frame while the label is missing. The three failures
        // share one log line ending in a count, and Single would throw if they were logged apart.
        run.Game.Step(3);
        string error = run.Game.Log.Lines.Single(l => l.Contains("player.Start", StringComparison.Ordinal));
        Assert.Contains("(x3)", error, StringComparison.Ordinal);

        label.SetActive(true);
        run.PastZoom();
        // Ten steps of 0.2 carry the head about 2 units, so the limit of 1 below leaves room to
        // spare.
        run.Game.Step(10);
        Assert.True(run.Head.Transform.LocalPosition.X > 1f, $"the head should run once its start went through, is at {run.Head.Transform.LocalPosition.X}");
        Assert.True(run.Head.Get<BoxTrigger>()!.Enabled, "the completed start switches the trigger on");
    }
}
