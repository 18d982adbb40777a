using Emberline.Engine;
using static Emberline.Game.Art.Colors;

namespace Emberline.Game.Art;

/// <summary>
/// Every sprite of the game, made once from its recipe. Sprites are immutable handles: the hosts
/// render each recipe once, and rules compare them by reference.
/// </summary>
/// <remarks>
/// Sprites the game tints (snake, bar, bottle, aura, pop-up) are drawn white and light grey:
/// tinting multiplies, so their shading survives any colour but black. Everything else is drawn
/// in its own colours. The look: a dark warm arena, slate floor, ember-orange rims.
/// </remarks>
public static class GameArt
{
    // Sizes are in world units; pixel sizes are the baked resolution.
    // Drawn larger than the head's 1-unit trigger so the head reads clearly ahead of the 1.4-unit body spacing.
    public static readonly Sprite SnakeHead = Make("snake-head", 1.7f, 1.7f, 96, 96, DrawSnakeHead);
    /// <summary>The eyes of the head, untinted, drawn over <see cref="SnakeHead"/> at the same place and size.</summary>
    public static readonly Sprite SnakeEyes = Make("snake-eyes", 1.7f, 1.7f, 96, 96, DrawSnakeEyes);
    public static readonly Sprite SnakeBody = Make("snake-body", 1.5f, 1.5f, 96, 96, DrawSnakeBody);
    /// <summary>A block with a rim on all four sides; opposite edges match, so blocks tile.</summary>
    public static readonly Sprite Wall = Make("wall", 1f, 1f, 128, 128, c => DrawWall(c, rimX: true, rimY: true));
    /// <summary>A wall for stretching along x (rims on the long sides only), e.g. 110 x 1.6 units.</summary>
    public static readonly Sprite WallHorizontal = Make("wall-horizontal", 1f, 1f, 16, 128, c => DrawWall(c, rimX: false, rimY: true));
    /// <summary>A wall for stretching along y (rims on the long sides only), e.g. 1.6 x 70 units.</summary>
    public static readonly Sprite WallVertical = Make("wall-vertical", 1f, 1f, 128, 16, c => DrawWall(c, rimX: true, rimY: false));
    /// <summary>The arena panel, meant to be stretched over the whole arena (about 110 x 68 units).</summary>
    public static readonly Sprite Floor = Make("floor", 1f, 1f, 256, 160, DrawFloor);
    public static readonly Sprite CaveMouth = Make("cave-mouth", 1f, 1f, 128, 128, DrawCaveMouth);
    public static readonly Sprite CaveShadow = Make("cave-shadow", 1f, 1f, 128, 128, DrawCaveShadow);
    public static readonly Sprite Wave = Make("wave", 1f, 1f, 64, 64, DrawWave);
    /// <summary>A bar 1 unit wide and 2 units tall, pivot at the centre.</summary>
    /// <remarks>Its ends are square: bars are stretched along y, and rounded ends would stretch with them.</remarks>
    public static readonly Sprite Bar = Make("bar", 1f, 2f, 32, 64, DrawBar);
    public static readonly Sprite Food = Make("food", 2f, 2f, 96, 96, DrawFood);
    public static readonly Sprite BlueCircle = Make("blue-circle", 2.6f, 2.6f, 96, 96, DrawBlueCircle);
    public static readonly Sprite Aura = Make("aura", 3f, 3f, 96, 96, DrawAura);
    public static readonly Sprite HundredPoints = Make("hundred-points", 3f, 1.5f, 128, 64, DrawHundredPoints);
    public static readonly Sprite Bottle = Make("bottle", 1f, 2f, 32, 64, DrawBottle);
    /// <summary>A white square for plain UI panels.</summary>
    public static readonly Sprite Pixel = Make("pixel", 1f, 1f, 4, 4, c => c.Fill(Shape.RoundedRect(-2f, -2f, 6f, 6f, 0f), Rgba.White));

    /// <summary>Every sprite above, for hosts that bake them all at start-up and for tests.</summary>
    public static IReadOnlyList<Sprite> All { get; } =
    [
        SnakeHead, SnakeEyes, SnakeBody, Wall, WallHorizontal, WallVertical, Floor, CaveMouth, CaveShadow,
        Wave, Bar, Food, BlueCircle, Aura, HundredPoints, Bottle, Pixel, .. FireArt.All,
    ];

    private static readonly Rgba Ember = Hex(0xFF7A2F);
    private static readonly Rgba EmberHot = Hex(0xFFC36B);
    private static readonly Rgba Ice = Hex(0x8FE3FF);

    private static Sprite Make(string name, float w, float h, int pw, int ph, Action<SpriteCanvas> draw) =>
        new(name, w, h, pw, ph, () =>
        {
            var c = new SpriteCanvas(pw, ph);
            draw(c);
            return c.ToRgba();
        });

    // The head points along +x; the eyes sprite places its eyes on the same sockets.
    private const float EyeX = 60f, EyeDy = 19f, EyeR = 12f;

    private static Shape HeadShape() =>
        Shape.Circle(42f, 48f, 39f).SmoothUnion(Shape.Ellipse(64f, 48f, 29f, 32f), 10f);

    private static void DrawSnakeHead(SpriteCanvas c)
    {
        Shape head = HeadShape();
        c.Fill(head, Paint.Radial(52f, 36f, 56f, 56f, (0f, Grey(1f)), (0.55f, Grey(0.93f)), (1f, Grey(0.62f))));
        c.InnerGlow(head, Grey(0.45f), 7f, 0.55f);
        // A soft ridge down the middle of the skull, then the sockets the eyes sit in.
        c.Fill(Shape.Ellipse(34f, 48f, 22f, 5f), Grey(1f), 0.6f);
        foreach (float s in new[] { -1f, 1f })
        {
            c.Glow(Shape.Circle(EyeX, 48f + s * EyeDy, EyeR), Grey(0.5f), 4f, 0.35f);
            c.Fill(Shape.Ellipse(88f, 48f + s * 7f, 2.6f, 1.8f), Grey(0.3f), 0.9f);
        }
    }

    private static void DrawSnakeEyes(SpriteCanvas c)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            float cy = 48f + s * EyeDy;
            Shape eye = Shape.Circle(EyeX, cy, EyeR);
            c.Fill(eye.Offset(1.8f), Hex(0x2A1E1A));
            c.Fill(eye, Paint.Radial(EyeX - 2f, cy - 3f, EyeR * 1.3f, EyeR * 1.3f, (0f, Grey(1f)), (1f, Hex(0xC9CED6))));
            c.Fill(Shape.Ellipse(EyeX + 3.5f, cy, 5f, 6.2f), Hex(0x0B0B10));
            c.Fill(Shape.Circle(EyeX + 1.8f, cy - 2.8f, 1.9f), Grey(1f), 0.95f);
        }
    }

    private static void DrawSnakeBody(SpriteCanvas c)
    {
        // Nearly as wide as the sprite, so pieces 1.4 units apart overlap and read as one body.
        Shape body = Shape.RoundedRect(0.5f, 19f, 95.5f, 77f, 16f);
        c.Fill(body, Paint.Linear(0f, 19f, 0f, 77f, (0f, Grey(0.72f)), (0.28f, Grey(1f)), (0.62f, Grey(0.9f)), (1f, Grey(0.58f))));
        // One diamond marking a segment, a pattern along the back once the pieces line up.
        c.Fill(Shape.Polygon((36f, 48f), (48f, 38f), (60f, 48f), (48f, 58f)).Offset(1.5f), Grey(0.78f), 0.9f);
        c.Fill(Shape.Polygon((41f, 48f), (48f, 42.5f), (55f, 48f), (48f, 53.5f)), Grey(0.95f), 0.7f);
    }

    private static void DrawWall(SpriteCanvas c, bool rimX, bool rimY)
    {
        float w = c.Width, h = c.Height;
        // The distance to the nearest rimmed edge: the wall face is flat, so stretching keeps it.
        float rimDistance(float x, float y) =>
            MathF.Min(rimX ? MathF.Min(x, w - x) : float.MaxValue, rimY ? MathF.Min(y, h - y) : float.MaxValue);
        var full = new Shape((x, y) => -rimDistance(x, y), new Box(0f, 0f, w, h));
        c.Fill(Shape.RoundedRect(-1f, -1f, w + 1f, h + 1f, 0f), Hex(0x3A2A2C));
        c.InnerGlow(full, Hex(0x6A3424), 40f, 0.9f);
        c.InnerGlow(full, Ember, 18f, 0.95f);
        c.Fill(new Shape((x, y) => rimDistance(x, y) - 6f, full.Bounds), EmberHot, 0.9f);
    }

    private static void DrawFloor(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var tex = Paint.Custom((x, y) =>
        {
            float n = Noise.Fractal(x / 24f, y / 24f, 64, 3, 11);
            float u = x / w - 0.5f, v = y / h - 0.5f;
            float r = MathF.Sqrt(u * u * 1.1f + v * v * 1.6f);
            float vig = Math.Clamp(1f - r * r * 1.35f, 0f, 1f);
            float l = 0.055f + 0.06f * vig + 0.018f * (n - 0.5f);
            return new Rgba(l * 0.98f, l * 1.06f, l * 1.28f, 1f);
        });
        var panel = Shape.RoundedRect(-1f, -1f, w + 1f, h + 1f, 0f);
        c.Fill(panel, tex);
        // A warm haze creeping in from the border, as if the walls were hot.
        c.InnerGlow(Shape.RoundedRect(0f, 0f, w, h, 0f), Hex(0xB8461E), 16f, 0.22f);
    }

    private static void DrawCaveMouth(SpriteCanvas c)
    {
        const float cx = 64f, cy = 64f;
        // A rough rock rim: a circle whose radius wanders a little with the angle (the noise wraps
        // round the circle, so the outline closes without a step).
        const int steps = 360;
        var radius = new float[steps + 1];
        for (int i = 0; i <= steps; i++)
            radius[i] = 42f + 5f * (Noise.Fractal(i * 12f / steps, 0.5f, 12, 2, 5) - 0.5f);
        var mouth = new Shape((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float t = (MathF.Atan2(dy, dx) / MathF.Tau + 0.5f) * steps;
            int i = Math.Clamp((int)t, 0, steps - 1);
            float r = radius[i] + (radius[i + 1] - radius[i]) * (t - i);
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, new Box(cx - 46f, cy - 46f, cx + 46f, cy + 46f));
        c.Glow(mouth, Ember, 20f, 0.55f);
        c.Fill(mouth.Offset(4f), Paint.Radial(cx, cy - 6f, 48f, 48f, (0.7f, Hex(0xFFB15A)), (1f, Hex(0xE0531F))));
        c.Fill(mouth, Paint.Radial(cx, cy + 4f, 44f, 44f, (0f, Hex(0x050304)), (0.6f, Hex(0x0E0708)), (1f, Hex(0x3A1609))));
        c.InnerGlow(mouth, Hex(0xFF6A24), 8f, 0.5f);
    }

    private static void DrawCaveShadow(SpriteCanvas c) =>
        c.Fill(Shape.Circle(64f, 64f, 62f), Paint.Radial(64f, 64f, 62f, 62f,
            (0f, Grey(0f, 0.75f)), (0.45f, Grey(0f, 0.6f)), (0.8f, Grey(0f, 0.18f)), (1f, Grey(0f, 0f))));

    private static void DrawWave(SpriteCanvas c)
    {
        // A crescent bulging towards +x, like a bow wave, with a thinner echo behind it.
        Shape front = Shape.Circle(22f, 32f, 30f).Subtract(Shape.Circle(12f, 32f, 30f));
        Shape echo = Shape.Circle(10f, 32f, 22f).Subtract(Shape.Circle(4f, 32f, 22f));
        c.Glow(front, Ice, 6f, 0.4f);
        c.Fill(front, Paint.Linear(0f, 4f, 0f, 60f, (0f, Hex(0xE6FAFF)), (0.5f, Ice), (1f, Hex(0xE6FAFF))));
        c.Fill(echo, Ice, 0.55f);
    }

    private static void DrawBar(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundedRect(1f, 0f, w - 1f, h, 3f),
            Paint.Linear(1f, 0f, w - 1f, 0f, (0f, Grey(0.7f)), (0.35f, Grey(1f)), (0.7f, Grey(0.94f)), (1f, Grey(0.68f))));
    }

    private static void DrawFood(SpriteCanvas c)
    {
        Shape apple = Shape.Circle(38f, 54f, 26f).SmoothUnion(Shape.Circle(58f, 54f, 26f), 12f)
            .Subtract(Shape.Circle(48f, 22f, 7f));
        c.Glow(apple, Hex(0xFF5A1F), 16f, 0.45f);
        c.Fill(apple, Paint.Radial(40f, 44f, 42f, 42f, (0f, Hex(0xFFB066)), (0.35f, Hex(0xF2492B)), (0.8f, Hex(0xB31D17)), (1f, Hex(0x6E0E10))));
        c.InnerGlow(apple, Hex(0xFF8C3A), 4f, 0.35f);
        c.Fill(Shape.Ellipse(36f, 42f, 7f, 4.5f), Grey(1f), 0.55f);
        c.Fill(Shape.Circle(31f, 40f, 2.2f), Grey(1f), 0.85f);
        c.Fill(Shape.Curve(48f, 33f, 47f, 22f, 53f, 13f, 4f), Hex(0x5B3A1E));
        // The leaf: the lens where two circles overlap, with a vein.
        Shape leaf = Shape.Circle(62f, 30f, 14f).Intersect(Shape.Circle(70f, 14f, 14f));
        c.Fill(leaf, Paint.Linear(56f, 28f, 76f, 14f, (0f, Hex(0x2F8A3A)), (1f, Hex(0x8BDB5A))));
        c.Fill(Shape.Line(55f, 27f, 73f, 17f, 1.3f), Hex(0x1F5E27), 0.7f);
    }

    private static void DrawBlueCircle(SpriteCanvas c)
    {
        Shape disc = Shape.Circle(48f, 48f, 40f);
        c.Fill(disc, Paint.Radial(48f, 48f, 40f, 40f, (0f, Ice.WithAlpha(0.05f)), (0.75f, Ice.WithAlpha(0.18f)), (1f, Ice.WithAlpha(0.4f))));
        c.Glow(disc.Outline(2.5f), Ice, 5f, 0.45f);
        c.Fill(disc.Outline(2.5f), Hex(0xD8F6FF));
    }

    private static void DrawAura(SpriteCanvas c) =>
        c.Fill(Shape.Circle(48f, 48f, 47f), Paint.Radial(48f, 48f, 47f, 47f,
            (0f, Grey(1f, 0.8f)), (0.25f, Grey(1f, 0.55f)), (0.6f, Grey(1f, 0.18f)), (1f, Grey(1f, 0f))));

    private static void DrawHundredPoints(SpriteCanvas c)
    {
        const string text = "+100";
        const float height = 36f, stroke = 6.5f;
        float width = Glyphs.Measure(text) * height;
        Shape s = Glyphs.Text(text, (c.Width - width) * 0.5f, (c.Height - height) * 0.5f, height, stroke);
        c.Glow(s, Grey(1f), 7f, 0.35f);
        c.Fill(s, Grey(1f));
    }

    private static void DrawBottle(SpriteCanvas c)
    {
        Shape outer = Shape.RoundedRect(4f, 20f, 28f, 61f, 8f).SmoothUnion(Shape.RoundedRect(11f, 7f, 21f, 26f, 2f), 5f);
        Shape inside = outer.Offset(-2.6f);
        // The water, with a gentle wave along its top.
        var water = new Shape((x, y) => (30f + 1.5f * MathF.Sin(x * 0.45f)) - y, new Box(0f, 27f, 32f, 64f)).Intersect(inside);
        c.Fill(inside, Grey(1f), 0.12f);
        c.Fill(water, Paint.Linear(0f, 28f, 0f, 60f, (0f, Grey(1f, 0.95f)), (1f, Grey(0.8f, 0.9f))));
        c.Fill(Shape.RoundedRect(8f, 36f, 11f, 54f, 1.5f), Grey(1f), 0.6f);
        c.Fill(outer.Outline(2.6f).Translate(0f, 0f).Intersect(outer.Offset(1.3f)), Grey(0.96f));
        c.Fill(Shape.RoundedRect(10f, 2f, 22f, 9f, 2f), Grey(0.75f));
    }
}
