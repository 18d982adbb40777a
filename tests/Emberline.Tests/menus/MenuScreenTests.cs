/*
 * Drives the whole scene headlessly through MenuGame and checks how the menu, colour choice,
 * credits, curtains and pause overlay answer to pointer and keys. Each test starts its own game,
 * usually past the launch curtain, sends input, steps a counted number of frames and then reads
 * objects or the store. A reload shows as a change of identity: the object found under the same
 * name is no longer the one held from before. Input set through Keys or Pointer is handled by the
 * next Step, while Click needs no Step after it to take effect.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Snake;

namespace Emberline.Tests.Menus;

public class MenuScreenTests
{
    /// <summary>
    /// Colours other than Green are locked until the store holds a key named after them. The test
    /// plays both sides: an empty store, where the click changes nothing, and a store with the
    /// marker, where the colour is saved and the curtain comes up.
    /// </summary>
    [Theory]
    [InlineData("Red")]
    [InlineData("Blue")]
    [InlineData("Yellow")]
    [InlineData("White")]
    [InlineData("Black")]
    public void A_locked_colour_takes_no_press_until_its_marker_exists(string colour)
    {
        var locked = new MenuGame().PastLaunch().OpenColours();
        locked.Game.Click(colour);
        Assert.False(locked.Store.HasKey(StoreKeys.ColourName), "the cover takes the click");
        Assert.False(locked.Obj(Names.NeroPanel).ActiveSelf);
        // The button and its grey cover share the colour's name, so a lookup by name alone could
        // return either. The RemoveButtonGrey component picks out the cover.
        Assert.Contains(locked.Game.Scene.Objects, o => o.Name == colour && o.Get<RemoveButtonGrey>() is not null && o.ActiveInHierarchy);

        var store = new MemoryStore();
        // The marker counts by existing, not by its value: 0 is enough, and other tests here write
        // it as a float.
        store.SetInt(colour, 0);
        var free = new MenuGame(store).PastLaunch().OpenColours();
        free.Game.Click(colour);
        Assert.Equal(colour, store.GetString(StoreKeys.ColourName));
        Assert.True(free.Obj(Names.NeroPanel).ActiveSelf);
    }

    /// <summary>
    /// Green has no cover even with an empty store, so a new player can start a run.
    /// </summary>
    [Fact]
    public void Green_is_always_free_and_a_marker_written_during_the_scene_shows_only_after_a_reload()
    {
        var menu = new MenuGame().PastLaunch().OpenColours();
        Assert.Null(menu.Game.Scene.Objects.FirstOrDefault(o => o.Name == "Green" && o.Get<RemoveButtonGrey>() is not null));
        // Blue's cover is already in the running scene when the marker is written. It still takes
        // the click a frame later, so no colour name is stored.
        menu.Store.SetFloat("Blue", 0f);
        menu.Game.Step();
        menu.Game.Click("Blue");
        Assert.False(menu.Store.HasKey(StoreKeys.ColourName));
    }

    /// <summary>
    /// The colour is stored at each click, but the run begins only when the curtain is opaque.
    /// Until then a second choice replaces the first, and the two clicks must not count as two
    /// runs.
    /// </summary>
    [Fact]
    public void A_second_colour_before_the_curtain_is_opaque_overwrites_the_first_and_one_run_starts()
    {
        var store = new MemoryStore();
        store.SetFloat("Black", 0f);
        var menu = new MenuGame(store).PastLaunch().OpenColours();
        menu.Game.Click("Green");
        menu.Game.Click("Black");
        Assert.Equal("Black", store.GetString(StoreKeys.ColourName));
        // The colour's components must be overwritten together with its name, or the snake would
        // be drawn in Green under the name Black.
        Assert.Equal(MenuArea_Black.R, store.GetFloat(StoreKeys.Red));
        // 200 steps go well past the 51 of the fade, so a second start triggered by the other
        // click would have shown in the counters by now.
        menu.Game.Step(200);
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.Equal(0, store.GetInt(StoreKeys.TipIndex));
    }

    /// <summary>
    /// Index 5 of SnakeColours holds the colour stored when Black is chosen.
    /// </summary>
    private static Rgba MenuArea_Black => Game.Scene.MenuArea.SnakeColours[5];

    /// <summary>
    /// The sound belongs to the moment of entry. Ten frames at rest on Play and a move of 5 inside
    /// it give one sound; going out to the corner, onto Crediti and straight across to Play gives
    /// two more, so 3 in all.
    /// </summary>
    [Fact]
    public void Hover_sound_plays_once_per_pointer_entry()
    {
        var menu = new MenuGame().PastLaunch();
        var (px, py) = menu.Game.WindowPointOf(Names.PlayButton);
        menu.Game.Pointer.MoveTo(px, py);
        menu.Game.Step(10);
        Assert.Equal(1, menu.Plays(Names.Plin));
        menu.Game.Pointer.MoveTo(px + 5f, py);
        menu.Game.Step(3);
        Assert.Equal(1, menu.Plays(Names.Plin));

        menu.Game.Pointer.MoveTo(2f, 2f);
        menu.Game.Step();
        var (cx, cy) = menu.Game.WindowPointOf(Names.CreditiButton);
        menu.Game.Pointer.MoveTo(cx, cy);
        menu.Game.Step();
        menu.Game.Pointer.MoveTo(px, py);
        menu.Game.Step();
        Assert.Equal(3, menu.Plays(Names.Plin));
    }

    /// <summary>
    /// Once the colour choice is gone, a pointer resting where Blue was lies over Play. That must
    /// not count as entering or pressing Play while the run starts.
    /// </summary>
    [Fact]
    public void A_pointer_left_over_a_menu_button_by_the_colour_press_stays_silent_as_the_run_starts()
    {
        var store = new MemoryStore();
        store.SetFloat("Blue", 0f);
        var menu = new MenuGame(store).PastLaunch().OpenColours();
        // Blue sits where PLAY lies under the colour choice.
        var blue = menu.Obj("Blue").Transform.WorldPosition;
        // These range checks prove the overlap the test depends on. If the layout moved Blue away
        // from Play, the silence below would prove nothing, so the test fails here instead.
        var play = menu.Obj(Names.PlayButton);
        var playImage = play.Require<UiImage>();
        Assert.InRange(blue.X, play.Transform.WorldPosition.X - playImage.Width / 2, play.Transform.WorldPosition.X + playImage.Width / 2);
        Assert.InRange(blue.Y, play.Transform.WorldPosition.Y - playImage.Height / 2, play.Transform.WorldPosition.Y + playImage.Height / 2);

        // The position is read before the click, while Blue is still on show.
        var (bx, by) = menu.Game.WindowPointOf("Blue");
        menu.Game.Click("Blue");
        // Both counts are taken after the click, so the sounds of the press itself are left out
        // and only later ones would make a difference.
        int plins = menu.Plays(Names.Plin);
        int confirms = menu.Plays(Names.PlaySound);
        menu.Game.Pointer.MoveTo(bx, by);
        menu.Game.Step(MenuGame.FadeInFrames + 5);
        Assert.True(menu.Obj(Names.Snake).Require<player>().Enabled);
        Assert.Equal(plins, menu.Plays(Names.Plin));
        Assert.Equal(confirms, menu.Plays(Names.PlaySound));
    }

    /// <summary>
    /// Follows the credits through their stages: the panel darkens (Btransparent), the text rises
    /// from the centre, then text and music fade together (texttransparent) and the scene reloads.
    /// Each stage begins in the frame that ends the one before, so the step counts below depend on
    /// each other.
    /// </summary>
    [Fact]
    public void Credits_roll_scrolls_to_250_fades_text_and_music_then_reloads_the_scene()
    {
        var menu = new MenuGame().PastLaunch();
        var firstMenu = menu.Obj(Names.MenuImage);
        var panel = menu.Obj(Names.CreditsPanel);
        var text = menu.Obj(Names.TextCrediti);
        var roll = panel.Require<fadeIn>();
        // Activating the panel directly starts the roll with no click, so the step counts begin
        // exactly here.
        panel.SetActive(true);

        // 50 of the 51 fade steps leave the panel still darkening; the next one finishes it and
        // puts the text at the centre.
        menu.Game.Step(MenuGame.FadeInFrames - 1);
        Assert.True(roll.Btransparent);
        Assert.True(text.Transform.LocalPosition.Y < -1000f, "the text waits below the screen while the panel darkens");
        menu.Game.Step();
        Assert.False(roll.Btransparent);
        Assert.Equal(0f, text.Transform.LocalPosition.Y);
        Assert.Equal(new Rgba(0f, 0f, 0f, roll.transparent), panel.Require<UiImage>().Color);
        int frames = 0;
        // The limit of 1000 keeps a roll that never reaches its end from hanging the test. 357
        // steps of 0.7 give 249.9 and 358 give 250.6; the range below leaves room for float
        // rounding.
        while (!roll.texttransparent && frames++ < 1000)
            menu.Game.Step();
        // 0.7 a step from the centre: 358 steps past 250.
        Assert.InRange(frames, 355, 360);
        Assert.True(text.Transform.LocalPosition.Y >= 250f);
        // The first fade step of 0.01 is taken in the same frame that passes 250, so the alpha is
        // already 0.99.
        Assert.Equal(0.99f, text.Require<TextLabel>().Color.A, 4);

        // After 50 more steps the alpha is near 0.49 and the volume, at half of it, near 0.245.
        // The text has risen by another 35, from about 250.6 to 285.6.
        menu.Game.Step(50);
        var label = text.Require<TextLabel>();
        Assert.Equal(new Rgba(1f, 1f, 1f, roll.texttransparentff), label.Color);
        Assert.Equal(roll.texttransparentff * 0.5f, menu.Obj(Names.MenuMusic).Require<AudioSource>().Volume);
        Assert.True(text.Transform.LocalPosition.Y > 280f, "the text goes on rising while it fades");

        // With the 50 above this makes 101 steps after the first fade step, the same count the
        // skip test below needs before its reload.
        menu.Game.Step(51);
        Assert.NotSame(firstMenu, menu.Obj(Names.MenuImage));
        // The launch curtain is back because the reload builds the scene from its start.
        Assert.NotNull(menu.Game.Find(Names.LaunchCurtain));
        Assert.False(menu.Game.Log.HasErrors, menu.Log);
    }

    /// <summary>
    /// Skipping may come while the panel is still darkening. The text fade then runs alongside the
    /// panel's fade instead of waiting for it, and the reload comes 101 steps later.
    /// </summary>
    [Theory]
    // A tap, or at the keyboard Enter, Space or Escape (no key: the panel is only opened).
    [InlineData(null)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void A_tap_or_key_during_the_credits_fade_in_starts_the_text_fade_at_once(Key? key)
    {
        var menu = new MenuGame().PastLaunch();
        menu.Game.Click(Names.CreditiButton);
        var panel = menu.Obj(Names.CreditsPanel);
        var roll = panel.Require<fadeIn>();
        Assert.False(roll.texttransparent, "opening the credits does not skip them");
        // Ten idle frames show that the click which opened the credits is not taken late as a
        // skip.
        menu.Game.Step(10);
        Assert.False(roll.texttransparent);
        if (key is { } k)
            menu.Game.Keys.Press(k);
        else
            menu.Game.Pointer.Press(100f, 100f);
        menu.Game.Step();
        Assert.True(roll.texttransparent);
        Assert.True(roll.Btransparent, "the panel is still darkening");
        Assert.Equal(0.99f, roll.texttransparentff, 4);
        var first = menu.Obj(Names.MenuImage);
        menu.Game.Step(101);
        Assert.NotSame(first, menu.Obj(Names.MenuImage));
    }

    /// <summary>
    /// The old scene must stay until the curtain hides it. The reload comes 50 steps after the
    /// click, so after 49 the same menu object is still there and the curtain's alpha is below 1.
    /// </summary>
    [Fact]
    public void Curtained_return_reloads_the_scene_once_its_curtain_is_opaque()
    {
        var menu = new MenuGame().PastLaunch().OpenColours();
        var first = menu.Obj(Names.MenuImage);
        menu.Game.Click(Names.IndietroFade);
        var curtain = menu.Obj(Names.ReturnCurtain);
        Assert.True(curtain.ActiveSelf);
        menu.Game.Step(MenuGame.FadeInFrames - 2);
        Assert.Same(first, menu.Obj(Names.MenuImage));
        Assert.True(curtain.Require<UiImage>().Color.A < 1f);
        menu.Game.Step();
        Assert.NotSame(first, menu.Obj(Names.MenuImage));
        // No run was started, so the tip index was not even written.
        Assert.False(menu.Store.HasKey(StoreKeys.TipIndex), "going back starts no run");
        Assert.Equal(0f, menu.Store.GetFloat(StoreKeys.RunsStarted));
    }

    /// <summary>
    /// The reload depends on the curtain image's alpha, not on the object being active. Setting the
    /// alpha to 1 by hand is enough for the next step to reload, even this early, with the launch
    /// not yet over.
    /// </summary>
    [Fact]
    public void Return_curtain_already_opaque_in_the_scene_reloads_at_once_even_while_inactive()
    {
        var menu = new MenuGame();
        var first = menu.Obj(Names.MenuImage);
        menu.Obj(Names.ReturnCurtain).Require<UiImage>().Color = new Rgba(0f, 0f, 0f, 1f);
        menu.Game.Step();
        Assert.NotSame(first, menu.Obj(Names.MenuImage));
    }

    /// <summary>
    /// Walks from the menu to a started run without the pointer. The focus first appears with a key
    /// press, moves by arrows or Tab, passes over what is covered or locked, and is gone once the
    /// run is on.
    /// </summary>
    [Fact]
    public void Keyboard_alone_goes_from_the_menu_into_a_run_passing_over_locked_colours()
    {
        var menu = new MenuGame().PastLaunch();
        var keys = menu.Game.Keys;
        keys.Press(Key.Tab);
        menu.Game.Step();
        Assert.Equal(Names.PlayButton, menu.Game.UiFocused?.Owner.Name);
        keys.Press(Key.Down);
        menu.Game.Step();
        // Either neighbour below Play is accepted; what matters is that Right and then Up lead
        // back to Play.
        Assert.Contains(menu.Game.UiFocused?.Owner.Name, new[] { Names.VortleButton, Names.ImpostazioniButton });
        keys.Press(Key.Right);
        menu.Game.Step();
        keys.Press(Key.Up);
        menu.Game.Step();
        Assert.Equal(Names.PlayButton, menu.Game.UiFocused?.Owner.Name);
        keys.Press(Key.Enter);
        // One step more than OpenColours uses, because the pressed key is itself handled by a
        // step.
        menu.Game.Step(MenuGame.FadeInFrames + 1);
        Assert.True(menu.Obj(Names.ColourLayout).ActiveInHierarchy);

        // Play lies under the colour choice now: the focus starts again on the first colour that is free.
        keys.Press(Key.Right);
        menu.Game.Step();
        Assert.Equal("Green", menu.Game.UiFocused?.Owner.Name);
        // The store is empty, so the other colours are locked and Left finds nowhere to go: the
        // focus stays on Green.
        keys.Press(Key.Left);
        menu.Game.Step();
        Assert.Equal("Green", menu.Game.UiFocused?.Owner.Name);
        keys.Press(Key.Tab);
        menu.Game.Step();
        Assert.Equal(Names.IndietroFade, menu.Game.UiFocused?.Owner.Name);
        // From the back button Tab goes round to Green again, as the colour chosen by Space shows.
        keys.Press(Key.Tab);
        menu.Game.Step();
        keys.Press(Key.Space);
        menu.Game.Step(MenuGame.FadeInFrames + 2);

        Assert.Equal("Green", menu.Store.GetString(StoreKeys.ColourName));
        Assert.Equal(1f, menu.Store.GetFloat(StoreKeys.RunsStarted));
        var head = menu.Obj(Names.Snake).Require<player>();
        Assert.True(head.Enabled);
        Assert.Null(menu.Game.UiFocused);
    }

    /// <summary>
    /// Escape works as the back button here: it raises the return curtain, which reloads the scene
    /// when opaque, and it must not open the pause overlay.
    /// </summary>
    [Fact]
    public void Escape_in_the_colour_choice_goes_back_to_the_menu()
    {
        var menu = new MenuGame().PastLaunch().OpenColours();
        var first = menu.Obj(Names.MenuImage);
        menu.Game.Keys.Press(Key.Escape);
        menu.Game.Step();
        Assert.True(menu.Obj(Names.ReturnCurtain).ActiveSelf);
        menu.Game.Step(MenuGame.FadeInFrames);
        Assert.NotSame(first, menu.Obj(Names.MenuImage));
        Assert.False(menu.Game.Paused);
    }

    /// <summary>
    /// The main menu has nothing to go back to. The 60 steps are longer than a curtain's fade, so a
    /// return started by mistake would have reloaded the scene by then.
    /// </summary>
    [Fact]
    public void Escape_on_the_menu_does_nothing()
    {
        var menu = new MenuGame().PastLaunch();
        var first = menu.Obj(Names.MenuImage);
        menu.Game.Keys.Press(Key.Escape);
        menu.Game.Step(60);
        Assert.False(menu.Game.Paused);
        Assert.False(menu.Obj(Names.PausePanel).ActiveSelf);
        Assert.False(menu.Obj(Names.ReturnCurtain).ActiveSelf);
        Assert.Same(first, menu.Obj(Names.MenuImage));
    }

    /// <summary>
    /// Covers both ways into a pause, Escape and a request from the host, and both ways out. While
    /// paused, frames are still stepped and input is still read, but game time and the snake stand
    /// still.
    /// </summary>
    [Fact]
    public void Escape_in_a_run_pauses_the_clock_and_the_overlay_resumes_or_returns()
    {
        var menu = new MenuGame().PastLaunch().OpenColours().ChooseColour("Green");
        var game = menu.Game;
        game.Step(200);
        float seconds = menu.Store.GetFloat(StoreKeys.SecondsPlayed);
        var head = menu.Obj(Names.Snake);

        game.Keys.Press(Key.Escape);
        game.Step();
        Assert.True(game.Paused);
        Assert.True(menu.Obj(Names.PausePanel).ActiveSelf);
        float time = game.Time;
        var at = head.Transform.LocalPosition;
        game.Step(120);
        Assert.Equal(time, game.Time);
        Assert.Equal(at, head.Transform.LocalPosition);
        // Precision 0 compares the seconds rounded to whole numbers, so a small fraction written
        // around the pause does not matter.
        Assert.Equal(seconds, menu.Store.GetFloat(StoreKeys.SecondsPlayed), 0);

        // Escape again is the overlay's Resume.
        game.Keys.Press(Key.Escape);
        game.Step();
        Assert.False(game.Paused);
        Assert.False(menu.Obj(Names.PausePanel).ActiveSelf);
        game.Step(30);
        Assert.True(game.Time > time);
        Assert.NotEqual(at, head.Transform.LocalPosition);

        // The host asks for a pause (focus lost); Main menu goes back at once.
        game.PauseRequested = true;
        game.Step();
        Assert.True(game.Paused);
        var first = menu.Obj(Names.MenuImage);
        // No step follows the click: the return from a pause happens at once, without the fade of
        // the colour choice's back button, and the pause is lifted with it.
        game.Click(Names.MainMenuButton);
        Assert.NotSame(first, menu.Obj(Names.MenuImage));
        Assert.False(game.Paused);
        Assert.False(game.Log.HasErrors, menu.Log);
    }

    /// <summary>
    /// The first arrow only shows the focus on Resume; each further Down goes one button on, to
    /// Options and then Main menu. Enter must reach the focused button although the clock is
    /// stopped.
    /// </summary>
    [Fact]
    public void Pause_overlay_buttons_work_with_the_keyboard()
    {
        var menu = new MenuGame().PastLaunch().OpenColours().ChooseColour("Green");
        var game = menu.Game;
        game.Step(10);
        game.Keys.Press(Key.Escape);
        game.Step();
        game.Keys.Press(Key.Down);
        game.Step();
        Assert.Equal(Names.ResumeButton, game.UiFocused?.Owner.Name);
        game.Keys.Press(Key.Down);
        game.Step();
        Assert.Equal(Names.PauseOptionsButton, game.UiFocused?.Owner.Name);
        game.Keys.Press(Key.Down);
        game.Step();
        Assert.Equal(Names.MainMenuButton, game.UiFocused?.Owner.Name);
        var first = menu.Obj(Names.MenuImage);
        game.Keys.Press(Key.Enter);
        game.Step();
        Assert.NotSame(first, menu.Obj(Names.MenuImage));
    }
}
