using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.Rules;

/// <summary>Whole runs at HARD: the head steered into burning grass, and the snake biting its own tail.</summary>
public class FireRunTests
{
    private static Runtime StartHard(IStore store, ulong seed)
    {
        // The settings' start applies HARD as a player's run has it: grass and bottles in play, no caves,
        // and every patch restarted to wait for the tenth food.
        store.SetInt(StoreKeys.Difficulty, 2);
        return SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = store, FrameSeconds = 1f / 60f, QuickStart = true });
    }

    private static SceneObject[] Patches(Runtime game) =>
        game.Find(Names.GrassGroup)!.Transform.Children.Select(t => t.Owner).ToArray();

    private static bool Hot(SceneObject patch)
    {
        var d = patch.Get<SpriteRenderer>()!;
        return (ReferenceEquals(d.Sprite, FireArt.Fiamme1) || ReferenceEquals(d.Sprite, FireArt.Fiamme2)) && d.Color.R >= 1f;
    }

    private static SceneObject NearestHot(Runtime game)
    {
        var at = game.Find(Names.Snake)!.Transform.WorldPosition;
        return Patches(game).Where(Hot).OrderBy(p => (p.Transform.WorldPosition - at).Length2D).First();
    }

    /// <summary>
    /// Steers at a point the way a careful player does: along x, then along y, and where that means
    /// turning straight back, by a side step wide enough that the head does not brush its own body.
    /// </summary>
    private static void SteerUntil(Runtime game, Func<Vec3> target, Func<bool> done, int limit, string what)
    {
        var head = game.Find(Names.Snake)!;
        var p = head.Get<Emberline.Game.Snake.player>()!;
        int hold = 0;
        for (int f = 0; f < limit; f++)
        {
            if (done())
                return;
            if (hold > 0)
            {
                hold--;
            }
            else
            {
                var at = head.Transform.WorldPosition;
                var t = target();
                float dx = t.X - at.X, dy = t.Y - at.Y;
                Key current = p.movimentoOrizzontale > 0f ? Key.Right
                    : p.movimentoOrizzontale < 0f ? Key.Left
                    : p.movimentoVerticale > 0f ? Key.Up
                    : Key.Down;
                Key want = MathF.Abs(dx) > 0.5f ? (dx > 0f ? Key.Right : Key.Left) : (dy > 0f ? Key.Up : Key.Down);
                bool back = (want, current) is (Key.Left, Key.Right) or (Key.Right, Key.Left) or (Key.Up, Key.Down) or (Key.Down, Key.Up);
                if (back)
                {
                    want = current is Key.Left or Key.Right ? (dy >= 0f ? Key.Up : Key.Down) : (dx >= 0f ? Key.Right : Key.Left);
                    hold = 8;
                }
                if (want != current)
                    game.Keys.Press(want);
            }
            game.Step();
        }
        throw new Xunit.Sdk.XunitException($"{what}: not done within {limit} frames (head at {head.Transform.WorldPosition}, "
            + $"bar {game.Find(Names.HPverde)!.Transform.LocalScale.X}, head running {p.Enabled})");
    }

    /// <summary>Circles a square of 30 steps a side (longer than the body, so the head never meets its tail).</summary>
    private static void Circle(Runtime game, Func<bool> done, int limit, string what)
    {
        var head = game.Find(Names.Snake)!.Get<Emberline.Game.Snake.player>()!;
        for (int f = 0; f < limit; f++)
        {
            if (done())
                return;
            if (f % 30 == 0)
            {
                // A quarter turn anticlockwise from wherever the head is going.
                game.Keys.Press(head.movimentoOrizzontale > 0f ? Key.Up
                    : head.movimentoOrizzontale < 0f ? Key.Down
                    : head.movimentoVerticale > 0f ? Key.Left
                    : Key.Right);
            }
            game.Step();
        }
        throw new Xunit.Sdk.XunitException($"{what}: not done within {limit} frames");
    }

    [Fact]
    public void At_hard_burning_grass_is_put_out_with_water_and_hurts_the_head_without()
    {
        var store = new MemoryStore();
        var game = StartHard(store, seed: 5);
        var food = game.Find(Names.Food)!.Get<food>()!;
        var foodObj = game.Find(Names.Food)!;
        var bar = game.Find(Names.HPverde)!.Transform;

        // This run is about the grass: the self-hit probe is off, so steering a growing snake at the food
        // and the flames never bites its tail (the next test does that).
        game.Find(Names.Coda)!.SetActive(false);

        // The grass stays fresh until the tenth food, then every patch starts to fade at once.
        game.Step(99);
        Assert.Null(game.Find(Names.CaveGroup));
        SteerUntil(game, () => foodObj.Transform.WorldPosition, () => food.count >= 9f, 6000, "eating nine");
        Assert.All(Patches(game), p => Assert.False(p.Get<ErbaMove>()!.cambiacolore, "the grass waits for the tenth food"));
        SteerUntil(game, () => foodObj.Transform.WorldPosition, () => food.count >= 10f, 2000, "eating the tenth");
        game.Step();
        Assert.All(Patches(game), p => Assert.True(p.Get<ErbaMove>()!.cambiacolore, "the tenth food starts the fade"));
        Assert.Equal(10, food.bottle);
        Assert.Equal(50f, bar.LocalScale.X);

        // Circle on a clear spot until every patch burns at full flame.
        var spot = new Vec3(20f, -4f, 0f);
        SteerUntil(game, () => spot, () => (game.Find(Names.Snake)!.Transform.WorldPosition - spot).Length2D < 0.5f, 900, "to a clear spot");
        Circle(game, () => Patches(game).All(Hot), 4000, "waiting for the grass to burn");
        Assert.Equal(50f, bar.LocalScale.X);

        // Three hot flames with water: 9 of the 10 bottles, 4 food units each at least (more in a chain).
        float score = food.count;
        SteerUntil(game, () => NearestHot(game).Transform.WorldPosition, () => store.GetInt(StoreKeys.RunFlames) >= 3, 6000, "into three flames with water");
        game.Step();
        Assert.Equal(1, food.bottle);
        Assert.True(food.count >= score + 12f, $"three put-outs add at least 12 food units ({score} -> {food.count})");
        Assert.True(game.Audio.PlayCount("nota1") >= 1);
        Assert.Equal(3f, store.GetFloat(StoreKeys.FlamesOut));
        Assert.Equal(50f, bar.LocalScale.X);
        // At HARD a patch put out comes back fresh and waits (the count is past 10 now).
        game.Step(30);
        Assert.Equal(8, Patches(game).Count(Hot));

        SteerUntil(game, () => NearestHot(game).Transform.WorldPosition, () => bar.LocalScale.X < 50f, 3000, "into a flame without water");
        Assert.Equal(45f, bar.LocalScale.X);
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), game.Find(Names.Snake)!.Get<SpriteRenderer>()!.Color);
        Assert.Equal(1, game.Audio.PlayCount(Names.StishSound));
        Assert.Equal(1, food.bottle);
        Assert.Equal(8, Patches(game).Count(Hot));
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }

    [Fact]
    public void At_hard_the_snake_biting_its_own_tail_empties_the_bar_and_ends_the_run()
    {
        var store = new MemoryStore();
        // At HARD the grass waits for the tenth food, so only the tail hurts here.
        var game = StartHard(store, seed: 3);
        // Food out of reach: the tail is grown by hand below, under the numbers the food would use.
        game.Step();
        game.Find(Names.Food)!.Transform.WorldPosition = FireRun.FoodParking;
        game.Step(108);
        var template = game.Scene.FindIncludingInactive(Names.TailTemplate)!;
        for (int n = 1; n <= 30; n++)
        {
            template.Name = Fmt.I(n) + "_";
            game.Clone(template);
            game.Step(7);
        }
        game.Step(200);
        var bar = game.Find(Names.HPverde)!.Transform;
        var endPanel = game.Scene.FindIncludingInactive(Names.EndPanel)!;

        // Tight loops: up, left, down, then right across the body, until the bar is used up.
        int loops = 0;
        while (!endPanel.ActiveSelf)
        {
            Assert.True(++loops <= 40, $"the run should have ended within 40 loops; the bar is at {bar.LocalScale.X}");
            foreach (var key in new[] { Key.Up, Key.Left, Key.Down, Key.Right })
            {
                game.Keys.Press(key);
                game.Step(20);
            }
            game.Step(40);
        }
        Assert.Equal(new Vec3(0f, 1f, 0f), bar.LocalScale);
        Assert.Equal(new Vec3(0f, 511f, 0f), bar.LocalPosition);
        Assert.False(game.Find(Names.Snake)!.Get<Emberline.Game.Snake.player>()!.Enabled, "the game over should have stopped the head");
        Assert.True(game.Audio.PlayCount(Names.EndSound) >= 1);
        Assert.True(game.Audio.PlayCount(Names.StishSound) >= 10);
        Assert.All(Patches(game), p => Assert.Equal(0f, p.Get<SpriteRenderer>()!.Color.R));
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }

    [Fact]
    public void Ten_hits_of_head_and_tail_together_use_up_a_full_bar()
    {
        var run = new FireRun();
        var template = run.Game.Scene.FindIncludingInactive(Names.TailTemplate)!;
        run.Game.Step(10);
        for (int n = 1; n <= 3; n++)
        {
            template.Name = Fmt.I(n) + "_";
            run.Game.Clone(template);
            run.Game.Step(8);
        }
        run.Game.Step(20);
        // A stand-in flame brought onto the head: a real patch would be met by the tail as well, when
        // it retraces the head's path through it.
        var flame = run.Game.Scene.Create("Erba");
        flame.Add(new SpriteRenderer { Sprite = FireArt.Fiamme1, Color = new Rgba(1f, 0f, 0f, 1f) });
        flame.Add(new BoxTrigger(0.3f, 0.3f));
        var coda = run.Game.Scene.Create("Coda");
        coda.Add(new BoxTrigger(0.3f, 0.3f));
        var parking = new Vec3(300f, 300f, 0f);
        coda.Transform.LocalPosition = parking;
        flame.Transform.LocalPosition = parking;
        run.Game.Step();

        for (int hit = 1; hit <= 10; hit++)
        {
            Assert.False(run.EndPanel.Enabled, $"the run should go on after {hit - 1} hits");
            if (hit % 2 == 1)
            {
                flame.Transform.LocalPosition = run.Head.Transform.WorldPosition;
                run.Game.Step();
                flame.Transform.LocalPosition = parking;
            }
            else
            {
                coda.Transform.LocalPosition = run.Game.Find(Fmt.I(1 + hit % 3) + "_(Clone)")!.Transform.WorldPosition;
                run.Game.Step();
                coda.Transform.LocalPosition = parking;
            }
            run.Game.Step(8);
            Assert.Equal(50f - 5f * hit, run.Bar.Transform.LocalScale.X);
        }
        Assert.Equal(new Vec3(0f, 1f, 0f), run.Bar.Transform.LocalScale);
        Assert.Equal(new Vec3(0f, 511f, 0f), run.Bar.Transform.LocalPosition);
        Assert.True(run.Game.Scene.FindIncludingInactive(Names.EndPanel)!.ActiveSelf, "the game over should show the end panel");
        Assert.False(run.EndPanel.Enabled, "the game over is one frame's work");
        Assert.Equal(1, run.Plays("End"));
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }
}
