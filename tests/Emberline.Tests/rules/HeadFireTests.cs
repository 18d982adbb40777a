/*
 * Sets burning grass against the snake's head and checks bottles, health bar, notes, score and
 * stored counters after the contact. A test builds a FireRun, lights a patch with Aflame, sets the
 * bottles with Water, then calls Touch, which takes two frames and makes the contact. Chain
 * repeats this with hot flames to build a combo, and the timing tests then step the game by exact
 * frame counts at 60 frames a second. Water has to be set again before each hot flame that is to
 * be put out, since a put-out spends three bottles.
 */
using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Rules;

namespace Emberline.Tests.Rules;

/// <summary>The head against burning grass: put-outs, combo chains, damage and the replay of its rules.</summary>
public class HeadFireTests
{
    /// <summary>
    /// Tints read from the bottle sprites: red marks a spent bottle and white a filled one, so the
    /// picture is checked as well as the count in Food.bottle.
    /// </summary>
    private static readonly Rgba Empty = new(1f, 0f, 0f, 1f);
    private static readonly Rgba Full = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Results of one contact: a hot flame put out costs three bottles and feeds the combo, a cool
    /// one costs one bottle and adds to Black, and damage takes 5 off the bar but leaves the
    /// bottles alone.
    /// </summary>
    public enum Outcome { PutOutHot, PutOutCool, Damage, Nothing }

    /// <summary>
    /// The rows sit on both sides of each limit: red 1 against 0.99 separates hot from cool, and 3
    /// bottles against 2 separates a put-out from a hit. A cool flame met without water takes
    /// neither path, so bar, sounds and grass must stay as they were.
    /// </summary>
    [Theory]
    // A hot flame costs three bottles; with exactly three it is put out, with two it hurts.
    [InlineData(1f, 3, Outcome.PutOutHot)]
    [InlineData(1f, 2, Outcome.Damage)]
    [InlineData(1f, 0, Outcome.Damage)]
    // A cool flame (igniting, red below 1) costs one bottle and never hurts.
    [InlineData(0.99f, 1, Outcome.PutOutCool)]
    [InlineData(0.99f, 0, Outcome.Nothing)]
    [InlineData(0.2f, 4, Outcome.PutOutCool)]
    public void A_flame_met_is_put_out_with_enough_water_or_hurts_the_head(float red, int water, Outcome expected)
    {
        var run = new FireRun();
        var patch = run.Aflame(0, red);
        run.Water(water);
        float bar = run.Bar.Transform.LocalScale.X;
        run.Touch(patch);

        var life = FireRun.Life(patch);
        switch (expected)
        {
            case Outcome.PutOutHot:
                for (int b = 1; b <= 3; b++)
                    Assert.Equal(Empty, run.Bottle(b));
                Assert.Equal(0, run.Food.bottle);
                Assert.Equal(1, run.Plays("nota1"));
                Assert.Equal(1, run.Plays("ShhhhSound"));
                Assert.True(life.restart && life.reset, "the grass put out should be restarted");
                Assert.Equal(1f, run.Store.GetFloat("Punteggi6"));
                Assert.Equal(1, run.Store.GetInt("FiammeScore"));
                Assert.Equal(1f, run.Store.GetFloat("Punteggi7"));
                // The points come with the next combo step: 4 food units, 400 points.
                run.Game.Step();
                Assert.Equal(4f, run.Food.count);
                Assert.Equal("Score:400", run.Game.Find("Score")!.Get<TextLabel>()!.Text);
                break;
            case Outcome.PutOutCool:
                // Bottles empty from the highest number down: with 4 filled, bottle 4 turns red,
                // bottle 3 stays white and the count drops to 3. With 1 filled there is no lower
                // bottle to look at, hence the condition below.
                Assert.Equal(Empty, run.Bottle(water));
                if (water > 1)
                    Assert.Equal(Full, run.Bottle(water - 1));
                Assert.Equal(water - 1, run.Food.bottle);
                Assert.Equal(1, run.Rules.Black);
                Assert.Contains("1", run.Game.Log.Lines);
                Assert.True(life.restart && life.reset, "the grass put out should be restarted");
                Assert.Equal(0, run.Plays("nota1"));
                Assert.Equal(0, run.Store.GetInt("FiammeScore"));
                break;
            case Outcome.Damage:
                Assert.Equal(bar - 5f, run.Bar.Transform.LocalScale.X);
                Assert.Equal(new Vec3(-66f, 511f, 0f), run.Bar.Transform.LocalPosition);
                Assert.Equal(1, run.Plays("stishsound"));
                Assert.Equal(new Rgba(1f, 0f, 0f, 1f), run.Background);
                Assert.Equal(new Rgba(1f, 0f, 0f, 1f), run.HeadColour);
                for (int b = 1; b <= water; b++)
                    Assert.Equal(Full, run.Bottle(b));
                Assert.Equal(water, run.Food.bottle);
                Assert.False(life.restart, "a flame that hurts the head keeps burning");
                break;
            case Outcome.Nothing:
                Assert.Equal(bar, run.Bar.Transform.LocalScale.X);
                Assert.Equal(0, run.Plays("ShhhhSound") + run.Plays("stishsound"));
                Assert.False(life.restart, "nothing should happen to the grass");
                break;
        }
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void A_patch_showing_no_image_or_a_grass_image_is_not_on_fire_whatever_its_colour()
    {
        var run = new FireRun();
        var patch = run.Aflame(0);
        // The colour stays hot and there is no water, so only the missing image can keep the head
        // from being hurt.
        FireRun.Drawing(patch).Sprite = null;
        run.Water(0);
        run.Touch(patch);
        FireRun.Drawing(patch).Sprite = FireArt.Erba1;
        run.Game.Step(10);
        run.Touch(patch);
        Assert.Equal(50f, run.Bar.Transform.LocalScale.X);
        // Plain equality would call null equal to null, so an absent image has to be ruled out
        // separately.
        Assert.False(TestaScript.IsFlame(null, null, null), "no image must not match a missing flame image");
    }

    [Fact]
    public void Just_after_a_put_out_a_hot_flame_without_water_does_not_hurt_for_a_tenth_of_a_second()
    {
        var run = new FireRun();
        var first = run.Aflame(0);
        var second = run.Aflame(1);
        run.Water(3);
        run.Touch(first);
        Assert.Equal(0, run.Food.bottle);
        // Two frames later (1/30 s): still within the pause.
        run.Touch(second);
        Assert.Equal(50f, run.Bar.Transform.LocalScale.X);
        // Six frames plus the two in Touch put the next contact 10 frames (1/6 s) after the
        // put-out. The pause is over by then, so the same flame takes the bar from 50 to 45.
        run.Game.Step(6);
        run.Touch(second);
        Assert.Equal(45f, run.Bar.Transform.LocalScale.X);
    }

    /// <summary>Puts out <paramref name="flames"/> hot flames one after another, 12 frames apart (a chain).</summary>
    private static void Chain(FireRun run, int flames)
    {
        // Touch uses two frames and the Step ten, which gives the 12-frame spacing and stays well
        // inside the 201 frames that end a chain. The index runs over patches 0 to 10, so one call
        // reuses a patch only after eleven flames.
        for (int n = 0; n < flames; n++)
        {
            var patch = run.Aflame(n % 11);
            run.Water(3);
            run.Touch(patch);
            run.Game.Step(10);
        }
    }

    [Fact]
    public void The_eighth_hot_flame_of_a_chain_counts_a_full_combo_and_the_ninth_starts_again_at_the_first_note()
    {
        var run = new FireRun();
        Chain(run, 7);
        // Each flame is worth twice the one before, starting from 4 food units, so seven flames
        // give 508.
        Assert.Equal(4f + 8f + 16f + 32f + 64f + 128f + 256f, run.Food.count);
        Assert.Equal(0, run.Store.GetInt("ComboScore"));

        // This call carries the same chain on, since only 10 frames have passed since the last
        // contact. The eighth flame adds 512 to 508, which makes the 1020 below.
        Chain(run, 1);
        Assert.Equal(1f, run.Store.GetFloat("Punteggi14"));
        Assert.Equal(1, run.Store.GetInt("ComboScore"));
        Assert.Equal(1, run.Plays("nota8"));
        Assert.Equal(1020f, run.Food.count);
        // Keys Punteggi7 to Punteggi13 count notes one to seven, and Punteggi14 counts the eighth,
        // so one full chain leaves 1 in each.
        for (int k = 7; k <= 13; k++)
            Assert.Equal(1f, run.Store.GetFloat("Punteggi" + k));

        Chain(run, 1);
        Assert.Equal(2f, run.Store.GetFloat("Punteggi7"));
        Assert.Equal(2, run.Plays("nota1"));
        // The ninth flame is worth 4 again, not 1024, so the total goes from 1020 to 1024.
        Assert.Equal(1024f, run.Food.count);
        Assert.Equal(9, run.Store.GetInt("FiammeScore"));
        Assert.Equal(9f, run.Store.GetFloat("Punteggi6"));
        Assert.Equal(1024f, run.Food.highscore);
    }

    [Theory]
    // A chain that never reached its eighth note closes with it; one that did has played it already.
    [InlineData(3, 1)]
    [InlineData(8, 0)]
    public void A_chain_ends_201_frames_after_its_last_hot_flame_with_its_banners_parked(int notes, int closingNotes)
    {
        var run = new FireRun();
        Chain(run, notes);
        // Chain() ran 10 frames after the frame of the last contact, whose combo step set the window to 2.
        int eighthBefore = run.Plays("nota8");
        for (int n = 1; n <= notes; n++)
            Assert.NotEqual(-300f, run.Game.Find("combox" + n)!.Transform.LocalPosition.X);
        // Brings the run to exactly 200 frames after the last contact, where the chain must still
        // be open; the single Step that follows is frame 201 and closes it.
        run.Game.Step(200 - 10);
        Assert.Equal(notes, run.Rules.notecount);
        run.Game.Step();
        Assert.Equal(0, run.Rules.notecount);
        Assert.Equal(eighthBefore + closingNotes, run.Plays("nota8"));
        for (int n = 1; n <= notes; n++)
            Assert.Equal(-300f, run.Game.Find("combox" + n)!.Transform.LocalPosition.X);
        Assert.Equal(2f, run.Rules.combomoltiplicatore);
    }

    [Theory]
    // effects on, music on: muted for the chain, back at its end
    [InlineData(0, 0, true, false)]
    // effects off: the chain never mutes the music
    [InlineData(1, 0, false, false)]
    // music off: muted by the chain and never unmuted by its end
    [InlineData(0, 1, true, true)]
    // a stored value from outside 0..1 (a hand edit) is on, as the settings panel applies it
    [InlineData(5, 0, true, false)]
    [InlineData(0, 5, true, false)]
    public void The_music_is_muted_for_a_chain_only_as_the_audio_settings_allow(int effects, int music, bool mutedDuring, bool mutedAfter)
    {
        var store = new MemoryStore();
        store.SetInt("selezioneAudioEffect", effects);
        store.SetInt("selezioneAudio", music);
        var run = new FireRun(store: store);
        var source = run.Game.Find("BackgroundSound")!.Get<AudioSource>()!;
        Chain(run, 1);
        Assert.Equal(mutedDuring, source.Mute);
        // With the 10 frames inside Chain this makes 260 since the contact, past the 201 that
        // close the chain.
        run.Game.Step(250);
        Assert.Equal(mutedAfter, source.Mute);
    }

    [Fact]
    public void The_tenth_cool_flame_of_a_run_unlocks_the_black_snake()
    {
        var run = new FireRun();
        for (int n = 1; n <= 10; n++)
        {
            Assert.False(run.Store.HasKey("Black"), $"no unlock after {n - 1} cool flames");
            var patch = run.Aflame(n % 11, 0.5f);
            run.Water(1);
            run.Touch(patch);
            run.Game.Step(8);
        }
        Assert.Equal(10, run.Rules.Black);
        Assert.True(run.Store.HasKey("Black"));
        Assert.Equal(10, run.Plays("ShhhhSound"));

        // Later cool flames write the key again.
        run.Store.SetFloat("Black", 7f);
        var eleventh = run.Aflame(0, 0.5f);
        run.Water(1);
        run.Touch(eleventh);
        Assert.Equal(11, run.Rules.Black);
        // The 7 planted above has to be overwritten by 0; the key's presence alone would not show
        // a second write.
        Assert.Equal(0f, run.Store.GetFloat("Black"));
    }

    [Fact]
    public void For_a_tenth_of_a_second_after_a_hit_the_head_is_not_hurt_again()
    {
        var run = new FireRun();
        var first = run.Aflame(0);
        var second = run.Aflame(1);
        run.Water(0);
        run.Touch(first);
        Assert.Equal(45f, run.Bar.Transform.LocalScale.X);
        // Two frames later (1/30 s): the red flash is still showing, the second flame does nothing.
        run.Touch(second);
        Assert.Equal(45f, run.Bar.Transform.LocalScale.X);
        Assert.Equal(1, run.Plays("stishsound"));
        run.Game.Step(6);
        run.Touch(second);
        Assert.Equal(40f, run.Bar.Transform.LocalScale.X);
        Assert.Equal(2, run.Plays("stishsound"));
    }

    [Fact]
    public void A_hit_flashes_the_background_for_a_tenth_of_a_second_and_leaves_the_head_dark_green_after_one()
    {
        var run = new FireRun();
        var patch = run.Aflame(0);
        run.Touch(patch);
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), run.Background);
        // 7 frames are 0.117 s, just past the background's tenth of a second, while the head is
        // still red. The 55 more below make 62 frames, or 1.03 s, just past the head's full
        // second.
        run.Game.Step(7);
        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), run.Background);
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), run.HeadColour);
        run.Game.Step(55);
        Assert.Equal(new Rgba(0f, 0.5f, 0f, 1f), run.HeadColour);
    }

    [Fact]
    public void Replay_of_the_head_rules_parks_the_banners_and_clears_chain_and_run_counters()
    {
        var run = new FireRun();
        // Two flames leave the chain open, with its notes counted and its banners out, so riprova
        // has live state to clear.
        Chain(run, 2);
        // A run that ended mid-flash with a flame just put out, and a last banner still showing.
        var rules = run.Rules;
        (rules.TimerBackGroundReturn, rules.TimerTestaRossa, rules.soccorso, rules.collisione) = (true, true, true, true);
        // A chain of two never reaches the eighth banner, so it is moved by hand to show that
        // riprova parks all eight.
        run.Game.Find("combox8")!.Transform.LocalPosition = new Vec3(5f, 5f, 0f);
        run.Store.SetInt("ComboScore", 3);
        run.Rules.riprova();
        Assert.Equal((false, false, false, false, false),
            (rules.TimerBackGroundReturn, rules.TimerTestaRossa, rules.soccorso, rules.collisione, rules.combo));
        Assert.Equal(0, run.Rules.notecount);
        // Differs from the 2 that a combo step sets, so a window left over from the chain would be
        // caught here.
        Assert.Equal(2.5f, run.Rules.combotime);
        Assert.Equal(0, run.Store.GetInt("FiammeScore"));
        Assert.Equal(0, run.Store.GetInt("ComboScore"));
        for (int n = 1; n <= 8; n++)
        {
            var banner = run.Game.Find("combox" + n)!;
            Assert.Equal(new Vec3(-300f, 0f, 0f), banner.Transform.LocalPosition);
            Assert.Equal(0f, banner.Get<SpriteRenderer>()!.Color.A);
            Assert.False(banner.Get<ComboFading>()!.activate);
        }
        Assert.False(run.Game.Find("BackgroundSound")!.Get<AudioSource>()!.Mute);
    }
}
