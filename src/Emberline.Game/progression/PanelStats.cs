using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Progression;

/// <summary>
/// The statistics of a run on the end panel: food eaten, flames put out and full combo chains, and
/// the experience they are worth, which it hands to the ring.
/// </summary>
public sealed class PanelStats : Behaviour
{
    public TextLabel? BottiglieScore;
    public TextLabel? FiammeScore;
    public TextLabel? ComboScore;
    public TextLabel? PuntiXP;
    /// <summary>The object carrying the ring's <see cref="DrawCirce"/>.</summary>
    public SceneObject? LivelloPg;

    internal const int FlameXp = 3;
    internal const int ComboXp = 8;

    /// <summary>Fills the panel and starts the ring with the run's experience.</summary>
    public void attiva()
    {
        var f = (Find(Names.Food) ?? throw new InvalidOperationException($"no active object named \"{Names.Food}\"")).Require<food>();
        BottiglieScore!.Text = "x" + Fmt.I(f.BottleScore);
        FiammeScore!.Text = "x" + Fmt.I(Counter(StoreKeys.RunFlames));
        ComboScore!.Text = "x" + Fmt.I(Counter(StoreKeys.RunCombos));

        // Worked out wide: counters edited in the store must not wrap the run's points round.
        int xp = (int)Math.Clamp(f.BottleScore + (long)FlameXp * Store.GetInt(StoreKeys.RunFlames) + (long)ComboXp * Store.GetInt(StoreKeys.RunCombos),
            int.MinValue, int.MaxValue);
        PuntiXP!.Text = Fmt.I(xp);

        var ring = LivelloPg!.Require<DrawCirce>();
        ring.exp = xp;
        ring.starting();
    }

    /// <summary>A run counter of the store, created with 0 when absent.</summary>
    private int Counter(string key)
    {
        if (!Store.HasKey(key))
            Store.SetInt(key, 0);
        return Store.GetInt(key);
    }
}
