/*
 * Plays the real scene headlessly to check the rounds of the two cave mouths: how they appear,
 * grow and shrink, jump to new places, pause, resume and reset. Most tests call Start, which
 * freezes the snake's head and calls setting, then count frames against the round clock of
 * CavaSpawning. A pause takes two steps, a call of ferma and then a frame that takes it up, and
 * the round resumes on a contact that begins after that. Tests therefore move the resume trigger
 * by hand and step the game between moves.
 */
using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Arena;

public class CaveRoundTests
{
    /// <summary>
    /// Start passes no frame length, so the frame counts in this class hold only while a headless
    /// game steps 1/60 s by default.
    /// </summary>
    private const int FramesPerSecond = 60;

    /// <summary>
    /// Bundles the running game with the objects the tests read or move. CavaSpawning sits on the
    /// right mouth, and the left mouth and the resume trigger are separate objects.
    /// </summary>
    private sealed class Caves
    {
        public required Runtime Game;
        public required CavaSpawning Rounds;
        public required SceneObject Right;
        public required SceneObject Left;
        public required SceneObject Resume;

        public string RoundText => Game.Find(Names.NRound)!.Require<TextLabel>().Text;
        /// <summary>
        /// The X scale stands for a mouth's size, since X and Y are scaled alike. The growth test
        /// checks that for the right mouth.
        /// </summary>
        public float RightSize => Right.Transform.LocalScale.X;
        public float LeftSize => Left.Transform.LocalScale.X;

        /// <summary>Puts the resume trigger on the left mouth; the contact begins in the next frame.</summary>
        public void ResumeOnLeftMouth() => Resume.Transform.LocalPosition = Left.Transform.LocalPosition;
        /// <summary>
        /// Moves the trigger off the mouths. A contact counts when it begins, so the trigger has to
        /// leave, and a frame has to pass, before it can resume a round again.
        /// </summary>
        public void ParkResume() => Resume.Transform.LocalPosition = new Vec3(CaveArea.ResumeParkX, CaveArea.ResumeParkY, 0f);

        /// <summary>Steps until the round number changes; returns the frames it took.</summary>
        public int StepToRoundEnd(int limit = 20 * FramesPerSecond)
        {
            // The round number changes only at a round end, so an exact comparison of floats is
            // enough. The count includes the frame in which it changes. The default limit of 1200
            // frames is twice a full round, so a round stuck in a pause fails with a message
            // instead of looping on.
            float round = Rounds.nRound;
            for (int n = 1; n <= limit; n++)
            {
                Game.Step();
                if (Rounds.nRound != round)
                    return n;
            }
            throw new Xunit.Sdk.XunitException($"round {round} did not end within {limit} frames");
        }
    }

    /// <summary>A store set to MEDIUM, the first difficulty with caves.</summary>
    internal static MemoryStore AtMedium()
    {
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", 1);
        return store;
    }

    /// <summary>The real scene with a run under way and the caves set up at the first frame; the head stays still.</summary>
    private static Caves Start(ulong seed = 7)
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = AtMedium(), QuickStart = true });
        // With its player component off, the head cannot move, so the snake cannot wander into a
        // mouth or end the run while a test counts frames.
        if (game.Scene.FindIncludingInactive(Names.Snake)?.Get<player>() is { } head)
            head.Enabled = false;
        game.Step();
        var right = game.Find(Names.CavaRight)!;
        var caves = new Caves
        {
            Game = game,
            Rounds = right.Require<CavaSpawning>(),
            Right = right,
            Left = game.Find(Names.CavaLeft)!,
            Resume = game.Scene.FindIncludingInactive("RipartiCava")!,
        };
        // Called after the first step, once the scene has had a frame to start up. The first round
        // is therefore armed between two frames, while later ones are armed inside the frame that
        // ends the round before.
        caves.Rounds.setting();
        return caves;
    }

    /// <summary>The round end is the first frame whose clock has passed the time left (one frame of slack for rounding).</summary>
    private static void AssertEndsAfter(int frames, float secondsLeft)
    {
        // With 4 s left, 240 frames are expected and 241 are accepted, because summing 1/60 s in
        // floats can leave the clock just short of the end time.
        int expected = (int)MathF.Round(secondsLeft * FramesPerSecond);
        Assert.True(frames >= expected && frames <= expected + 1,
            $"the round should end {expected} or {expected + 1} frames after the resume ({secondsLeft} s left), ended after {frames}");
    }

    private static void AssertNoErrors(Runtime game) =>
        Assert.False(game.Log.HasErrors, "the log should hold no error:\n" + string.Join("\n", game.Log.Lines));

    [Fact]
    public void The_caves_stay_hidden_and_idle_until_setting()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 7, Store = AtMedium(), QuickStart = true });
        var right = game.Find(Names.CavaRight)!;
        var left = game.Find(Names.CavaLeft)!;
        Assert.True(game.Find(Names.CaveGroup)!.ActiveSelf, "the group \"Caverne\" should be active");
        // 15 s is longer than a 10 s round, so a round clock that ran before setting would already
        // have moved the number past 1.
        game.Step(15 * FramesPerSecond);

        foreach (var mouth in new[] { right, left })
        {
            Assert.False(mouth.Require<SpriteRenderer>().Enabled, $"\"{mouth.Name}\" should not be drawn before setting");
            Assert.False(mouth.Require<PolygonTrigger>().Enabled, $"\"{mouth.Name}\" should not touch anything before setting");
        }
        Assert.False(game.Find(Names.Ombra1)!.Require<SpriteRenderer>().Enabled, "\"Ombra1\" should be hidden before setting");
        Assert.Equal("1", game.Find(Names.NRound)!.Require<TextLabel>().Text);
        Assert.Equal(1f, right.Require<CavaSpawning>().nRound);
    }

    [Fact]
    public void Setting_shows_both_mouths_on_places_of_their_tables()
    {
        var c = Start();
        var r = c.Rounds;

        foreach (var mouth in new[] { c.Right, c.Left })
        {
            Assert.True(mouth.Require<SpriteRenderer>().Enabled, $"\"{mouth.Name}\" should be drawn");
            Assert.True(mouth.Require<PolygonTrigger>().Enabled, $"the trigger of \"{mouth.Name}\" should be on");
        }
        Assert.True(c.Game.Find(Names.Ombra1)!.Require<SpriteRenderer>().Enabled, "\"Ombra1\" should be drawn");
        Assert.True(c.Game.Find(Names.Ombra2)!.Require<SpriteRenderer>().Enabled, "\"Ombra2\" should be drawn");
        Assert.Equal(10, r.pos.Length);
        // Both mouths draw from the same tables x and y, each with its own index. The left one
        // negates both coordinates, which mirrors the place through the centre, so equal indices
        // still give two different places.
        Assert.Equal(new Vec3(r.x[r.random], r.y[r.random], 0f), c.Right.Transform.LocalPosition);
        Assert.Equal(new Vec3(-r.x[r.random2], -r.y[r.random2], 0f), c.Left.Transform.LocalPosition);
        Assert.True(r.random == r.randomprec && r.random2 == r.randomprec2, "setting should start each previous index at the current one");
        // The field time holds the clock reading at which the round ends, not a duration. Pausing
        // and resuming depend on this.
        Assert.True(c.Game.Time + 10f == r.time, $"the first round should end at clock + 10, ends at {r.time}");
    }

    [Fact]
    public void A_mouth_grows_holds_and_shrinks_and_the_bar_counts_down()
    {
        var c = Start();

        // f is the share of the 10 s round still left. After one frame it is about 0.998, so the
        // size 15 (1 - f) is about 0.025, within the 0.05 allowed.
        c.Game.Step();
        Assert.True(c.RightSize < 0.05f && c.LeftSize < 0.05f, $"the first frame should show both mouths at about 0, sizes {c.RightSize} and {c.LeftSize}");

        // One second in, f is about 0.9: size 15 (1 - f) = 1.5.
        c.Game.Step(FramesPerSecond - 1);
        Assert.InRange(c.RightSize, 1.45f, 1.55f);
        Assert.True(c.RightSize == c.LeftSize, $"both mouths should share one size, are {c.RightSize} and {c.LeftSize}");
        Assert.True(new Vec3(c.RightSize, c.RightSize, 0f) == c.Right.Transform.LocalScale, $"a mouth's scale should be (s, s, 0), is {c.Right.Transform.LocalScale}");

        // Two and a half seconds in, f is about 0.75: the bar is three quarters full.
        c.Game.Step(FramesPerSecond * 3 / 2);
        // Taken from the component's own fields, so the bar is compared with the exact f of this
        // frame. At f = 0.75 the bar's X scale is 37.5 and its X position is -12.5.
        float f = c.Rounds.scarica / c.Rounds.timing;
        Assert.InRange(f, 0.74f, 0.76f);
        var bar = c.Game.Find(Names.Caricamento)!.Transform;
        Assert.True(new Vec3(50f * f, 0.2f, 0f) == bar.LocalScale, $"\"Caricamento\" should be scaled (50 f, 0.2, 0) = {50f * f}, is {bar.LocalScale}");
        Assert.True(new Vec3(50f * f - 50f, 37.3f, 0f) == bar.LocalPosition, $"\"Caricamento\" should stand at (50 f - 50, 37.3, 0), is {bar.LocalPosition}");

        // Holding between f 0.7 and 0.3: the last size set, about 0.3 x 15, stays.
        c.Game.Step(FramesPerSecond);
        // Growth stops as f falls to 0.7, where the size nears 15 x 0.3 = 4.5. The last size set
        // comes from the frame just before, so it may be slightly smaller. This reading is taken
        // 3.5 s in and the next at 6.5 s, at f about 0.65 and 0.35, both inside the hold.
        float held = c.RightSize;
        Assert.InRange(held, 4.45f, 4.5f);
        c.Game.Step(3 * FramesPerSecond);
        Assert.True(held == c.RightSize && held == c.LeftSize, $"the mouths should hold {held} while f is between 0.3 and 0.7, are {c.RightSize} and {c.LeftSize}");

        // Eight seconds in, f is about 0.2: size 15 f = 3.
        c.Game.Step(FramesPerSecond * 3 / 2);
        Assert.InRange(c.RightSize, 2.95f, 3.05f);
        Assert.InRange(c.LeftSize, 2.95f, 3.05f);
        AssertNoErrors(c.Game);
    }

    [Fact]
    public void Each_round_end_moves_both_mouths_off_their_previous_places_and_counts_the_round()
    {
        var c = Start(seed: 11);
        var r = c.Rounds;
        int sharedIndex = 0;
        for (int round = 2; round <= 40; round++)
        {
            // The indices are read before stepping, because the round end overwrites them and
            // moves the old ones into randomprec and randomprec2.
            int right = r.random, left = r.random2;
            int frames = c.StepToRoundEnd();

            // A full round is 600 frames, with one more allowed for rounding. The first round was
            // armed between frames by setting, so it may also come out one frame shorter.
            Assert.InRange(frames, round == 2 ? 599 : 600, 601);
            Assert.True(r.random != right, $"round {round}: the right mouth stayed on place {right}");
            Assert.True(r.random2 != left, $"round {round}: the left mouth stayed on place {left}");
            Assert.True(r.randomprec == right && r.randomprec2 == left, $"round {round}: the previous indices should be {right} and {left}");
            Assert.Equal(new Vec3(r.x[r.random], r.y[r.random], 0f), c.Right.Transform.LocalPosition);
            Assert.Equal(new Vec3(-r.x[r.random2], -r.y[r.random2], 0f), c.Left.Transform.LocalPosition);
            Assert.True(c.Right.Transform.LocalPosition.X > 0f && c.Left.Transform.LocalPosition.X < 0f,
                $"round {round}: the right mouth should stand right of the centre and the left one left of it");
            Assert.Equal(round.ToString(System.Globalization.CultureInfo.InvariantCulture), c.RoundText);
            // Just before the end f is close to 0, so the shrinking size 15 f is too. That is why
            // the jump to another place is not seen as a leap of an open mouth.
            Assert.True(c.RightSize < 0.05f, $"round {round}: a mouth should be about closed when it jumps, is {c.RightSize}");
            if (r.random == r.random2)
                sharedIndex++;
        }
        // Each mouth is compared only with itself: over 39 rounds the two indices meet now and then.
        Assert.True(sharedIndex > 0, "the right and left mouths should sometimes draw the same index");
        AssertNoErrors(c.Game);
    }

    [Fact]
    public void A_round_end_switches_the_waves_off_and_onda_blinks_until_then()
    {
        var c = Start();
        // Five seconds in, half the round is left, so the one second of blinking watched below
        // cannot run into the round end.
        c.Game.Step(5 * FramesPerSecond);
        var waves = new[] { Names.OndaL, Names.OndaL1, Names.OndaR, Names.OndaR1 }.Select(n => c.Game.Find(n)!).ToArray();
        // What a passage through a mouth switches on.
        foreach (var w in waves)
            w.Require<SpriteRenderer>().Enabled = true;
        // Only OndaL and OndaR, at 0 and 2, get the blinking component switched on. OndaL1 and
        // OndaR1 are just drawn, which is why OndaL1 must stay visible throughout.
        waves[0].Require<onda>().Enabled = true;
        waves[2].Require<onda>().Enabled = true;

        int toggles = 0;
        bool last = waves[0].Require<SpriteRenderer>().Enabled;
        for (int i = 0; i < FramesPerSecond; i++)
        {
            c.Game.Step();
            bool now = waves[0].Require<SpriteRenderer>().Enabled;
            if (now != last)
                toggles++;
            last = now;
            Assert.True(waves[1].Require<SpriteRenderer>().Enabled, "\"OndaL1\" should show steadily");
        }
        // Every 0.1 s at 60 frames a second: nine or ten changes in a second.
        Assert.InRange(toggles, 9, 10);

        c.StepToRoundEnd();
        foreach (var w in waves)
            Assert.False(w.Require<SpriteRenderer>().Enabled, $"the round end should hide \"{w.Name}\"");
        Assert.False(waves[0].Require<onda>().Enabled, "the round end should stop the blinking of \"OndaL\"");
        Assert.False(waves[2].Require<onda>().Enabled, "the round end should stop the blinking of \"OndaR\"");
        c.Game.Step(FramesPerSecond);
        Assert.False(waves[0].Require<SpriteRenderer>().Enabled, "a stopped \"OndaL\" should stay hidden");
    }

    [Fact]
    public void Ferma_freezes_the_round_and_the_resume_contact_goes_on_with_the_time_left()
    {
        var c = Start();
        // After 359 frames 5.983 s have passed, so ferma leaves 10 - 5.983 = about 4.017 s in
        // temporimasto, inside the range checked at the end.
        c.Game.Step(6 * FramesPerSecond - 1);
        c.Rounds.ferma();
        // ferma only asks for the pause. This frame takes it up: stopping and parti go false and
        // attesadiripartenza goes true, and from then on a resume contact counts.
        c.Game.Step();
        Assert.True(c.Rounds.attesadiripartenza && !c.Rounds.stopping && !c.Rounds.parti, "the frame after ferma should enter the wait");
        float size = c.RightSize;
        var bar = c.Game.Find(Names.Caricamento)!.Transform.LocalScale;

        // 30 s would cover three rounds, so an unchanged round number shows that the clock is
        // really held.
        c.Game.Step(30 * FramesPerSecond);
        Assert.Equal(1f, c.Rounds.nRound);
        Assert.True(size == c.RightSize && bar == c.Game.Find(Names.Caricamento)!.Transform.LocalScale,
            "the mouths and the bar should stay frozen while the round waits");
        Assert.DoesNotContain("Ciao", c.Game.Log.Lines);

        c.ResumeOnLeftMouth();
        c.Game.Step();
        c.ParkResume();
        Assert.Contains("Ciao", c.Game.Log.Lines);
        Assert.True(c.Rounds.parti && !c.Rounds.attesadiripartenza, "the resume contact should set the round running again");
        // The end time is set anew as the clock plus the time left, in the same frame as the
        // contact. The time spent waiting is thus not charged to the round.
        Assert.True(c.Game.Time + c.Rounds.temporimasto == c.Rounds.time, "the round should end the time left after the resuming frame");

        // About four seconds were left; the round ends that long after the frame that took up the resume.
        Assert.InRange(c.Rounds.temporimasto, 3.99f, 4.03f);
        AssertEndsAfter(c.StepToRoundEnd(), c.Rounds.temporimasto);
        AssertNoErrors(c.Game);
    }

    /// <summary>
    /// ferma works out the time left as the end time less the clock, and the end time stays put
    /// during a pause. A second call 2 s later therefore gives about 4 - 2 = 2 s, and the round
    /// resumes with that smaller figure.
    /// </summary>
    [Fact]
    public void Ferma_twice_in_one_pause_loses_the_waiting_time()
    {
        var c = Start();
        c.Game.Step(6 * FramesPerSecond - 1);
        c.Rounds.ferma();
        c.Game.Step(2 * FramesPerSecond);
        c.Rounds.ferma();
        Assert.InRange(c.Rounds.temporimasto, 1.95f, 2.05f);

        c.Game.Step();
        c.ResumeOnLeftMouth();
        c.Game.Step();
        c.ParkResume();
        AssertEndsAfter(c.StepToRoundEnd(), c.Rounds.temporimasto);
    }

    [Fact]
    public void A_negative_time_left_ends_the_round_on_the_first_running_frame()
    {
        var c = Start();
        // The first ferma leaves about 1 s. The second comes 3 s later and leaves about -2 s, so
        // the end time set on resuming already lies in the past and the round ends in that same
        // frame.
        c.Game.Step(9 * FramesPerSecond);
        c.Rounds.ferma();
        c.Game.Step(3 * FramesPerSecond);
        c.Rounds.ferma();
        Assert.True(c.Rounds.temporimasto < 0f, $"the second ferma should leave a negative time, left {c.Rounds.temporimasto}");
        c.Game.Step();

        c.ResumeOnLeftMouth();
        c.Game.Step();

        Assert.Equal(2f, c.Rounds.nRound);
        Assert.Equal("2", c.RoundText);
        Assert.True(c.Rounds.time > c.Game.Time + 9.9f, "a new round of 10 s should start at once");
    }

    [Fact]
    public void A_resume_contact_before_the_pause_is_taken_up_is_lost()
    {
        var c = Start();
        c.Game.Step(5 * FramesPerSecond);
        c.Rounds.ferma();
        // The contact begins in the very frame that takes up the pause. "Ciao" is logged, yet the
        // round goes on waiting, so the log line alone does not prove a resume.
        c.ResumeOnLeftMouth();
        c.Game.Step();
        Assert.Contains("Ciao", c.Game.Log.Lines);
        Assert.True(c.Rounds.attesadiripartenza && !c.Rounds.parti, "the frame that takes up ferma should still wait after an early contact");

        // Staying on the mouth begins no new contact, and a contact of another object does nothing.
        c.Resume.Require<ripartiCava>().OnTriggerEnter(c.Right.Require<PolygonTrigger>());
        c.Game.Step(20 * FramesPerSecond);
        Assert.Equal(1f, c.Rounds.nRound);
        Assert.True(c.Rounds.attesadiripartenza, "the round should still wait for a later contact");
        Assert.Single(c.Game.Log.Lines, l => l == "Ciao");

        // The contact has to end before a new one can begin, so the trigger is parked for one
        // frame and then put back on the mouth.
        c.ParkResume();
        c.Game.Step();
        c.ResumeOnLeftMouth();
        c.Game.Step();
        Assert.True(c.Rounds.parti && !c.Rounds.attesadiripartenza, "a later contact should resume the round");
        AssertEndsAfter(c.StepToRoundEnd(), c.Rounds.temporimasto);
    }

    [Fact]
    public void Rigioca_puts_the_caves_back_as_before_setting()
    {
        // Builds up as much state as possible before the reset: round 2 under way, waves drawn and
        // blinking, and a pause asked for but not yet taken up. Rigioca must clear all of it in
        // one call, without a frame in between.
        var c = Start();
        c.StepToRoundEnd();
        c.Game.Step(3 * FramesPerSecond);
        foreach (string name in new[] { Names.OndaL, Names.OndaL1, Names.OndaR, Names.OndaR1 })
            c.Game.Find(name)!.Require<SpriteRenderer>().Enabled = true;
        c.Game.Find(Names.OndaL)!.Require<onda>().Enabled = true;
        c.Game.Find(Names.OndaR)!.Require<onda>().Enabled = true;
        c.Rounds.ferma();

        c.Rounds.Rigioca();

        var r = c.Rounds;
        Assert.True(r.nRound == 1f && !r.stopping && !r.attesadiripartenza && r.parti && r.temporimasto == 0f && !r.settet,
            "Rigioca should leave round 1, no pause, running, nothing left and not set up");
        Assert.Equal("1", c.RoundText);
        var bar = c.Game.Find(Names.Caricamento)!;
        // These are the bar's values at f = 0: a scale of 50 x 0 = 0 and a position of 50 x 0 - 50
        // = -50, an empty bar.
        Assert.Equal(0f, bar.Transform.LocalScale.X);
        Assert.Equal(-50f, bar.Transform.LocalPosition.X);
        foreach (var mouth in new[] { c.Right, c.Left })
        {
            Assert.False(mouth.Require<SpriteRenderer>().Enabled, $"\"{mouth.Name}\" should be hidden");
            Assert.False(mouth.Require<PolygonTrigger>().Enabled, $"the trigger of \"{mouth.Name}\" should be off");
        }
        foreach (string name in new[] { Names.Ombra1, Names.Ombra2, Names.OndaL, Names.OndaL1, Names.OndaR, Names.OndaR1 })
            Assert.False(c.Game.Find(name)!.Require<SpriteRenderer>().Enabled, $"\"{name}\" should be hidden");
        Assert.False(c.Game.Find(Names.OndaL)!.Require<onda>().Enabled || c.Game.Find(Names.OndaR)!.Require<onda>().Enabled, "the waves should stop blinking");

        // Idle until the next setting, which starts again from round 1.
        var place = c.Right.Transform.LocalPosition;
        float size = c.RightSize;
        c.Game.Step(15 * FramesPerSecond);
        Assert.True(r.nRound == 1f && place == c.Right.Transform.LocalPosition && size == c.RightSize, "the round clock should stay idle after Rigioca");

        r.setting();
        Assert.True(c.Right.Require<SpriteRenderer>().Enabled, "a new setting should show the mouths again");
        // The label reads "2" only if counting restarted from 1. Had the round reached before the
        // reset been kept, it would read "3".
        c.StepToRoundEnd();
        Assert.Equal("2", c.RoundText);
        AssertNoErrors(c.Game);
    }

    /// <summary>
    /// Switching an object off makes the code pass over the part that uses it, with no error
    /// logged. Without the bar a round still ends and counts. Without Ombra1, Rigioca still hides
    /// the right mouth and resets the label but does not reach the left mouth.
    /// </summary>
    [Fact]
    public void Rigioca_without_shadows_and_rounds_without_a_bar_skip_those_parts()
    {
        var c = Start();
        c.Game.Find(Names.Caricamento)!.SetActive(false);
        c.StepToRoundEnd();
        Assert.Equal("2", c.RoundText);

        c.Game.Find(Names.Ombra1)!.SetActive(false);
        c.Game.Find(Names.OndaL1)!.SetActive(false);
        c.Rounds.Rigioca();

        Assert.False(c.Right.Require<SpriteRenderer>().Enabled, "Rigioca should always hide its own mouth");
        Assert.True(c.Left.Require<SpriteRenderer>().Enabled, "without \"Ombra1\" Rigioca leaves \"Cava_Left\" as it is");
        Assert.Equal("1", c.RoundText);
        AssertNoErrors(c.Game);
    }

    /// <summary>
    /// A destroyed object is treated differently from one switched off: the round end fails on it
    /// and logs an error. Waves and label come before the mouths' move and the new end time, so a
    /// failure on one of them leaves both of those undone.
    /// </summary>
    [Theory]
    [InlineData("OndaL")]
    [InlineData("OndaR1")]
    [InlineData("NRound")]
    public void A_round_end_whose_wave_or_label_was_destroyed_logs_and_moves_no_mouth(string gone)
    {
        var c = Start();
        var place = c.Right.Transform.LocalPosition;
        c.Game.Scene.Destroy(c.Game.Find(gone)!);

        // 601 frames is the longest a first round may take, so the round end has been attempted by
        // now.
        c.Game.Step(10 * FramesPerSecond + 1);

        Assert.True(c.Game.Log.HasErrors, $"a round end without \"{gone}\" should be logged as an error");
        Assert.Equal(place, c.Right.Transform.LocalPosition);
        // The end time still lies behind the clock, which shows that no new round was armed.
        Assert.True(c.Rounds.time < c.Game.Time, "the round end should stop before re-arming the round clock");
    }
}
