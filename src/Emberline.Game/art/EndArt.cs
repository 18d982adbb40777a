using Emberline.Engine;
using static Emberline.Game.Art.Colors;
using static Emberline.Game.Art.SpriteCanvas;

namespace Emberline.Game.Art;

/// <summary>
/// The sprites of the end of a run: the panel card, the replay button's plate, the experience ring's
/// dot and track, and the icons of the statistics.
/// </summary>
/// <remarks>
/// The plate, the dot and the track are drawn white and light grey to be tinted; the card and the
/// icons carry their own colours.
/// </remarks>
public static class EndArt
{
    /// <summary>The end panel's card, stretched over about 1600 x 880 canvas units.</summary>
    public static readonly Sprite Card = Make("end-card", 1600f, 880f, 640, 352, DrawCard);
    /// <summary>A rounded button plate, stretched over about 440 x 112 canvas units.</summary>
    public static readonly Sprite Plate = Make("button-plate", 440f, 112f, 330, 84, DrawPlate);
    public static readonly Sprite Dot = Make("ring-dot", 20f, 20f, 40, 40, DrawDot);
    /// <summary>The faint full circle the ring's dots fill; radius 100 at a size of 240.</summary>
    public static readonly Sprite Track = Make("ring-track", 240f, 240f, 240, 240, DrawTrack);
    /// <summary>A soft dark disc to set a ring off a bright background; radius 100 at a size of 240.</summary>
    public static readonly Sprite Disc = Make("ring-disc", 240f, 240f, 120, 120, DrawDisc);
    public static readonly Sprite FlameIcon = Make("flame-icon", 64f, 64f, 64, 64, DrawFlameIcon);
    public static readonly Sprite ComboIcon = Make("combo-icon", 64f, 64f, 64, 64, DrawComboIcon);

    public static IReadOnlyList<Sprite> All { get; } = [Card, Plate, Dot, Track, Disc, FlameIcon, ComboIcon];

    private static readonly Rgba Ember = Hex(0xFF7A2F);
    private static readonly Rgba EmberHot = Hex(0xFFC36B);

    private static void DrawCard(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        Shape card = Shape.RoundedRect(8f, 8f, w - 8f, h - 8f, 22f);
        c.Glow(card, Ember, 8f, 0.35f);
        c.Fill(card, Paint.Linear(0f, 8f, 0f, h - 8f, (0f, Hex(0x2A1C1E, 0.74f)), (1f, Hex(0x120C10, 0.8f))));
        c.InnerGlow(card, Hex(0x7A3420), 26f, 0.45f);
        c.Fill(card.Outline(3f), Ember);
        c.Fill(Shape.RoundedRect(40f, 16f, w - 40f, 19f, 1.5f), EmberHot, 0.55f);
    }

    private static void DrawPlate(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        Shape plate = Shape.RoundedRect(4f, 4f, w - 4f, h - 4f, (h - 8f) * 0.5f);
        c.Glow(plate, Grey(1f), 4f, 0.3f);
        c.Fill(plate, Paint.Linear(0f, 4f, 0f, h - 4f, (0f, Grey(1f)), (0.5f, Grey(0.9f)), (1f, Grey(0.7f))));
        c.Fill(plate.Outline(2.5f), Grey(1f));
        // A highlight along the top, so it reads as raised.
        c.Fill(Shape.RoundedRect(24f, 10f, w - 24f, 22f, 6f), Grey(1f), 0.45f);
    }

    private static void DrawDot(SpriteCanvas c)
    {
        Shape dot = Shape.Circle(20f, 20f, 11f);
        c.Glow(dot, Grey(1f), 8f, 0.45f);
        c.Fill(dot, Paint.Radial(17f, 17f, 12f, 12f, (0f, Grey(1f)), (1f, Grey(0.8f))));
    }

    private static void DrawTrack(SpriteCanvas c) =>
        c.Fill(Shape.Circle(120f, 120f, 100f).Outline(7f), Grey(1f));

    private static void DrawDisc(SpriteCanvas c) =>
        c.Fill(Shape.Circle(60f, 60f, 58f), Paint.Radial(60f, 60f, 58f, 58f,
            (0f, Hex(0x1A1014, 0.78f)), (0.8f, Hex(0x1A1014, 0.7f)), (1f, Hex(0x1A1014, 0f))));

    private static void DrawFlameIcon(SpriteCanvas c)
    {
        Shape outer = Shape.Circle(32f, 42f, 17f).SmoothUnion(Shape.Polygon((20f, 36f), (34f, 4f), (46f, 34f)), 8f);
        Shape inner = Shape.Circle(32f, 46f, 9f).SmoothUnion(Shape.Polygon((25f, 44f), (33f, 22f), (40f, 44f)), 5f);
        c.Glow(outer, Ember, 6f, 0.45f);
        c.Fill(outer, Paint.Linear(0f, 4f, 0f, 60f, (0f, Hex(0xFFB347)), (1f, Hex(0xE0401C))));
        c.Fill(inner, Paint.Linear(0f, 22f, 0f, 56f, (0f, Hex(0xFFF3B0)), (1f, Hex(0xFFC050))));
    }

    private static void DrawComboIcon(SpriteCanvas c)
    {
        var points = new (float X, float Y)[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 28f : 12f;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = (32f + r * MathF.Cos(a), 34f + r * MathF.Sin(a));
        }
        Shape star = Shape.Polygon(points);
        c.Glow(star, EmberHot, 6f, 0.45f);
        c.Fill(star, Paint.Radial(32f, 30f, 28f, 28f, (0f, Hex(0xFFF6C8)), (1f, Hex(0xFFB23A))));
        c.InnerGlow(star, Hex(0xE07A1A), 4f, 0.5f);
    }
}
