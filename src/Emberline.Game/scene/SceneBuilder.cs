using Emberline.Engine;
using Emberline.Game.Content;

namespace Emberline.Game.Scene;

/// <summary>Sorting orders of the world layers, back to front.</summary>
/// <remarks>
/// Spaced widely: the body takes a band of its own, one order per tail segment, so that segment n
/// draws under segment n - 1 (the part of the body nearer the head is on top where it crosses).
/// </remarks>
public static class Layers
{
    public const int Floor = -10000;
    public const int Grass = -6000;
    public const int CaveShadow = -5000;
    public const int Cave = -4000;
    public const int Waves = -3000;
    public const int FoodCircle = -1000;
    public const int Food = 0;
    /// <summary>Every piece's outline, under every piece: together they outline the body as one shape.</summary>
    public const int BodyOutline = 100;
    /// <summary>The deepest order a tail segment takes (the tip of the tail goes one below).</summary>
    public const int BodyDeepest = 102;
    /// <summary>The neck joint; segment n draws at Body - n.</summary>
    public const int Body = 1000;
    /// <summary>The speed power-up's trail of after-images: over the body it streaks along, under the head.</summary>
    public const int Trail = 1400;
    public const int Aura = 1500;
    public const int Head = 2000;
    /// <summary>Sparks, steam and the food's ring.</summary>
    public const int Effects = 3000;
    public const int Popup = 4000;
    public const int Walls = 5000;
    public const int WorldHud = 6000;
    /// <summary>Over everything in the world: the flash of a hit.</summary>
    public const int Flash = 9000;
}

/// <summary>What the area builders of "SampleScene" share while they make their objects.</summary>
public sealed class SceneBuilder
{
    public SceneBuilder(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    /// <summary>The words of the game: labels made with a <see cref="Word"/> follow a change of language.</summary>
    public Words Words => Words.Of(Runtime);
    public Engine.Scene Scene => Runtime.Scene;
    public SceneObject CameraObject { get; internal set; } = null!;
    public Camera Camera { get; internal set; } = null!;
    /// <summary>The UI root: 1920 x 1080 canvas units, origin at the centre, y up.</summary>
    public SceneObject Canvas { get; internal set; } = null!;
    /// <summary>The in-game HUD group under the canvas (inactive until a run starts).</summary>
    public SceneObject Hud { get; internal set; } = null!;

    public SceneObject Obj(string name, float x = 0f, float y = 0f, SceneObject? parent = null)
    {
        var o = Scene.Create(name, parent);
        o.Transform.LocalPosition = new Vec3(x, y, 0f);
        return o;
    }

    public SpriteRenderer Draw(SceneObject o, Sprite sprite, Rgba color, int sortingOrder, bool enabled = true) =>
        o.Add(new SpriteRenderer { Sprite = sprite, Color = color, SortingOrder = sortingOrder, Enabled = enabled });

    public TextLabel Label(string name, SceneObject parent, float x, float y, string text, float size,
        TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var o = Obj(name, x, y, parent);
        var label = o.Add(new TextLabel { FontSize = size, Alignment = align, Color = color ?? Rgba.White });
        label.Text = text;
        return label;
    }

    /// <summary>A label showing a fixed word, bound so that a change of language rewrites it.</summary>
    public TextLabel Label(string name, SceneObject parent, float x, float y, Word word, float size,
        TextAlign align = TextAlign.Center, Rgba? color = null) =>
        Words.Bind(Label(name, parent, x, y, "", size, align, color), word);

    /// <summary>An object made by an earlier builder, active or not; a missing one is a scene bug.</summary>
    public SceneObject Named(string name) =>
        Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"Scene wiring: \"{name}\" has not been built yet.");

    public AudioSource Sound(string name) => Named(name).Require<AudioSource>();
}
