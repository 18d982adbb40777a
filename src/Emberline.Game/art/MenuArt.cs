using System.Runtime.CompilerServices;
using Emberline.Engine;
using static Emberline.Game.Art.Colors;
using static Emberline.Game.Art.SpriteCanvas;

namespace Emberline.Game.Art;

/// <summary>
/// The sprites of the menus: the title screen's backdrop, plate, buttons, title glow and chaser, the
/// colour swatches with their rims and locks, and the colour choice's backdrop. Sizes are canvas units.
/// </summary>
/// <remarks>
/// The backdrop, the buttons, the swatches and the glow are tinted by the game (the colour cycling,
/// the fades, each button's own colour), so they are drawn in white and greys.
/// </remarks>
public static class MenuArt
{
    public static readonly Sprite Backdrop = Make("menu-backdrop", 1920f, 1080f, 384, 216, DrawBackdrop);
    public static readonly Sprite Plate = Make("menu-plate", 1500f, 420f, 300, 84, DrawPlate);
    /// <summary>A button face about four times as wide as it is tall.</summary>
    public static readonly Sprite ButtonFace = Make("menu-button", 400f, 100f, 256, 64, DrawButtonFace);
    public static readonly Sprite TitleGlow = Make("title-glow", 1300f, 360f, 260, 72, DrawTitleGlow);
    public static readonly Sprite Chaser = Make("menu-chaser", 64f, 64f, 64, 64, DrawChaser);
    public static readonly Sprite Swatch = Make("colour-swatch", 170f, 170f, 96, 96, DrawSwatch);
    public static readonly Sprite SwatchRim = Make("colour-rim", 200f, 200f, 96, 96, DrawSwatchRim);
    public static readonly Sprite Lock = Make("colour-lock", 170f, 170f, 96, 96, DrawLock);
    /// <summary>A dark translucent band behind the tip line, so it reads on every colour of the backdrop.</summary>
    public static readonly Sprite TipBand = Make("tip-band", 1600f, 72f, 400, 18, DrawTipBand);
    public static readonly Sprite ChoiceBackdrop = Make("choice-backdrop", 1920f, 1080f, 192, 108, DrawChoiceBackdrop);

    public static IReadOnlyList<Sprite> All { get; } =
        [Backdrop, Plate, ButtonFace, TitleGlow, Chaser, Swatch, SwatchRim, Lock, TipBand, ChoiceBackdrop];

    private static void DrawBackdrop(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        // A light centre under the title and buttons, darkening to the corners; the tint gives the hue.
        c.Fill(Shape.RoundedRect(-2f, -2f, w + 2f, h + 2f, 0f),
            Paint.Radial(w * 0.5f, h * 0.42f, w * 0.62f, h * 0.75f, (0f, Grey(0.7f)), (0.55f, Grey(0.52f)), (1f, Grey(0.26f))));
        // Slow diagonal bands of light, like heat over embers.
        c.Fill(Shape.RoundedRect(-2f, -2f, w + 2f, h + 2f, 0f), Paint.Custom([MethodImpl(PerPixel)] (x, y) =>
        {
            float band = 0.5f + 0.5f * MathF.Sin((x * 0.9f + y * 1.6f) * 0.035f);
            float n = Noise.Fractal(x / w * 8f, y / h * 8f, 8, 3, 11);
            return Grey(1f, 0.10f * band * band + 0.06f * n);
        }));
        // Embers: small soft dots scattered over the lower half.
        var rng = new Sound.Rng(5);
        for (int i = 0; i < 40; i++)
        {
            float x = w * rng.Next(), y = h * (0.35f + 0.65f * rng.Next()), r = 0.6f + 1.6f * rng.Next();
            c.Glow(Shape.Circle(x, y, r), Grey(1f), 3f + 3f * r, 0.35f + 0.3f * rng.Next());
        }
    }

    private static void DrawPlate(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var plate = Shape.RoundedRect(2f, 2f, w - 2f, h - 2f, 14f);
        c.Fill(plate, Paint.Linear(0f, 0f, 0f, h, (0f, Hex(0x101522, 0.62f)), (1f, Hex(0x06080E, 0.72f))));
        c.Fill(plate.Outline(1.2f), Hex(0xFFB36B, 0.35f));
    }

    private static void DrawButtonFace(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var face = Shape.RoundedRect(3f, 3f, w - 3f, h - 3f, 16f);
        c.Glow(face.Translate(0f, 2f), Grey(0f, 0.5f), 4f, 0.45f);
        c.Fill(face, Paint.Linear(0f, 3f, 0f, h - 3f, (0f, Grey(1f)), (0.55f, Grey(0.94f)), (1f, Grey(0.8f))));
        c.InnerGlow(face, Grey(0.62f), 4f, 0.5f);
        c.Fill(Shape.RoundedRect(14f, 7f, w - 14f, h * 0.42f, 10f), Grey(1f), 0.45f);
    }

    private static void DrawTitleGlow(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundedRect(0f, 0f, w, h, 0f),
            Paint.Radial(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f, (0f, Grey(1f, 0.75f)), (0.45f, Grey(1f, 0.35f)), (1f, Grey(1f, 0f))));
    }

    private static void DrawChaser(SpriteCanvas c)
    {
        var core = Shape.Circle(32f, 32f, 7f);
        c.Glow(core, Hex(0xFF6A1F), 24f, 0.85f);
        c.Glow(core, Hex(0xFFC36B), 9f, 0.9f);
        c.Fill(core, Paint.Radial(30f, 30f, 8f, 8f, (0f, Hex(0xFFFDF2)), (1f, Hex(0xFFD27A))));
    }

    private static void DrawSwatch(SpriteCanvas c)
    {
        var disc = Shape.Circle(48f, 48f, 40f);
        c.Fill(disc, Paint.Radial(40f, 36f, 50f, 50f, (0f, Grey(1f)), (0.6f, Grey(0.9f)), (1f, Grey(0.66f))));
        c.InnerGlow(disc, Grey(0.5f), 5f, 0.5f);
        c.Fill(Shape.Ellipse(38f, 30f, 13f, 7f), Grey(1f), 0.5f);
    }

    private static void DrawSwatchRim(SpriteCanvas c)
    {
        var rim = Shape.Circle(48f, 48f, 45f);
        c.Glow(rim, Grey(0f, 0.6f), 3f, 0.5f);
        c.Fill(rim, Paint.Radial(48f, 48f, 45f, 45f, (0f, Hex(0x2A3042)), (0.8f, Hex(0x3A4258)), (1f, Hex(0xC9D2E6))));
    }

    private static void DrawLock(SpriteCanvas c)
    {
        var disc = Shape.Circle(48f, 48f, 41f);
        c.Fill(disc, Hex(0x1B1E27, 0.82f));
        // A padlock: the shackle, then the body with its keyhole.
        c.Fill(Shape.Arc(48f, 42f, 11f, 180f, 180f, 4.5f).Union(Shape.Line(37f, 42f, 37f, 48f, 4.5f)).Union(Shape.Line(59f, 42f, 59f, 48f, 4.5f)),
            Hex(0xC9CED9));
        var body = Shape.RoundedRect(31f, 47f, 65f, 70f, 4f);
        c.Fill(body, Paint.Linear(0f, 47f, 0f, 70f, (0f, Hex(0xE4E8F0)), (1f, Hex(0xA9B0BF))));
        c.Fill(Shape.Circle(48f, 56f, 3.2f).Union(Shape.Line(48f, 57f, 48f, 64f, 2.6f)), Hex(0x1B1E27));
    }

    private static void DrawTipBand(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundedRect(1f, 1f, w - 1f, h - 1f, h * 0.5f - 1f), Paint.Custom([MethodImpl(PerPixel)] (x, _) =>
        {
            // Fading out towards both ends, so the band has no hard edge.
            float t = MathF.Min(x, w - x) / (w * 0.12f);
            return Hex(0x05060A, 0.55f * MathF.Min(1f, t));
        }));
    }

    private static void DrawChoiceBackdrop(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundedRect(-2f, -2f, w + 2f, h + 2f, 0f),
            Paint.Radial(w * 0.5f, h * 0.45f, w * 0.7f, h * 0.8f, (0f, Hex(0x1C2436)), (0.6f, Hex(0x111725)), (1f, Hex(0x07090F))));
    }
}
