/*
 * Runs the sample scene without a display and checks that visual effects stay apart from the
 * rules. Run starts a game from a fixed seed and sets the effect switches, so two games can differ
 * in those switches alone. The first test steps two such games side by side and compares their
 * state; the second follows one hit from the shake and flash back to rest.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.Look;

public class EffectsTests
{
    private static Runtime Run(bool effects, bool storm)
    {
        // Each game gets a store of its own, so nothing one run saves can reach the other.
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 9, Store = new MemoryStore(), QuickStart = true });
        var fx = FxArea.Of(game)!;
        fx.Enabled = effects;
        fx.storm = storm;
        return game;
    }

    /// <summary>
    /// The same seed and the same steering, once with every effect firing over and over and once with
    /// none: the game must not tell the difference (positions, score, the food's places, the bottles,
    /// the random source the rules draw from).
    /// </summary>
    [Fact]
    public void Effects_never_change_the_game()
    {
        var plain = Run(effects: false, storm: false);
        var busy = Run(effects: true, storm: true);
        var pilotA = new Emberline.Game.Autopilot.Autopilot();
        var pilotB = new Emberline.Game.Autopilot.Autopilot();
        bool shook = false, flashed = false;
        for (int frame = 1; frame <= 4000; frame++)
        {
            // Each pilot steers by its own game, so a difference caused by effects would also
            // change the keys and grow.
            if (pilotA.Next(plain) is var a && a != Key.None)
                plain.Keys.Press(a);
            if (pilotB.Next(busy) is var b && b != Key.None)
                busy.Keys.Press(b);
            plain.Step();
            busy.Step();
            // Sampled on every frame and latched, since a shake or flash may fall between the
            // comparisons made every 25 frames.
            shook |= busy.Find("Main Camera")!.Transform.LocalPosition != default;
            flashed |= busy.Scene.FindIncludingInactive("HitFlash")!.Get<SpriteRenderer>()!.Enabled;
            if (frame % 25 != 0)
                continue;
            var ha = plain.Find(Names.Snake)!.Transform.WorldPosition;
            var hb = busy.Find(Names.Snake)!.Transform.WorldPosition;
            Assert.True(ha == hb, $"frame {frame}: the head is at {hb} with effects, {ha} without");
            var fa = plain.Find(Names.Food)!;
            var fb = busy.Find(Names.Food)!;
            Assert.Equal(fa.Get<food>()!.count, fb.Get<food>()!.count);
            Assert.Equal(fa.Get<food>()!.bottle, fb.Get<food>()!.bottle);
            Assert.True(fa.Transform.WorldPosition == fb.Transform.WorldPosition, $"frame {frame}: the food stands elsewhere with effects");
        }
        Assert.True(plain.Find(Names.Food)!.Get<food>()!.count >= 3, "the runs should have eaten something, or they prove little");
        Assert.True(shook && flashed, "the stormy run should have shaken the camera and flashed");
        // One draw from each source shows whether both stand at the same point: an extra draw made
        // by an effect would shift the sequence and almost surely give another number.
        Assert.Equal(plain.Random.Range(0, 1_000_000), busy.Random.Range(0, 1_000_000));
        Assert.False(busy.Log.HasErrors, string.Join("\n", busy.Log.Lines));
    }

    [Fact]
    public void A_hit_shakes_the_view_briefly_and_puts_the_camera_back_where_it_was()
    {
        // With the storm off, the red background set below is what has to trigger the shake and
        // flash.
        var game = Run(effects: true, storm: false);
        game.Step(120);
        var cam = game.Find("Main Camera")!;
        // Taken just before the hit, as the position the camera must return to.
        var rest = cam.Transform.LocalPosition;
        // What every damage rule does first: the background turns red.
        game.Camera!.BackgroundColor = new Rgba(1f, 0f, 0f, 1f);
        game.Step(3);
        Assert.NotEqual(rest, cam.Transform.LocalPosition);
        Assert.True(game.Scene.FindIncludingInactive("HitFlash")!.Get<SpriteRenderer>()!.Enabled, "the hit should flash");
        // Ends the red, then 30 frames must be enough for both effects to run out.
        game.Camera!.BackgroundColor = new Rgba(0f, 0f, 0f, 1f);
        game.Step(30);
        // Compared with the saved position, so a shake that left the camera slightly displaced
        // would fail.
        Assert.Equal(rest, cam.Transform.LocalPosition);
        Assert.False(game.Scene.FindIncludingInactive("HitFlash")!.Get<SpriteRenderer>()!.Enabled, "the flash should be over");
    }
}
