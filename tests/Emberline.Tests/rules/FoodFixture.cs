using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Rules;

namespace Emberline.Tests.Rules;

/// <summary>
/// A bare scene with just what the food touches: its circle, a head with a glow, a tail template,
/// the score label, the pop sound, the 36 bottles and the right cave. The food's behaviour is the
/// only one that draws random numbers here, so its places can be predicted from the seed.
/// </summary>
internal sealed class FoodFixture
{
    public static readonly Vec3 Away = new(500f, 500f, 0f);
    public static readonly Rgba Rest = new(0.9f, 0.9f, 0.8f, 0.3f);
    public static readonly Rgba CircleBlue = new(0.5f, 0.8f, 1f, 1f);

    public readonly Runtime Game;
    public readonly SceneObject FoodObj;
    public readonly food Food;
    public readonly SceneObject Circle;
    public readonly SceneObject Head;
    public readonly SceneObject Aura;
    public readonly SceneObject Template;
    public readonly SceneObject Popup;
    public readonly TextLabel Score;
    public readonly SceneObject Cave;

    public FoodFixture(IStore? store = null, ulong seed = 7, bool withCave = true)
    {
        Seed = seed;
        Game = new Runtime(new RuntimeOptions { Seed = seed, Store = store ?? new MemoryStore(), FrameSeconds = 1.0 / 60.0 });
        var s = Game.Scene;

        Circle = s.Create("CerchioAzzurro");
        Circle.Add(new SpriteRenderer { Color = CircleBlue });

        Head = s.Create("Snake");
        Head.Add(new BoxTrigger(1f, 1f));
        Head.Transform.LocalPosition = Away;
        Aura = Head.CreateChild("Aura");
        Aura.Add(new SpriteRenderer { Color = Rest });

        Template = s.Create("0_");
        Template.Add(new SpriteRenderer());
        Template.SetActive(false);

        Score = s.Create("Score").Add(new TextLabel { Text = "Score:0" });
        var pop = s.Create("popsound").Add(new AudioSource());

        var group = s.Create("SetBottiglie");
        for (int n = 1; n <= 36; n++)
            s.Create(n + "_Bottiglia", group).Add(new SpriteRenderer { Color = new Rgba(1f, 0f, 0f, 1f) });

        // A right cave whose setting() has what it needs, with its round clock switched off and both
        // mouths at scale 0, so the caves never touch the food or the head in these tests.
        Cave = s.Create("Cava_Right");
        Cave.Add(new SpriteRenderer { Enabled = false });
        Cave.Add(PolygonTrigger.Regular(8, 0.5f)).Enabled = false;
        Cave.Add(new CavaSpawning { Enabled = false });
        Cave.Transform.LocalScale = Vec3.Zero;
        var left = s.Create("Cava_Left");
        left.Add(new SpriteRenderer { Enabled = false });
        left.Add(PolygonTrigger.Regular(8, 0.5f)).Enabled = false;
        left.Transform.LocalScale = Vec3.Zero;
        foreach (var name in new[] { "OndaL", "OndaR", "OndaL1", "OndaR1", "Ombra1", "Ombra2" })
            s.Create(name).Add(new SpriteRenderer { Enabled = false });
        s.Create("NRound").Add(new TextLabel { Text = "1" });
        Cave.SetActive(withCave);

        // Named otherwise on purpose: the food's start names its own object.
        FoodObj = s.Create("food item");
        FoodObj.Add(new SpriteRenderer());
        FoodObj.Add(PolygonTrigger.Regular(8, 1f));
        Popup = FoodObj.CreateChild("centoPunti");
        Popup.Add(new SpriteRenderer { Color = new Rgba(0.2f, 0.2f, 0.2f, 1f) });
        Food = FoodObj.Add(new food
        {
            coda = Template,
            score = Score,
            pop = pop,
            centoPunti = Popup,
            StandardColor = Rest,
        });

        // Frame 1: the food's start places it and the wobble takes its first step.
        Game.Step();
    }

    public ulong Seed { get; }
    public Trigger FoodTrigger => FoodObj.Get<Trigger>()!;
    public Rgba FoodColour => FoodObj.Get<SpriteRenderer>()!.Color;
    public Rgba PopupColour => Popup.Get<SpriteRenderer>()!.Color;
    public Rgba CircleColour => Circle.Get<SpriteRenderer>()!.Color;
    public Rgba AuraColour => Aura.Get<SpriteRenderer>()!.Color;
    public CavaSpawning Caves => Cave.Get<CavaSpawning>()!;
    public Rgba Bottle(int n) => Game.Scene.FindIncludingInactive(n + "_Bottiglia")!.Get<SpriteRenderer>()!.Color;

    /// <summary>A blocker with a trigger as big as the arena, named as the food's placement check sees it.</summary>
    public SceneObject AddCover(string name)
    {
        var o = Game.Scene.Create(name);
        o.Add(new BoxTrigger(200f, 200f));
        return o;
    }

    /// <summary>Puts the head on the food for one frame (the contact begins in that frame), then takes it away.</summary>
    public void Eat()
    {
        Head.Transform.WorldPosition = FoodObj.Transform.WorldPosition;
        Game.Step();
        Head.Transform.WorldPosition = Away;
    }

    /// <summary>Steps until the food is back at rest; returns the frames it took.</summary>
    public int StepUntilBack(int limit = 400)
    {
        for (int n = 1; n <= limit; n++)
        {
            Game.Step();
            if (!Food.BoolRespawnTime)
                return n;
        }
        throw new Xunit.Sdk.XunitException($"The food did not come back within {limit} frames.");
    }

    public void EatAndWait()
    {
        Eat();
        StepUntilBack();
    }
}
