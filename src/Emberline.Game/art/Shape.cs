using System.Runtime.CompilerServices;

namespace Emberline.Game.Art;

/// <summary>An axis-aligned box in canvas pixels (x right, y down).</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static readonly Box Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public Box Grow(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside), with a bounding box so a fill only
/// visits the pixels it can touch. Coverage is taken from the distance, which gives every edge a
/// one-pixel anti-aliased ramp whatever the shape.
/// </summary>
/// <remarks>
/// Combinators (union, intersection, subtraction) keep the sign exact but the distance only
/// approximate away from the boundary; that is enough for coverage, not for wide glows of a
/// combined shape.
/// </remarks>
public sealed class Shape
{
    private readonly Func<float, float, float> _distance;

    public Shape(Func<float, float, float> distance, Box bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    public Box Bounds { get; }

    public float Distance(float x, float y) => _distance(x, y);

    public static Shape Circle(float cx, float cy, float r) =>
        new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => Len(x - cx, y - cy) - r, new Box(cx - r, cy - r, cx + r, cy + r));

    /// <summary>An ellipse; the distance is the usual first-order estimate, exact on the axes.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        float k = MathF.Min(rx, ry);
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            float l = Len(u, v);
            // Scale by the gradient length so the ramp stays about one pixel wide on both axes.
            float gx = u / rx, gy = v / ry;
            float g = Len(gx, gy);
            return g > 1e-6f ? (l - 1f) * l / g : -k;
        }, new Box(cx - rx, cy - ry, cx + rx, cy + ry));
    }

    /// <summary>A rectangle with rounded corners; radius 0 gives sharp corners.</summary>
    public static Shape RoundedRect(float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
        float r = MathF.Min(radius, MathF.Min(hx, hy));
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float outside = Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }, new Box(x0, y0, x1, y1));
    }

    /// <summary>
    /// A closed polygon, convex or concave, in either winding; the inside is decided by crossings,
    /// so self-touching outlines still fill as drawn.
    /// </summary>
    public static Shape Polygon(params (float X, float Y)[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        var px = new float[points.Length];
        var py = new float[points.Length];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            px[i] = points[i].X;
            py[i] = points[i].Y;
            x0 = MathF.Min(x0, px[i]); y0 = MathF.Min(y0, py[i]);
            x1 = MathF.Max(x1, px[i]); y1 = MathF.Max(y1, py[i]);
        }
        // Each edge from point j to point i (j the one before), with what the distance needs of it worked
        // out once instead of at every pixel.
        int n = px.Length;
        var edges = new float[n * 6];
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float ex = px[i] - px[j], ey = py[i] - py[j];
            edges[i * 6] = px[j];
            edges[i * 6 + 1] = py[j];
            edges[i * 6 + 2] = ex;
            edges[i * 6 + 3] = ey;
            edges[i * 6 + 4] = ex * ex + ey * ey;
            edges[i * 6 + 5] = py[i];
        }
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            var e = edges.AsSpan();
            for (int k = 0; k + 5 < e.Length; k += 6)
            {
                float sx = e[k], sy = e[k + 1], ex = e[k + 2], ey = e[k + 3];
                float wx = x - sx, wy = y - sy;
                float t = Math.Clamp((wx * ex + wy * ey) / e[k + 4], 0f, 1f);
                float dx = wx - ex * t, dy = wy - ey * t;
                best = MathF.Min(best, dx * dx + dy * dy);
                if ((e[k + 5] > y) != (sy > y) && x < sx + (y - sy) * ex / ey)
                    inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }, new Box(x0, y0, x1, y1));
    }

    /// <summary>A stroke of the given width along a segment, with round caps.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width)
    {
        float h = width * 0.5f;
        float ex = bx - ax, ey = by - ay;
        float ee = MathF.Max(ex * ex + ey * ey, 1e-12f);
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float wx = x - ax, wy = y - ay;
            float t = Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f);
            return Len(wx - ex * t, wy - ey * t) - h;
        }, new Box(MathF.Min(ax, bx) - h, MathF.Min(ay, by) - h, MathF.Max(ax, bx) + h, MathF.Max(ay, by) + h));
    }

    /// <summary>
    /// A stroke along a circular arc with round caps. Angles in degrees, measured from +x towards +y
    /// (clockwise on the canvas, whose y runs down), from <paramref name="fromDeg"/> sweeping
    /// <paramref name="sweepDeg"/> (either sign).
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float sweepDeg, float width)
    {
        float h = width * 0.5f;
        float a0 = fromDeg * MathF.PI / 180f, sweep = sweepDeg * MathF.PI / 180f;
        if (sweep < 0f) { a0 += sweep; sweep = -sweep; }
        float mid = a0 + sweep * 0.5f;
        float sx = cx + r * MathF.Cos(a0), sy = cy + r * MathF.Sin(a0);
        float tx = cx + r * MathF.Cos(a0 + sweep), ty = cy + r * MathF.Sin(a0 + sweep);
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float a = MathF.Atan2(dy, dx);
            // Angle from the arc's middle, wrapped into -pi..pi.
            float rel = a - mid;
            rel -= MathF.Round(rel / (2f * MathF.PI)) * 2f * MathF.PI;
            if (MathF.Abs(rel) <= sweep * 0.5f)
                return MathF.Abs(Len(dx, dy) - r) - h;
            return MathF.Min(Len(x - sx, y - sy), Len(x - tx, y - ty)) - h;
        }, new Box(cx - r - h, cy - r - h, cx + r + h, cy + r + h));
    }

    /// <summary>A stroke along a quadratic Bézier curve, flattened into short segments.</summary>
    public static Shape Curve(float ax, float ay, float cx, float cy, float bx, float by, float width, int steps = 24)
    {
        var pts = new (float X, float Y)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            pts[i] = (u * u * ax + 2f * u * t * cx + t * t * bx, u * u * ay + 2f * u * t * cy + t * t * by);
        }
        return Polyline(pts, width);
    }

    /// <summary>An open polyline stroked with the given width and round joins.</summary>
    public static Shape Polyline((float X, float Y)[] points, float width)
    {
        float h = width * 0.5f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (x, y) in points)
        {
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float best = float.MaxValue;
            for (int i = 1; i < points.Length; i++)
            {
                var (ax, ay) = points[i - 1];
                float ex = points[i].X - ax, ey = points[i].Y - ay;
                float wx = x - ax, wy = y - ay;
                float t = Math.Clamp((wx * ex + wy * ey) / MathF.Max(ex * ex + ey * ey, 1e-12f), 0f, 1f);
                float dx = wx - ex * t, dy = wy - ey * t;
                best = MathF.Min(best, dx * dx + dy * dy);
            }
            return MathF.Sqrt(best) - h;
        }, new Box(x0 - h, y0 - h, x1 + h, y1 + h));
    }

    /// <summary>The band of the given width centred on this shape's outline.</summary>
    public Shape Outline(float width)
    {
        float h = width * 0.5f;
        return new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => MathF.Abs(_distance(x, y)) - h, Bounds.Grow(h));
    }

    /// <summary>Grows (positive) or shrinks (negative) the shape by a distance in pixels.</summary>
    public Shape Offset(float d) => new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => _distance(x, y) - d, Bounds.Grow(MathF.Max(d, 0f)));

    public Shape Union(Shape o) => new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => MathF.Min(_distance(x, y), o._distance(x, y)), Bounds.Union(o.Bounds));

    public Shape Intersect(Shape o) => new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => MathF.Max(_distance(x, y), o._distance(x, y)), Bounds.Intersect(o.Bounds));

    public Shape Subtract(Shape o) => new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => MathF.Max(_distance(x, y), -o._distance(x, y)), Bounds);

    /// <summary>A union that blends the two outlines over <paramref name="k"/> pixels (no crease where they meet).</summary>
    public Shape SmoothUnion(Shape o, float k) => new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
    {
        float a = _distance(x, y), b = o._distance(x, y);
        float hh = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * hh - k * hh * (1f - hh);
    }, Bounds.Union(o.Bounds).Grow(k));

    /// <summary>The shape moved by (dx, dy) pixels.</summary>
    public Shape Translate(float dx, float dy) =>
        new([MethodImpl(SpriteCanvas.PerPixel)] (x, y) => _distance(x - dx, y - dy), new Box(Bounds.X0 + dx, Bounds.Y0 + dy, Bounds.X1 + dx, Bounds.Y1 + dy));

    internal static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
}
