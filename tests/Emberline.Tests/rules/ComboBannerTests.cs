/*
 * Steps a lone combo banner frame by frame to pin down its fade, drift and parking. Setting
 * activate starts a cycle: alpha climbs until tornaindietro turns true, falls again, and then the
 * banner clears both flags and returns to its parked place. The tests share a small fixture that
 * begins parked and transparent, and they interrupt the cycle by moving the banner or by calling
 * setup.
 */
using Emberline.Engine;
using Emberline.Game.Rules;

namespace Emberline.Tests.Rules;

/// <summary>A combo banner alone: its fade in and out, its drift and its parking.</summary>
public class ComboBannerTests
{
    private sealed class Banner
    {
        public readonly Runtime Game = new(new RuntimeOptions { FrameSeconds = 1.0 / 60.0 });
        public readonly SceneObject Obj;
        public readonly ComboFading Fading;

        public Banner()
        {
            Obj = Game.Scene.Create("combox1");
            Obj.Add(new SpriteRenderer { Color = new Rgba(1f, 1f, 1f, 0f) });
            Fading = Obj.Add(new ComboFading());
            Obj.Transform.LocalPosition = ComboFading.Parked;
            Game.Step();
        }

        public float Alpha => Obj.Get<SpriteRenderer>()!.Color.A;

        /// <summary>
        /// Leaves alpha alone, so the fade starts from whatever the banner already has.
        /// </summary>
        public void Activate(float x, float y)
        {
            Obj.Transform.LocalPosition = new Vec3(x, y, 0f);
            Fading.activate = true;
        }
    }

    [Fact]
    public void An_activated_banner_fades_in_for_101_steps_out_for_102_rising_about_a_unit_then_parks()
    {
        var b = new Banner();
        b.Activate(10f, 5f);
        int steps = 0;
        while (!b.Fading.tornaindietro)
        {
            b.Game.Step();
            steps++;
        }
        // Each step adds about 0.01, and a hundred such 32-bit additions end just short of 1, so
        // the 101st step crosses it and leaves alpha near 1.01.
        Assert.Equal(101, steps);
        Assert.True(b.Alpha >= 1f && b.Alpha < 1.01f, $"alpha just above 1, was {b.Alpha}");
        while (b.Fading.activate)
        {
            b.Game.Step();
            steps++;
        }
        // 101 steps in and 102 out.
        Assert.Equal(203, steps);
        Assert.Equal(new Vec3(-300f, 0f, 0f), b.Obj.Transform.LocalPosition);
        Assert.Equal(new Rgba(1f, 1f, 1f, 0f), b.Obj.Get<SpriteRenderer>()!.Color);
        Assert.False(b.Fading.tornaindietro);
    }

    [Fact]
    public void The_banner_drifts_up_while_it_shows()
    {
        var b = new Banner();
        b.Activate(10f, 5f);
        // One step short of the full 203, because the last one parks the banner and would lose the
        // drifted position: 202 x 0.005 is a rise of 1.01.
        b.Game.Step(202);
        var p = b.Obj.Transform.LocalPosition;
        Assert.Equal(10f, p.X);
        Assert.InRange(p.Y, 5f + 202 * 0.005f - 0.01f, 5f + 202 * 0.005f + 0.01f);
    }

    [Fact]
    public void A_banner_moved_away_mid_fade_finishes_out_of_sight_and_parks_itself()
    {
        var b = new Banner();
        b.Activate(10f, 5f);
        b.Game.Step(50);
        b.Obj.Transform.LocalPosition = ComboFading.Parked;
        b.Game.Step(10);
        // Only X is compared, as an active banner goes on drifting in Y.
        Assert.Equal(-300f, b.Obj.Transform.LocalPosition.X);
        Assert.True(b.Fading.activate);
        // After 60 steps 143 remain, so 200 are enough to finish.
        b.Game.Step(200);
        Assert.False(b.Fading.activate);
        Assert.Equal(new Vec3(-300f, 0f, 0f), b.Obj.Transform.LocalPosition);
    }

    [Fact]
    public void Setup_mid_fade_hides_and_parks_at_once_and_a_later_activation_starts_from_nothing()
    {
        var b = new Banner();
        b.Activate(10f, 5f);
        b.Game.Step(40);
        b.Fading.setup();
        Assert.Equal(0f, b.Alpha);
        Assert.Equal(new Vec3(-300f, 0f, 0f), b.Obj.Transform.LocalPosition);
        // Had setup left the banner active, these steps would raise alpha to about 0.05.
        b.Game.Step(5);
        Assert.Equal(0f, b.Alpha);

        b.Activate(0f, 0f);
        b.Game.Step();
        // One step's worth; a fade resumed from step 40 would show about 0.41.
        Assert.Equal(0.01f, b.Alpha, 5);
    }
}
