/*
 * Checks that player options change the picture and not the game, and that they cost no memory
 * while a run goes on. Run builds a game at the hardest difficulty with options chosen by the
 * caller. One test steps a plain and a calm game together and compares what the rules keep; the
 * other turns many options on and measures allocation over steady frames.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.Look;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ReducedFlashesTests
{
    private static (Runtime Game, MemoryStore Store) Run(Action<PlayerOptions> set)
    {
        var store = new MemoryStore();
        // VERY HARD: the grass burns, so a careless head is hurt again and again.
        store.SetInt(StoreKeys.Difficulty, 3);
        var game = new Runtime(new RuntimeOptions { Seed = 11, Store = store });
        var service = new MemoryOptions();
        set(service.Options);
        // The options are filled in and registered before the scene is installed, loaded and
        // started, so set-up code already finds them.
        game.Services.Set<IOptionsService>(service);
        SampleScene.Install(game);
        game.LoadSceneNow(Names.SampleScene);
        SampleScene.StartRun(game);
        return (game, store);
    }

    /// <summary>
    /// The same seed and steering with reduced flashes off and on: every rule must act alike (the head,
    /// the food, the background colour the rules set, the store at the end), while the calm run draws
    /// no red background and never shakes.
    /// </summary>
    [Fact]
    public void Reduced_flashes_change_what_is_drawn_and_nothing_the_rules_keep()
    {
        var (plain, plainStore) = Run(_ => { });
        var (calm, calmStore) = Run(o => o.ReducedFlashes = true);
        var pilotA = new Emberline.Game.Autopilot.Autopilot { Careless = true };
        var pilotB = new Emberline.Game.Autopilot.Autopilot { Careless = true };
        var camera = calm.Find("Main Camera")!;
        var rest = camera.Transform.LocalPosition;
        int hits = 0;
        for (int frame = 1; frame <= 6000; frame++)
        {
            if (pilotA.Next(plain) is var a && a != Key.None)
                plain.Keys.Press(a);
            if (pilotB.Next(calm) is var b && b != Key.None)
                calm.Keys.Press(b);
            plain.Step();
            calm.Step();
            // BackgroundColor is what the rules set and must match in both games; ShownBackground
            // is what is drawn, and only that may differ on a hit.
            var background = calm.Camera!.BackgroundColor;
            Assert.True(plain.Camera!.BackgroundColor == background, $"frame {frame}: the rules set {background} with reduced flashes, {plain.Camera.BackgroundColor} without");
            if (background == TestaScript.Hit)
            {
                hits++;
                Assert.NotEqual(TestaScript.Hit, calm.Camera.ShownBackground);
            }
            Assert.Equal(rest, camera.Transform.LocalPosition);
            if (frame % 25 != 0)
                continue;
            // If the head is gone in both games, both sides are null and count as equal; gone in
            // only one, the check fails.
            Assert.True(plain.Find(Names.Snake)?.Transform.WorldPosition == calm.Find(Names.Snake)?.Transform.WorldPosition, $"frame {frame}: the head moved differently");
        }
        Assert.True(hits > 0, "the runs should have been hit, or they prove little");
        // Sorted by key, so only the stored entries matter and not the order they are listed in.
        Assert.Equal(plainStore.Snapshot.OrderBy(e => e.Key), calmStore.Snapshot.OrderBy(e => e.Key));
        // Equal draws show that neither run took more random numbers than the other.
        Assert.Equal(plain.Random.Range(0, 1_000_000), calm.Random.Range(0, 1_000_000));
        Assert.False(calm.Log.HasErrors, string.Join("\n", calm.Log.Lines));
    }

    [Fact]
    public void A_steady_run_with_every_option_on_allocates_nothing()
    {
        var (game, _) = Run(o =>
        {
            o.ReducedFlashes = true;
            o.ColourBlindHelp = true;
            o.ShowFrameRate = true;
            o.TextSize = 150;
            o.MusicVolume = 30;
            o.EffectsVolume = 50;
            o.Language = "it";
            o.Bindings[(int)Control.Up] = Key.I;
        });
        // Past the opening zoom, the food parked out of reach: the head runs on, wrapping at the walls.
        game.Step(2);
        game.Find(Names.Food)!.Transform.WorldPosition = new Vec3(500f, 500f, 0f);
        // Lets one-time work, such as filling caches and growing buffers, happen before counting
        // starts.
        game.Step(300);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
            game.Step();
        // Worked out before the assertions, whose message strings allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
        // A run that had ended would make the frames cheap and the measurement empty.
        Assert.True(game.Find(Names.Snake)!.Get<Emberline.Game.Snake.player>()!.Enabled, "the run goes on over the measured frames");
        // 4096 bytes over 600 frames is under 7 per frame, less than the smallest object, so even
        // one allocation per frame would fail while a rare stray one passes.
        Assert.True(allocated < 4096, $"600 steady frames with every option on allocated {allocated} bytes, expected none");
    }
}
