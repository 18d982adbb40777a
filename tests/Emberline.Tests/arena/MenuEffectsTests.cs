/*
 * Drives the per-frame components parabola, TargetWander, ChangeColorBackground and
 * AzzurroChangeColor in a Runtime that holds only the objects a test creates. Each test builds its
 * own game, attaches a component, calls Step and then reads the transform, the image colour or the
 * component's own fields, so no state passes between tests. Steps stand for time at 60 a second,
 * which is why the expected values are counted in frames. The background tests go through Legs,
 * which runs a separate game and lists the colour at each change of count.
 */
using Emberline.Engine;
using Emberline.Game.Arena;

namespace Emberline.Tests.Arena;

public class MenuEffectsTests
{
    private static Runtime Bare() => new(new RuntimeOptions { Store = new MemoryStore() });

    /// <summary>
    /// The target is handed to parabola in the initializer, before the component is added, and both
    /// positions are set before the first Step, so the first trip is measured from the given start
    /// to the given end.
    /// </summary>
    private static (Runtime Game, SceneObject Chaser, SceneObject Target, parabola P) ChaserFixture(Vec3 from, Vec3 to)
    {
        var game = Bare();
        var target = game.Scene.Create("Target");
        target.Transform.LocalPosition = to;
        var chaser = game.Scene.Create("Chaser");
        chaser.Transform.LocalPosition = from;
        var p = chaser.Add(new parabola { randompos = target });
        return (game, chaser, target, p);
    }

    /// <summary>
    /// A trip covers a fiftieth of the distance a step: 100 / 50 = 2 in x and -50 / 50 = -1 in y. Z
    /// is not spread over the trip, as a fiftieth of the way from 5 would leave 4.9 after one step,
    /// not 0.
    /// </summary>
    [Fact]
    public void Chaser_reaches_its_target_in_50_equal_steps_and_rests_there()
    {
        var (game, chaser, _, p) = ChaserFixture(new Vec3(0f, 0f, 5f), new Vec3(100f, -50f, 0f));
        game.Step();
        AssertAt(chaser, 2f, -1f);
        Assert.Equal(0f, chaser.Transform.LocalPosition.Z);
        // Together with the first step this makes 25, half of the trip.
        game.Step(24);
        Assert.Equal(50f, chaser.Transform.LocalPosition.X, 3);
        Assert.Equal(-25f, chaser.Transform.LocalPosition.Y, 3);
        // The fiftieth step must land on the target exactly, with no float remainder, so this
        // compare has no tolerance.
        game.Step(25);
        Assert.Equal(new Vec3(100f, -50f, 0f), chaser.Transform.LocalPosition);
        Assert.Equal(p.RaggioFinale, p.RaggioAttuale);
        Assert.Equal(MathF.Sqrt(100f * 100f + 50f * 50f), p.RaggioFinale, 3);
        game.Step(10);
        Assert.Equal(new Vec3(100f, -50f, 0f), chaser.Transform.LocalPosition);
    }

    /// <summary>
    /// The first trip moves 50 / 50 = 1 a step, so ten steps reach x 10. The target then moves
    /// straight above that point, which leaves an x leg of 0 and a y leg of 100, or 2 a step.
    /// </summary>
    [Fact]
    public void A_target_that_moves_mid_trip_starts_a_new_50_step_trip_from_where_the_chaser_is()
    {
        var (game, chaser, target, p) = ChaserFixture(Vec3.Zero, new Vec3(50f, 0f, 0f));
        game.Step(10);
        Assert.Equal(10f, chaser.Transform.LocalPosition.X, 3);
        target.Transform.LocalPosition = new Vec3(10f, 100f, 0f);
        // The step that notices the move is already the first of the new trip (y is 2 after it),
        // so 49 more complete the 50.
        game.Step();
        Assert.Equal(10f, p.AttualeX, 3);
        Assert.Equal(0f, p.LunghezzaCatetoXFinale, 3);
        AssertAt(chaser, 10f, 2f);
        game.Step(49);
        Assert.Equal(100f, chaser.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Compares x and y only, to four decimals; a test that cares about z checks it itself.
    /// </summary>
    private static void AssertAt(SceneObject o, float x, float y)
    {
        Assert.Equal(x, o.Transform.LocalPosition.X, 4);
        Assert.Equal(y, o.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Only x and y count towards the length, so the z gap of 7 still gives 0. The chaser also
    /// keeps its z of 7 here, whereas a real trip changes z on its first step.
    /// </summary>
    [Fact]
    public void A_target_on_the_chaser_is_a_trip_of_length_0_and_the_chaser_stays_put()
    {
        var (game, chaser, _, p) = ChaserFixture(new Vec3(3f, 4f, 7f), new Vec3(3f, 4f, 0f));
        game.Step(5);
        Assert.Equal(new Vec3(3f, 4f, 7f), chaser.Transform.LocalPosition);
        Assert.Equal(0f, p.RaggioFinale);
    }

    /// <summary>
    /// Half a second is 30 frames. The first step already puts the object on the first waypoint, it
    /// is still there after frame 30 and has hopped by frame 32; frame 31 is left unchecked. By
    /// frame 63 another period has passed and the two-entry list has wrapped to its start.
    /// </summary>
    [Fact]
    public void Target_hops_round_its_waypoints_once_a_period()
    {
        var game = Bare();
        var o = game.Scene.Create("Target");
        o.Add(new TargetWander { period = 0.5f, waypoints = [new(1f, 0f, 0f), new(2f, 0f, 0f)] });
        game.Step();
        Assert.Equal(1f, o.Transform.LocalPosition.X);
        game.Step(29);
        Assert.Equal(1f, o.Transform.LocalPosition.X);
        game.Step(2);
        Assert.Equal(2f, o.Transform.LocalPosition.X);
        game.Step(31);
        Assert.Equal(1f, o.Transform.LocalPosition.X);
    }

    /// <summary>The background's colour when each leg ends, ticking at one step a frame.</summary>
    private static List<(int Leg, Rgba Colour, int Tick)> Legs(int ticks)
    {
        // The grey, mostly transparent start colour must not survive: the callers expect leg 0 to
        // end with almost no red, and alpha 1 at every exit.
        var game = Bare();
        var o = game.Scene.Create("sfondo1");
        var image = o.Add(new UiImage { Color = new Rgba(0.3f, 0.3f, 0.3f, 0.2f) });
        var bg = o.Add(new ChangeColorBackground());
        var exits = new List<(int, Rgba, int)>();
        int leg = 0;
        for (int t = 1; t <= ticks; t++)
        {
            game.Step();
            // The colour is read after the tick that changed count, so an exit already contains
            // the first move of the following leg. A leg still running when the ticks end is not
            // listed.
            if (bg.count != leg)
            {
                exits.Add((leg, image.Color, t));
                leg = bg.count;
            }
        }
        return exits;
    }

    [Theory]
    // leg, colour at its exit (each channel within a step of it)
    [InlineData(0, 0f, 1f, 0.5f)]
    [InlineData(1, 1f, 1f, 0.5f)]
    [InlineData(2, 1f, 0f, 0.5f)]
    [InlineData(3, 1f, 0f, 1f)]
    [InlineData(4, 1f, 0.5f, 1f)]
    [InlineData(5, 0f, 0.5f, 1f)]
    [InlineData(6, 0f, 0.5f, 0f)]
    [InlineData(7, 1f, 0.5f, 0f)]
    [InlineData(8, 1f, 0.5f, 1f)]
    [InlineData(9, 0f, 0.5f, 1f)]
    [InlineData(10, 0f, 0.5f, 0.5f)]
    public void Background_cycles_through_its_eleven_legs(int leg, float r, float g, float b)
    {
        // One lap takes a little over 900 ticks, so 1000 are enough for every leg to end once;
        // First picks the first lap if a leg ends again.
        var exits = Legs(1000);
        var exit = exits.First(e => e.Leg == leg);
        // A channel moves 0.01 a tick, so 0.0201 allows two moves plus rounding. Leg 0, for
        // example, is left with red at 0.01 rather than 0.
        Assert.Equal(r, exit.Colour.R, 0.0201f);
        Assert.Equal(g, exit.Colour.G, 0.0201f);
        Assert.Equal(b, exit.Colour.B, 0.0201f);
        Assert.Equal(1f, exit.Colour.A);
    }

    [Fact]
    public void Background_starts_teal_moves_one_step_a_tick_and_begins_its_second_cycle_a_step_lower_in_blue()
    {
        var game = Bare();
        var o = game.Scene.Create("sfondo1");
        var image = o.Add(new UiImage());
        var bg = o.Add(new ChangeColorBackground());
        game.Step();
        Assert.Equal(new Rgba(0f, 0.51f, 0.5f, 1f), image.Color);

        var exits = Legs(2000);
        // Legs must follow one another as 0 to 10 and then 0 again, with none skipped or repeated.
        Assert.Equal(Enumerable.Range(0, exits.Count).Select(i => i % 11), exits.Select(e => e.Leg));
        var firstLap = exits.First(e => e.Leg == 10);
        // Adding up the channel distances of the eleven legs gives 9.0, or 900 ticks at 0.01 each;
        // the upper bound leaves room for extra ticks where a sum stops just short of its bound.
        Assert.InRange(firstLap.Tick, 900, 940);
        // Leaving leg 10 moves blue once more, so leg 0 starts again from 0.49.
        Assert.Equal(0.49f, firstLap.Colour.B, 3);
    }

    [Fact]
    public void Background_keeps_exact_float_arithmetic_past_the_bounds()
    {
        // Entering a leg applies its direction in the same tick: the tick that ends leg 0 already raises red.
        var exits = Legs(60);
        // Green needs about 50 ticks from 0.5 to 1 and the next leg about 100 more, so exactly one
        // leg ends within 60. Single fails on any other number.
        var first = exits.Single();
        Assert.Equal(0, first.Leg);
        Assert.True(first.Colour.G >= 1f);
        Assert.Equal(0.01f, first.Colour.R, 4);
    }

    /// <summary>
    /// Green climbs from 0 to 1 in 20 ticks, 0.05 each, and falls as fast. The starting red and
    /// alpha are there to show that they are replaced by 0 and 1.
    /// </summary>
    [Fact]
    public void Glow_pulses_from_black_to_cyan_and_back_every_0035_seconds()
    {
        var game = Bare();
        var o = game.Scene.Create("Glow");
        var image = o.Add(new UiImage { Color = new Rgba(0.7f, 0f, 0f, 0.4f) });
        o.Add(new AzzurroChangeColor());
        var greens = new List<float>();
        for (int frame = 0; frame < 150; frame++)
        {
            game.Step();
            // Frames between ticks repeat the last value and are dropped, so the list holds one
            // entry per tick.
            if (greens.Count == 0 || image.Color.G != greens[^1])
                greens.Add(image.Color.G);
        }
        Assert.Equal(0f, image.Color.R);
        Assert.Equal(1f, image.Color.A);
        // 60 frames a second against a 0.035 s period: a tick every third frame, 50 ticks.
        Assert.Equal(50, greens.Count);
        // IndexOf counts from 0 and the first entry is already one move up, so the peak at index
        // 19 is the twentieth tick.
        int top = greens.IndexOf(greens.Max());
        Assert.Equal(20, top + 1);
        Assert.True(greens[top] >= 1f);
        Assert.True(greens[top + 20] <= 0.0001f, $"back down after 20 more ticks, was {greens[top + 20]}");
    }

    /// <summary>
    /// Blue starts 0.3 below green and both move by the same amount, so when blue reaches 1 green
    /// stands at 1.3. Turning as soon as green passed 1 would top out near 1. Ninety frames are
    /// about 30 ticks, enough for the 20 up and part of the way down.
    /// </summary>
    [Fact]
    public void Glow_keeps_a_difference_between_green_and_blue_and_turns_only_when_both_pass()
    {
        var game = Bare();
        var o = game.Scene.Create("Glow");
        var image = o.Add(new UiImage { Color = new Rgba(0f, 0.3f, 0f, 1f) });
        o.Add(new AzzurroChangeColor());
        float maxG = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            game.Step();
            Assert.Equal(0.3f, image.Color.G - image.Color.B, 3);
            maxG = MathF.Max(maxG, image.Color.G);
        }
        Assert.True(maxG >= 1.3f - 0.001f, $"green rises until blue reaches 1 too, topped at {maxG}");
    }
}
