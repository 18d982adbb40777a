/*
 * Follows the food from being eaten until it can be eaten again. The sequence is a fade, a
 * placement at its last step, a countdown with the trigger off, and then a wobble that runs while
 * the food is already back. BoolRespawnTime covers fade and countdown, Btimerbottle marks that a
 * place has been taken, and respawned covers the wobble. The tests count frames exactly, so moving
 * a step to another frame breaks them, and they predict places by repeating the food's random
 * draws from the same seed.
 */
using Emberline.Engine;

namespace Emberline.Tests.Rules;

public class FoodRespawnTests
{
    /// <summary>The food's draws with this seed: the start place, then the respawn places in order.</summary>
    private static (Vec3 First, Vec3 Second) RespawnPlaces(ulong seed)
    {
        var r = new GameRandom(seed);
        // These two results are thrown away: the start used them, and skipping them would shift
        // all the later places.
        r.Range(-48, 48);
        r.Range(-28, 28);
        float x1 = r.Range(-53, 53), y1 = r.Range(-31, 31);
        // The second pair is drawn right after the first only when the first place is refused;
        // otherwise it serves the next respawn.
        float x2 = r.Range(-53, 53), y2 = r.Range(-31, 31);
        return (new Vec3(x1, y1, 0f), new Vec3(x2, y2, 0f));
    }

    [Fact]
    public void The_food_fades_in_101_steps_with_the_popup_then_counts_down_51_frames_and_comes_back()
    {
        var f = new FoodFixture(seed: 5);
        var (place, _) = RespawnPlaces(5);
        var eatenAt = f.FoodObj.Transform.WorldPosition;

        f.Eat();
        // Eat() ran the contact and the first fade step in one frame, so the count starts at 1 and
        // alpha is already 0.99.
        int fadeSteps = 1;
        float previousY = f.Popup.Transform.LocalPosition.Y;
        while (true)
        {
            float t = f.Food.transparent;
            var faded = new Rgba(1f, 1f, 1f, t);
            Assert.True(f.FoodColour == faded, $"step {fadeSteps}: the food should be {faded}, is {f.FoodColour}");
            Assert.True(f.PopupColour == faded, $"step {fadeSteps}: the pop-up should take the food's colour {faded}, is {f.PopupColour}");
            Assert.True(f.CircleColour == FoodFixture.CircleBlue.WithAlpha(t), $"step {fadeSteps}: the circle should keep its blue at alpha {t}, is {f.CircleColour}");
            Assert.Equal(new Vec3(0f, 0.5f - t, 0f), f.Popup.Transform.LocalPosition);
            // The last step must leave here, before the checks below, because in that same frame
            // the food has moved and its trigger is on again.
            if (t <= 0f)
                break;
            Assert.Equal(eatenAt, f.FoodObj.Transform.WorldPosition);
            Assert.False(f.FoodTrigger.Enabled, $"step {fadeSteps}: the food must not be eatable while it fades");

            f.Game.Step();
            fadeSteps++;
            Assert.True(f.Food.transparent < t, $"one fade step a frame: frame {fadeSteps} left the alpha at {f.Food.transparent}");
            Assert.True(f.Popup.Transform.LocalPosition.Y > previousY, "the pop-up should rise at every step");
            previousY = f.Popup.Transform.LocalPosition.Y;
        }

        // A hundred steps of 0.01 would reach 0 exactly on paper, but float rounding leaves a tiny
        // positive rest, so one more step is needed and alpha ends just above -0.01.
        Assert.Equal(101, fadeSteps);
        Assert.InRange(f.Food.transparent, -0.01f, -1e-9f);
        Assert.InRange(f.Popup.Transform.LocalPosition.Y, 0.5f, 0.51f);
        // The frame of the last fade step puts the food down at once and leaves its trigger on for one contact pass.
        Assert.Equal(place, f.FoodObj.Transform.WorldPosition);
        Assert.Equal(new Vec3(place.X, place.Y - 0.3f, 0f), f.Circle.Transform.WorldPosition);
        Assert.True(f.FoodTrigger.Enabled, "the trigger should be on right after the placement");
        Assert.True(f.Food.Btimerbottle, "the food should be marked as placed");

        int countdown = 0;
        while (f.Food.BoolRespawnTime)
        {
            f.Game.Step();
            countdown++;
            Assert.True(countdown <= 60, "the countdown should end within 60 frames");
            // The frame that ends the countdown also switches the trigger back on, so it is left
            // out of this check.
            if (f.Food.BoolRespawnTime)
                Assert.False(f.FoodTrigger.Enabled, $"countdown frame {countdown}: the trigger should be off");
        }
        Assert.Equal(51, countdown);

        Assert.Equal(place, f.FoodObj.Transform.WorldPosition);
        Assert.Equal(Rgba.White, f.FoodColour);
        Assert.True(f.PopupColour == Rgba.Clear, $"the pop-up should end invisible, is {f.PopupColour}");
        Assert.Equal(FoodFixture.CircleBlue, f.CircleColour);
        Assert.True(f.FoodTrigger.Enabled, "the food should be eatable again");
        Assert.Equal(0.5f, f.Food.timerbottle);
        Assert.False(f.Food.Btimerbottle || f.Food.Btimerbottle2, "placement flags should be cleared");

        // The wobble restarts from 30 and takes its first step in the same frame.
        Assert.True(f.Food.respawned, "the wobble should run again");
        Assert.Equal(27f, f.FoodObj.Transform.Rotation);
        // One step was taken in the frame the food came back, so these 79 make 80 and the wobble
        // is one short of its end.
        f.Game.Step(79);
        Assert.True(f.Food.respawned, "the wobble takes 81 steps");
        f.Game.Step();
        Assert.False(f.Food.respawned, "the wobble should be over after 81 steps");
        Assert.Equal(27f, f.FoodObj.Transform.Rotation);
        Assert.False(f.Game.Log.HasErrors, string.Join("\n", f.Game.Log.Lines));
    }

    [Theory]
    [InlineData("Erba", true)]
    [InlineData("Cava_Right", true)]
    [InlineData("Cava_Left", true)]
    [InlineData("Wall", false)]
    [InlineData(null, false)]
    public void A_first_place_on_grass_or_a_cave_is_tried_once_more_and_the_second_is_kept(string? cover, bool movedAgain)
    {
        // The cover reaches from -100 to 100 on both axes, so it lies over the start place and any
        // place the food can draw.
        var f = new FoodFixture(seed: 9);
        var (first, second) = RespawnPlaces(9);
        // Everything is covered, so the second place is taken as well: only the missing test keeps it.
        if (cover is not null)
            f.AddCover(cover);
        f.Game.Step();

        f.Eat();
        // Stops in the frame of the placement, before the first countdown frame, which is the one
        // that looks at what lies under the food.
        while (!f.Food.Btimerbottle)
            f.Game.Step();
        Assert.Equal(first, f.FoodObj.Transform.WorldPosition);

        f.Game.Step();
        var expected = movedAgain ? second : first;
        Assert.Equal(expected, f.FoodObj.Transform.WorldPosition);
        Assert.False(f.FoodTrigger.Enabled, "the countdown should switch the trigger off at once");

        int frames = f.StepUntilBack();
        // The countdown takes 51 frames, and one of them was stepped above to see the second
        // place.
        Assert.Equal(50, frames);
        Assert.Equal(expected, f.FoodObj.Transform.WorldPosition);
        Assert.Equal(new Vec3(expected.X, expected.Y - 0.3f, 0f), f.Circle.Transform.WorldPosition);
        Assert.Equal(Rgba.White, f.FoodColour);
        // Lying on the cover is a contact too, and it must not count as eating.
        Assert.Equal(1f, f.Food.count);
    }

    [Fact]
    public void Respawn_places_stay_inside_the_wide_ranges()
    {
        var f = new FoodFixture(seed: 21);
        var seen = new HashSet<Vec3>();
        for (int n = 0; n < 40; n++)
        {
            f.EatAndWait();
            var p = f.FoodObj.Transform.WorldPosition;
            seen.Add(p);
            Assert.True(p.X >= -53 && p.X <= 52 && p.Y >= -31 && p.Y <= 30 && p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y),
                $"respawn {n}: place {p} should be whole numbers in -53..52 x -31..30");
        }
        // The ranges hold 106 x 62 = 6572 places, so repeats are rare. Without this check a food
        // that kept returning to one valid place would pass.
        Assert.True(seen.Count > 30, $"40 respawns should land in many places, got {seen.Count}");
    }

    [Fact]
    public void Eaten_again_in_its_one_visible_trigger_frame_the_food_fades_again_and_comes_back_where_it_was_eaten()
    {
        var f = new FoodFixture(seed: 13);
        var (first, _) = RespawnPlaces(13);
        f.Eat();
        while (!f.Food.Btimerbottle)
            f.Game.Step();
        Assert.Equal(first, f.FoodObj.Transform.WorldPosition);
        Assert.True(f.FoodTrigger.Enabled, "the trigger should be on for one contact pass");

        // The trigger is still on from the placement, so the head's contact lands before the
        // countdown can switch it off.
        f.Eat();
        Assert.Equal(2f, f.Food.count);
        Assert.Equal("Score:200", f.Score.Text);
        Assert.NotNull(f.Game.Find("2_(Clone)"));
        // Alpha had gone below 0, so the second eating must have set it back to 1 before taking
        // the first step of a new fade.
        Assert.Equal(1f - 0.01f, f.Food.transparent);
        Assert.False(f.FoodTrigger.Enabled, "eaten again: the trigger should be off");
        Assert.True(f.Food.Btimerbottle, "already placed: no new placement should follow");

        int frames = f.StepUntilBack();
        // The new fade's first step fell in Eat(), which leaves 100 of its 101, followed by the
        // full countdown of 51.
        Assert.Equal(100 + 51, frames);
        Assert.Equal(first, f.FoodObj.Transform.WorldPosition);
        Assert.Equal(Rgba.White, f.FoodColour);
        Assert.True(f.FoodTrigger.Enabled, "the food should be eatable again");
        Assert.Equal(2, f.Game.Audio.PlayCount("popsound"));
    }

    [Fact]
    public void The_wobble_swings_twice_in_81_steps_of_3_degrees_and_rests_at_27()
    {
        var f = new FoodFixture();
        var expected = new List<float>();
        float a = 30f;
        // Carries on from the angle the previous call reached and records it after each step, so
        // the starting 30 is not in the list. Multiples of 3 are exact in a float, so the
        // comparison with the end value does stop the loop.
        void Run(float to, float step)
        {
            while (a != to)
            {
                a += step;
                expected.Add(a);
            }
        }
        Run(-30f, -3f);
        Run(30f, 3f);
        Run(-30f, -3f);
        Run(30f, 3f);
        Run(27f, -3f);
        // Four swings of 60 degrees take 20 steps each, and the last step from 30 to 27 makes 81.
        Assert.Equal(81, expected.Count);

        // The fixture ran frame 1: the start set 30 and the first step followed in the same frame.
        var angles = new List<float> { f.FoodObj.Transform.Rotation };
        while (f.Food.respawned)
        {
            f.Game.Step();
            angles.Add(f.FoodObj.Transform.Rotation);
            Assert.True(angles.Count <= 100, "the wobble should end");
        }
        Assert.Equal(expected, angles);

        // Half a second more shows that the angle stays put once respawned is false.
        f.Game.Step(30);
        Assert.Equal(27f, f.FoodObj.Transform.Rotation);
    }
}
