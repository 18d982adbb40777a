using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Menus;

/// <summary>The player's path at the keyboard alone: each screen offers its first choice to Enter.</summary>
public class KeyboardPathTests
{
    private static void Press(MenuGame menu, Key key, int frames = 1)
    {
        menu.Game.Keys.Press(key);
        menu.Game.Step(frames);
    }

    [Theory]
    // A fresh store: the free colour.
    [InlineData(null, "Green")]
    // The colour last chosen, open.
    [InlineData("Blue", "Blue")]
    public void From_launch_Enter_Enter_starts_a_run_with_the_last_colour(string? last, string expected)
    {
        var store = new MemoryStore();
        if (last is not null)
        {
            store.SetString(StoreKeys.ColourName, last);
            store.SetFloat(last, 0f);
        }
        var menu = new MenuGame(store).PastLaunch();
        Assert.Null(menu.Game.UiFocused);

        // The frame the press lands, then the fade-in and the frame the colours' start hooks run in.
        Press(menu, Key.Enter, MenuGame.FadeInFrames + 1);
        Assert.True(menu.Obj(Names.ColourLayout).ActiveInHierarchy, "the first Enter presses Play");
        // No ring shown yet on the new screen: the first key pressed one button on the last.
        Assert.Null(menu.Game.UiFocused);

        Press(menu, Key.Enter, MenuGame.FadeInFrames);
        Assert.True(menu.Obj(Names.Snake).Require<player>().Enabled, "the second Enter presses the colour offered");
        Assert.Equal(expected, store.GetString(StoreKeys.ColourName));
        var colour = MenuArea.SnakeColours[Array.IndexOf(Names.Colours, expected)];
        Assert.Equal(colour.R, store.GetFloat(StoreKeys.Red));
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
    }

    [Theory]
    // The first arrow shows the focus on the screen's first choice, not on its first button.
    [InlineData(Key.Right)]
    [InlineData(Key.Tab)]
    public void The_first_key_shows_the_focus_on_the_colour_offered(Key key)
    {
        var store = new MemoryStore();
        store.SetString(StoreKeys.ColourName, "Black");
        store.SetFloat("Black", 0f);
        var menu = new MenuGame(store).PastLaunch();
        Press(menu, key);
        Assert.Equal(Names.PlayButton, menu.Game.UiFocused?.Owner.Name);
        menu.OpenColours();
        Press(menu, key);
        Assert.Equal("Black", menu.Game.UiFocused?.Owner.Name);
    }

    [Theory]
    [InlineData(Names.ImpostazioniButton, Names.SettingPanel, Key.Enter)]
    [InlineData(Names.ImpostazioniButton, Names.SettingPanel, Key.Escape)]
    [InlineData(Names.IstruzioniButton, Names.InstructionPanel, Key.Enter)]
    [InlineData(Names.VortleButton, Names.VortlePanel, Key.Escape)]
    public void A_panel_opened_with_the_mouse_closes_with_Enter_or_Escape(string opener, string panel, Key key)
    {
        var menu = new MenuGame().PastLaunch();
        menu.Game.Click(opener);
        menu.Game.Step(20);
        Assert.True(menu.Obj(panel).ActiveSelf);
        // The panel covers the menu's Quit too: Escape is the panel's.
        Assert.False(menu.Game.UiReachable(menu.Obj(Names.MenuQuitButton).Require<Button>()));
        Press(menu, key, 30);
        Assert.False(menu.Obj(panel).ActiveSelf, $"{key} should close the panel");
        Assert.False(menu.Game.QuitRequested);
        Assert.True(menu.Game.UiReachable(menu.Obj(Names.PlayButton).Require<Button>()), "the menu is back within reach");
    }

    [Fact]
    public void The_pause_card_offers_Resume_first_each_time_it_opens()
    {
        var menu = new MenuGame().PastLaunch().OpenColours().ChooseColour("Green");
        menu.Game.Step(120);
        Press(menu, Key.Escape);
        Assert.True(menu.Game.Paused);
        Press(menu, Key.Down);
        Assert.Equal(Names.ResumeButton, menu.Game.UiFocused?.Owner.Name);
        Press(menu, Key.Down);
        Press(menu, Key.Down);
        Press(menu, Key.Down);
        Assert.Equal(Names.QuitButton, menu.Game.UiFocused?.Owner.Name);
        // Escape is Resume on the card, wherever the focus is.
        Press(menu, Key.Escape);
        Assert.False(menu.Game.Paused);

        menu.Game.Step(30);
        Press(menu, Key.Escape);
        Assert.True(menu.Game.Paused);
        Press(menu, Key.Enter);
        Assert.False(menu.Game.Paused, "Enter on a card just opened resumes");
        Assert.False(menu.Game.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_menu_shows_Quit_and_a_second_Escape_quits_with_the_progress_saved()
    {
        string folder = Path.Combine(Path.GetTempPath(), "emberline-quit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, FileStore.FileName);
            using (var store = new FileStore(path))
            {
                var menu = new MenuGame(store).PastLaunch();
                // Quit answers from the first frame after the one the curtain went in.
                menu.Game.Step();
                Press(menu, Key.Escape);
                Assert.Equal(Names.MenuQuitButton, menu.Game.UiFocused?.Owner.Name);
                Assert.False(menu.Game.QuitRequested, "one Escape only shows Quit");
                // A change of this frame, before the end-of-frame save, to show that Quit saves first.
                menu.Game.Keys.Press(Key.Escape);
                store.SetFloat(StoreKeys.SecondsPlayed, 42f);
                menu.Game.Step();
                Assert.True(menu.Game.QuitRequested);
                using var reread = new FileStore(path);
                Assert.Equal(42f, reread.GetFloat(StoreKeys.SecondsPlayed));
                Assert.True(reread.HasKey(StoreKeys.FoodEaten), "the menu's start keys are on disk");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Back_pressed_while_the_curtain_darkens_is_out_of_reach_and_the_run_goes_on()
    {
        var store = new MemoryStore();
        var menu = new MenuGame(store).PastLaunch().OpenColours();
        menu.Game.Click("Green");
        menu.Game.Step(5);
        var head = menu.Obj(Names.Snake);
        menu.Game.Click(Names.IndietroFade);
        Press(menu, Key.Escape);
        menu.Game.Step(MenuGame.FadeInFrames + 200);
        Assert.Same(head, menu.Obj(Names.Snake));
        Assert.False(menu.Obj(Names.ReturnCurtain).ActiveSelf, "no return curtain once a colour is pressed");
        Assert.True(head.Require<player>().Enabled);
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.Equal(0, store.GetInt(StoreKeys.TipIndex));
    }
}
