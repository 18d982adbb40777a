using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Snake;

namespace Emberline.Tests.Menus;

public class MenuRoundTripTests
{
    /// <summary>What the damage step does when the health bar is empty: the game over's one frame, then the end screen.</summary>
    private static void GameOver(MenuGame menu)
    {
        menu.Obj(Names.EndPanelC).Require<EndPanelC>().Enabled = true;
        menu.Game.Step();
        WaitForEndScreen(menu);
    }

    private static void WaitForEndScreen(MenuGame menu)
    {
        for (int n = 0; n < 3000 && !menu.Obj(Names.EndMainMenuButton).ActiveInHierarchy; n++)
            menu.Game.Step();
        Assert.True(menu.Obj(Names.EndMainMenuButton).ActiveInHierarchy, "the end screen shows its Main menu button");
    }

    [Fact]
    public void Menu_run_game_over_main_menu_and_a_second_run_that_starts_clean()
    {
        var store = new MemoryStore();
        var menu = new MenuGame(store).PastLaunch().OpenColours().ChooseColour("Green");
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.Equal(0, store.GetInt(StoreKeys.TipIndex));
        var game = menu.Game;
        var firstHead = menu.Obj(Names.Snake);
        // A long tail grown by hand (the food parked out of reach), then tight loops until the snake has
        // bitten itself often enough to empty the health bar.
        game.Step();
        menu.Obj(Names.Food).Transform.WorldPosition = new Vec3(300f, 300f, 0f);
        game.Step(108);
        var template = menu.Obj(Names.TailTemplate);
        for (int n = 1; n <= 30; n++)
        {
            template.Name = Fmt.I(n) + "_";
            game.Clone(template);
            game.Step(7);
        }
        game.Step(200);
        Assert.NotEqual(Vec3.Zero, firstHead.Transform.LocalPosition);
        var endPanel = menu.Obj(Names.EndPanel);
        for (int loops = 0; !endPanel.ActiveSelf; loops++)
        {
            Assert.True(loops < 40, "the snake biting itself should end the run");
            foreach (var key in new[] { Key.Up, Key.Left, Key.Down, Key.Right })
            {
                game.Keys.Press(key);
                game.Step(20);
            }
            game.Step(40);
        }
        Assert.False(firstHead.Require<player>().Enabled);
        WaitForEndScreen(menu);
        // Escape on the end screen is no pause.
        menu.Game.Keys.Press(Key.Escape);
        menu.Game.Step();
        Assert.False(menu.Game.Paused);

        menu.Game.Click(Names.EndMainMenuButton);
        Assert.NotSame(firstHead, menu.Obj(Names.Snake));
        menu.Game.Step();
        Assert.Equal("<1 Every food fills a bottle of water: keep a few for the flames.>", menu.Obj(Names.TipText).Require<TextLabel>().Text);

        menu.PastLaunch().OpenColours().ChooseColour("Green");
        Assert.Equal(2f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.Equal(1, store.GetInt(StoreKeys.TipIndex));
        var head = menu.Obj(Names.Snake);
        Assert.True(head.Require<player>().Enabled);
        Assert.Equal(0f, menu.Obj(Names.Food).Require<food>().count);
        Assert.Null(menu.Game.Find("1" + Names.SegmentSuffix));
        Assert.False(menu.Obj(Names.EndPanel).ActiveSelf);
        menu.Game.Step(200);
        Assert.NotEqual(Vec3.Zero, head.Transform.LocalPosition);
        Assert.False(menu.Game.Log.HasErrors, menu.Log);

        // The scene after that shows the next tip.
        menu.Game.Scenes.Load(Names.SampleScene);
        menu.Game.Step(2);
        Assert.StartsWith("<2 ", menu.Obj(Names.TipText).Require<TextLabel>().Text);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_replay_wherever_the_arrows_took_the_focus(Key key)
    {
        var store = new MemoryStore();
        var menu = new MenuGame(store).PastLaunch().OpenColours().ChooseColour("Green");
        menu.Game.Step(200);
        GameOver(menu);
        var head = menu.Obj(Names.Snake);
        // The first arrow shows the focus on Play again, the screen's first choice; the next moves it.
        menu.Game.Keys.Press(Key.Left);
        menu.Game.Step();
        Assert.Equal(Names.ReplayButton, menu.Game.UiFocused?.Owner.Name);
        menu.Game.Keys.Press(Key.Left);
        menu.Game.Step();
        Assert.Equal(Names.EndMainMenuButton, menu.Game.UiFocused?.Owner.Name);
        menu.Game.Keys.Press(key);
        menu.Game.Step();
        // Replayed in the same scene: the same head, the panel gone, a second run counted.
        Assert.Same(head, menu.Obj(Names.Snake));
        Assert.False(menu.Obj(Names.EndPanel).ActiveSelf);
        Assert.Equal(2f, store.GetFloat(StoreKeys.RunsStarted));
    }

    [Fact]
    public void Escape_shows_the_way_to_the_menu_and_a_second_escape_takes_it()
    {
        var store = new MemoryStore();
        var menu = new MenuGame(store).PastLaunch().OpenColours().ChooseColour("Green");
        menu.Game.Step(200);
        GameOver(menu);
        var head = menu.Obj(Names.Snake);
        menu.Game.Keys.Press(Key.Escape);
        menu.Game.Step();
        Assert.Equal(Names.EndMainMenuButton, menu.Game.UiFocused?.Owner.Name);
        Assert.Same(head, menu.Obj(Names.Snake));
        menu.Game.Keys.Press(Key.Escape);
        menu.Game.Step(2);
        // The scene was built again for the menu; no second run was counted.
        Assert.NotSame(head, menu.Obj(Names.Snake));
        Assert.True(menu.Obj(Names.PlayButton).ActiveInHierarchy, "the main menu shows again");
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
    }
}
