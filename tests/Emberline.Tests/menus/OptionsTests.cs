/*
 * Checks the options screen and the effect of each option on a running game: key bindings,
 * volumes, switches, text size and language. QuickRun builds most games with an in-memory options
 * service and starts a run without the menu; the first test goes through MenuGame to reach the
 * screen by keyboard. The screen writes to the PlayerOptions held by the service, which the tests
 * read back, and the service counts its saves. Rows are found by names built from the enum, such
 * as "OptionRow" plus the row, with "Value" or "Caption" added for their labels.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Menus;

public class OptionsTests
{
    /// <summary>
    /// Returns the live options object, not a copy, so a later change on the screen shows through
    /// it. A game without an options service would fail here.
    /// </summary>
    private static PlayerOptions OptionsOf(Runtime game) => game.Services.Get<IOptionsService>()!.Options;

    /// <summary>
    /// Starts a run directly, with no menu and no curtain. The options are set and the service
    /// registered before the scene is installed and loaded, so the scene is built with them already
    /// in place. Each call without a store gets a fresh one.
    /// </summary>
    private static Runtime QuickRun(ulong seed = 3, IStore? store = null, Action<PlayerOptions>? set = null)
    {
        var game = new Runtime(new RuntimeOptions { Seed = seed, Store = store ?? new MemoryStore() });
        var service = new MemoryOptions();
        set?.Invoke(service.Options);
        game.Services.Set<IOptionsService>(service);
        SampleScene.Install(game);
        game.LoadSceneNow(Names.SampleScene);
        SampleScene.StartRun(game);
        // Past the opening zoom, heading right along the middle row.
        game.Step(100);
        return game;
    }

    private static player Head(Runtime game) => game.Find(Names.Snake)!.Require<player>();

    /// <summary>Where the head is heading after one press of <paramref name="key"/> (it starts heading right).</summary>
    private static (float H, float V) AfterPress(Runtime game, Key key)
    {
        // The result tells whether the key steered: (0, 0.2) is up and (0, -0.2) down, while an
        // ignored key leaves the starting (0.2, 0).
        game.Keys.Press(key);
        game.Step();
        var p = Head(game);
        return (p.movimentoOrizzontale, p.movimentoVerticale);
    }

    [Fact]
    public void A_key_bound_on_the_options_screen_steers_and_the_keys_it_replaced_no_longer_do()
    {
        var menu = new MenuGame().PastLaunch();
        var game = menu.Game;
        // Opened from the menu, the controls page, then UP's row, all by keyboard.
        game.Keys.Press(Key.Tab);
        game.Step();
        // Tab is pressed until the button is reached, so the test does not depend on the menu's
        // order. The frame count, which includes the 101 launch frames, ends a search that would
        // go round for ever.
        while (game.UiFocused?.Owner.Name != Names.OptionsButton)
        {
            game.Keys.Press(Key.Tab);
            game.Step();
            Assert.True(game.FrameCount < 400, "Tab never reached the OPTIONS button");
        }
        game.Keys.Press(Key.Enter);
        game.Step();
        Assert.True(menu.Obj(Names.OptionsScreen).ActiveInHierarchy, "Enter on OPTIONS opens the screen");
        // The first arrow only shows the focus, on the top row. From there the enum value of a row
        // is the number of Downs needed to reach it.
        Press(game, Key.Down);
        Assert.Equal("OptionRow" + OptionRow.MusicVolume, game.UiFocused?.Owner.Name);
        for (int i = 0; i < (int)OptionRow.Controls; i++)
            Press(game, Key.Down);
        Assert.Equal("OptionRow" + OptionRow.Controls, game.UiFocused?.Owner.Name);
        Press(game, Key.Enter);
        Press(game, Key.Down);
        Assert.Equal("BindRow" + Control.Up, game.UiFocused?.Owner.Name);
        // Enter makes the row wait for a key, and the next key pressed is taken as the binding
        // instead of as menu input.
        Press(game, Key.Enter);
        Press(game, Key.I);
        Assert.Equal(Key.I, OptionsOf(game).Bindings[(int)Control.Up]);
        Assert.Contains("UP is now I", menu.Obj(Names.OptionsMessage).Require<TextLabel>().Text);
        // The Up arrow now moves nothing in the menus; I moves the focus up.
        Press(game, Key.Down);
        var below = game.UiFocused?.Owner.Name;
        Press(game, Key.Up);
        Assert.Equal(below, game.UiFocused?.Owner.Name);
        Press(game, Key.I);
        Assert.NotEqual(below, game.UiFocused?.Owner.Name);

        // In a run with the same options: I steers up, the arrow and W do not.
        var bound = new PlayerOptions();
        bound.CopyFrom(OptionsOf(game));
        // Each press gets a new run, because the expected values only hold for a snake that is
        // still heading right.
        Assert.Equal((0f, 0.2f), AfterPress(QuickRun(set: o => o.CopyFrom(bound)), Key.I));
        Assert.Equal((0.2f, 0f), AfterPress(QuickRun(set: o => o.CopyFrom(bound)), Key.Up));
        Assert.Equal((0.2f, 0f), AfterPress(QuickRun(set: o => o.CopyFrom(bound)), Key.W));
        // Without it, the defaults: the arrow and W.
        Assert.Equal((0f, 0.2f), AfterPress(QuickRun(), Key.Up));
        Assert.Equal((0f, 0.2f), AfterPress(QuickRun(), Key.W));
        Assert.Equal((0.2f, 0f), AfterPress(QuickRun(), Key.I));
    }

    private static void Press(Runtime game, Key key)
    {
        game.Keys.Press(key);
        game.Step();
    }

    /// <summary>
    /// Tests the binding rule without a screen. TryBind returns null when it stores the key and
    /// otherwise the reason for refusing. Default keys count as taken even though no binding is
    /// stored for them, but a control may be given its own default.
    /// </summary>
    [Theory]
    // W already steers up by default: DOWN may not take it.
    [InlineData(Control.Down, Key.W, "W is already bound to UP")]
    // The mute key by default.
    [InlineData(Control.Left, Key.M, "M is already bound to MUTE")]
    // Enter presses buttons: it is not for binding.
    [InlineData(Control.Pause, Key.Enter, "ENTER is kept for the menus")]
    // UP's own letter stays with it.
    [InlineData(Control.Up, Key.W, null)]
    [InlineData(Control.Mute, Key.N, null)]
    public void A_key_another_control_answers_to_is_refused_and_the_bindings_stay(Control control, Key key, string? refusal)
    {
        var o = new PlayerOptions();
        // ToArray takes a copy; comparing the live array with itself would pass whatever TryBind
        // had changed.
        var before = o.Bindings.ToArray();
        string? said = KeyBindings.TryBind(o, control, key);
        Assert.Equal(refusal, said);
        if (refusal is null)
            Assert.Equal(key, o.Bindings[(int)control]);
        else
            Assert.Equal(before, o.Bindings);
    }

    /// <summary>
    /// Key.None in the bindings means that the control answers to its defaults. A refused key
    /// therefore leaves None, and a reset writes None for every control, which brings the arrows
    /// and letters back.
    /// </summary>
    [Fact]
    public void A_refused_key_on_the_screen_says_why_and_Reset_brings_back_arrows_and_WASD()
    {
        var game = QuickRun();
        var screen = game.Find(Names.OptionsControl)!.Require<OptionsScreen>();
        screen.open();
        screen.openControls();
        // bindHandler returns the action for a control's row; calling that action starts the wait,
        // and the key pressed next is the answer.
        screen.bindHandler(Control.Down)();
        Press(game, Key.W);
        Assert.Contains("W is already bound to UP", game.Find(Names.OptionsMessage)!.Require<TextLabel>().Text);
        Assert.Equal(Key.None, OptionsOf(game).Bindings[(int)Control.Down]);
        // The refusal ended the wait, so the row is activated again before K is offered.
        screen.bindHandler(Control.Down)();
        Press(game, Key.K);
        Assert.Equal(Key.K, OptionsOf(game).Bindings[(int)Control.Down]);
        screen.resetControls();
        Assert.All(OptionsOf(game).Bindings, k => Assert.Equal(Key.None, k));
        screen.back();
        game.Step();
        // S steers down again although nothing is stored for it, because None falls back on the
        // defaults.
        Assert.Equal((0f, -0.2f), AfterPress(game, Key.S));
    }

    /// <summary>
    /// Escape has two meanings here. While a row waits for a key it only ends the wait, and
    /// WaitingFor returns to -1; otherwise it goes back one level, so two more presses are needed
    /// to leave the controls page and then the screen.
    /// </summary>
    [Fact]
    public void Escape_while_waiting_for_a_key_leaves_the_binding_and_the_screen_open()
    {
        var game = QuickRun();
        var screen = game.Find(Names.OptionsControl)!.Require<OptionsScreen>();
        screen.open();
        screen.openControls();
        screen.bindHandler(Control.Left)();
        Press(game, Key.Escape);
        Assert.Equal(Key.None, OptionsOf(game).Bindings[(int)Control.Left]);
        Assert.True(game.Find(Names.OptionsScreen)!.ActiveInHierarchy);
        Assert.Equal(-1, screen.WaitingFor);
        // A second Escape is BACK: the controls page goes, then the screen.
        Press(game, Key.Escape);
        Press(game, Key.Escape);
        Assert.Null(game.Find(Names.OptionsScreen));
    }

    /// <summary>
    /// A click must change the shown value at once and save exactly once. The Controls row is not
    /// listed, as it leads to another page.
    /// </summary>
    [Theory]
    [InlineData(OptionRow.MusicVolume)]
    [InlineData(OptionRow.EffectsVolume)]
    [InlineData(OptionRow.Mute)]
    [InlineData(OptionRow.Fullscreen)]
    [InlineData(OptionRow.ShowFrameRate)]
    [InlineData(OptionRow.ReducedFlashes)]
    [InlineData(OptionRow.ColourBlindHelp)]
    [InlineData(OptionRow.TextSize)]
    [InlineData(OptionRow.Language)]
    public void Each_row_clicked_changes_its_option_at_once_and_keeps_it(OptionRow row)
    {
        var game = QuickRun();
        var service = (MemoryOptions)game.Services.Get<IOptionsService>()!;
        var screen = game.Find(Names.OptionsControl)!.Require<OptionsScreen>();
        screen.open();
        // The label is looked up at every call, so the text read after the click is the one on
        // show then.
        string Value() => game.Find("OptionRow" + row + "Value")!.Require<TextLabel>().Text;
        string shown = Value();
        int saves = service.Saves;
        game.Click("OptionRow" + row);
        Assert.NotEqual(shown, Value());
        Assert.Equal(saves + 1, service.Saves);
    }

    /// <summary>The OPTIONS screen open over a run, the keyboard's focus shown on <paramref name="row"/>.</summary>
    private static (Runtime Game, MemoryOptions Service) FocusedOn(OptionRow row, Action<PlayerOptions>? set = null)
    {
        var game = QuickRun(set: set);
        game.Find(Names.OptionsControl)!.Require<OptionsScreen>().open();
        // The first arrow shows the focus on the first row; each Down goes one row on.
        Press(game, Key.Down);
        // The row's enum value is the number of further Downs: none for the first row, which the
        // press above has already focused.
        for (int i = 0; i < (int)row; i++)
            Press(game, Key.Down);
        Assert.Equal("OptionRow" + row, game.UiFocused?.Owner.Name);
        return (game, (MemoryOptions)game.Services.Get<IOptionsService>()!);
    }

    /// <summary>
    /// The arrows clamp while Enter wraps. From 100, ten Lefts reach 0 and one more changes
    /// nothing; twelve Rights then give ten changes and two presses without effect at 100; Enter
    /// goes on from 100 to 0.
    /// </summary>
    [Theory]
    [InlineData(OptionRow.MusicVolume)]
    [InlineData(OptionRow.EffectsVolume)]
    public void Left_and_Right_on_a_volume_row_lower_and_raise_it_in_tens_and_stop_at_the_ends(OptionRow row)
    {
        var (game, service) = FocusedOn(row);
        int Volume() => row == OptionRow.MusicVolume ? service.Options.MusicVolume : service.Options.EffectsVolume;
        string Shown() => game.Find("OptionRow" + row + "Value")!.Require<TextLabel>().Text;
        for (int expected = 90; expected >= 0; expected -= 10)
        {
            Press(game, Key.Left);
            Assert.Equal(expected, Volume());
        }
        Assert.Equal("0 %", Shown());
        // The count is taken at 0, so the blocked Left must add nothing and the Rights must add
        // 10, one for each real change and none for the two at the top.
        int saves = service.Saves;
        // At the bottom Left neither wraps round nor keeps anything.
        Press(game, Key.Left);
        Assert.Equal(0, Volume());
        Assert.Equal(saves, service.Saves);
        for (int i = 0; i < 12; i++)
            Press(game, Key.Right);
        Assert.Equal(100, Volume());
        Assert.Equal("100 %", Shown());
        Assert.Equal(saves + 10, service.Saves);
        // The arrows changed the value, not the focus; Up and Down still move between rows, and Enter still steps on round.
        Assert.Equal("OptionRow" + row, game.UiFocused?.Owner.Name);
        Press(game, Key.Enter);
        Assert.Equal(0, Volume());
        Press(game, Key.Down);
        Assert.Equal("OptionRow" + (row + 1), game.UiFocused?.Owner.Name);
        Press(game, Key.Up);
        Assert.Equal("OptionRow" + row, game.UiFocused?.Owner.Name);
    }

    /// <summary>
    /// Pad directions arrive through Input.Actions as the matching keys. One Left takes the volume
    /// from 100 to 90 and one Right brings it back.
    /// </summary>
    [Fact]
    public void The_gamepad_pad_steps_a_focused_row_as_the_arrows_do()
    {
        var (game, service) = FocusedOn(OptionRow.MusicVolume);
        game.Input.Actions.Press(Key.Left);
        game.Step();
        Assert.Equal(90, service.Options.MusicVolume);
        game.Input.Actions.Press(Key.Right);
        game.Step();
        Assert.Equal(100, service.Options.MusicVolume);
    }

    /// <summary>
    /// The second text size case goes 125, 150, 125, 100 and stays at 100. The second language case
    /// goes ENGLISH, AUTO and stays at AUTO, which also names the language the locale gives. A
    /// switch has no ends, so Left and then Right flip it twice and leave it OFF.
    /// </summary>
    [Theory]
    // Text size and language move along their choices and stop at the ends.
    [InlineData(OptionRow.TextSize, new[] { Key.Right, Key.Right, Key.Right }, "150 %")]
    [InlineData(OptionRow.TextSize, new[] { Key.Right, Key.Right, Key.Left, Key.Left, Key.Left }, "100 %")]
    [InlineData(OptionRow.Language, new[] { Key.Right, Key.Right, Key.Right }, "ITALIANO")]
    [InlineData(OptionRow.Language, new[] { Key.Right, Key.Left, Key.Left }, "AUTO: ENGLISH")]
    // A switch flips with either arrow.
    [InlineData(OptionRow.ReducedFlashes, new[] { Key.Right }, "ON")]
    [InlineData(OptionRow.ColourBlindHelp, new[] { Key.Left }, "ON")]
    [InlineData(OptionRow.ShowFrameRate, new[] { Key.Left, Key.Right }, "OFF")]
    [InlineData(OptionRow.Mute, new[] { Key.Right }, "MUTED (M)")]
    public void Left_and_Right_step_the_other_value_rows(OptionRow row, Key[] presses, string shown)
    {
        var (game, _) = FocusedOn(row);
        foreach (var key in presses)
            Press(game, key);
        Assert.Equal(shown, game.Find("OptionRow" + row + "Value")!.Require<TextLabel>().Text);
        Assert.Equal("OptionRow" + row, game.UiFocused?.Owner.Name);
    }

    /// <summary>
    /// With nothing bound, a row shows its default keys and then the pad's button, both in the
    /// chosen language.
    /// </summary>
    [Theory]
    [InlineData("it", Control.Up, "FRECCIA SU / W     PAD: CROCE SU")]
    [InlineData("it", Control.Down, "FRECCIA GI\u00d9 / S     PAD: CROCE GI\u00d9")]
    [InlineData("it", Control.Right, "FRECCIA DESTRA / D     PAD: CROCE DX")]
    [InlineData("it", Control.Pause, "ESC     PAD: START / B")]
    [InlineData("en", Control.Left, "LEFT ARROW / A     PAD: D-PAD LEFT")]
    public void The_controls_page_names_keys_and_pad_buttons_in_the_chosen_language(string language, Control control, string shown)
    {
        var game = QuickRun(set: o => o.Language = language);
        var screen = game.Find(Names.OptionsControl)!.Require<OptionsScreen>();
        screen.open();
        screen.openControls();
        game.Step();
        Assert.Equal(shown, game.Find("BindRow" + control + "Value")!.Require<TextLabel>().Text);
    }

    /// <summary>
    /// Covers both kinds of refusal: Enter is kept for the menus, and the Down arrow is a default
    /// key of another control. Key and control names must be translated inside the sentence too.
    /// </summary>
    [Fact]
    public void A_refused_key_is_named_in_Italian_under_the_Italian_language()
    {
        var game = QuickRun(set: o => o.Language = "it");
        var screen = game.Find(Names.OptionsControl)!.Require<OptionsScreen>();
        screen.open();
        screen.openControls();
        screen.bindHandler(Control.Up)();
        Press(game, Key.Enter);
        Assert.StartsWith("INVIO serve ai menu", game.Find(Names.OptionsMessage)!.Require<TextLabel>().Text);
        screen.bindHandler(Control.Up)();
        Press(game, Key.Down);
        Assert.StartsWith("FRECCIA GI\u00d9 \u00e8 gi\u00e0 assegnato a GI\u00d9", game.Find(Names.OptionsMessage)!.Require<TextLabel>().Text);
    }

    /// <summary>
    /// Each label has its own upper limit. GameOverText grows by 1.25 at 125 and no further at 150,
    /// RigiocaText stops at 1.12, and score2 does not grow at all.
    /// </summary>
    [Theory]
    // The title and the hint have room; the statistics and the buttons' words grow less; the score's
    // new-best line fills its room at the normal size already.
    [InlineData("GameOverText", 150, 1.25f)]
    [InlineData("RigiocaHint", 150, 1.25f)]
    [InlineData("RigiocaText", 150, 1.12f)]
    [InlineData("FlamesRowName", 150, 1.05f)]
    [InlineData("GameOverText", 125, 1.25f)]
    [InlineData("RigiocaText", 125, 1.12f)]
    [InlineData("score2", 150, 1f)]
    [InlineData("EndMainMenuText", 150, 1.12f)]
    public void The_end_panel_words_follow_the_text_size_as_far_as_their_room_allows(string label, int textSize, float grown)
    {
        // The normal size comes from a second game with default options, so the test holds growth
        // factors and not font sizes. Labels are searched among inactive objects because the end
        // panel is hidden during a run.
        var normal = QuickRun().Scene.FindIncludingInactive(label)!.Require<TextLabel>().FontSize;
        var game = QuickRun(set: o => o.TextSize = textSize);
        game.Step();
        Assert.Equal(normal * grown, game.Scene.FindIncludingInactive(label)!.Require<TextLabel>().FontSize, 3);
    }

    /// <summary>
    /// The screen must take input and apply changes while the clock is stopped. Text size goes from
    /// 100 to 125, and the score behind the overlay grows by the same 1.25.
    /// </summary>
    [Fact]
    public void The_options_open_from_the_pause_card_and_answer_while_the_game_stands_still()
    {
        var game = QuickRun();
        Press(game, Key.Escape);
        Assert.True(game.Paused);
        game.Click(Names.PauseOptionsButton);
        Assert.True(game.Find(Names.OptionsScreen)!.ActiveInHierarchy);
        game.Click("OptionRow" + OptionRow.TextSize);
        game.Step();
        Assert.Equal(125, OptionsOf(game).TextSize);
        var score = game.Find(Names.Score)!.Require<TextLabel>();
        Assert.Equal(HudArea.ScoreSize * 1.25f, score.FontSize, 3);
        // Escape closes only the topmost screen; the game stays paused under it.
        Press(game, Key.Escape);
        Assert.Null(game.Find(Names.OptionsScreen));
        Assert.True(game.Paused, "closing the options leaves the pause card up");
    }

    /// <summary>
    /// Key.None stands for the default mute key, M. The same key switches the sound off and on
    /// again, and the muted state must go into the saved options as well as to the audio.
    /// </summary>
    [Theory]
    // The default mute key, then a key of the player's.
    [InlineData(Key.None, Key.M)]
    [InlineData(Key.N, Key.N)]
    public void The_mute_key_silences_everything_and_is_kept(Key bound, Key press)
    {
        var game = QuickRun(set: o => o.Bindings[(int)Control.Mute] = bound);
        var service = (MemoryOptions)game.Services.Get<IOptionsService>()!;
        Press(game, press);
        game.Step();
        Assert.True(game.Audio.MasterMute);
        Assert.True(service.Options.Muted);
        Assert.True(service.Saves > 0);
        Press(game, press);
        game.Step();
        Assert.False(game.Audio.MasterMute);
    }

    /// <summary>
    /// Clicking the row goes round AUTO, ENGLISH, ITALIANO and back to AUTO, stored as "", "en",
    /// "it" and "". Labels change without a reload, including those of the hidden menu.
    /// </summary>
    [Fact]
    public void The_language_row_overrides_the_locale_at_once_and_AUTO_goes_back_to_it()
    {
        var game = QuickRun();
        var screen = game.Find(Names.OptionsControl)!.Require<OptionsScreen>();
        screen.open();
        string Caption() => game.Find("OptionRow" + OptionRow.MusicVolume + "Caption")!.Require<TextLabel>().Text;
        // The menu is inactive during a run, so its Play label has to be searched among inactive
        // objects.
        string Play() => game.Scene.FindIncludingInactive(Names.GiocaText)!.Require<TextLabel>().Text;
        Assert.Equal("MUSIC VOLUME", Caption());
        // AUTO (the English locale), ENGLISH, ITALIANO, AUTO again.
        game.Click("OptionRow" + OptionRow.Language);
        Assert.Equal("en", OptionsOf(game).Language);
        Assert.Equal("MUSIC VOLUME", Caption());
        game.Click("OptionRow" + OptionRow.Language);
        Assert.Equal("it", OptionsOf(game).Language);
        Assert.Equal("VOLUME MUSICA", Caption());
        Assert.Equal("GIOCA", Play());
        Assert.Equal("CAMBIA TASTI", game.Find("OptionRow" + OptionRow.Controls + "Value")!.Require<TextLabel>().Text);
        // A reload keeps the chosen language.
        game.Scenes.Load(Names.SampleScene);
        game.Step(2);
        Assert.Equal("GIOCA", Play());
        // The reload built a new scene with the options screen closed, so its control is found
        // anew and opened before the row can be clicked.
        game.Find(Names.OptionsControl)!.Require<OptionsScreen>().open();
        game.Click("OptionRow" + OptionRow.Language);
        Assert.Equal("", OptionsOf(game).Language);
        Assert.Equal("PLAY", Play());
    }
}
