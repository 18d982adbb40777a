/*
 * Tests what the head does when it touches a cave mouth: a touch against the mouth's direction
 * turns it back, and a touch in that direction carries it to the other mouth and starts the
 * power-up. Each test builds a ContactFixture, sets the direction flags and movement by hand, and
 * calls OnTriggerEnter with the mouth's trigger. The head's behaviour is disabled there, so
 * stepping the game moves the clock on without steering the head. AssertPowerUpStarted holds the
 * checks shared by the tests that enter a mouth.
 */
using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;

namespace Emberline.Tests.Arena;

public class HeadCaveTests
{
    /// <summary>
    /// The result depends on the mouth and the flag together. The right mouth is entered with
    /// destra and the left one with sinistra, so those two pairs are left out here and belong to
    /// the entry test below.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, bool, float, float, float, float> TurnBacks => new()
    {
        // case, mouth, destra, sinistra, su, giu, horizontal, vertical, horizontal after, vertical after
        { "heading left into the right mouth turns right", Names.CavaRight, false, true, false, false, -0.2f, 0f, 0.2f, 0f },
        { "heading up into the right mouth turns down", Names.CavaRight, false, false, true, false, 0f, 0.2f, 0f, -0.2f },
        { "heading down into the right mouth turns up", Names.CavaRight, false, false, false, true, 0f, -0.2f, 0f, 0.2f },
        { "heading right into the left mouth turns left", Names.CavaLeft, true, false, false, false, 0.2f, 0f, -0.2f, 0f },
        { "heading up into the left mouth turns down", Names.CavaLeft, false, false, true, false, 0f, 0.2f, 0f, -0.2f },
        { "heading down into the left mouth turns up", Names.CavaLeft, false, false, false, true, 0f, -0.2f, 0f, 0.2f },
        // The flags decide, not the movement: flags still saying "down" after a turn-back turn it up again.
        { "a second touch after a turn-back turns the same way", Names.CavaRight, false, false, false, true, 0f, 0.2f, 0f, 0.2f },
        // No flag at all: nothing happens.
        { "no direction flag", Names.CavaLeft, false, false, false, false, 0f, 0.2f, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(TurnBacks))]
    public void A_mouth_touched_in_another_direction_turns_the_head_back_and_keeps_the_flags(
        string name, string mouth, bool right, bool left, bool up, bool down,
        float horizontal, float vertical, float horizontalAfter, float verticalAfter)
    {
        var f = new ContactFixture();
        // A place away from the origin, with x and y different, makes any move or swap of the two
        // show up.
        f.PlaceHead(10f, 5f);
        f.Heading(horizontal, vertical, right, left, up, down);

        f.Player.OnTriggerEnter(f.Mouth(mouth));

        Assert.True(horizontalAfter == f.Player.movimentoOrizzontale, $"{name}: movimentoOrizzontale should be {horizontalAfter}, was {f.Player.movimentoOrizzontale}");
        Assert.True(verticalAfter == f.Player.movimentoVerticale, $"{name}: movimentoVerticale should be {verticalAfter}, was {f.Player.movimentoVerticale}");
        // The flags have to survive the turn, because the next touch is judged by them again.
        Assert.True(ContactFixture.FlagsOf(right, left, up, down) == f.Flags, $"{name}: a turn-back leaves the flags alone, they are {f.Flags}");
        Assert.True(10f == f.Player.x && 5f == f.Player.y, $"{name}: a turn-back does not move the head, it is at ({f.Player.x}, {f.Player.y})");
        // ControlSpeed and the sound are set off by an entry, so their absence shows that the
        // touch took the turn-back path only.
        Assert.False(f.Player.ControlSpeed, $"{name}: a turn-back starts no power-up");
        Assert.Equal(0, f.Game.Audio.PlayCount(Names.PsciuSound));
    }

    [Theory]
    // The head leaves 2.9 units beyond the other mouth, on its y, heading the same way at the fast step.
    [InlineData(Names.CavaRight, true, -30f, 15f, -27.1f, 15f, 0.47f)]
    [InlineData(Names.CavaLeft, false, 40f, -20f, 37.1f, -20f, -0.47f)]
    public void Entering_a_mouth_in_its_direction_carries_the_head_out_of_the_other_with_the_power_up(
        string mouth, bool headingRight, float otherX, float otherY, float landingX, float landingY, float horizontalAfter)
    {
        var f = new ContactFixture();
        // Running first takes the clock off zero, so an end time of clock + 5 can be told from a
        // plain 5.
        f.Game.Step(30);
        string other = mouth == Names.CavaRight ? Names.CavaLeft : Names.CavaRight;
        // The exit is placed by hand after the steps, so the landing is worked out from known
        // numbers: -30 + 2.9 = -27.1 going right, and 40 - 2.9 = 37.1 going left.
        f.Game.Find(other)!.Transform.LocalPosition = new Vec3(otherX, otherY, 0f);
        f.PlaceHead(0f, 0f);
        if (headingRight)
            f.Heading(0.2f, 0f, right: true);
        else
            f.Heading(-0.2f, 0f, left: true);

        f.Player.OnTriggerEnter(f.Mouth(mouth));

        var p = f.Player;
        // The head started at y 0, so a landing y of 15 or -20 can only come from the other mouth.
        Assert.True(landingX == p.x && landingY == p.y, $"the head should come out at ({landingX}, {landingY}), was ({p.x}, {p.y})");
        Assert.True(horizontalAfter == p.movimentoOrizzontale && p.movimentoVerticale == 0f,
            $"the head should keep heading the same way at {horizontalAfter}, moves ({p.movimentoOrizzontale}, {p.movimentoVerticale})");
        // The step length stays positive both ways; only the movement carries the sign, as in
        // -0.47 when heading left.
        Assert.True(0.47f == p.distanzaPercorsoPerAzione, $"the step should be 0.47, was {p.distanzaPercorsoPerAzione}");
        // No frame runs between the touch and this check, so the current clock is still the one
        // the entry used.
        AssertPowerUpStarted(f, f.Game.Time);
        Assert.Equal(1, f.Game.Audio.PlayCount(Names.PsciuSound));
    }

    [Fact]
    public void The_flags_not_the_movement_decide_an_entry()
    {
        var f = new ContactFixture();
        // Turned back by the left mouth: moving left, but the flags still say right.
        f.Heading(0.2f, 0f, right: true);
        // With destra set, the left mouth turns the head back: movement goes from 0.2 to -0.2
        // while destra stays true.
        f.Player.OnTriggerEnter(f.Mouth(Names.CavaLeft));
        Assert.True(-0.2f == f.Player.movimentoOrizzontale, "the left mouth should have turned the head left");

        // Movement now says left and the flag says right, so this touch shows which of the two is
        // read.
        f.Player.OnTriggerEnter(f.Mouth(Names.CavaRight));

        Assert.True(f.Player.ControlSpeed, "touching the right mouth with destra set should enter it although the head moves left");
        Assert.True(0.47f == f.Player.movimentoOrizzontale, $"the entry should head right at 0.47, moves {f.Player.movimentoOrizzontale}");
    }

    [Fact]
    public void Entering_again_during_a_power_up_restarts_it()
    {
        var f = new ContactFixture();
        f.Heading(0.2f, 0f, right: true);
        f.Player.OnTriggerEnter(f.Mouth(Names.CavaRight));
        // Kept because the second entry overwrites timeSpeed.
        float firstEnd = f.Player.timeSpeed;

        // At 60 frames a second this is two seconds, so the first five-second power-up still has
        // about three to go when the second entry comes.
        f.Game.Step(120);
        // What the bar refresh would have done meanwhile, and a curve counted by the tail.
        f.Power.Transform.LocalScale = new Vec3(1f, 18f, 0f);
        // A count and a bar height that differ from their starting values prove that the second
        // entry resets both, 4 back to 0 and 18 back to 30, rather than finding them untouched.
        f.Game.Store.SetInt(StoreKeys.CountCurve, 4);
        f.Player.OnTriggerEnter(f.Mouth(Names.CavaRight));

        Assert.True(f.Player.timeSpeed > firstEnd, $"timeSpeed should move from {firstEnd} to clock + 5, is {f.Player.timeSpeed}");
        AssertPowerUpStarted(f, f.Game.Time);
        Assert.True(0.47f == f.Player.movimentoOrizzontale, $"the head should go on at 0.47, moves {f.Player.movimentoOrizzontale}");
        Assert.Equal(2, f.Game.Audio.PlayCount(Names.PsciuSound));
    }

    /// <summary>
    /// Call this before stepping the game again, passing the clock of the entry: timeSpeed is
    /// compared exactly with clock + 5, so a later clock would fail.
    /// </summary>
    private static void AssertPowerUpStarted(ContactFixture f, float clock)
    {
        var p = f.Player;
        var stored = ((KeyValueStore)f.Game.Store).Snapshot;
        // Reading the snapshot tells a stored 0 from a key that was never written, and
        // StoreValue.Of(0) also pins the type to int.
        Assert.True(stored.TryGetValue(StoreKeys.CountCurve, out var countCurve) && countCurve == StoreValue.Of(0),
            $"\"countCurve\" should be stored as the int 0, is {countCurve}");
        foreach (string wave in new[] { Names.OndaL, Names.OndaL1, Names.OndaR, Names.OndaR1 })
            Assert.True(f.Game.Find(wave)!.Require<SpriteRenderer>().Enabled, $"the drawing of \"{wave}\" should be on");
        // All four waves must be drawn, but the blinking is checked on OndaL and OndaR only.
        Assert.True(f.Game.Find(Names.OndaL)!.Require<onda>().Enabled, "the blinking of \"OndaL\" should be on");
        Assert.True(f.Game.Find(Names.OndaR)!.Require<onda>().Enabled, "the blinking of \"OndaR\" should be on");
        Assert.True(f.Power.ActiveSelf, "the bar \"Power\" should be active");
        Assert.True(p.powerOn && p.ControlSpeed, $"powerOn and ControlSpeed should be true, are {p.powerOn} and {p.ControlSpeed}");
        Assert.True(clock + 5f == p.timeSpeed, $"timeSpeed should be clock + 5 = {clock + 5f}, was {p.timeSpeed}");
        // The fixture starts the bar inactive with a height of 0, so both its being active and its
        // height of 30 come from the entry.
        Assert.True(new Vec3(1f, 30f, 0f) == f.Power.Transform.LocalScale, $"the bar should be full (1, 30, 0), is {f.Power.Transform.LocalScale}");
        Assert.True(new Vec3(1f, 0f, 0f) == f.Signal.Transform.LocalPosition, $"the speed signal should be (1, 0, 0), is {f.Signal.Transform.LocalPosition}");
    }
}
