/*
 * Checks how the statistics panel turns the run's counts into experience, shown in its labels,
 * added to the stored total and handed to the ring. The first test goes through a whole game over;
 * the second calls the panel directly on a bare ring scene.
 */
using Emberline.Engine;
using Emberline.Tests.Rules;

namespace Emberline.Tests.Progression;

/// <summary>The statistics panel at the end of a run.</summary>
public class PanelStatsTests
{
    private static TextLabel Label(EndRun run, string name) => run.Game.Scene.FindIncludingInactive(name)!.Get<TextLabel>()!;

    [Theory]
    // food eaten, flames put out and full combos of the run, expected experience
    [InlineData(12, 1, 2, 31)]
    [InlineData(0, 0, 0, 0)]
    public void The_counts_of_the_run_become_experience_on_the_ring(int food, int flames, int combos, int xp)
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", 100);
        var run = new EndRun(store).PastZoom();
        store.SetInt("FiammeScore", flames);
        store.SetInt("ComboScore", combos);
        // The score itself, food.count, stays at zero, so no count-up delays the statistics.
        run.Food.BottleScore = food;
        run.GameOver();
        run.Game.Step();
        Assert.True(run.Stats.ActiveSelf, "a run of no points opens the statistics at the first tick");

        Assert.Equal("x" + food, Label(run, "FoodRowValue").Text);
        Assert.Equal("x" + flames, Label(run, "FlamesRowValue").Text);
        Assert.Equal("x" + combos, Label(run, "CombosRowValue").Text);
        Assert.Equal(xp.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(run, "XpValue").Text);
        Assert.Equal(100 + xp, store.GetInt("accumulaExp"));
        // The ring waits half a second before counting, so after one step all the points are still
        // pending, though the stored total already includes them.
        Assert.Equal(xp, run.Ring.exp);

        run.FinishEndScreen();
        // The sound plays once for each point counted.
        Assert.Equal(xp, run.Game.Audio.PlayCount("Fischiettio"));
    }

    [Fact]
    public void Absent_run_counters_are_created_and_count_nothing()
    {
        var f = new RingFixture();
        var (panel, food, labels) = f.AddStatsPanel();
        food.BottleScore = 7;
        panel.attiva();

        Assert.True(f.Store.HasKey("FiammeScore") && f.Store.HasKey("ComboScore"));
        Assert.Equal((0, 0), (f.Store.GetInt("FiammeScore"), f.Store.GetInt("ComboScore")));
        Assert.Equal(["x7", "x0", "x0", "7"], labels.Select(l => l.Text));
        Assert.Equal(7, f.Store.GetInt("accumulaExp"));
        Assert.Equal(7, f.Ring.exp);
    }
}
