using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Progression;

namespace Emberline.Tests.Progression;

/// <summary>
/// A bare scene with one experience ring: the dot and container templates, the holder "Exp1", the
/// level label, the level-up banner and the two sounds. The ring is started by hand.
/// </summary>
internal sealed class RingFixture
{
    public const string SceneLabel = "scene text";

    public readonly Runtime Game;
    public readonly IStore Store;
    public readonly SceneObject RingObj;
    public readonly DrawCirce Ring;
    public readonly SceneObject Holder;
    public readonly TextLabel Label;
    public readonly SceneObject Banner;

    public RingFixture(IStore? store = null)
    {
        Store = store ?? new MemoryStore();
        Game = new Runtime(new RuntimeOptions { Seed = 1, Store = Store, FrameSeconds = 1.0 / 60.0 });
        // The ring's texts as the game first wrote them: the Italian words.
        Game.Services.Set(new Words(Language.Italian));
        var s = Game.Scene;
        var canvas = s.Create("Canvas");
        canvas.Add(new Canvas());
        s.Create("Fischiettio").Add(new AudioSource());
        s.Create("LevelupSound").Add(new AudioSource());

        var exp = s.Create("Exp", canvas);
        exp.SetActive(false);
        var dot = s.Create("Punto", canvas);
        dot.Add(new UiImage { RaycastTarget = false });
        dot.SetActive(false);

        RingObj = s.Create("LivelloPg", canvas);
        Holder = s.Create("Exp1", RingObj);
        Label = s.Create("LivelloText", RingObj).Add(new TextLabel { Text = SceneLabel });
        Banner = s.Create("LevelUp", RingObj);
        Banner.Add(new levelup());
        Banner.SetActive(false);
        Ring = RingObj.Add(new DrawCirce { punto = dot, Exp = exp, levelup = Banner, textLevel = Label });
        Game.Step();
    }

    /// <summary>A statistics panel on this ring, and a food (never started) holding the run's food count.</summary>
    public (PanelStats Panel, Emberline.Game.Rules.food Food, TextLabel[] Labels) AddStatsPanel()
    {
        var s = Game.Scene;
        var food = s.Create("Food").Add(new Emberline.Game.Rules.food { Enabled = false });
        var labels = new[] { "Food", "Flames", "Combos", "Xp" }.Select(n => s.Create(n + "Label").Add(new TextLabel())).ToArray();
        var panel = s.Create("PanelStats").Add(new PanelStats
        {
            BottiglieScore = labels[0], FiammeScore = labels[1], ComboScore = labels[2], PuntiXP = labels[3], LivelloPg = RingObj,
        });
        return (panel, food, labels);
    }

    /// <summary>What the statistics panel does: the run's points, then a start.</summary>
    public void Start(int points)
    {
        Ring.exp = points;
        Ring.starting();
    }

    /// <summary>The live dot containers under the holder, by name.</summary>
    public List<string> Containers() =>
        Holder.Transform.Children.Select(t => t.Owner).Where(o => !o.IsDestroyed).Select(o => o.Name).ToList();

    /// <summary>The live dots of the container named "Exp" + M.</summary>
    public List<Vec3> Dots(int m)
    {
        var container = Holder.Transform.Children.Select(t => t.Owner).SingleOrDefault(o => !o.IsDestroyed && o.Name == "Exp" + m);
        return container is null ? [] : container.Transform.Children.Where(t => !t.Owner.IsDestroyed).Select(t => t.LocalPosition).ToList();
    }

    public int AllDots() => Holder.Transform.Children.Where(t => !t.Owner.IsDestroyed)
        .Sum(t => t.Children.Count(d => !d.Owner.IsDestroyed));

    /// <summary>Steps until no point is left to count; returns the frames.</summary>
    public int CountUp(int limit = 3000)
    {
        for (int n = 1; n <= limit; n++)
        {
            Game.Step();
            if (Ring.exp == 0)
                return n;
        }
        throw new Xunit.Sdk.XunitException($"{Ring.exp} points were still to count after {limit} frames");
    }
}
