using Emberline.Engine;
using static Emberline.Game.Art.Colors;
using static Emberline.Game.Art.SpriteCanvas;

namespace Emberline.Game.Art;

/// <summary>
/// The grass, its flames and shadow, the combo banners and the health bar.
/// </summary>
/// <remarks>
/// Grass and flames are drawn in whites and greys: the patch's colour tints them (green, fading to
/// black, then black to red), so only their shading is theirs. The banners and the shadow carry their
/// own colours; the rules only change their alpha.
/// </remarks>
public static class FireArt
{
    // A patch is 7 x 4.5 units; grass and flame images share the size so a swap never jumps.
    public const float PatchWidth = 7f, PatchHeight = 4.5f;
    private const int PatchPw = 192, PatchPh = 128;

    public static readonly Sprite Erba1 = Make("erba1", PatchWidth, PatchHeight, PatchPw, PatchPh, c => DrawGrass(c, lean: -1f));
    public static readonly Sprite Erba2 = Make("erba2", PatchWidth, PatchHeight, PatchPw, PatchPh, c => DrawGrass(c, lean: 1f));
    public static readonly Sprite Fiamme1 = Make("fiamme1", PatchWidth, PatchHeight, PatchPw, PatchPh, c => DrawFlames(c, pose: 0));
    public static readonly Sprite Fiamme2 = Make("fiamme2", PatchWidth, PatchHeight, PatchPw, PatchPh, c => DrawFlames(c, pose: 1));
    /// <summary>
    /// The hot heart of each flame image, in its own yellows and oranges, drawn over the red-tinted
    /// flames at the same place and size.
    /// </summary>
    public static readonly Sprite FlameHeart1 = Make("flame-heart-1", PatchWidth, PatchHeight, PatchPw, PatchPh, c => DrawHeart(c, pose: 0));
    public static readonly Sprite FlameHeart2 = Make("flame-heart-2", PatchWidth, PatchHeight, PatchPw, PatchPh, c => DrawHeart(c, pose: 1));
    public static readonly Sprite GrassShadow = Make("grass-shadow", 1f, 1f, 128, 64, DrawShadow);
    /// <summary>A horizontal bar 1 unit long and 1 tall, for stretching along x.</summary>
    public static readonly Sprite HealthBar = Make("health-bar", 1f, 1f, 16, 32, DrawHealthBar);

    /// <summary>The points the n-th hot flame of a chain adds, shown on its banner: 400, 800, ... 51200.</summary>
    public static int BannerPoints(int note) => 100 << (note + 1);

    /// <summary>The combo banners, one per note; banner n reads what note n adds and shows n flames.</summary>
    public static readonly IReadOnlyList<Sprite> Banners =
        [.. Enumerable.Range(1, 8).Select(n => Make($"combo-banner-{n}", 10f, 4f, 320, 128, c => DrawBanner(c, n)))];

    public static IReadOnlyList<Sprite> All { get; } = [Erba1, Erba2, Fiamme1, Fiamme2, FlameHeart1, FlameHeart2, GrassShadow, HealthBar, .. Banners];

    // The clump's base line, in pixels (y down).
    private const float BaseY = 116f;

    /// <summary>A blade from its base to its tip, bending by <paramref name="bend"/> pixels sideways.</summary>
    private static Shape Blade(float x, float baseY, float height, float width, float bend)
    {
        const int steps = 10;
        var pts = new (float X, float Y)[2 * steps + 1];
        float tipX = x + bend, tipY = baseY - height;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // A quadratic bend: straight at the root, leaning more towards the tip.
            float cx = x + bend * t * t, cy = baseY - height * t;
            float half = width * 0.5f * (1f - t * 0.92f);
            pts[i] = (cx - half, cy);
            pts[2 * steps - i] = (cx + half, cy);
        }
        pts[steps] = (tipX, tipY);
        return Shape.Polygon(pts);
    }

    private static void DrawGrass(SpriteCanvas c, float lean)
    {
        // Darker blades at the back, lighter ones in front, so the tinted clump has depth.
        const int blades = 34;
        for (int layer = 0; layer < 2; layer++)
        {
            for (int i = 0; i < blades; i++)
            {
                float h0 = Noise.Hash(i, layer, 3), h1 = Noise.Hash(i, layer, 5), h2 = Noise.Hash(i, layer, 7);
                float u = (i + 0.5f * h0) / blades;                   // 0..1 across the clump
                float x = 22f + u * 148f;
                float middle = 1f - MathF.Abs(u - 0.5f) * 1.6f;        // taller in the middle
                float height = (34f + 58f * middle) * (0.75f + 0.45f * h1) * (layer == 0 ? 1f : 0.8f);
                float bend = lean * (10f + 18f * h2) + (u - 0.5f) * 26f;
                float baseY = BaseY - layer * 3f + 4f * h0;
                var blade = Blade(x, baseY, height, 9f + 4f * h2, bend);
                Paint shade = Paint.Linear(0f, baseY, 0f, baseY - height,
                    (0f, Grey(layer == 0 ? 0.42f : 0.6f)), (0.6f, Grey(layer == 0 ? 0.7f : 0.9f)), (1f, Grey(layer == 0 ? 0.8f : 1f)));
                c.Fill(blade, shade);
            }
        }
        // A soft tuft of ground where the blades meet.
        c.Fill(Shape.Ellipse(96f, 118f, 80f, 7f), Grey(0.35f), 0.85f);
    }

    /// <summary>A tongue of flame: a round belly with a pointed, leaning tip.</summary>
    private static Shape Tongue(float x, float baseY, float width, float height, float lean)
    {
        Shape belly = Shape.Ellipse(x, baseY - width * 0.45f, width * 0.5f, width * 0.5f);
        Shape tip = Shape.Polygon((x - width * 0.48f, baseY - width * 0.5f), (x + lean, baseY - height), (x + width * 0.48f, baseY - width * 0.5f));
        return belly.SmoothUnion(tip, width * 0.25f);
    }

    /// <summary>The outline of a pose's flames and of their brighter inner layer; the heart follows the inner one.</summary>
    private static (Shape Outer, Shape Inner) FlameShapes(int pose)
    {
        float sway = pose == 0 ? -1f : 1f;
        const int tongues = 7;
        Shape? outer = null, inner = null;
        for (int i = 0; i < tongues; i++)
        {
            float h0 = Noise.Hash(i, pose, 17), h1 = Noise.Hash(i, pose, 19);
            float u = (i + 0.5f) / tongues;
            float middle = 1f - MathF.Abs(u - 0.5f) * 1.5f;
            float x = 26f + u * 140f + (h0 - 0.5f) * 8f;
            float w = 30f + 14f * middle;
            float height = (48f + 62f * middle) * (0.8f + 0.35f * h1);
            float lean = sway * (6f + 12f * h0) * (i % 2 == 0 ? 1f : -0.6f);
            var t = Tongue(x, BaseY, w, height, lean);
            var core = Tongue(x + lean * 0.2f, BaseY - 2f, w * 0.55f, height * 0.62f, lean * 0.6f);
            outer = outer is null ? t : outer.SmoothUnion(t, 6f);
            inner = inner is null ? core : inner.SmoothUnion(core, 4f);
        }
        return (outer!, inner!);
    }

    private static void DrawFlames(SpriteCanvas c, int pose)
    {
        // Charred stubble under the fire.
        for (int i = 0; i < 22; i++)
        {
            float h = Noise.Hash(i, 1, 13);
            float x = 24f + i * 6.8f;
            c.Fill(Blade(x, BaseY + 2f, 10f + 14f * h, 6f, (h - 0.5f) * 8f), Grey(0.22f));
        }
        c.Fill(Shape.Ellipse(96f, 118f, 80f, 7f), Grey(0.18f), 0.9f);

        // Tinted red by the patch: light greys read as a deep red body with brighter tongues.
        var (outer, inner) = FlameShapes(pose);
        c.Glow(outer, Grey(0.8f), 10f, 0.45f);
        c.Fill(outer, Paint.Linear(0f, BaseY, 0f, 8f, (0f, Grey(0.95f)), (0.55f, Grey(0.78f)), (1f, Grey(0.55f))));
        c.Fill(inner, Paint.Linear(0f, BaseY, 0f, 30f, (0f, Grey(1f)), (1f, Grey(0.92f))));
        // Sparks above the tips.
        for (int i = 0; i < 6; i++)
        {
            float h0 = Noise.Hash(i, pose, 23), h1 = Noise.Hash(i, pose, 29);
            c.Fill(Shape.Circle(30f + 130f * h0, 6f + 18f * h1, 1.8f + 1.2f * h1), Grey(1f), 0.9f);
        }
    }

    private static void DrawHeart(SpriteCanvas c, int pose)
    {
        var (_, inner) = FlameShapes(pose);
        // An orange glow round the heart, then the heart white-yellow at the root, orange at the tips.
        c.Glow(inner, Hex(0xFF8A1E), 9f, 0.55f);
        c.Fill(inner, Paint.Linear(0f, BaseY, 0f, 36f, (0f, Hex(0xFFF6C8)), (0.45f, Hex(0xFFD24A)), (1f, Hex(0xFF8A1E))));
        c.Fill(inner.Offset(-5f), Paint.Linear(0f, BaseY, 0f, 60f, (0f, Hex(0xFFFFF0)), (1f, Hex(0xFFE680))), 0.8f);
        // Embers glowing along the foot of the fire.
        c.Glow(Shape.Ellipse(96f, 116f, 70f, 4f), Hex(0xFF6A1A), 8f, 0.6f);
    }

    private static void DrawShadow(SpriteCanvas c) =>
        c.Fill(Shape.Ellipse(64f, 32f, 62f, 30f), Paint.Radial(64f, 32f, 62f, 30f,
            (0f, Grey(0f, 0.6f)), (0.5f, Grey(0f, 0.45f)), (0.85f, Grey(0f, 0.12f)), (1f, Grey(0f, 0f))));

    private static void DrawHealthBar(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundedRect(-1f, 1f, w + 1f, h - 1f, 0f),
            Paint.Linear(0f, 1f, 0f, h - 1f, (0f, Grey(1f)), (0.4f, Grey(0.92f)), (1f, Grey(0.62f))));
        c.Fill(Shape.RoundedRect(-1f, 4f, w + 1f, 9f, 0f), Grey(1f), 0.5f);
    }

    private static void DrawBanner(SpriteCanvas c, int note)
    {
        string text = "+" + BannerPoints(note).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float u = c.Height / 104f;
        float height = 46f * u, stroke = 8f * u, top = 10f * u;
        float width = Glyphs.Measure(text) * height;
        float room = c.Width - 20f * u;
        float scale = width > room ? room / width : 1f;
        float th = height * scale, tw = width * scale;
        Shape s = Glyphs.Text(text, (c.Width - tw) * 0.5f, top, th, stroke * scale);
        c.Glow(s, Hex(0xFF6A1F), 12f * u, 0.6f);
        c.Fill(s.Offset(2.5f * u), Hex(0x5A1608));
        c.Fill(s, Paint.Linear(0f, top, 0f, top + th, (0f, Hex(0xFFF2B0)), (0.5f, Hex(0xFFC44A)), (1f, Hex(0xFF7A22))));

        // One small flame per note of the chain, so the banner also says how far the chain has come.
        float pip = 16f * u, gap = 8f * u, foot = 96f * u;
        float row = note * pip + (note - 1) * gap;
        float x0 = (c.Width - row) * 0.5f + pip * 0.5f;
        for (int i = 0; i < note; i++)
        {
            var flame = Tongue(x0 + i * (pip + gap), foot, pip, 26f * u, 2f * u);
            c.Glow(flame, Hex(0xFF5A1F), 4f * u, 0.5f);
            c.Fill(flame, Paint.Linear(0f, foot, 0f, foot - 26f * u, (0f, Hex(0xFFE07A)), (1f, Hex(0xFF5A1F))));
        }
    }
}
