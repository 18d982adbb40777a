using System.Runtime.CompilerServices;

namespace Emberline.Game.Art;

/// <summary>
/// A tiny stroke font for the digits and '+', drawn as shapes so numbers stay smooth at any size.
/// Glyph outlines live in a box one unit tall (y down) and about 0.6 wide.
/// </summary>
public static class Glyphs
{
    private abstract record Stroke;
    private sealed record L(float X0, float Y0, float X1, float Y1) : Stroke;
    private sealed record A(float Cx, float Cy, float R, float From, float Sweep) : Stroke;
    private sealed record Q(float X0, float Y0, float Cx, float Cy, float X1, float Y1) : Stroke;

    private static readonly Dictionary<char, (float Width, Stroke[] Strokes)> Table = new()
    {
        ['0'] = (0.6f, [new A(0.3f, 0.3f, 0.3f, 180f, 180f), new A(0.3f, 0.7f, 0.3f, 0f, 180f), new L(0f, 0.3f, 0f, 0.7f), new L(0.6f, 0.3f, 0.6f, 0.7f)]),
        ['1'] = (0.35f, [new L(0.25f, 0f, 0.25f, 1f), new L(0.25f, 0f, 0.03f, 0.2f)]),
        ['2'] = (0.6f, [new A(0.3f, 0.3f, 0.3f, 180f, 225f), new L(0.512f, 0.512f, 0f, 1f), new L(0f, 1f, 0.6f, 1f)]),
        ['3'] = (0.6f, [new A(0.3f, 0.25f, 0.25f, 200f, 250f), new A(0.3f, 0.75f, 0.25f, 270f, 250f)]),
        ['4'] = (0.6f, [new L(0.45f, 1f, 0.45f, 0f), new L(0.45f, 0f, 0f, 0.7f), new L(0f, 0.7f, 0.6f, 0.7f)]),
        ['5'] = (0.6f, [new L(0.56f, 0f, 0.05f, 0f), new L(0.05f, 0f, 0.04f, 0.47f), new A(0.3f, 0.68f, 0.3f, 215f, 295f)]),
        ['6'] = (0.6f, [new A(0.3f, 0.7f, 0.3f, 0f, 360f), new Q(0f, 0.7f, 0f, 0.05f, 0.5f, 0.02f)]),
        ['7'] = (0.6f, [new L(0f, 0f, 0.6f, 0f), new L(0.6f, 0f, 0.18f, 1f)]),
        ['8'] = (0.6f, [new A(0.3f, 0.25f, 0.24f, 0f, 360f), new A(0.3f, 0.74f, 0.26f, 0f, 360f)]),
        ['9'] = (0.6f, [new A(0.3f, 0.3f, 0.3f, 0f, 360f), new Q(0.6f, 0.3f, 0.6f, 0.95f, 0.1f, 0.98f)]),
        ['+'] = (0.6f, [new L(0f, 0.55f, 0.6f, 0.55f), new L(0.3f, 0.25f, 0.3f, 0.85f)]),
    };

    private const float Gap = 0.28f;

    /// <summary>The advance of a text one unit tall, without the stroke's own overhang.</summary>
    public static float Measure(string text)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
            w += Glyph(text[i]).Width + (i + 1 < text.Length ? Gap : 0f);
        return w;
    }

    /// <summary>
    /// The text as one shape: its top-left at (x, y) in pixels, the glyphs <paramref name="height"/>
    /// pixels tall, stroked <paramref name="stroke"/> pixels wide.
    /// </summary>
    public static Shape Text(string text, float x, float y, float height, float stroke)
    {
        var parts = new List<Shape>();
        float pen = x;
        foreach (char ch in text)
        {
            var (width, strokes) = Glyph(ch);
            foreach (var s in strokes)
            {
                parts.Add(s switch
                {
                    L l => Shape.Line(pen + l.X0 * height, y + l.Y0 * height, pen + l.X1 * height, y + l.Y1 * height, stroke),
                    A a => Shape.Arc(pen + a.Cx * height, y + a.Cy * height, a.R * height, a.From, a.Sweep, stroke),
                    Q q => Shape.Curve(pen + q.X0 * height, y + q.Y0 * height, pen + q.Cx * height, y + q.Cy * height,
                        pen + q.X1 * height, y + q.Y1 * height, stroke),
                    _ => throw new InvalidOperationException(),
                });
            }
            pen += (width + Gap) * height;
        }
        var all = parts.ToArray();
        Box box = all[0].Bounds;
        foreach (var p in all) box = box.Union(p.Bounds);
        return new Shape([MethodImpl(SpriteCanvas.PerPixel)] (px, py) =>
        {
            float best = float.MaxValue;
            foreach (var p in all)
            {
                var b = p.Bounds;
                // Parts whose box is farther than the current best cannot be nearer.
                float dx = MathF.Max(MathF.Max(b.X0 - px, px - b.X1), 0f), dy = MathF.Max(MathF.Max(b.Y0 - py, py - b.Y1), 0f);
                if (dx * dx + dy * dy > (best + stroke) * (best + stroke) && best < float.MaxValue) continue;
                best = MathF.Min(best, p.Distance(px, py));
            }
            return best;
        }, box);
    }

    private static (float Width, Stroke[] Strokes) Glyph(char ch) =>
        Table.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"No glyph for '{ch}'; the stroke font has digits and '+'.", nameof(ch));
}
