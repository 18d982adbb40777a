using System.Runtime.CompilerServices;
using Emberline.Engine;
using static Emberline.Game.Art.Colors;
using static Emberline.Game.Art.SpriteCanvas;

namespace Emberline.Game.Art;

/// <summary>
/// Every sprite of the game, made once from its recipe. Sprites are immutable handles: the hosts
/// render each recipe once, and rules compare them by reference. docs/art.md lists what each one
/// shows and how large it is drawn.
/// </summary>
/// <remarks>
/// Sprites the game tints (snake, bars, aura, pop-up, rims, sparks) are drawn white and light grey:
/// tinting multiplies, so their shading survives any colour but black. The bottle is the one
/// exception: it is drawn in colour on purpose, so that the rules' red tint for an empty bottle
/// wipes out its water (red times blue is black) while the white tint of a full one keeps it.
/// Everything else is drawn in its own colours from <see cref="Palette"/>.
/// </remarks>
public static class GameArt
{
    // Sizes are in world units; pixel sizes are the baked resolution. Body pieces trail each other by
    // 1.4 units: a piece 2.5 long overlaps its neighbours by more than a unit, so the chain reads as
    // one tube, while its 1.8 width stays close to the 0.8-wide trigger that really collides.
    public const float BodyLength = 2.5f, BodyWidth = 1.8f;
    public const float HeadSize = 2.8f;
    /// <summary>How much wider than the body its outline sprite is, in world units, on each side.</summary>
    public const float RimWidth = 0.16f;
    public const float TailTipLength = 2.2f;

    public static readonly Sprite SnakeHead = Make("snake-head", HeadSize, HeadSize, 128, 128, DrawSnakeHead);
    /// <summary>The eyes of the head, untinted, drawn over <see cref="SnakeHead"/> at the same place and size.</summary>
    public static readonly Sprite SnakeEyes = Make("snake-eyes", HeadSize, HeadSize, 128, 128, DrawSnakeEyes);
    /// <summary>The head's outline, drawn under the whole body in the outline colour.</summary>
    public static readonly Sprite SnakeHeadRim = Make("snake-head-rim", HeadSize, HeadSize, 128, 128, DrawSnakeHeadRim);
    /// <summary>A body piece pointing along +x (at the piece ahead), shaded across like a tube.</summary>
    public static readonly Sprite SnakeBody = Make("snake-body", BodyLength, BodyWidth, 128, 92, DrawSnakeBody);
    public static readonly Sprite SnakeBodyRim = Make("snake-body-rim", BodyLength + 2f * RimWidth, BodyWidth + 2f * RimWidth, 128, 96, DrawCapsuleRim);
    /// <summary>The neck joint behind the head: round, because the lead follower never turns.</summary>
    public static readonly Sprite SnakeJoint = Make("snake-joint", BodyWidth, BodyWidth, 96, 96, DrawSnakeJoint);
    public static readonly Sprite SnakeJointRim = Make("snake-joint-rim", BodyWidth + 2f * RimWidth, BodyWidth + 2f * RimWidth, 96, 96, DrawDiscRim);
    /// <summary>The tail's tip: a taper whose wide end (+x) joins the last piece and whose point trails behind.</summary>
    public static readonly Sprite SnakeTailTip = Make("snake-tail-tip", TailTipLength, BodyWidth, 112, 92, DrawTailTip);
    public static readonly Sprite SnakeTailTipRim = Make("snake-tail-tip-rim", TailTipLength + 2f * RimWidth, BodyWidth + 2f * RimWidth, 112, 94, DrawTailTipRim);
    /// <summary>A block with a rim on all four sides; opposite edges match, so blocks tile.</summary>
    public static readonly Sprite Wall = Make("wall", 1f, 1f, 128, 128, c => DrawWall(c, rimX: true, rimY: true));
    /// <summary>A wall for stretching along x (rims on the long sides only), e.g. 110 x 1.6 units.</summary>
    public static readonly Sprite WallHorizontal = Make("wall-horizontal", 1f, 1f, 16, 128, c => DrawWall(c, rimX: false, rimY: true));
    /// <summary>A wall for stretching along y (rims on the long sides only), e.g. 1.6 x 70 units.</summary>
    public static readonly Sprite WallVertical = Make("wall-vertical", 1f, 1f, 128, 16, c => DrawWall(c, rimX: true, rimY: false));
    /// <summary>
    /// The arena floor, stretched over the whole arena (about 107 x 66 units). Opaque, with nothing under
    /// it: the floor, the largest thing on screen, is drawn once.
    /// </summary>
    public static readonly Sprite Floor = Make("floor", 1f, 1f, 320, 200, DrawFloor);
    public static readonly Sprite CaveMouth = Make("cave-mouth", 1f, 1f, 128, 128, DrawCaveMouth);
    public static readonly Sprite CaveShadow = Make("cave-shadow", 1f, 1f, 128, 128, DrawCaveShadow);
    public static readonly Sprite Wave = Make("wave", 1f, 1f, 64, 64, DrawWave);
    /// <summary>A bar 1 unit wide and 2 units tall, pivot at the centre.</summary>
    /// <remarks>Its ends are square: bars are stretched along y, and rounded ends would stretch with them.</remarks>
    public static readonly Sprite Bar = Make("bar", 1f, 2f, 32, 64, DrawBar);
    public static readonly Sprite Food = Make("food", 2.6f, 2.6f, 96, 96, DrawFood);
    public static readonly Sprite BlueCircle = Make("blue-circle", 3.4f, 3.4f, 96, 96, DrawBlueCircle);
    public static readonly Sprite Aura = Make("aura", 4.4f, 4.4f, 96, 96, DrawAura);
    /// <summary>A double chevron pointing right (+x): the way into a cave mouth.</summary>
    public static readonly Sprite CaveArrow = Make("cave-arrow", 1f, 1f, 64, 64, DrawCaveArrow);
    /// <summary>A soft light pill behind the "+100" pop, so its dark figures read on the dark floor.</summary>
    public static readonly Sprite PopBacking = Make("pop-backing", 3f, 1.5f, 128, 64, DrawPopBacking);
    public static readonly Sprite HundredPoints = Make("hundred-points", 3f, 1.5f, 128, 64, DrawHundredPoints);
    /// <summary>A bottle of the water meter; see the remarks above for why it is drawn in colour.</summary>
    public static readonly Sprite Bottle = Make("bottle", 1f, 2f, 40, 80, DrawBottle);
    /// <summary>A white square for plain UI panels.</summary>
    public static readonly Sprite Pixel = Make("pixel", 1f, 1f, 4, 4, c => c.Fill(Shape.RoundedRect(-2f, -2f, 6f, 6f, 0f), Rgba.White));

    // The HUD's icons, in canvas units.
    public static readonly Sprite Heart = Make("heart", 44f, 40f, 88, 80, DrawHeart);

    // Feedback effects: each a few frames long, drawn over the world, never seen by the rules.
    /// <summary>A spark: a hot streak pointing along +x, white so the effect tints it.</summary>
    public static readonly Sprite Spark = Make("spark", 1.6f, 0.5f, 64, 20, DrawSpark);
    /// <summary>A puff of steam: a soft lumpy cloud, white so it can fade and tint.</summary>
    public static readonly Sprite Steam = Make("steam", 3f, 3f, 96, 96, DrawSteam);
    /// <summary>A thin ring, for the food's pop.</summary>
    public static readonly Sprite Ring = Make("ring", 4f, 4f, 128, 128, DrawRing);
    /// <summary>
    /// One edge of a hit's flash: opaque along its bottom edge, clear at its top. Four of them line the
    /// view; only the edges are drawn, not a full-view quad that is mostly clear (blending the whole
    /// window is what costs a software rasteriser).
    /// </summary>
    public static readonly Sprite Vignette = Make("vignette", 1f, 1f, 8, 64, DrawVignette);

    /// <summary>The window's icon: an ember snake coiled round a flame. 64 pixels square.</summary>
    public static readonly Sprite Icon = Make("icon", 1f, 1f, 64, 64, DrawIcon);

    /// <summary>Every sprite above, for hosts that bake them all at start-up and for tests.</summary>
    public static IReadOnlyList<Sprite> All { get; } =
    [
        SnakeHead, SnakeEyes, SnakeHeadRim, SnakeBody, SnakeBodyRim, SnakeJoint, SnakeJointRim, SnakeTailTip, SnakeTailTipRim,
        Wall, WallHorizontal, WallVertical, Floor, CaveMouth, CaveShadow, CaveArrow, PopBacking,
        Wave, Bar, Food, BlueCircle, Aura, HundredPoints, Bottle, Pixel, Heart, Spark, Steam, Ring, Vignette, Icon,
        .. EndArt.All, .. FireArt.All,
    ];

    private static readonly Rgba Ember = Palette.Ember;
    private static readonly Rgba EmberHot = Palette.EmberHot;
    private static readonly Rgba Ice = Palette.Ice;

    // The head points along +x; the eyes sprite places its eyes on the same sockets (128 px canvas).
    private const float EyeX = 78f, EyeDy = 22f, EyeR = 13f;

    private static Shape HeadShape() =>
        Shape.Circle(54f, 64f, 40f).SmoothUnion(Shape.Ellipse(84f, 64f, 34f, 34f), 12f);

    private static void DrawSnakeHead(SpriteCanvas c)
    {
        Shape head = HeadShape();
        c.Fill(head, Paint.Linear(0f, 24f, 0f, 104f, (0f, Grey(0.66f)), (0.3f, Grey(1f)), (0.62f, Grey(0.92f)), (1f, Grey(0.55f))));
        c.InnerGlow(head, Grey(0.42f), 8f, 0.5f);
        // A ridge down the skull and a sheen on the brow, then the sockets and the nostrils.
        c.Fill(Shape.Ellipse(48f, 64f, 26f, 5f), Grey(1f), 0.55f);
        c.Fill(Shape.Ellipse(70f, 50f, 16f, 6f), Grey(1f), 0.4f);
        foreach (float s in new[] { -1f, 1f })
        {
            c.Glow(Shape.Circle(EyeX, 64f + s * EyeDy, EyeR), Grey(0.45f), 5f, 0.4f);
            c.Fill(Shape.Ellipse(112f, 64f + s * 8f, 3f, 2f), Grey(0.3f), 0.9f);
        }
    }

    private static void DrawSnakeHeadRim(SpriteCanvas c) =>
        c.Fill(HeadShape().Offset(RimWidth / HeadSize * 128f), Grey(1f));

    private static void DrawSnakeEyes(SpriteCanvas c)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            float cy = 64f + s * EyeDy;
            Shape eye = Shape.Circle(EyeX, cy, EyeR);
            c.Fill(eye.Offset(2f), Hex(0x2A1E1A));
            c.Fill(eye, Paint.Radial(EyeX - 2f, cy - 3f, EyeR * 1.3f, EyeR * 1.3f, (0f, Grey(1f)), (1f, Hex(0xC9CED6))));
            // A slit pupil with an ember glint: the snake looks where it goes.
            c.Fill(Shape.Ellipse(EyeX + 4f, cy, 4.2f, 8f), Hex(0x0B0B10));
            c.Fill(Shape.Circle(EyeX + 1.5f, cy - 3.5f, 2.2f), Grey(1f), 0.95f);
        }
    }

    // A capsule across the whole sprite, 1 px clear at the ends and sides for the anti-aliased edge.
    private static Shape Capsule(float w, float h, float inset) =>
        Shape.RoundedRect(inset, inset, w - inset, h - inset, (h - 2f * inset) * 0.5f);

    private static void DrawSnakeBody(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        Shape body = Capsule(w, h, 1f);
        c.Fill(body, Paint.Linear(0f, 1f, 0f, h - 1f, (0f, Grey(0.6f)), (0.25f, Grey(0.97f)), (0.45f, Grey(1f)), (0.7f, Grey(0.86f)), (1f, Grey(0.5f))));
        // A chevron along the back pointing at the head; once the pieces line up it reads as a pattern.
        float cx = w * 0.5f, cy = h * 0.5f;
        var chevron = Shape.Polyline([(cx - 10f, cy - 17f), (cx + 8f, cy), (cx - 10f, cy + 17f)], 7f);
        c.Fill(chevron, Grey(0.72f), 0.8f);
        c.Fill(Shape.Ellipse(cx - 18f, cy - 12f, 18f, 4f), Grey(1f), 0.35f);
    }

    private static void DrawCapsuleRim(SpriteCanvas c) => c.Fill(Capsule(c.Width, c.Height, 1f), Grey(1f));

    private static void DrawSnakeJoint(SpriteCanvas c)
    {
        Shape disc = Shape.Circle(48f, 48f, 47f);
        c.Fill(disc, Paint.Radial(42f, 40f, 56f, 56f, (0f, Grey(1f)), (0.6f, Grey(0.9f)), (1f, Grey(0.55f))));
    }

    private static void DrawDiscRim(SpriteCanvas c) => c.Fill(Shape.Circle(48f, 48f, 47f), Grey(1f));

    private static Shape TailShape(float w, float h, float inset) =>
        // Wide and round where it meets the last piece (+x), tapering to a rounded point at -x.
        Shape.Polygon((w - h * 0.5f, inset), (inset + 6f, h * 0.5f - 4f), (inset + 6f, h * 0.5f + 4f), (w - h * 0.5f, h - inset))
            .Union(Shape.Circle(w - h * 0.5f, h * 0.5f, h * 0.5f - inset))
            .SmoothUnion(Shape.Circle(inset + 7f, h * 0.5f, 5f), 4f);

    private static void DrawTailTip(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        Shape tip = TailShape(w, h, 1f);
        c.Fill(tip, Paint.Linear(0f, 1f, 0f, h - 1f, (0f, Grey(0.6f)), (0.3f, Grey(0.97f)), (0.5f, Grey(1f)), (0.72f, Grey(0.86f)), (1f, Grey(0.5f))));
    }

    private static void DrawTailTipRim(SpriteCanvas c) => c.Fill(TailShape(c.Width, c.Height, 1f), Grey(1f));

    private static void DrawWall(SpriteCanvas c, bool rimX, bool rimY)
    {
        float w = c.Width, h = c.Height;
        // The distance to the nearest rimmed edge: the wall face is flat, so stretching keeps it.
        [MethodImpl(PerPixel)]
        float rimDistance(float x, float y) =>
            MathF.Min(rimX ? MathF.Min(x, w - x) : float.MaxValue, rimY ? MathF.Min(y, h - y) : float.MaxValue);
        var full = new Shape([MethodImpl(PerPixel)] (x, y) => -rimDistance(x, y), new Box(0f, 0f, w, h));
        c.Fill(Shape.RoundedRect(-1f, -1f, w + 1f, h + 1f, 0f), Hex(0x3A2A2C));
        c.InnerGlow(full, Hex(0x6A3424), 40f, 0.9f);
        c.InnerGlow(full, Ember, 18f, 0.95f);
        c.Fill(new Shape([MethodImpl(PerPixel)] (x, y) => rimDistance(x, y) - 6f, full.Bounds), EmberHot, 0.9f);
    }

    private static void DrawFloor(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        // Dark flagstones: a loose grid of cells whose edges are faint seams, each stone a touch
        // lighter or darker, with fine grit over all. Quiet enough that any snake colour stands out.
        const float cell = 20f;
        var tex = Paint.Custom([MethodImpl(PerPixel)] (x, y) =>
        {
            float gx = x / cell, gy = y / cell;
            // Each row of stones shifted by half a stone, like laid paving.
            int row = (int)MathF.Floor(gy);
            float sx = gx + (row % 2 == 0 ? 0f : 0.5f);
            int col = (int)MathF.Floor(sx);
            float fx = sx - col, fy = gy - row;
            float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy)) * cell;
            float seam = Math.Clamp(1.3f - edge, 0f, 1f);
            float stone = (Noise.Hash(col, row, 7) - 0.5f) * 0.008f;
            float grit = (Noise.Fractal(x / 6f, y / 6f, 128, 2, 3) - 0.5f) * 0.02f;
            float cloud = (Noise.Fractal(x / 60f, y / 60f, 16, 3, 19) - 0.5f) * 0.03f;
            float u = x / w - 0.5f, v = y / h - 0.5f;
            float vig = Math.Clamp(1f - (u * u * 1.4f + v * v * 2f) * 1.2f, 0f, 1f);
            float l = 0.05f + 0.03f * vig + stone + grit + cloud - seam * 0.012f;
            return new Rgba(l * 1.04f, l, l * 1.1f, 1f);
        });
        var panel = Shape.RoundedRect(-1f, -1f, w + 1f, h + 1f, 0f);
        // The noise texture over the whole panel is the costliest pixel work of start-up: row by row on
        // every core (the paint only computes, so the pixels are the same).
        c.FillInParallel(panel, tex);
        // A warm haze creeping in from the border, as if the walls were hot.
        c.InnerGlow(Shape.RoundedRect(0f, 0f, w, h, 0f), Palette.EmberDark, 18f, 0.2f);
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
        var mouth = new Shape([MethodImpl(PerPixel)] (x, y) =>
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

    private static void DrawCaveArrow(SpriteCanvas c)
    {
        var near = Shape.Polyline([(10f, 14f), (28f, 32f), (10f, 50f)], 9f);
        var far = Shape.Polyline([(32f, 14f), (50f, 32f), (32f, 50f)], 9f);
        var arrow = near.Union(far);
        c.Glow(arrow, Grey(0f, 0.9f), 6f, 0.8f);
        c.Fill(arrow, Hex(0xFFE2A8));
    }

    private static void DrawPopBacking(SpriteCanvas c)
    {
        var pill = Shape.RoundedRect(6f, 10f, 122f, 54f, 22f);
        c.Glow(pill, Hex(0xFFF1D6), 6f, 0.5f);
        c.Fill(pill, Hex(0xFFF1D6), 0.85f);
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
        // 40 x 80 px. The rules tint an empty bottle red (1, 0, 0) and a full one white. The water is
        // drawn without any red, so under the red tint it turns black and the bottle reads as empty
        // glass; the glass carries a little red, so an empty bottle keeps a dim red outline.
        Shape outer = Shape.RoundedRect(5f, 25f, 35f, 77f, 10f).SmoothUnion(Shape.RoundedRect(14f, 9f, 26f, 32f, 2.5f), 6f);
        Shape inside = outer.Offset(-3.2f);
        var water = new Shape([MethodImpl(PerPixel)] (x, y) => (36f + 1.8f * MathF.Sin(x * 0.4f)) - y, new Box(0f, 33f, 40f, 80f)).Intersect(inside);
        c.Fill(inside, new Rgba(0.35f, 0.5f, 0.6f, 0.16f));
        c.Fill(water, Paint.Linear(0f, 34f, 0f, 76f, (0f, new Rgba(0f, 0.86f, 1f, 0.98f)), (0.5f, new Rgba(0f, 0.62f, 0.96f, 0.96f)), (1f, new Rgba(0f, 0.38f, 0.8f, 0.96f))));
        // The water's surface line and a shine down the glass, both free of red like the water.
        c.Fill(new Shape([MethodImpl(PerPixel)] (x, y) => MathF.Abs((36f + 1.8f * MathF.Sin(x * 0.4f)) - y) - 1.2f, new Box(0f, 32f, 40f, 41f)).Intersect(inside), new Rgba(0f, 1f, 1f), 0.8f);
        c.Fill(Shape.RoundedRect(10f, 44f, 14f, 68f, 2f), new Rgba(0f, 1f, 1f), 0.55f);
        c.Fill(outer.Outline(3.2f).Intersect(outer.Offset(1.6f)), new Rgba(0.62f, 0.86f, 0.95f));
        c.Fill(Shape.RoundedRect(12.5f, 2f, 27.5f, 11f, 2.5f), new Rgba(0.55f, 0.42f, 0.32f));
    }

    private static void DrawHeart(SpriteCanvas c)
    {
        // Two lobes and a point, with a soft highlight; drawn in its own red.
        Shape heart = Shape.Circle(26f, 28f, 18f).Union(Shape.Circle(62f, 28f, 18f))
            .Union(Shape.Polygon((9.5f, 35f), (44f, 74f), (78.5f, 35f), (44f, 22f)))
            .SmoothUnion(Shape.Circle(44f, 40f, 10f), 6f);
        c.Glow(heart, Palette.Heart, 6f, 0.35f);
        c.Fill(heart, Paint.Radial(34f, 24f, 60f, 60f, (0f, Hex(0xFF8A8F)), (0.45f, Palette.Heart), (1f, Hex(0xA3172A))));
        c.Fill(Shape.Ellipse(25f, 22f, 8f, 5f), Grey(1f), 0.55f);
    }

    private static void DrawSpark(SpriteCanvas c)
    {
        // A streak: a bright head at +x and a tail fading behind it.
        var streak = Shape.Line(6f, 10f, 56f, 10f, 6f);
        c.Glow(streak, Paint.Linear(6f, 0f, 58f, 0f, (0f, Grey(1f, 0f)), (1f, Grey(1f, 0.6f))), 4f, 0.8f);
        c.Fill(streak, Paint.Linear(6f, 0f, 58f, 0f, (0f, Grey(1f, 0f)), (0.7f, Grey(1f, 0.8f)), (1f, Grey(1f))));
    }

    private static void DrawSteam(SpriteCanvas c)
    {
        Shape puff = Shape.Circle(48f, 56f, 24f).SmoothUnion(Shape.Circle(30f, 44f, 16f), 10f)
            .SmoothUnion(Shape.Circle(64f, 40f, 18f), 10f).SmoothUnion(Shape.Circle(46f, 30f, 14f), 8f);
        c.Glow(puff, Grey(1f), 12f, 0.35f);
        c.Fill(puff, Paint.Radial(44f, 40f, 44f, 44f, (0f, Grey(1f, 0.75f)), (0.7f, Grey(0.95f, 0.45f)), (1f, Grey(0.9f, 0.2f))));
    }

    private static void DrawRing(SpriteCanvas c)
    {
        Shape ring = Shape.Circle(64f, 64f, 54f).Outline(7f);
        c.Glow(ring, Grey(1f), 8f, 0.4f);
        c.Fill(ring, Grey(1f));
    }

    private static void DrawVignette(SpriteCanvas c)
    {
        float h = c.Height;
        c.Fill(Shape.RoundedRect(-1f, -1f, c.Width + 1f, h + 1f, 0f), Paint.Custom([MethodImpl(PerPixel)] (x, y) =>
        {
            float t = Math.Clamp(y / h, 0f, 1f);
            return Grey(1f, t * t * t);
        }));
    }

    /// <summary>The icon's recipe painted at <paramref name="size"/> pixels square (the desktop's icon set), straight-alpha RGBA.</summary>
    public static byte[] IconAt(int size)
    {
        using var c = new SpriteCanvas(size, size);
        DrawIcon(c);
        return c.ToRgba();
    }

    private static void DrawIcon(SpriteCanvas c)
    {
        // A dark round tile, an ember flame in the middle and a snake curled round it, head at the top right.
        // Drawn on a 64-pixel grid, scaled to the canvas.
        float s = c.Width / 64f;
        Shape tile = Shape.Circle(32f * s, 32f * s, 31f * s);
        c.Fill(tile, Paint.Radial(32f * s, 36f * s, 34f * s, 34f * s, (0f, Hex(0x2A1A16)), (1f, Palette.Night)));
        Shape flame = Shape.Circle(32f * s, 38f * s, 9f * s)
            .SmoothUnion(Shape.Polygon((24f * s, 38f * s), (32f * s, 16f * s), (40f * s, 38f * s)), 5f * s);
        c.Glow(flame, Palette.Ember, 8f * s, 0.6f);
        c.Fill(flame, Paint.Linear(0f, 46f * s, 0f, 16f * s, (0f, Palette.EmberDark), (0.5f, Palette.Ember), (1f, Palette.EmberHot)));
        c.Fill(Shape.Circle(32f * s, 39f * s, 4f * s)
            .SmoothUnion(Shape.Polygon((29f * s, 39f * s), (32f * s, 29f * s), (35f * s, 39f * s)), 2f * s), Palette.EmberWhite);
        Shape body = Shape.Arc(32f * s, 32f * s, 21f * s, -40f, 300f, 8f * s);
        c.Fill(body.Offset(1.5f * s), Hex(0x050506));
        c.Fill(body, Paint.Linear(0f, 8f * s, 0f, 56f * s, (0f, Hex(0x7CE36A)), (1f, Hex(0x2E8F3A))));
        float hx = (32f + 21f * MathF.Cos(-40f * MathF.PI / 180f)) * s, hy = (32f + 21f * MathF.Sin(-40f * MathF.PI / 180f)) * s;
        Shape headShape = Shape.Circle(hx, hy, 6.5f * s);
        c.Fill(headShape.Offset(1.5f * s), Hex(0x050506));
        c.Fill(headShape, Hex(0x6BD65B));
        c.Fill(Shape.Circle(hx + 1.5f * s, hy + 1f * s, 1.8f * s), Grey(1f));
        c.Fill(Shape.Circle(hx + 1.9f * s, hy + 1.2f * s, 0.9f * s), Hex(0x0B0B10));
    }
}
