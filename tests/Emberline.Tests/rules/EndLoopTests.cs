using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Snake;
using Emberline.Tests.Menus;

namespace Emberline.Tests.Rules;

/// <summary>
/// Whole runs, started from the menu as a player starts one: steered to the food, then into the
/// snake's own tail until the health bar is gone; the end screen and the ring let finish; replayed.
/// </summary>
public class EndLoopTests
{
    // The middle run scores lowest, so the stored best must hold the first run's score through it.
    private static readonly int[] FoodPerRun = [10, 8, 9];

    private static SceneObject Any(Runtime game, string name) =>
        game.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"");

    private static void StepUntil(Runtime game, Func<bool> done, int limit, string what)
    {
        for (int f = 0; f < limit; f++)
        {
            if (done())
                return;
            game.Step();
        }
        throw new Xunit.Sdk.XunitException($"{what}: not within {limit} frames");
    }

    /// <summary>
    /// Steers at the food (going round when it would have to turn straight back) until <paramref name="eaten"/>
    /// are gone, or until the run is over: a long snake steered this simply may run into itself on the way.
    /// </summary>
    private static void EatFood(Runtime game, int eaten)
    {
        var foodObj = Any(game, Names.Food);
        var food = foodObj.Require<food>();
        var panel = Any(game, Names.EndPanel);
        StepUntil(game, () =>
        {
            if (food.BottleScore >= eaten || panel.ActiveSelf)
                return true;
            if (foodObj.Require<Trigger>().Enabled)
                Steering.Toward(game, foodObj.Transform.WorldPosition);
            return false;
        }, 20000, $"eating {eaten} food items");
    }

    /// <summary>Zigzags up over its own body, each leg two steps above the last, until the run is over.</summary>
    private static int BiteOwnTail(Runtime game)
    {
        var panel = Any(game, Names.EndPanel);
        var head = Any(game, Names.Snake).Require<player>();
        int legs = 0;
        while (!panel.ActiveSelf)
        {
            Assert.True(++legs <= 80, "the snake should have used up its health on its own tail");
            bool right = head.movimentoOrizzontale > 0f;
            var (climb, back) = head.Transform.LocalPosition.Y > 20f ? (Key.Down, right ? Key.Left : Key.Right) : (Key.Up, right ? Key.Left : Key.Right);
            game.Keys.Press(climb);
            game.Step(2);
            game.Keys.Press(back);
            for (int f = 0; f < 30 && !panel.ActiveSelf; f++)
                game.Step();
        }
        return legs;
    }

    [Theory]
    // the difficulty: which of caves, bottles and grass are in play
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Three_runs_each_end_on_the_tail_and_replay_from_a_clean_arena(int difficulty)
    {
        var store = new MemoryStore();
        store.SetInt(StoreKeys.Difficulty, difficulty);
        var menu = new MenuGame(store, seed: 11).PastLaunch().OpenColours().ChooseColour("Green");
        var game = menu.Game;
        var head = Any(game, Names.Snake).Require<player>();
        var bar = Any(game, Names.HPverde).Transform;
        var score = Any(game, Names.Score).Require<TextLabel>();
        var ring = Any(game, Names.LivelloPg).Require<Emberline.Game.Progression.DrawCirce>();
        var scores = new List<float>();
        int objectsAtStart = -1;

        for (int run = 1; run <= 3; run++)
        {
            StepUntil(game, () => head.Enabled && !head.cameraZoom, 600, $"run {run}: the opening zoom");
            if (run == 1)
                objectsAtStart = game.Scene.Objects.Count;
            else
                Assert.Equal(objectsAtStart, game.Scene.Objects.Count);
            Assert.Equal("Score:0", score.Text);
            Assert.Equal(new Vec3(50f, 1f, 0f), bar.LocalScale);
            Assert.DoesNotContain(game.Scene.Objects, o => o.Name.EndsWith("_(Clone)", StringComparison.Ordinal) && o.Name != "0_(Clone)");
            Assert.DoesNotContain(game.Scene.Objects, o => o.Name == "Punto(Clone)" && o.ActiveInHierarchy);

            int hits = game.Audio.PlayCount(Names.StishSound);
            EatFood(game, FoodPerRun[run - 1]);
            BiteOwnTail(game);
            Assert.True(game.Audio.PlayCount(Names.StishSound) - hits >= 10, $"run {run}: ten hits should have ended the run");
            scores.Add(Any(game, Names.Food).Require<food>().count);

            Assert.False(head.Enabled);
            Assert.Equal(0f, bar.LocalScale.X);
            StepUntil(game, () => Any(game, Names.PanelStats).ActiveSelf && ring.exp == 0, 3000, $"run {run}: the end screen");
            // One ring on screen: the dots shown are the points inside the level, no more.
            int dots = game.Scene.Objects.Count(o => o.Name == "Punto(Clone)" && o.ActiveInHierarchy);
            Assert.Equal((int)store.GetFloat("puntiExp"), dots);
            Assert.Equal(scores.Max(), store.GetFloat("Punteggi" + difficulty));

            game.Keys.Press(Key.Enter);
            game.Step();
            Assert.False(Any(game, Names.EndPanel).ActiveSelf, $"run {run}: Enter should replay");
        }

        Assert.Equal(4f, store.GetFloat("Punteggi15"));
        Assert.False(game.Log.HasErrors, menu.Log);
    }
}
