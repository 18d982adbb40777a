using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Look;

namespace Emberline.Game.Scene;

/// <summary>
/// The feedback effects: a fixed set of sprites made here once and reused (sparks, steam, rings, the
/// speed trail, the hit flash), driven by <see cref="FeedbackEffects"/> on the object "Effects".
/// Built after the snake, the food and the HUD, whose objects it watches.
/// </summary>
public static class FxArea
{
    public const string EffectsObject = "Effects";
    private const int Sparks = 24, Steam = 4, Rings = 3, Trail = 8;

    internal static void Build(SceneBuilder b)
    {
        var fx = b.Obj(EffectsObject);
        fx.Add(new FeedbackEffects
        {
            sparks = Pool(b, fx, "Spark", Sparks, GameArt.Spark, Layers.Effects),
            steam = Pool(b, fx, "Steam", Steam, GameArt.Steam, Layers.Effects + 1),
            rings = Pool(b, fx, "PopRing", Rings, GameArt.Ring, Layers.Effects),
            trail = Pool(b, fx, "SpeedTrail", Trail, GameArt.SnakeHead, Layers.Trail),
            flash = Pool(b, fx, "HitFlash", 4, GameArt.Vignette, Layers.Flash),
            cameraObject = b.CameraObject,
            head = b.Named(Names.Snake),
            foodObject = b.Named(Names.Food),
            speedSignal = b.Named(Names.ControlSpeed),
        });
    }

    private static SpriteRenderer[] Pool(SceneBuilder b, SceneObject parent, string name, int count, Sprite sprite, int order)
    {
        var pool = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
            pool[i] = b.Draw(b.Obj(name, 0f, 0f, parent), sprite, Rgba.Clear, order, enabled: false);
        return pool;
    }

    /// <summary>The effects of a loaded "SampleScene", for hosts that switch them off or stress them.</summary>
    public static FeedbackEffects? Of(Runtime runtime) =>
        runtime.Scene.FindIncludingInactive(EffectsObject)?.Get<FeedbackEffects>();
}
