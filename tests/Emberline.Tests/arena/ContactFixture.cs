using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Arena;

/// <summary>
/// A head with its wiring, the power bar, the speed signal and the real cave area, but no movement:
/// the head's behaviour stays disabled and tests call its contact hook themselves.
/// </summary>
internal sealed class ContactFixture
{
    public Runtime Game { get; }
    public SceneObject Head { get; private set; } = null!;
    public player Player { get; private set; } = null!;
    public SceneObject Power { get; private set; } = null!;
    public SceneObject Signal { get; private set; } = null!;

    public ContactFixture()
    {
        Game = new Runtime(new RuntimeOptions { Seed = 3, Store = new MemoryStore() });
        Game.Scenes.Register("ContactFixture", Build);
        Game.LoadSceneNow("ContactFixture");
    }

    private void Build(Runtime runtime)
    {
        var b = new SceneBuilder(runtime);
        b.CameraObject = b.Obj("Main Camera");
        b.Camera = b.CameraObject.Add(new Camera { OrthographicSize = 40.8f });
        b.Canvas = b.Obj("Canvas");
        b.Canvas.Add(new Canvas());
        b.Hud = b.Obj(Names.GameHud, 0, 0, b.Canvas);
        AudioArea.Build(b);

        Signal = b.Obj(Names.ControlSpeed);
        Power = b.Obj(Names.Power, 59f, -30f);
        Power.Transform.LocalScale = new Vec3(1f, 0f, 0f);
        Power.SetActive(false);

        Head = b.Obj(Names.Snake);
        Head.Add(new BoxTrigger(1f, 1f));
        CaveArea.Build(b);
        Player = Head.Add(new player
        {
            Enabled = false,
            muro = b.Sound(Names.MuroSound),
            psciu = b.Sound(Names.PsciuSound),
            Power = Power,
            GControlSpeed = Signal,
            ondal = b.Named(Names.OndaL),
            ondal1 = b.Named(Names.OndaL1),
            ondar = b.Named(Names.OndaR),
            ondar1 = b.Named(Names.OndaR1),
        });
    }

    /// <summary>An object named <paramref name="name"/> with a box trigger at a local position.</summary>
    public Trigger Other(string name, float x, float y, SceneObject? parent = null)
    {
        var o = Game.Scene.Create(name, parent);
        o.Transform.LocalPosition = new Vec3(x, y, 0f);
        return o.Add(new BoxTrigger(1f, 1f));
    }

    public Trigger Mouth(string name) => Game.Scene.FindIncludingInactive(name)!.Require<PolygonTrigger>();

    /// <summary>Puts the head at a world place with its logical x and y there too.</summary>
    public void PlaceHead(float x, float y)
    {
        Head.Transform.LocalPosition = new Vec3(x, y, 0f);
        Player.x = x;
        Player.y = y;
    }

    public void Heading(float horizontal, float vertical, bool right = false, bool left = false, bool up = false, bool down = false)
    {
        Player.movimentoOrizzontale = horizontal;
        Player.movimentoVerticale = vertical;
        Player.destra = right;
        Player.sinistra = left;
        Player.su = up;
        Player.giu = down;
    }

    public string Flags => $"destra={Player.destra} sinistra={Player.sinistra} su={Player.su} giu={Player.giu}";

    public static string FlagsOf(bool right, bool left, bool up, bool down) => $"destra={right} sinistra={left} su={up} giu={down}";
}
