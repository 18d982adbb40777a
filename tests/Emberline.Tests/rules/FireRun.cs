using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Rules;

/// <summary>
/// A quick-started run of the whole scene past the opening zoom, with the food parked out of reach so
/// nothing is eaten by chance, and the handles the fire tests reach for. The head runs on along the
/// row y = 0, which no grass patch touches.
/// </summary>
internal sealed class FireRun
{
    public const int ZoomFrames = 99;
    public static readonly Vec3 FoodParking = new(500f, 500f, 0f);

    public FireRun(int difficulty = 2, IStore? store = null, int seed = 7)
    {
        Store = store ?? new MemoryStore();
        Store.SetInt(StoreKeys.Difficulty, difficulty);
        Game = SampleScene.StartHeadless(new HeadlessOptions { Seed = (ulong)seed, Store = Store, FrameSeconds = 1f / 60f, QuickStart = true });
        WithoutSettingsStart(Game);
        Game.Step();
        FoodObj.Transform.WorldPosition = FoodParking;
        Game.Step(ZoomFrames - 1);
    }

    /// <summary>
    /// Keeps the settings' start out of a run, so the scene's groups stay as built (everything in play)
    /// and the grass lives from its own start: applied, HARD would restart every patch to wait for the
    /// tenth food, and EASY would take the grass away.
    /// </summary>
    public static void WithoutSettingsStart(Runtime game) =>
        game.Scene.FindIncludingInactive(Names.StartPanel)!.SetActive(false);

    public Runtime Game { get; }
    public IStore Store { get; }
    public SceneObject Head => Game.Find(Names.Snake)!;
    public player Player => Head.Get<player>()!;
    public TestaScript Rules => Head.Get<TestaScript>()!;
    public SceneObject FoodObj => Game.Find(Names.Food)!;
    public food Food => FoodObj.Get<food>()!;
    public SceneObject Bar => Game.Find(Names.HPverde)!;
    public EndPanelC EndPanel => Game.Find(Names.EndPanelC)!.Get<EndPanelC>()!;
    public Rgba Background => Game.Camera!.BackgroundColor;
    public Rgba HeadColour => Head.Get<SpriteRenderer>()!.Color;

    /// <summary>The eleven patches in the order they were made (the first is the one "Erba" finds).</summary>
    public SceneObject[] Patches => Game.Scene.FindIncludingInactive(Names.GrassGroup)!.Transform.Children.Select(t => t.Owner).ToArray();
    public SceneObject Patch(int i) => Patches[i];
    public static ErbaMove Life(SceneObject patch) => patch.Get<ErbaMove>()!;
    public static SpriteRenderer Drawing(SceneObject patch) => patch.Get<SpriteRenderer>()!;

    public int Plays(string sound) => Game.Audio.PlayCount(sound);
    public Rgba Bottle(int n) => Game.Find(n + "_Bottiglia")!.Get<SpriteRenderer>()!.Color;
    public string LogText => string.Join("\n", Game.Log.Lines);

    /// <summary>
    /// Freezes a patch in flames: a flame image at the given red, its own life switched off so the
    /// state holds until the test lets it go again.
    /// </summary>
    public SceneObject Aflame(int i, float red = 1f)
    {
        var patch = Patch(i);
        Life(patch).Enabled = false;
        var d = Drawing(patch);
        d.Sprite = FireArt.Fiamme1;
        d.Color = new Rgba(red, 0f, 0f, 1f);
        return patch;
    }

    /// <summary>Fills bottles 1..n as eating does, so the head has water.</summary>
    public void Water(int n)
    {
        Food.bottle = n;
        for (int b = 1; b <= n; b++)
            Game.Find(b + "_Bottiglia")!.Get<SpriteRenderer>()!.Color = new Rgba(1f, 1f, 1f, 1f);
    }

    /// <summary>
    /// Puts the head on the object for one frame and back on its clear row. The contact begins in the
    /// second frame (the head's move shows at its step, after that frame's contact pass).
    /// </summary>
    public void Touch(SceneObject target)
    {
        var at = target.Transform.WorldPosition;
        Player.x = at.X;
        Player.y = at.Y;
        Game.Step();
        Player.x = 0f;
        Player.y = 0f;
        Game.Step();
    }
}
