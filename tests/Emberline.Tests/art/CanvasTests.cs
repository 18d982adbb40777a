/*
 * Paints shapes on small SpriteCanvas instances and checks the result, either as float colours
 * through Get or as the exported bytes of ToRgba. Expected values come from geometry: a pixel's
 * alpha is the share of it that the shape covers, so Coverage can compare a whole canvas with an
 * area. Many shapes reach past the canvas on purpose, which keeps their other edges out of the
 * measurement. The later tests cover the canvas's native memory, its state after Dispose, and
 * input that Get and Glyphs.Text must reject.
 */
using Emberline.Engine;
using Emberline.Game.Art;

namespace Emberline.Tests.Art;

public class CanvasTests
{
    /// <summary>
    /// Adds up alpha in units of one pixel, an edge pixel counting for its covered fraction. The
    /// sum equals an area only for opaque paint on a clear canvas; a fill at 0.7 counts for 0.7 of
    /// its area.
    /// </summary>
    private static float Coverage(SpriteCanvas c)
    {
        float sum = 0f;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                sum += c.Get(x, y).A;
        return sum;
    }

    [Theory]
    // Coverage-based edges: the summed alpha is the shape's true area, whatever its outline.
    [InlineData("circle r=20", 1256.6f)]
    [InlineData("rounded rect 40x30 r=8", 1145.1f)] // 1200 - (4 - pi) * 64
    [InlineData("triangle", 800f)]
    [InlineData("L polygon (concave)", 600f)]
    [InlineData("line 40 long, 6 wide", 268.3f)] // 240 + the two round caps
    public void Filled_area_matches_the_shape(string shape, float area)
    {
        // Every shape lies wholly inside 64x64, so no area is cut off. The triangle is 40 * 40 / 2
        // = 800, the L two arms of 10 * 30 = 300 each.
        var c = new SpriteCanvas(64, 64);
        Shape s = shape switch
        {
            "circle r=20" => Shape.Circle(32f, 32f, 20f),
            "rounded rect 40x30 r=8" => Shape.RoundedRect(12f, 17f, 52f, 47f, 8f),
            "triangle" => Shape.Polygon((10f, 50f), (50f, 50f), (30f, 10f)),
            "L polygon (concave)" => Shape.Polygon((10f, 10f), (20f, 10f), (20f, 40f), (40f, 40f), (40f, 50f), (10f, 50f)),
            _ => Shape.Line(12f, 32f, 52f, 32f, 6f),
        };
        c.Fill(s, Rgba.White);
        // The tolerance is 1% of the area, about 12.6 for the circle and 2.7 for the line.
        Assert.True(MathF.Abs(Coverage(c) - area) < area * 0.01f, $"{shape}: covered area {Coverage(c)}, expected about {area}");
    }

    [Fact]
    public void Filling_rows_in_parallel_paints_the_same_pixels_as_filling_in_order()
    {
        // A soft-edged shape with a costly, position-dependent paint over a canvas already painted,
        // so coverage, colour and the compositing onto what is there all count.
        Shape blob = Shape.Circle(70f, 40f, 33f).SmoothUnion(Shape.RoundedRect(10f, 8f, 90f, 30f, 6f), 8f);
        // The paint depends on nothing but x and y, so the order in which rows are filled cannot
        // change its colours.
        var paint = Paint.Custom((x, y) => new Rgba(Noise.Fractal(x / 7f, y / 5f, 32, 3, 4), x / 160f, y / 90f, 0.4f + 0.5f * Noise.Value(x / 9f, y / 9f, 16, 2)));
        var inOrder = new SpriteCanvas(160, 90).Fill(Shape.Circle(40f, 50f, 30f), Rgba.White, 0.7f);
        var inParallel = new SpriteCanvas(160, 90).Fill(Shape.Circle(40f, 50f, 30f), Rgba.White, 0.7f);

        inOrder.Fill(blob, paint, 0.8f);
        inParallel.FillInParallel(blob, paint, 0.8f);

        // The bytes must match exactly; a tolerance could hide a row blended differently.
        Assert.Equal(inOrder.ToRgba(), inParallel.ToRgba());
        // Two fills that both painted nothing would also be equal, so the result must hold at
        // least 1000 more alpha than the backdrop circle alone.
        Assert.True(Coverage(inParallel) > Coverage(new SpriteCanvas(160, 90).Fill(Shape.Circle(40f, 50f, 30f), Rgba.White, 0.7f)) + 1000f,
            "the parallel fill must have painted the blob");
    }

    /// <summary>
    /// The three points sit in the notch, the upright arm and the bottom arm, each at least about
    /// four pixels from an edge, so exact 0 and 1 are expected with no edge ramp.
    /// </summary>
    [Fact]
    public void Concave_polygon_leaves_its_notch_empty_and_fills_its_arms()
    {
        var c = new SpriteCanvas(64, 64).Fill(Shape.Polygon((10f, 10f), (20f, 10f), (20f, 40f), (40f, 40f), (40f, 50f), (10f, 50f)), Rgba.White);
        Assert.Equal(0f, c.Get(30, 25).A);
        Assert.Equal(1f, c.Get(14, 20).A);
        Assert.Equal(1f, c.Get(35, 45).A);
    }

    [Fact]
    public void Edges_ramp_over_about_one_pixel()
    {
        // Only the right edge, at x 20.25, falls within the canvas. It covers pixel 19 fully, a
        // quarter of pixel 20 and nothing of pixel 21.
        var c = new SpriteCanvas(64, 8).Fill(Shape.RoundedRect(-4f, -4f, 20.25f, 12f, 0f), Rgba.White);
        Assert.Equal(1f, c.Get(19, 4).A);
        Assert.InRange(c.Get(20, 4).A, 0.2f, 0.3f);
        Assert.Equal(0f, c.Get(21, 4).A);
    }

    [Fact]
    public void Source_over_blends_straight_colours()
    {
        // The rectangles overshoot the canvas by 1 on each side, so every pixel is fully covered
        // and only the colours matter. Red at 0.5 over opaque blue gives red 0.5, blue 1 * (1 -
        // 0.5) = 0.5 and alpha 0.5 + 0.5 = 1.
        var c = new SpriteCanvas(4, 4)
            .Fill(Shape.RoundedRect(-1f, -1f, 5f, 5f, 0f), new Rgba(0f, 0f, 1f, 1f))
            .Fill(Shape.RoundedRect(-1f, -1f, 5f, 5f, 0f), new Rgba(1f, 0f, 0f, 0.5f));
        var p = c.Get(1, 1);
        Assert.Equal(1f, p.A, 4);
        Assert.Equal(0.5f, p.R, 4);
        Assert.Equal(0.5f, p.B, 4);

        // Half-transparent over nothing keeps its colour: premultiplication must not darken it.
        var d = new SpriteCanvas(4, 4).Fill(Shape.RoundedRect(-1f, -1f, 5f, 5f, 0f), new Rgba(1f, 0.5f, 0f, 0.5f)).Get(2, 2);
        Assert.Equal(0.5f, d.A, 4);
        Assert.Equal(1f, d.R, 4);
        Assert.Equal(0.5f, d.G, 4);
    }

    [Fact]
    public void Export_bleeds_the_shape_colour_into_every_transparent_pixel()
    {
        byte[] px = new SpriteCanvas(16, 16).Fill(Shape.Circle(4f, 4f, 3f), new Rgba(1f, 0.5f, 0f, 1f)).ToRgba();
        // The far corner is fully transparent yet orange, so filtering towards it never greys the edge.
        int far = (15 * 16 + 15) * 4;
        // A pixel takes four bytes with alpha last, so the corner (15, 15) starts at 255 * 4 =
        // 1020. Green 0.5 is 127.5 on the byte scale and is exported as 128.
        Assert.Equal(0, px[far + 3]);
        Assert.Equal(new byte[] { 255, 128, 0 }, px[far..(far + 3)]);
    }

    [Fact]
    public void Gradients_interpolate_between_stops_and_clamp_outside()
    {
        // The gradient runs along x from 0 to 10, so y has no effect: x 5 is half way, while -5
        // and 20 take the colours of the end stops.
        var g = Paint.Linear(0f, 0f, 10f, 0f, (0f, new Rgba(0f, 0f, 0f, 1f)), (1f, new Rgba(1f, 1f, 1f, 1f)));
        Assert.Equal(0.5f, g.At(5f, 3f).R, 4);
        Assert.Equal(0f, g.At(-5f, 0f).R, 4);
        Assert.Equal(1f, g.At(20f, 0f).R, 4);
        var r = Paint.Radial(0f, 0f, 10f, 10f, (0f, new Rgba(1f, 1f, 1f, 1f)), (1f, new Rgba(1f, 1f, 1f, 0f)));
        // The point (3, 4) is 5 from the centre, half of the radius 10, so alpha has fallen from 1
        // to 0.5.
        Assert.Equal(0.5f, r.At(3f, 4f).A, 4);
    }

    [Fact]
    public void Glow_fades_to_nothing_at_its_radius()
    {
        // The shape's edge is at x 10 and distances run from pixel centres: pixel 5 is inside, 14
        // and 26 are 4.5 and 16.5 away, and 31 is 21.5 away, past the radius of 20.
        var c = new SpriteCanvas(64, 8).Glow(Shape.RoundedRect(-4f, -4f, 10f, 12f, 0f), Rgba.White, 20f);
        Assert.Equal(1f, c.Get(5, 4).A, 3);
        float near = c.Get(14, 4).A, far = c.Get(26, 4).A;
        Assert.True(near > far && far > 0f, $"glow should fall off with distance: {near} at 4.5 px, {far} at 16.5 px");
        Assert.Equal(0f, c.Get(31, 4).A);
    }

    // A canvas's pixels and the bleed's scratch are native blocks, often the very ones a canvas just
    // gave back (a small one from the allocator's pools, a large one a mapping of its own): each must
    // start clear, whatever the one before left in it.
    [Theory]
    [InlineData(8, 8)]
    [InlineData(200, 200)]
    public void A_new_canvas_starts_clear_where_a_painted_one_was(int w, int h)
    {
        int far = ((h - 1) * w + w - 1) * 4;
        // Repeating gives later canvases more chances to receive a block that an earlier, painted
        // one released.
        for (int round = 0; round < 3; round++)
        {
            // The painted canvas must be disposed before the fresh one is created, or its block
            // could not be handed on. Its fill is opaque up to the far corner, so a reused block
            // would hold non-zero pixels everywhere, and ToRgba makes the bleed use its scratch as
            // well.
            using (var painted = new SpriteCanvas(w, h))
                Assert.Equal(255, painted.Fill(Shape.RoundedRect(-2f, -2f, w + 2f, h + 2f, 0f), Rgba.White).ToRgba()[far + 3]);
            using var fresh = new SpriteCanvas(w, h);
            Assert.Equal(0f, Coverage(fresh));
            byte[] px = fresh.Fill(Shape.Circle(2f, 2f, 1.5f), new Rgba(1f, 0.5f, 0f, 1f)).ToRgba();
            // The bleed reached the far corner: no pixel was taken as already coloured.
            Assert.Equal(new byte[] { 255, 128, 0, 0 }, px[far..(far + 4)]);
        }
    }

    // The pixels are native memory given back on Dispose: any use afterwards must throw, not read freed memory.
    [Theory]
    [InlineData("fill")]
    [InlineData("fill in parallel")]
    [InlineData("glow")]
    [InlineData("inner glow")]
    [InlineData("mask")]
    [InlineData("draw onto it")]
    [InlineData("draw it onto another")]
    [InlineData("get")]
    [InlineData("to rgba")]
    public void A_disposed_canvas_refuses_every_use(string use)
    {
        var c = new SpriteCanvas(8, 8).Fill(Shape.Circle(4f, 4f, 3f), Rgba.White);
        // This canvas stays alive, so in the two draw cases the exception can only come from the
        // disposed one.
        using var other = new SpriteCanvas(8, 8);
        c.Dispose();
        c.Dispose(); // twice is harmless
        Shape s = Shape.Circle(4f, 4f, 2f);
        // The switch only builds the delegate; the canvas is not touched until Assert.Throws runs
        // it. A misspelt case name throws here, outside that assert, and fails the test.
        Action act = use switch
        {
            "fill" => () => c.Fill(s, Rgba.White),
            "fill in parallel" => () => c.FillInParallel(s, Rgba.White),
            "glow" => () => c.Glow(s, Rgba.White, 2f),
            "inner glow" => () => c.InnerGlow(s, Rgba.White, 2f),
            "mask" => () => c.Mask(s),
            "draw onto it" => () => c.Draw(other),
            "draw it onto another" => () => other.Draw(c),
            "get" => () => c.Get(1, 1),
            "to rgba" => () => c.ToRgba(),
            _ => throw new ArgumentException(use),
        };
        Assert.Throws<ObjectDisposedException>(act);
    }

    /// <summary>
    /// Each case is one step outside a single axis. Width and height differ so that swapping them
    /// shows, and each axis needs its own check: in a row-by-row index, (8, 0) would pass as (0,
    /// 1).
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(8, 0)]
    [InlineData(0, 4)]
    public void Reading_outside_the_canvas_throws(int x, int y)
    {
        using var c = new SpriteCanvas(8, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Get(x, y));
    }

    /// <summary>
    /// Assert.Throws accepts only this exact type, so an exception derived from ArgumentException
    /// would fail the test too.
    /// </summary>
    [Fact]
    public void Stroke_font_rejects_characters_it_lacks() =>
        Assert.Throws<ArgumentException>(() => Glyphs.Text("+1x", 0f, 0f, 10f, 2f));
}
