using Emberline.Engine;
using static Emberline.Game.Art.Colors;
using static Emberline.Game.Art.SpriteCanvas;

namespace Emberline.Game.Art;

/// <summary>
/// The marks the colour-blind help lays over the meters, so full and empty, lit and unlit, never
/// differ by hue alone: a hatch across the health bar and a diamond on each full bottle and lit dot.
/// Painted in white and greys; the meters tint them.
/// </summary>
public static class OptionsArt
{
    /// <summary>Diagonal stripes, drawn stretched over the health bar (one stripe per 12 pixels).</summary>
    public static readonly Sprite Hatch = Make("options-hatch", 96f, 16f, 96, 16, DrawHatch);
    /// <summary>A diamond with a dark rim: marks what is full or lit (on the canvas).</summary>
    public static readonly Sprite Diamond = Make("options-diamond", 32f, 32f, 32, 32, DrawDiamond);
    /// <summary>The same diamond in world units, for the bottles.</summary>
    public static readonly Sprite WorldDiamond = Make("options-world-diamond", 0.75f, 0.75f, 32, 32, DrawDiamond);

    public static IReadOnlyList<Sprite> All { get; } = [Hatch, Diamond, WorldDiamond];

    private static void DrawHatch(SpriteCanvas c)
    {
        for (float x = -16f; x < c.Width + 16f; x += 12f)
            c.Fill(Shape.Line(x, 0f, x + 12f, c.Height, 3.5f), Grey(0.05f, 0.75f));
    }

    private static void DrawDiamond(SpriteCanvas c)
    {
        var outer = Shape.Polygon((16f, 1f), (31f, 16f), (16f, 31f), (1f, 16f));
        var inner = Shape.Polygon((16f, 6f), (26f, 16f), (16f, 26f), (6f, 16f));
        c.Fill(outer, Grey(0.08f));
        c.Fill(inner, Grey(1f));
    }
}
