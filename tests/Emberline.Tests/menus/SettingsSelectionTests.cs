/*
 * Builds the real scene over a prepared store, mostly through PanelRig, and checks what the stored
 * difficulty, music and effects do at start and what a press on each selector does. Timing matters
 * throughout: a click takes a frame of its own and is the first step of a slide, which ends on
 * step PanelRig.SlideFrames. The difficulty's groups and the music change at that end, the effects
 * already at the press. A press changes the live value in rig.Values, while the stored setting
 * keeps its old value until OK.
 */
using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;

namespace Emberline.Tests.Menus;

/// <summary>The stored settings applied at start, and the three selectors of the settings panel.</summary>
public class SettingsSelectionTests
{
    /// <summary>
    /// -99 marks an argument that was not given, and its key is then left out of the store. That
    /// keeps a missing setting distinct from a stored 0, which HasKey can tell apart.
    /// </summary>
    private static MemoryStore Stored(int level = -99, int music = -99, int effects = -99)
    {
        var store = new MemoryStore();
        if (level != -99) store.SetInt("selezioneLivello", level);
        if (music != -99) store.SetInt("selezioneAudio", music);
        if (effects != -99) store.SetInt("selezioneAudioEffect", effects);
        return store;
    }

    [Fact]
    public void An_empty_store_gets_the_difficulty_0_and_leaves_music_and_effects_unwritten_and_on()
    {
        var rig = new PanelRig();
        Assert.True(rig.Store.HasKey("selezioneLivello"));
        Assert.Equal(0, rig.Store.GetInt("selezioneLivello"));
        Assert.False(rig.Store.HasKey("selezioneAudio"), "music is stored only by OK");
        Assert.False(rig.Store.HasKey("selezioneAudioEffect"), "effects are stored only by OK");
        Assert.False(rig.Store.HasKey("valorePartenzaDiFiamma"), "EASY writes no flame start");
        Assert.All(rig.Game.Audio.AllSources, s => Assert.False(s.Mute, $"\"{s.Owner.Name}\" should be heard"));
        Assert.False(rig.Values.Enabled, "GamePanel switches itself off after its start");
        Assert.False(rig.Game.Log.HasErrors, rig.Log);
    }

    // Groups on at each difficulty, and the flame start stored (null: left unwritten).
    [Theory]
    [InlineData(0, false, false, false, null)] // EASY: the open arena
    [InlineData(1, true, false, false, null)] // MEDIUM: caves only
    [InlineData(2, false, true, true, 9)] // HARD: bottles and grass, no caves
    [InlineData(3, true, true, true, 0)] // VERY HARD: all three
    public void A_started_run_has_the_groups_and_grass_values_of_its_difficulty(int level, bool caves, bool bottles, bool grass, int? flameStart)
    {
        // A quick start makes the rig step one frame instead of waiting for the launch curtain, so
        // the 30 frames below are counted from almost the beginning of the run.
        var rig = new PanelRig(Stored(level), quickStart: true);
        rig.Game.Step(30);

        Assert.Equal(caves, rig.Active(Names.CaveGroup));
        Assert.Equal(bottles, rig.Active(Names.BottleGroup));
        Assert.Equal(grass, rig.Active(Names.GrassGroup));
        // Presence is checked apart from the value because VERY HARD stores a 0, and reading the
        // key alone might not tell that from a key never written.
        Assert.Equal(flameStart.HasValue, rig.Store.HasKey("valorePartenzaDiFiamma"));
        if (flameStart is int v)
            Assert.Equal(v, rig.Store.GetInt("valorePartenzaDiFiamma"));
        // The HUD's dots: the first level + 1 lit, (0, 0.8, 0); the others (0, 0.4, 0).
        for (int k = 1; k <= 4; k++)
        {
            var dot = rig.Object("pallino" + k).Require<UiImage>().Color;
            // At level 2, for example, dots 1 to 3 are bright and dot 4 is dim.
            Assert.Equal(k <= level + 1 ? new Rgba(0f, 0.8f, 0f, 1f) : new Rgba(0f, 0.4f, 0f, 1f), dot);
        }
        // Find is used here because it skips inactive objects: a cave or bottle piece must be
        // missing from it when its group is off, though FindIncludingInactive would still return
        // it.
        Assert.Equal(caves, rig.Game.Find(Names.CavaRight) is not null);
        Assert.Equal(bottles, rig.Game.Find("36_Bottiglia") is not null);

        // HARD and VERY HARD make every patch fresh: the request waits for the end of the opening zoom.
        var patches = Patches(rig);
        Assert.Equal(11, patches.Length);
        Assert.All(patches, p => Assert.Equal("Erba", p.Name));
        // Still within the opening zoom after 31 frames, so the request must be pending with the
        // grass on and absent with it off. The 100 frames that follow are enough for it to be
        // taken up.
        Assert.All(patches, p => Assert.Equal(grass, p.Require<ErbaMove>().restart));
        rig.Game.Step(100);
        if (grass)
        {
            // At HARD the fresh grass waits for the tenth food; at VERY HARD it fades from the start.
            Assert.All(patches, p => Assert.False(p.Require<ErbaMove>().restart));
            Assert.All(patches, p => Assert.Equal(level == 2 ? 10 : 0, p.Require<ErbaMove>().valorePartenzaFiamme));
            Assert.All(patches, p => Assert.Equal(level == 3, p.Require<ErbaMove>().cambiacolore));
        }
        Assert.False(rig.Game.Log.HasErrors, rig.Log);
    }

    /// <summary>
    /// Patches are recognised by their ErbaMove component, so the names can be asserted separately.
    /// The group is looked up even when inactive, which lets the count of 11 hold at EASY and
    /// MEDIUM too.
    /// </summary>
    private static SceneObject[] Patches(PanelRig rig) =>
        [.. rig.Object(Names.GrassGroup).Transform.Children.Select(t => t.Owner).Where(o => o.Get<ErbaMove>() is not null)];

    /// <summary>
    /// Removes four of the eleven patches before the first frame, so the start code meets a group
    /// of seven. VERY HARD is used because it asks for a restart of the grass.
    /// </summary>
    [Fact]
    public void A_scene_with_fewer_than_eleven_patches_restarts_the_ones_it_has()
    {
        var store = Stored(level: 3);
        var game = Emberline.Game.Scene.SampleScene.StartHeadless(new Emberline.Game.Scene.HeadlessOptions { Store = store, QuickStart = true });
        var group = game.Scene.FindIncludingInactive(Names.GrassGroup)!;
        var all = group.Transform.Children.Select(t => t.Owner).Where(o => o.Get<ErbaMove>() is not null).ToArray();
        foreach (var gone in all.Take(4))
            game.Scene.Destroy(gone);
        // The restart request is set within this first frame; stepping much further would let the
        // patches consume it and clear the flag.
        game.Step();

        var left = all.Skip(4).ToArray();
        Assert.All(left, p => Assert.Equal("Erba", p.Name));
        Assert.All(left, p => Assert.True(p.Require<ErbaMove>().restart));
        // Looks for Erba1 to Erba11, inactive objects included: the patches must keep their shared
        // name and no numbered one may appear.
        for (int k = 1; k <= 11; k++)
            Assert.Null(game.Scene.FindIncludingInactive("Erba" + k));
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }

    [Fact]
    public void Opening_the_panel_slides_each_label_in_turn_to_the_values_in_use_and_lights_the_leds()
    {
        var rig = new PanelRig(Stored(level: 2, music: 1, effects: 0));
        var level = rig.Label(Names.LivelloText);
        var music = rig.Label(Names.AudioText);
        var effects = rig.Label(Names.AudioEffectText);
        float rest = level.Transform.LocalPosition.Y;

        // Calls the button's handler directly and then steps one frame, so the labels are seen at
        // the start of their opening slide, before any has settled.
        rig.Panels.SettingButtonDown();
        rig.Game.Step();
        // Each label holds the previous choice above the one in use, and the choice before the
        // first wraps to the last: level 2 gives MEDIUM over HARD, music 1 gives ON over OFF, and
        // effects 0 gives OFF over ON.
        Assert.Equal("MEDIUM\nHARD", level.Text);
        Assert.Equal("ON\nOFF", music.Text);
        Assert.Equal("OFF\nON", effects.Text);

        // Keeps the first frame at which each label has lost its line feed, which marks the end of
        // its slide. Later frames do not overwrite it, so the differences below compare the
        // moments of settling.
        var settled = new Dictionary<string, long>();
        for (int i = 0; i < 20; i++)
        {
            rig.Game.Step();
            foreach (var (label, name) in new[] { (level, "level"), (music, "music"), (effects, "effects") })
            {
                if (!label.Text.Contains('\n') && !settled.ContainsKey(name))
                    settled[name] = rig.Game.FrameCount;
            }
        }
        Assert.Equal("HARD", level.Text);
        Assert.Equal("OFF", music.Text);
        Assert.Equal("ON", effects.Text);
        // One selector steps per frame: they settle one after another.
        Assert.Equal(settled["level"] + 1, settled["music"]);
        Assert.Equal(settled["music"] + 1, settled["effects"]);
        // All three rest at the difficulty label's height, where a press finds them again.
        Assert.All(new[] { level, music, effects }, l => Assert.Equal(new Vec3(-703f, rest, 0f), l.Transform.LocalPosition));
        // Level 2 lights LEDs 1 to 3 with green at 1 and leaves LED 4 at 0.5.
        for (int k = 1; k <= 4; k++)
            Assert.Equal(k <= 3 ? 1f : 0.5f, rig.Object(k + "_LED").Require<UiImage>().Color.G);
        Assert.False(rig.Game.Log.HasErrors, rig.Log);
    }

    [Fact]
    public void A_press_from_very_hard_slides_to_easy_and_switches_the_groups_off_at_the_end_of_the_slide()
    {
        var rig = new PanelRig(Stored(level: 3)).OpenSettings();
        var label = rig.Label(Names.LivelloText);
        float rest = label.Transform.LocalPosition.Y;
        Assert.Equal("VERY HARD", label.Text);
        Assert.Equal(0, rig.Store.GetInt("valorePartenzaDiFiamma"));
        // Read after the panel has opened, so a Din from the settings button is not counted as the
        // selector's.
        int dins = rig.Game.Audio.PlayCount("Din");

        rig.Game.Click(Names.SelectLevel);
        Assert.Equal(dins + 1, rig.Game.Audio.PlayCount("Din"));
        // The live value wraps from 3 to 0 at the press, although the label has only begun to
        // slide and the groups have not changed yet.
        Assert.Equal(0, rig.Values.selezioneLivello);
        Assert.Equal("VERY HARD\nEASY", label.Text);
        // The click was step 1, so the loop covers steps 2 to 6, with the label at rest + 14 up to
        // rest + 42. The step after the loop is the seventh: it drops the old line and puts the
        // label back at rest.
        for (int step = 2; step < PanelRig.SlideFrames; step++)
        {
            rig.Game.Step();
            Assert.Equal(rest + 7f * step, label.Transform.LocalPosition.Y);
            Assert.True(rig.Active(Names.CaveGroup), "the groups change only when the slide ends");
        }
        rig.Game.Step();

        Assert.Equal("EASY", label.Text);
        Assert.Equal(rest, label.Transform.LocalPosition.Y);
        Assert.False(rig.Active(Names.CaveGroup));
        Assert.False(rig.Active(Names.BottleGroup));
        Assert.False(rig.Active(Names.GrassGroup));
        // EASY writes no flame start of its own, so this is still the 0 that VERY HARD stored at
        // start.
        Assert.Equal(0, rig.Store.GetInt("valorePartenzaDiFiamma"));
        // OK was not pressed, so the stored difficulty stays 3 while the panel and the groups
        // already show EASY.
        Assert.Equal(3, rig.Store.GetInt("selezioneLivello"));
        Assert.Equal([1f, 0.5f, 0.5f, 0.5f], Enumerable.Range(1, 4).Select(k => rig.Object(k + "_LED").Require<UiImage>().Color.G));
    }

    [Fact]
    public void A_second_press_on_a_sliding_selector_does_nothing()
    {
        var rig = new PanelRig().OpenSettings();
        int dins = rig.Game.Audio.PlayCount("Din");
        rig.Game.Click(Names.SelectLevel);
        // Lands on the second frame of the slide. Had it counted, the value would be 2, the label
        // HARD and Din would have played twice.
        rig.Game.Click(Names.SelectLevel);
        rig.Game.Step(PanelRig.SlideFrames);

        Assert.Equal(1, rig.Values.selezioneLivello);
        Assert.Equal(dins + 1, rig.Game.Audio.PlayCount("Din"));
        Assert.Equal("MEDIUM", rig.Label(Names.LivelloText).Text);
        Assert.True(rig.Active(Names.CaveGroup));
    }

    /// <summary>
    /// Presses music one step into the difficulty's slide. The shared slide starts again from the
    /// music label's height, the difficulty runs it to the end, and the music then settles on the
    /// next frame without a slide of its own. Both choices must still be applied.
    /// </summary>
    [Fact]
    public void A_second_selector_pressed_during_a_slide_takes_it_over_and_settles_on_its_first_step()
    {
        var rig = new PanelRig().OpenSettings();
        var level = rig.Label(Names.LivelloText);
        var music = rig.Label(Names.AudioText);
        float rest = level.Transform.LocalPosition.Y;

        rig.Game.Click(Names.SelectLevel);
        Assert.Equal(rest + 7f, level.Transform.LocalPosition.Y);
        rig.Game.Click(Names.SelectAudio);
        // Re-seeded from the music label, which rests at the same height: the difficulty starts over.
        Assert.Equal(rest + 7f, level.Transform.LocalPosition.Y);

        // Sampled from the press onward, so a two-line music text would be caught in any frame.
        var musicTexts = new List<string> { music.Text };
        long levelDone = 0, musicDone = 0;
        for (int i = 0; i < 12; i++)
        {
            rig.Game.Step();
            musicTexts.Add(music.Text);
            // Compares with the single word, which the two-line text of a running slide does not
            // equal; 0 means not settled yet.
            if (levelDone == 0 && level.Text == "MEDIUM") levelDone = rig.Game.FrameCount;
            if (musicDone == 0 && music.Text == "OFF") musicDone = rig.Game.FrameCount;
        }
        Assert.True(levelDone > 0 && musicDone == levelDone + 1, $"the difficulty settles at {levelDone}, the music one frame later ({musicDone})");
        Assert.DoesNotContain("ON\nOFF", musicTexts);
        Assert.Equal(new Vec3(-703f, rest, 0f), music.Transform.LocalPosition);
        Assert.True(rig.Sound("BackgroundSound1").Mute);
        Assert.True(rig.Active(Names.CaveGroup));
    }

    /// <summary>
    /// The effect sounds the switch reaches: the menu's click and hover, the food, walls, hits, grass and
    /// flames, the eight combo notes, and the experience ring's whistle and level-up fanfare.
    /// </summary>
    internal static readonly string[] Effects =
    [
        "Din", "popsound", "psciusound", "Murosound", "stishsound", "End", "ErbaSound", "FuuuuSound", "ShhhhSound",
        "PlaySound", "Plin", "nota1", "nota2", "nota3", "nota4", "nota5", "nota6", "nota7", "nota8",
        "Fischiettio", "LevelupSound",
    ];

    [Fact]
    public void Effects_off_silences_every_effect_at_the_press_and_leaves_the_music()
    {
        var rig = new PanelRig().OpenSettings();
        rig.Game.Click(Names.SelectAudioEffect);

        foreach (string name in Effects)
            Assert.True(rig.Sound(name).Mute, $"\"{name}\" should be muted from the press on");
        Assert.False(rig.Sound("BackgroundSound").Mute);
        Assert.False(rig.Sound("BackgroundSound1").Mute);
        // Every sound of the game is either music or an effect the switch reaches.
        Assert.All(rig.Game.Audio.AllSources, s => Assert.True(s.Loop || s.Mute, $"\"{s.Owner.Name}\" escapes the effects switch"));

        // The slide has to finish first, or the second press would be ignored. That press then
        // wraps the choice from OFF back to ON and unmutes the effects at once.
        rig.Game.Step(PanelRig.SlideFrames);
        rig.Game.Click(Names.SelectAudioEffect);
        Assert.All(Effects, name => Assert.False(rig.Sound(name).Mute, name));
    }

    [Fact]
    public void Music_off_mutes_both_tunes_when_the_slide_ends()
    {
        var rig = new PanelRig().OpenSettings();
        rig.Game.Click(Names.SelectAudio);
        // With the click as step 1, these 5 frames bring the slide to step 6 of 7, the last at
        // which the music must still be heard. The single Step below ends it.
        rig.Game.Step(PanelRig.SlideFrames - 2);
        Assert.False(rig.Sound("BackgroundSound1").Mute, "not before the slide ends");
        rig.Game.Step();

        Assert.Equal("OFF", rig.Label(Names.AudioText).Text);
        Assert.True(rig.Sound("BackgroundSound1").Mute);
        Assert.True(rig.Sound("BackgroundSound").Mute);
        Assert.False(rig.Sound("Din").Mute);
    }

    // A value the panel cannot show is taken as the default, applied and shown, and told once in the log.
    [Theory]
    [InlineData("selezioneLivello", 7)]
    [InlineData("selezioneLivello", -1)]
    [InlineData("selezioneAudio", 5)]
    [InlineData("selezioneAudioEffect", 5)]
    public void An_out_of_range_stored_setting_is_used_as_the_default_and_written_back_by_ok(string key, int stored)
    {
        var store = new MemoryStore();
        store.SetInt(key, stored);
        var rig = new PanelRig(store).OpenSettings();

        // One key holds a bad value and the other two are absent, yet all three must read 0, so a
        // bad setting does not disturb its neighbours.
        Assert.Equal(0, rig.Values.selezioneLivello);
        Assert.Equal(0, rig.Values.selezioneAudio);
        Assert.Equal(0, rig.Values.selezioneAudioEffect);
        Assert.Equal("EASY", rig.Label(Names.LivelloText).Text);
        Assert.Equal("ON", rig.Label(Names.AudioText).Text);
        Assert.Equal("ON", rig.Label(Names.AudioEffectText).Text);
        Assert.False(rig.Active(Names.CaveGroup));
        Assert.All(rig.Game.Audio.AllSources, s => Assert.False(s.Mute, s.Owner.Name));
        // Exactly one line may name both the quoted key and the value, so a repeated warning fails
        // as well as a missing one. The invariant culture keeps the sign of -1 the same on every
        // machine.
        Assert.Single(rig.Game.Log.Lines, l => l.Contains('"' + key + '"') && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Falling back to the default does not touch the store: 7 stays 7 through start and the
        // opening of the panel, and only OK replaces it with 0.
        Assert.Equal(stored, store.GetInt(key));

        rig.Ok();
        Assert.Equal(0, store.GetInt(key));
        Assert.False(rig.Game.Log.HasErrors, rig.Log);
    }
}
