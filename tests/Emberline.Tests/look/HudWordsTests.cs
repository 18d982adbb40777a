/*
 * Starts the sample scene once per difficulty and compares the HUD's labels with the object groups
 * that are active. The difficulty goes through the store, so it must be written before the scene
 * starts.
 */
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Look;

/// <summary>The HUD's words follow the groups the difficulty brings into play.</summary>
public class HudWordsTests
{
    [Theory]
    // difficulty, bottles in play, caves in play
    [InlineData(0, false, false)] // EASY
    [InlineData(1, false, true)] // MEDIUM
    [InlineData(2, true, false)] // HARD
    [InlineData(3, true, true)] // VERY HARD
    public void Water_and_round_words_show_only_with_their_meters(int difficulty, bool bottles, bool caves)
    {
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", difficulty);
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = store, QuickStart = true });
        game.Step(2);

        // Reads the label's own Enabled flag and searches inactive objects too, because a missing
        // one would throw instead of counting as hidden.
        bool Shown(string name) => game.Scene.FindIncludingInactive(name)!.Require<TextLabel>().Enabled;
        // The groups are checked first, so a wrong table row fails here and not at the words.
        Assert.Equal(bottles, game.Scene.FindIncludingInactive("SetBottiglie")!.ActiveSelf);
        Assert.Equal(caves, game.Scene.FindIncludingInactive("Caverne")!.ActiveSelf);
        Assert.Equal(bottles, Shown("WaterCaption"));
        Assert.Equal(caves, Shown("RoundCaption"));
        Assert.Equal(caves, Shown("NRound"));
        Assert.True(Shown("SpeedCaption"), "the speed bar is there at every difficulty");
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }
}
