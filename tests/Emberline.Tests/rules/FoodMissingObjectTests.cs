using Emberline.Engine;

namespace Emberline.Tests.Rules;

/// <summary>
/// Objects the food needs and does not test for: reaching for a missing one is an error in the log
/// and the rest of that hook is skipped, so the steps after it do not run.
/// </summary>
public class FoodMissingObjectTests
{
    private static string LogText(Runtime game) => string.Join("\n", game.Log.Lines);

    [Fact]
    public void Eating_with_a_stored_colour_but_no_glow_stops_before_the_score_changes_on_screen()
    {
        var store = new MemoryStore();
        store.SetString("Colore", "Green");
        var f = new FoodFixture(store);
        f.Aura.SetActive(false);

        f.Eat();

        Assert.True(f.Game.Log.HasErrors, "a missing \"Aura\" should be logged:\n" + LogText(f.Game));
        Assert.Equal(1f, f.Food.count);
        Assert.False(f.Food.activate, "the flash should not start when \"Aura\" is missing");
        Assert.Equal("Score:0", f.Score.Text);
        Assert.Null(f.Game.Find("1_(Clone)"));
        Assert.False(f.Food.BoolRespawnTime, "the respawn should not start when the hook stopped at the glow");
    }

    [Fact]
    public void A_right_cave_without_its_shadow_logs_and_leaves_the_caves_to_the_next_food()
    {
        var f = new FoodFixture();
        f.Game.Find("Ombra1")!.SetActive(false);
        for (int n = 1; n <= 5; n++)
            f.EatAndWait();

        Assert.True(f.Game.Log.HasErrors, "setting() without \"Ombra1\" should be logged:\n" + LogText(f.Game));
        Assert.False(f.Caves.settet, "the caves should not be set up without \"Ombra1\"");
        Assert.False(f.Food.SpawnCaverneAPunteggio2, "a failed setting() should leave the caves to be started again");

        f.Game.Scene.FindIncludingInactive("Ombra1")!.SetActive(true);
        f.EatAndWait();
        Assert.True(f.Caves.settet && f.Food.SpawnCaverneAPunteggio2, "the sixth food should start the caves once \"Ombra1\" is back");
    }
}
