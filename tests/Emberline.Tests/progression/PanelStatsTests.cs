using Emberline.Engine;
using Emberline.Tests.Rules;

namespace Emberline.Tests.Progression;

/// <summary>The statistics panel at the end of a run, on the whole scene.</summary>
public class PanelStatsTests
{
    private static TextLabel Label(EndRun run, string name) => run.Game.Scene.FindIncludingInactive(name)!.Get<TextLabel>()!;

    [Theory]
    // food eaten, stored flames and combos of the run (null: key absent), expected experience
    [InlineData(12, 1, 2, 31)]
    [InlineData(7, null, null, 7)]
    [InlineData(0, 0, 0, 0)]
    public void The_counts_of_the_run_become_experience_on_the_ring(int food, int? flames, int? combos, int xp)
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 100);
        if (flames is { } fl)
            store.SetInt("FiammeScore", fl);
        if (combos is { } co)
            store.SetInt("ComboScore", co);
        var run = new EndRun(store).PastZoom();
        run.Food.BottleScore = food;
        run.GameOver();
        run.Game.Step();
        Assert.True(run.Stats.ActiveSelf, "a run of no points opens the statistics at the first tick");

        Assert.Equal("x" + food, Label(run, "FoodRowValue").Text);
        Assert.Equal("x" + (flames ?? 0), Label(run, "FlamesRowValue").Text);
        Assert.Equal("x" + (combos ?? 0), Label(run, "CombosRowValue").Text);
        Assert.Equal(xp.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(run, "XpValue").Text);
        Assert.True(store.HasKey("FiammeScore") && store.HasKey("ComboScore"), "absent run counters are created");
        Assert.Equal(100 + xp, store.GetInt("accumulaExp"));
        Assert.Equal(xp, run.Ring.exp);

        run.FinishEndScreen();
        Assert.Equal(xp, run.Game.Audio.PlayCount("Fischiettio"));
    }
}
