/*
 * Checks that a run, started by key or by quick start, raises the stored Punteggi15 to exactly 1
 * and removes the prompt.
 */
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Menus;

public class TapToPlayTests
{
    [Fact]
    public void First_key_starts_one_run_and_the_prompt_goes_away()
    {
        var store = new MemoryStore();
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = store });
        game.Step(10);
        Assert.Equal(0f, store.GetFloat("Punteggi15"));
        Assert.NotNull(game.Find("TapToPlay"));

        game.Keys.Press(Key.Space);
        game.Step();
        // Pressed again one frame after the first key; a second start would show as 2 in
        // Punteggi15 or as another play of BackgroundSound.
        game.Keys.Press(Key.Space);
        game.Step(5);

        Assert.Equal(1f, store.GetFloat("Punteggi15"));
        Assert.Null(game.Find("TapToPlay"));
        Assert.Equal(1, game.Audio.PlayCount("BackgroundSound"));
        Assert.NotNull(game.Find("GameHud"));
    }

    [Fact]
    public void A_quick_start_hides_the_prompt_without_counting_a_second_run()
    {
        var store = new MemoryStore();
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = store, QuickStart = true });
        game.Step(2);
        Assert.Null(game.Find("TapToPlay"));
        Assert.Equal(1f, store.GetFloat("Punteggi15"));
    }
}
