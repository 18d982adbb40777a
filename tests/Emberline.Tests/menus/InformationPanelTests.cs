/*
 * Opens the menu's panels through PanelRig, by click, handler or key, steps the game until a fade
 * is under way or over, and reads colours, label texts, active flags and stored values. The
 * expected colours are built from the alpha in rig.Panels.transparent, so most colour checks hold
 * at whatever point the fade has reached. Choices in the settings panel take effect in the scene
 * at once but reach the store only through OK, which Escape also triggers. The goal rows take
 * their values from the store at the first opening in a scene load and keep them until the next
 * load.
 */
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Menus;

/// <summary>The panels the menu opens, their shared fade, the goals panel and OK.</summary>
public class InformationPanelTests
{
    private static readonly Rgba Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Steps before it samples, so the alpha held before the first step is not in the list. Frames
    /// after the end of a fade repeat the last value and add nothing to a Distinct count.
    /// </summary>
    private static List<float> Alphas(PanelRig rig, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            rig.Game.Step();
            seen.Add(rig.Panels.transparent);
        }
        return seen;
    }

    [Fact]
    public void The_first_fade_in_takes_ten_steps_and_every_fade_out_and_later_fade_in_eleven()
    {
        var rig = new PanelRig();
        rig.Panels.IstructionButtonDown();
        var fadeIn = Alphas(rig, 15);
        // Fifteen frames are more than the fade needs; the count is of different alphas seen, not
        // of frames run.
        Assert.Equal(10, fadeIn.Distinct().Count());
        Assert.True(fadeIn[^1] >= 1f && fadeIn[^1] < 1.01f, $"ends just above 1, at {fadeIn[^1]}");
        Assert.False(rig.Panels.fading);
        // The image takes the shared alpha as it is, without a clamp to 1, so the two floats
        // compare exactly.
        Assert.Equal(fadeIn[^1], rig.Object(Names.InstructionPanel).Require<UiImage>().Color.A);

        rig.Panels.OkButton();
        var fadeOut = Alphas(rig, 15);
        Assert.Equal(11, fadeOut.Distinct().Count());
        // The fade-out runs past 0 to about -0.1. The next fade-in starts from there instead of
        // from 0, which is why it passes through eleven values where the first had ten.
        Assert.True(fadeOut[^1] <= 0f && fadeOut[^1] > -0.11f, $"ends near -0.1, at {fadeOut[^1]}");
        Assert.False(rig.Active(Names.InstructionPanel));
        Assert.False(rig.Active(Names.OkButton));

        rig.Panels.IstructionButtonDown();
        Assert.Equal(11, Alphas(rig, 15).Distinct().Count());
    }

    [Fact]
    public void An_ok_pressed_during_the_fade_in_waits_for_the_fade_in_to_end()
    {
        var rig = new PanelRig();
        rig.Panels.IstructionButtonDown();
        rig.Game.Step(3);
        rig.Panels.OkButton();
        var seen = Alphas(rig, 30);
        // IndexOf gives the first frame at the peak, so Take(top) covers the rise alone. The 30
        // frames have room for the rest of the rise and the eleven steps down.
        int top = seen.IndexOf(seen.Max());
        Assert.True(seen.Max() >= 1f, "the fade-in reaches full alpha first");
        Assert.All(seen.Take(top), a => Assert.True(a < 1f));
        Assert.True(seen[^1] <= 0f);
        Assert.False(rig.Active(Names.InstructionPanel));
    }

    [Fact]
    public void Ok_stores_the_settings_only_when_the_settings_panel_is_among_those_open()
    {
        var rig = new PanelRig();
        rig.Game.Click(Names.IstruzioniButton);
        rig.Game.Step(15);
        rig.Ok();
        Assert.False(rig.Active(Names.InstructionPanel));
        Assert.False(rig.Store.HasKey("selezioneAudio"), "OK on the instructions alone writes nothing");

        // Both open at once fade together; OK closes both and stores, because settings is open.
        rig.OpenSettings();
        // Each choice moves a selector on by one: the level goes from 0 through 1 to 2 and the
        // audio effect from 0 to 1. The store must still read 0 for the level until OK.
        rig.Choose(Names.SelectLevel).Choose(Names.SelectLevel).Choose(Names.SelectAudioEffect);
        // The settings panel covers the menu's buttons, so the instructions are opened by their handler;
        // they open over the settings and take the clicks from here on.
        rig.Panels.IstructionButtonDown();
        rig.Game.Step(15);
        Assert.Same(rig.Object(Names.InstructionPanel), rig.Game.UiTargetAt(250f, 280f));
        Assert.True(rig.Active(Names.InstructionPanel) && rig.Active(Names.SettingPanel));
        Assert.Equal(0, rig.Store.GetInt("selezioneLivello"));
        rig.Ok();

        Assert.False(rig.Active(Names.InstructionPanel));
        Assert.False(rig.Active(Names.SettingPanel));
        Assert.Equal(2, rig.Store.GetInt("selezioneLivello"));
        // The audio selector was not touched, yet its 0 is stored too, as the HasKey check below
        // confirms: OK writes all three settings, not just the changed ones.
        Assert.Equal(0, rig.Store.GetInt("selezioneAudio"));
        Assert.True(rig.Store.HasKey("selezioneAudio"));
        Assert.Equal(1, rig.Store.GetInt("selezioneAudioEffect"));
        Assert.False(rig.Game.Log.HasErrors, rig.Log);
    }

    [Fact]
    public void Settings_changed_but_not_confirmed_are_gone_after_a_reload()
    {
        var store = new MemoryStore();
        // Level 1 (MEDIUM, with the caves) is what the reload must come back to. The single choice
        // below moves on to 2 (HARD, with the bottles) without storing it.
        store.SetInt("selezioneLivello", 1);
        var rig = new PanelRig(store).OpenSettings();
        rig.Choose(Names.SelectLevel).Choose(Names.SelectAudio);
        Assert.True(rig.Active(Names.BottleGroup), "HARD is in play in this scene");

        // Loading the scene again builds its settings from the store, which still holds level 1
        // and no audio key, so the caves return and the background sound is not muted.
        rig.Game.Scenes.Load(Names.SampleScene);
        rig.Game.Step(2);

        Assert.Equal(1, store.GetInt("selezioneLivello"));
        Assert.False(store.HasKey("selezioneAudio"));
        Assert.Equal(1, rig.Values.selezioneLivello);
        Assert.True(rig.Active(Names.CaveGroup));
        Assert.False(rig.Active(Names.BottleGroup));
        Assert.False(rig.Sound("BackgroundSound1").Mute);
    }

    [Fact]
    public void Goal_rows_show_each_statistic_against_its_target_in_green_once_passed()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi0", 150f); // 15000 points of 20000
        store.SetFloat("Punteggi4", 1500f); // exactly at the target: 100 %, not passed
        store.SetFloat("Punteggi5", 1506f); // 100.4 %: shown as 100, passed
        store.SetFloat("Punteggi15", 250f);
        store.SetFloat("Punteggi16", 3599f); // 99.97 %: rounds up to 100 but is not passed
        var rig = new PanelRig(store);
        rig.Game.Click(Names.VortleButton);

        // All numbered in the first frame, title n beside value n.
        Assert.Null(rig.Game.Find("Texts"));
        Assert.Null(rig.Game.Find("Punteggi"));
        Assert.Equal(17, rig.Panels.countTexts);
        for (int n = 0; n < 17; n++)
        {
            var title = rig.Object("Texts" + n).Transform.LocalPosition;
            var value = rig.Object("Punteggi" + n).Transform.LocalPosition;
            Assert.True(title.Y == value.Y && title.X < value.X, $"row {n}: title at {title}, value at {value}");
        }
        Assert.Equal("15000/20000   75%", rig.Label("Punteggi0").Text);
        // Nothing is stored for row 1, so an en dash stands in for the value and no percentage
        // follows.
        Assert.Equal("\u2013/30000", rig.Label("Punteggi1").Text);
        Assert.Equal("1500/1500   100%", rig.Label("Punteggi4").Text);
        Assert.Equal("1506/1500   100%", rig.Label("Punteggi5").Text);
        // The percentage is not capped: 250 of 100 reads 250%.
        Assert.Equal("250/100   250%", rig.Label("Punteggi15").Text);
        Assert.Equal("3599/3600   100%", rig.Label("Punteggi16").Text);
        // Rows 5 and 15 alone lie above their targets. Rows 4, 5 and 16 all read 100%, so passing
        // is decided on the unrounded value and needs strictly more than the target.
        Assert.Equal(2, rig.Panels.countObbiettiviRaggiunti);
        Assert.StartsWith("Best score at EASY", rig.Label("Texts0").Text);
        Assert.StartsWith("Seconds", rig.Label("Texts16").Text);

        rig.Game.Step(15);
        foreach (int n in new[] { 5, 15 })
        {
            Assert.Equal(Green.WithAlpha(rig.Panels.transparent), rig.Label("Punteggi" + n).Color);
            Assert.Equal(Green.WithAlpha(rig.Panels.transparent), rig.Label("Texts" + n).Color);
        }
        foreach (int n in new[] { 0, 1, 4, 16 })
        {
            var plain = rig.Label("Punteggi" + n).Color;
            // Green has a red part of 0, so a red above 0.5 tells the plain colour from the passed
            // one.
            Assert.True(plain.R > 0.5f && plain.A >= 1f, $"row {n} stays in the plain colour, is {plain}");
            Assert.Equal(plain, rig.Label("Texts" + n).Color);
        }
        Assert.Equal(new Rgba(1f, 1f, 1f, rig.Panels.transparent), rig.Label(Names.StatisticheText).Color);
        Assert.Equal(new Rgba(0f, 1f, 0f, rig.Panels.transparent), rig.Object(Names.VortlePanel).Require<UiImage>().Color);
        Assert.Equal(rig.Panels.transparent * 0.5f, rig.Object(Names.WhitePanel).Require<UiImage>().Color.A);

        // The title goes out black; the panel closes.
        rig.Panels.OkButton();
        // Three steps stop partway through the fade-out, while the title can still be read in its
        // closing colour; the 15 after that outlast the eleven steps.
        rig.Game.Step(3);
        Assert.Equal(new Rgba(0f, 0f, 0f, rig.Panels.transparent), rig.Label(Names.StatisticheText).Color);
        rig.Game.Step(15);
        Assert.False(rig.Active(Names.VortlePanel));
        Assert.False(rig.Game.Log.HasErrors, rig.Log);
    }

    [Fact]
    public void A_second_opening_in_the_same_scene_load_shows_the_values_of_the_first()
    {
        var store = new MemoryStore();
        store.SetFloat("Punteggi4", 750f);
        var rig = new PanelRig(store);
        rig.Game.Click(Names.VortleButton);
        rig.Game.Step(15);
        Assert.Equal("750/1500   50%", rig.Label("Punteggi4").Text);
        rig.Ok();

        // If the rows were worked out again, 1600 of 1500 would read 107%. The unchanged 50% shows
        // that the second opening reuses the first one's texts, and the count of 17 that no row is
        // numbered twice.
        store.SetFloat("Punteggi4", 1600f);
        rig.Game.Click(Names.VortleButton);
        rig.Game.Step(15);
        Assert.Equal("750/1500   50%", rig.Label("Punteggi4").Text);
        Assert.Equal(17, rig.Panels.countTexts);
    }

    [Fact]
    public void Each_panel_fades_in_with_every_part_on_the_shared_alpha()
    {
        var rig = new PanelRig();
        rig.Panels.SettingButtonDown();
        rig.Panels.IstructionButtonDown();
        // Both panels opened in the same frame share one fade. Four steps stop in the middle of
        // it, because at alpha 0 a wrong factor, such as one other than the 0.7 below, would go
        // unnoticed.
        rig.Game.Step(4);
        float a = rig.Panels.transparent;
        Assert.True(a > 0.2f && a < 0.6f, $"mid-fade, at {a}");
        Assert.Equal(a * 0.7f, rig.Object(Names.SettingPanel).Require<UiImage>().Color.A);
        foreach (string image in new[] { Names.Maschera, Names.SelectLevel, Names.Maschera2, Names.SelectAudio, Names.Maschera3, Names.SelectAudioEffect, Names.OkButton, Names.InstructionPanel })
            Assert.Equal(new Rgba(1f, 1f, 1f, a), rig.Object(image).Require<UiImage>().Color);
        foreach (string label in new[] { Names.LivelloText, Names.AudioText, Names.AudioEffectText, Names.InfoLevel, Names.InfoAudioEffect, Names.OkText })
            Assert.Equal(new Rgba(0f, 0f, 0f, a), rig.Label(label).Color);
        for (int k = 1; k <= 4; k++)
            Assert.Equal(a, rig.Object(k + "_LED").Require<UiImage>().Color.A);
        Assert.All(rig.Panels.settingCaptions, c => Assert.Equal(a, c.Color.A));
        Assert.All(rig.Panels.instructionTexts, t => Assert.Equal(a, t.Color.A));
        // Assert.All passes on an empty list, so this makes sure the check on the instruction
        // texts looked at something.
        Assert.NotEmpty(rig.Panels.instructionTexts);
    }

    [Fact]
    public void The_keyboard_moves_between_the_selectors_and_ok_presses_with_enter_and_closes_with_escape()
    {
        var rig = new PanelRig().OpenSettings();
        // Within this test Key means this local function, so the enum of the same name has to be
        // written with its namespace.
        void Key(Emberline.Engine.Key k, int frames = 1)
        {
            rig.Game.Keys.Press(k);
            rig.Game.Step(frames);
        }

        // The first key shows the focus where the panel offers it, on OK; up from there to the selectors.
        Key(Emberline.Engine.Key.Down);
        Assert.Same(rig.Object(Names.OkButton).Require<Button>(), rig.Game.UiFocused);
        // Three presses climb from OK past the audio effect and audio selectors to the level
        // selector.
        Key(Emberline.Engine.Key.Up);
        Key(Emberline.Engine.Key.Up);
        Key(Emberline.Engine.Key.Up);
        Assert.Same(rig.Object(Names.SelectLevel).Require<Button>(), rig.Game.UiFocused);
        // Enter starts a slide, so the label is read only after SlideFrames plus the frame of the
        // press.
        Key(Emberline.Engine.Key.Enter, PanelRig.SlideFrames + 1);
        Assert.Equal("MEDIUM", rig.Label(Names.LivelloText).Text);

        Key(Emberline.Engine.Key.Down);
        Key(Emberline.Engine.Key.Down);
        Assert.Same(rig.Object(Names.SelectAudioEffect).Require<Button>(), rig.Game.UiFocused);
        Key(Emberline.Engine.Key.Enter, PanelRig.SlideFrames + 1);
        Assert.True(rig.Sound("Din").Mute);
        Key(Emberline.Engine.Key.Down);
        Assert.Same(rig.Object(Names.OkButton).Require<Button>(), rig.Game.UiFocused);
        Key(Emberline.Engine.Key.Up);
        Assert.Same(rig.Object(Names.SelectAudioEffect).Require<Button>(), rig.Game.UiFocused);

        // Escape is OK: the settings are stored and the panel closes, and no pause comes of it.
        Key(Emberline.Engine.Key.Escape, 20);
        // The 20 frames given to Escape cover the eleven steps of the fade-out, after which the
        // panel is inactive.
        Assert.False(rig.Active(Names.SettingPanel));
        Assert.Equal(1, rig.Store.GetInt("selezioneLivello"));
        Assert.Equal(1, rig.Store.GetInt("selezioneAudioEffect"));
        Assert.False(rig.Game.Paused);
        Assert.True(rig.Game.UiReachable(rig.Object(Names.ImpostazioniButton).Require<Button>()), "the menu is back within reach");
    }
}
