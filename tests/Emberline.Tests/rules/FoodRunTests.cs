using Emberline.Engine;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.Rules;

/// <summary>Whole runs of "SampleScene": the head steered onto the food by the arrow keys.</summary>
public class FoodRunTests
{
    /// <summary>A run at VERY HARD, the difficulty with both the caves and the bottle meter.</summary>
    private static Runtime Start(IStore store, ulong seed = 7)
    {
        store.SetInt("selezioneLivello", 3);
        return SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = store, FrameSeconds = 1f / 60f, QuickStart = true });
    }

    /// <summary>Steers at the food while it can be eaten (else runs straight on) until <paramref name="eaten"/> food items are gone.</summary>
    private static int SteerUntilEaten(Runtime game, int eaten, int frameLimit)
    {
        var foodObj = game.Find("Food")!;
        var food = foodObj.Get<food>()!;
        int frames = 0;
        while (food.BottleScore < eaten)
        {
            if (foodObj.Get<Trigger>()!.Enabled)
                Steering.Toward(game, foodObj.Transform.WorldPosition);
            game.Step();
            frames++;
            if (frames > frameLimit)
                throw new Xunit.Sdk.XunitException($"only {food.BottleScore} of {eaten} food items eaten in {frameLimit} frames");
        }
        return frames;
    }

    /// <summary>
    /// Eats <paramref name="eaten"/> food items as fast as the food's own respawn lets it come back:
    /// once it is back in play it is moved a few steps from the head towards the middle of the arena
    /// (so never into a wall) and the head is steered onto it, turning to reach it. While the food is
    /// away the head makes for the middle.
    /// </summary>
    private static void EatAsItComesBack(Runtime game, int eaten, int frameLimit)
    {
        var foodObj = game.Find("Food")!;
        var food = foodObj.Get<food>()!;
        var head = game.Find("Snake")!;
        int movedFor = -1;
        for (int frames = 0; food.BottleScore < eaten; frames++)
        {
            if (frames > frameLimit)
                throw new Xunit.Sdk.XunitException($"only {food.BottleScore} of {eaten} food items eaten in {frameLimit} frames");
            bool back = foodObj.Get<Trigger>()!.Enabled && !food.BoolRespawnTime;
            if (back && movedFor != food.BottleScore)
            {
                var at = head.Transform.WorldPosition;
                foodObj.Transform.WorldPosition = new Vec3(at.X - 3f * MathF.Sign(at.X), at.Y - 3f * MathF.Sign(at.Y), foodObj.Transform.WorldPosition.Z);
                movedFor = food.BottleScore;
            }
            Steering.Toward(game, back ? foodObj.Transform.WorldPosition : Vec3.Zero);
            game.Step();
        }
    }

    /// <summary>
    /// Runs on for a while and checks that every piece from the lead follower to segment
    /// <paramref name="segments"/> stands where the piece ahead of it stood a few frames before.
    /// </summary>
    private static void AssertChainFollows(Runtime game, int segments)
    {
        // Long enough to cover a refill of the follow buffer when the speed power-up starts or ends.
        const int history = 24;
        var names = Enumerable.Range(0, segments + 1).Select(n => n + "_(Clone)").ToArray();
        var objects = names.Select(n => game.Find(n) ?? throw new Xunit.Sdk.XunitException($"no piece \"{n}\"")).ToArray();
        var track = new List<Vec3[]>();
        for (int f = 0; f < history; f++)
        {
            game.Step();
            track.Add(objects.Select(o => o.Transform.WorldPosition).ToArray());
        }
        var now = track[^1];
        for (int n = 1; n <= segments; n++)
        {
            bool follows = false;
            for (int lag = 1; lag < history && !follows; lag++)
            {
                var ahead = track[history - 1 - lag][n - 1];
                follows = (now[n] - ahead).Length2D < 1e-3f;
            }
            Assert.True(follows, $"\"{names[n]}\" at {now[n]} is not on the recent path of \"{names[n - 1]}\"");
            // Moving, not standing: the distance travelled along the retraced path (which may wind back
            // and forth where the head wiggled), not the displacement.
            float travelled = 0f;
            for (int f = 1; f < history; f++)
                travelled += (track[f][n] - track[f - 1][n]).Length2D;
            Assert.True(travelled > 0.5f, $"\"{names[n]}\" should be moving with the chain, travelled {travelled}");
        }
    }

    [Fact]
    public void The_first_food_of_a_run_scores_100_and_grows_segment_1_behind_the_lead_follower()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi4", 3f);
        var game = Start(store);
        SteerUntilEaten(game, 1, 5000);

        var food = game.Find("Food")!.Get<food>()!;
        Assert.Equal("Score:100", game.Find("Score")!.Get<TextLabel>()!.Text);
        Assert.Equal(4f, store.GetFloat("Punteggi4"));
        Assert.Equal(1, food.BottleScore);
        Assert.Equal(Rgba.White, game.Find("1_Bottiglia")!.Get<SpriteRenderer>()!.Color);
        Assert.NotNull(game.Find("1_(Clone)"));

        game.Step(20);
        AssertChainFollows(game, 1);
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }

    [Fact]
    public void Two_hundred_food_items_steered_to_make_one_chain_of_200_segments()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi4", 10f);
        var game = Start(store, seed: 11);
        // This run is about eating: with the head's self-hit probe and the grass out of play, crossing the
        // long tail or a flame costs no health and adds no combo points.
        // The grass is put away after the first frame, where the settings have brought it in.
        game.Step();
        game.Find("Coda")?.SetActive(false);
        game.Find("SetErba")!.SetActive(false);
        EatAsItComesBack(game, 200, 100_000);

        var food = game.Find("Food")!.Get<food>()!;
        Assert.Equal("Score:20000", game.Find("Score")!.Get<TextLabel>()!.Text);
        Assert.Equal(210f, store.GetFloat("Punteggi4"));
        Assert.Equal(200f, food.ncoda);
        Assert.Equal(36, food.bottle);
        Assert.True(store.HasKey("Blue"), "eating with all 36 bottles full should unlock blue");
        Assert.Null(game.Find("201_(Clone)"));

        // The caves opened at the fifth food. Close them and let any speed power-up run out, so the
        // chain is checked in plain travel, not while its buffers refill after a power-up.
        game.Find("Cava_Right")!.Get<Emberline.Game.Arena.CavaSpawning>()!.Rigioca();
        var head = game.Find("Snake")!.Get<Emberline.Game.Snake.player>()!;
        for (int guard = 0; head.ControlSpeed && guard < 400; guard++)
            game.Step();
        Assert.False(head.ControlSpeed, "the power-up should have ended");
        game.Step(30);
        AssertChainFollows(game, 200);
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }
}
