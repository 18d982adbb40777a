/*
 * Follows the menu from launch to a running game, frame by frame, and checks alphas, sound counts,
 * stored keys and active objects. The launch curtain fades out, the menu's start prepares the
 * store, Play brings up the colours, and a chosen colour raises another curtain that starts the
 * run once it is opaque. From then on the menu fades away behind the running game. MenuGame holds
 * the game and its store, and its PastLaunch, OpenColours and ChooseColour must be called in that
 * order to reach a later stage. The last test takes the quick start, which reaches the run without
 * the fades.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Menus;

public class MenuFlowTests
{
    [Fact]
    public void Launch_curtain_fades_in_101_steps_then_the_menu_music_starts_and_the_curtain_goes()
    {
        var menu = new MenuGame();
        var curtain = menu.Obj(Names.LaunchCurtain).Require<UiImage>();
        Assert.True(SampleScene.CurtainHidesScene(menu.Game), "black before the first frame");
        // Kept by repeated subtraction, as the curtain's alpha is, so both gather the same float
        // rounding and the colours compare exactly. Working out 1 - frame * 0.01 instead could
        // differ in the last digits.
        float expected = 1f;
        for (int frame = 1; frame <= 100; frame++)
        {
            menu.Game.Step();
            expected -= 0.01f;
            Assert.Equal(new Rgba(0f, 0f, 0f, expected), curtain.Color);
            Assert.Equal(0, menu.Plays(Names.MenuMusic));
            // Alpha 0.99 and 0.98 hide the scene; from 0.97 on it shows through.
            Assert.True(SampleScene.CurtainHidesScene(menu.Game) == frame <= 2, $"frame {frame}");
        }
        Assert.True(expected > 0f, "100 float steps of 0.01 stay just above 0");
        Assert.NotNull(menu.Game.Find(Names.LaunchCurtain));

        // Step 101 takes the small remainder below 0. In that same frame the curtain leaves the
        // scene and the music starts, and the 200 frames after it must not start the music again.
        menu.Game.Step();
        Assert.Null(menu.Game.Find(Names.LaunchCurtain));
        Assert.False(SampleScene.CurtainHidesScene(menu.Game));
        Assert.Equal(1, menu.Plays(Names.MenuMusic));
        menu.Game.Step(200);
        Assert.Equal(1, menu.Plays(Names.MenuMusic));
    }

    [Fact]
    public void First_menu_start_creates_the_statistics_and_resets_the_run_counters()
    {
        var store = new MemoryStore();
        // Leftovers of an earlier run: the two run counters must go back to 0, while the stored
        // statistic 9 must keep its 7, since the menu's start creates only the keys that are
        // missing.
        store.SetInt(StoreKeys.RunFlames, 4);
        store.SetInt(StoreKeys.RunCombos, 2);
        store.SetFloat(StoreKeys.Scores(9), 7f);
        var menu = new MenuGame(store);
        menu.Game.Step();

        for (int n = 4; n <= 16; n++)
            Assert.True(store.HasKey(StoreKeys.Scores(n)), $"Punteggi{n} should exist after the menu's start");
        Assert.Equal(7f, store.GetFloat(StoreKeys.Scores(9)));
        // Keys 0 to 3 hold the best scores and stay absent until a score is saved, unlike 4 to 16,
        // which the start creates.
        for (int n = 0; n <= 3; n++)
            Assert.False(store.HasKey(StoreKeys.Scores(n)), $"no best score Punteggi{n} before one is saved");
        Assert.Equal(0, store.GetInt(StoreKeys.RunFlames));
        Assert.Equal(0, store.GetInt(StoreKeys.RunCombos));
        Assert.Equal(0f, menu.Obj(Names.Food).Require<Game.Rules.food>().highscore);
        Assert.False(menu.Obj(Names.LeadFollower).ActiveSelf);
    }

    [Theory]
    // statistic, value, marker it may create
    [InlineData("Punteggi6", 100f, "Red", true)]
    [InlineData("Punteggi6", 99.9f, "Red", false)]
    [InlineData("Punteggi3", 3500f, "White", true)]
    [InlineData("Punteggi3", 3499.99f, "White", false)]
    public void Menu_start_writes_an_unlock_marker_once_its_statistic_qualifies(string statistic, float value, string marker, bool created)
    {
        var store = new MemoryStore();
        store.SetFloat(statistic, value);
        // One frame is enough for the start work. The limits are inclusive: 100 creates the Red
        // marker and 99.9 does not; 3500 creates White and 3499.99 does not.
        new MenuGame(store).Game.Step();
        Assert.Equal(created, store.HasKey(marker));
    }

    [Fact]
    public void Menu_start_seeds_the_food_with_the_best_score_of_the_stored_difficulty()
    {
        var store = new MemoryStore();
        store.SetInt(StoreKeys.Difficulty, 2);
        // The stored difficulty picks the key, so 2 must give 41. The higher 99 under difficulty 0
        // would show up if the wrong key or the overall maximum were used.
        store.SetFloat(StoreKeys.Scores(2), 41f);
        store.SetFloat(StoreKeys.Scores(0), 99f);
        var menu = new MenuGame(store);
        menu.Game.Step();
        Assert.Equal(41f, menu.Obj(Names.Food).Require<Game.Rules.food>().highscore);
    }

    [Fact]
    public void Play_colour_and_curtain_start_one_run_with_the_colour_stored()
    {
        var menu = new MenuGame().PastLaunch();
        var store = menu.Store;

        menu.Game.Click(Names.PlayButton);
        Assert.Equal(1, menu.Plays(Names.PlaySound));
        var layout = menu.Obj(Names.ColourLayout);
        Assert.False(layout.ActiveSelf, "the colours show only once the panel is opaque");
        menu.Game.Step(MenuGame.FadeInFrames);
        Assert.True(layout.ActiveInHierarchy);

        menu.Game.Click("Green");
        // Play and the colours share one confirm sound and the count is cumulative, so the
        // colour's click brings it to 2.
        Assert.Equal(2, menu.Plays(Names.PlaySound));
        var green = MenuArea.SnakeColours[1];
        Assert.Equal(green.R, store.GetFloat(StoreKeys.Red));
        Assert.Equal(green.G, store.GetFloat(StoreKeys.Green));
        Assert.Equal(green.B, store.GetFloat(StoreKeys.Blue));
        Assert.Equal("Green", store.GetString(StoreKeys.ColourName));
        Assert.Equal(green, menu.Obj(Names.Food).Require<Game.Rules.food>().StandardColor);
        Assert.Equal(0, store.GetInt(StoreKeys.TipIndex));
        Assert.True(store.HasKey(StoreKeys.TipIndex), "the curtain's first start creates the tip counter");
        Assert.False(menu.Obj(Names.Snake).Require<player>().Enabled, "the run waits for the opaque curtain");

        // The curtain fades in (from the frame after the click) and starts the run when opaque.
        menu.Game.Step(MenuGame.FadeInFrames - 2);
        // The wait stops one frame short of the start, so the single Step below pins the exact
        // frame in which the run begins.
        Assert.Equal(0f, store.GetFloat(StoreKeys.RunsStarted));
        menu.Game.Step();
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.True(menu.Obj(Names.Snake).Require<player>().Enabled);
        Assert.True(menu.Obj(Names.LeadFollower).ActiveSelf);
        Assert.True(menu.Obj(Names.GameHud).ActiveSelf);
        Assert.False(menu.Obj(Names.MenuPanel).ActiveSelf);
        Assert.False(menu.Obj(Names.SelectingPanel).ActiveSelf);
        Assert.Equal(1, menu.Plays(Names.GameMusic));
        Assert.False(menu.Obj(Names.MenuMusic).Require<AudioSource>().WantsPlaying);

        // Curtain and menu fade out together; nothing starts a second run.
        menu.Game.Step(120);
        // The 120 frames outlast the menu's fade of 0.01 a step, so a second start triggered at
        // any point of the fade would show in this count.
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.Equal(0, store.GetInt(StoreKeys.TipIndex));
        Assert.False(menu.Obj(Names.NeroPanel).ActiveSelf);
        Assert.False(menu.Control.fading);
        Assert.True(menu.Control.transparent <= 0f);
        Assert.True(menu.Obj(Names.Sfondo1).Require<UiImage>().Color.A <= 0f, "the background faded out");
        Assert.False(menu.Obj(Names.PlayButton).Require<Button>().Interactable, "a faded menu takes no clicks");
        Assert.False(menu.Game.Log.HasErrors, menu.Log);
    }

    [Fact]
    public void Menu_fade_steps_every_image_label_and_the_music_volume_together()
    {
        var menu = new MenuGame().PastLaunch().OpenColours().ChooseColour("Green");
        var control = menu.Control;
        Assert.True(control.fading);
        // Reading the current alpha first means the test need not know how far the fade has got;
        // it checks that one frame takes off exactly one step of 0.01.
        float a = control.transparent;
        menu.Game.Step();
        a -= 0.01f;
        Assert.Equal(a, control.transparent);
        Assert.Equal(new Rgba(1f, 1f, 1f, a), menu.Obj(Names.PlayButton).Require<UiImage>().Color);
        Assert.Equal(new Rgba(0f, 0f, 0f, a), menu.Obj(Names.CreditsText).Require<TextLabel>().Color);
        Assert.Equal(a, menu.Obj(Names.MenuImage).Require<UiImage>().Color.A);
        // The music follows the same alpha at half strength, so it falls silent as the menu
        // vanishes: alpha 0.8 gives volume 0.4.
        Assert.Equal(a * 0.5f, menu.Obj(Names.MenuMusic).Require<AudioSource>().Volume);
        Assert.False(menu.Obj(Names.Sfondo1).Require<Game.Arena.ChangeColorBackground>().Enabled);
        Assert.False(menu.Obj(Names.VortleButton).Require<plinbutton>().Enabled);
    }

    [Fact]
    public void Quick_start_runs_the_run_start_without_the_fades()
    {
        var store = new MemoryStore();
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = store, QuickStart = true });
        // Checked before any Step: StartHeadless has already begun the run by the time it returns.
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.True(store.HasKey(StoreKeys.Scores(16)), "the menu's first-start work ran before the run began");
        game.Step(300);
        Assert.Equal(1f, store.GetFloat(StoreKeys.RunsStarted));
        Assert.NotNull(game.Find(Names.LeadFollower));
        Assert.NotNull(game.Find(Names.GameHud));
        Assert.Null(game.Find(Names.MenuPanel));
        // Searching the inactive objects too shows that the launch curtain is gone from the scene,
        // not merely switched off.
        Assert.Null(game.Scene.FindIncludingInactive(Names.LaunchCurtain));
        Assert.Equal(0, game.Audio.PlayCount(Names.MenuMusic));
        Assert.Equal(1, game.Audio.PlayCount(Names.GameMusic));
        // The background is at exactly 0 here, while a menu faded step by step may end slightly
        // below it.
        Assert.Equal(0f, game.Find(Names.Sfondo1)!.Require<UiImage>().Color.A);
        Assert.False(store.HasKey(StoreKeys.TipIndex), "no curtain, no tip advanced");
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }
}
