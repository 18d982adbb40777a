using Emberline.Engine;
using Emberline.Game.Art;

namespace Emberline.Tests.Art;

public class SpriteTests
{
    private static readonly IReadOnlyList<Sprite> Every = [.. GameArt.All, .. MenuArt.All, .. PanelArt.All];

    public static TheoryData<string> AllSprites() => [.. Every.Select(s => s.Name)];

    private static Sprite ByName(string name) => Every.Single(s => s.Name == name);

    private static int Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_sprite_renders_a_full_deterministic_buffer_without_dark_fringe(string name)
    {
        var s = ByName(name);
        byte[] px = s.Render();
        int w = s.PixelWidth, h = s.PixelHeight;
        Assert.True(s.Width > 0f && s.Height > 0f, $"{name}: world size must be positive");
        Assert.Equal(w * h * 4, px.Length);
        Assert.Equal(px, s.Render());
        // The goal stripes are a faint wash behind the rows (22% white); every other sprite is drawn solid somewhere.
        int solid = name == "goal-stripes" ? 40 : 128;
        Assert.True(Enumerable.Range(0, w * h).Any(p => px[p * 4 + 3] > solid), $"{name}: expected some clearly visible pixels");

        // A transparent pixel next to a visible one carries that neighbour's colour, so bilinear
        // filtering at the outline blends towards the sprite's own colour, never towards black.
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (Alpha(px, w, x, y) != 0) continue;
                var visible = Neighbours(x, y, w, h).Where(n => Alpha(px, w, n.X, n.Y) > 0).ToList();
                if (visible.Count == 0) continue;
                int i = (y * w + x) * 4;
                Assert.True(visible.Any(n =>
                {
                    int j = (n.Y * w + n.X) * 4;
                    return px[i] == px[j] && px[i + 1] == px[j + 1] && px[i + 2] == px[j + 2];
                }), $"{name}: transparent pixel ({x},{y}) should carry the colour of a visible neighbour, has ({px[i]},{px[i + 1]},{px[i + 2]})");
            }
        }
    }

    private static IEnumerable<(int X, int Y)> Neighbours(int x, int y, int w, int h)
    {
        if (x > 0) yield return (x - 1, y);
        if (x < w - 1) yield return (x + 1, y);
        if (y > 0) yield return (x, y - 1);
        if (y < h - 1) yield return (x, y + 1);
    }

    [Fact]
    public void Sprite_names_are_unique() =>
        Assert.Equal(Every.Count, Every.Select(s => s.Name).Distinct().Count());

    [Theory]
    // Round sprites: the corners must be empty, the middle solid, the outline anti-aliased.
    [InlineData("snake-head", true)]
    [InlineData("snake-body", true)]
    [InlineData("cave-mouth", true)]
    [InlineData("food", false)] // the apple's middle is solid but its stem notch sits at the top
    [InlineData("blue-circle", false)] // a ring over a faint disc: translucent in the middle
    [InlineData("aura", false)]
    [InlineData("cave-shadow", false)]
    [InlineData("snake-eyes", false)] // two eyes, nothing between them
    [InlineData("bottle", false)]
    public void Round_sprites_have_empty_corners_and_soft_edges(string name, bool solidCentre)
    {
        var s = ByName(name);
        byte[] px = s.Render();
        int w = s.PixelWidth, h = s.PixelHeight;
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
            Assert.True(Alpha(px, w, x, y) == 0, $"{name}: corner ({x},{y}) should be fully transparent");
        if (solidCentre)
            Assert.True(Alpha(px, w, w / 2, h / 2) == 255, $"{name}: the centre should be opaque");
        int soft = Enumerable.Range(0, w * h).Count(p => px[p * 4 + 3] is > 0 and < 255);
        Assert.True(soft > w / 2, $"{name}: expected anti-aliased edge pixels of intermediate alpha, found {soft}");
    }

    [Theory]
    // Drawn white and grey because the game tints them: tinting multiplies, so any hue would distort the colour chosen.
    [InlineData("snake-head")]
    [InlineData("snake-body")]
    [InlineData("snake-head-rim")]
    [InlineData("snake-body-rim")]
    [InlineData("snake-joint")]
    [InlineData("snake-tail-tip")]
    [InlineData("spark")]
    [InlineData("bar")]
    [InlineData("aura")]
    [InlineData("hundred-points")]
    [InlineData("pixel")]
    public void Tinted_sprites_are_drawn_in_greys(string name)
    {
        byte[] px = ByName(name).Render();
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 0) continue;
            Assert.True(Math.Abs(px[i] - px[i + 1]) <= 1 && Math.Abs(px[i] - px[i + 2]) <= 1,
                $"{name}: pixel {i / 4} should be grey, is ({px[i]},{px[i + 1]},{px[i + 2]})");
        }
    }

    [Theory]
    // Sprites stretched over large areas: fully opaque, and opposite edges alike where they repeat or stretch.
    [InlineData("wall", true, true)]
    [InlineData("wall-horizontal", true, true)]
    [InlineData("wall-vertical", true, true)]
    [InlineData("floor", false, false)]
    [InlineData("pixel", true, true)]
    public void Stretched_sprites_are_opaque_with_matching_edges(string name, bool mirrorX, bool mirrorY)
    {
        var s = ByName(name);
        byte[] px = s.Render();
        int w = s.PixelWidth, h = s.PixelHeight;
        Assert.True(Enumerable.Range(0, w * h).All(p => px[p * 4 + 3] == 255), $"{name}: every pixel should be opaque");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int mx = ((y * w) + (w - 1 - x)) * 4, my = (((h - 1 - y) * w) + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    if (mirrorX) Assert.True(Math.Abs(px[i + c] - px[mx + c]) <= 1, $"{name}: ({x},{y}) should mirror ({w - 1 - x},{y})");
                    if (mirrorY) Assert.True(Math.Abs(px[i + c] - px[my + c]) <= 1, $"{name}: ({x},{y}) should mirror ({x},{h - 1 - y})");
                }
            }
        }
    }

    [Theory]
    // A wall that stretches along one axis must not change along it, or the stretch smears its detail.
    [InlineData("wall-horizontal", true)]
    [InlineData("wall-vertical", false)]
    [InlineData("bar", false)]
    public void Long_sprites_are_uniform_along_their_stretch(string name, bool alongX)
    {
        var s = ByName(name);
        byte[] px = s.Render();
        int w = s.PixelWidth, h = s.PixelHeight;
        // The bar has small rounded ends; compare the body between them.
        int margin = name == "bar" ? 4 : 0;
        for (int y = margin; y < h - margin; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int refI = alongX ? (y * w) * 4 : (margin * w + x) * 4;
                int i = (y * w + x) * 4;
                for (int c = 0; c < 4; c++)
                    Assert.True(px[i + c] == px[refI + c], $"{name}: ({x},{y}) should equal its {(alongX ? "row" : "column")} reference");
            }
        }
    }

    [Fact]
    public void A_bottle_tinted_empty_shows_no_water_and_tinted_full_shows_it()
    {
        // The rules tint an empty bottle (1, 0, 0) and a full one white: the water carries no red, so
        // the empty tint must wipe it out (a near-black inside) while the full one keeps it blue.
        var s = GameArt.Bottle;
        byte[] px = s.Render();
        int w = s.PixelWidth;
        int x = w / 2 + 4, y = s.PixelHeight * 3 / 4;
        int i = (y * w + x) * 4;
        Assert.True(px[i + 3] > 200, "bottle: the water low in the bottle should be nearly opaque");
        Assert.True(px[i] < 20, $"bottle: the water must carry no red, or an empty bottle looks full (red {px[i]})");
        Assert.True(px[i + 2] > 150 && px[i + 1] > 60, $"bottle: a full bottle's water should read blue, is ({px[i]},{px[i + 1]},{px[i + 2]})");
    }

    [Fact]
    public void Hundred_points_shows_four_separate_glyphs()
    {
        var s = GameArt.HundredPoints;
        byte[] px = s.Render();
        Assert.Equal(4, SolidBlobs(px, s.PixelWidth, s.PixelHeight));
    }

    [Fact]
    public void Eyes_look_along_plus_x()
    {
        var s = GameArt.SnakeEyes;
        byte[] px = s.Render();
        int w = s.PixelWidth;
        double eyeX = 0, eyeN = 0, pupilX = 0, pupilN = 0;
        for (int p = 0; p < px.Length / 4; p++)
        {
            if (px[p * 4 + 3] < 255) continue;
            eyeX += p % w; eyeN++;
            if (px[p * 4] < 30) { pupilX += p % w; pupilN++; }
        }
        Assert.True(pupilN > 0 && pupilX / pupilN > eyeX / eyeN + 1.5, "snake-eyes: the pupils should sit towards +x within the eyes");
        Assert.True(eyeX / eyeN > w / 2, "snake-eyes: the eyes should sit on the front (+x) half of the head");
    }

    private static int SolidBlobs(byte[] px, int w, int h)
    {
        var seen = new bool[w * h];
        int blobs = 0;
        var stack = new Stack<int>();
        for (int p = 0; p < w * h; p++)
        {
            if (seen[p] || px[p * 4 + 3] < 200) continue;
            blobs++;
            stack.Push(p);
            seen[p] = true;
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                int x = q % w, y = q / w;
                foreach (var (nx, ny) in Neighbours(x, y, w, h))
                {
                    int r = ny * w + nx;
                    if (seen[r] || px[r * 4 + 3] < 200) continue;
                    seen[r] = true;
                    stack.Push(r);
                }
            }
        }
        return blobs;
    }
}
