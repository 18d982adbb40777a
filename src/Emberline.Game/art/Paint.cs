using System.Runtime.CompilerServices;
using Emberline.Engine;

namespace Emberline.Game.Art;

/// <summary>
/// What a fill paints: a straight-alpha colour at each pixel. Gradients take their stops in
/// order, from t = 0 to t = 1, and clamp outside.
/// </summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);

    public static Paint Solid(Rgba c) => new SolidPaint(c);

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float T, Rgba C)[] stops) =>
        new GradientPaint(stops, [MethodImpl(SpriteCanvas.PerPixel)] (x, y) =>
        {
            float ex = x1 - x0, ey = y1 - y0;
            return ((x - x0) * ex + (y - y0) * ey) / (ex * ex + ey * ey);
        });

    /// <summary>A gradient from the centre (t = 0) out to the radius (t = 1); rx, ry allow an ellipse.</summary>
    public static Paint Radial(float cx, float cy, float rx, float ry, params (float T, Rgba C)[] stops) =>
        new GradientPaint(stops, [MethodImpl(SpriteCanvas.PerPixel)] (x, y) => Shape.Len((x - cx) / rx, (y - cy) / ry));

    /// <summary>Each pixel's colour from a function of its position, for textures.</summary>
    public static Paint Custom(Func<float, float, Rgba> at) => new FuncPaint(at);

    private sealed class SolidPaint(Rgba c) : Paint
    {
        [MethodImpl(SpriteCanvas.PerPixel)]
        public override Rgba At(float x, float y) => c;
    }

    private sealed class FuncPaint(Func<float, float, Rgba> at) : Paint
    {
        [MethodImpl(SpriteCanvas.PerPixel)]
        public override Rgba At(float x, float y) => at(x, y);
    }

    private sealed class GradientPaint : Paint
    {
        private readonly (float T, Rgba C)[] _stops;
        private readonly Func<float, float, float> _t;

        public GradientPaint((float T, Rgba C)[] stops, Func<float, float, float> t)
        {
            if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
            _stops = stops;
            _t = t;
        }

        [MethodImpl(SpriteCanvas.PerPixel)]
        public override Rgba At(float x, float y)
        {
            float t = _t(x, y);
            if (t <= _stops[0].T) return _stops[0].C;
            for (int i = 1; i < _stops.Length; i++)
            {
                if (t <= _stops[i].T)
                {
                    var (ta, a) = _stops[i - 1];
                    var (tb, b) = _stops[i];
                    float k = tb > ta ? (t - ta) / (tb - ta) : 1f;
                    return Colors.Mix(a, b, k);
                }
            }
            return _stops[^1].C;
        }
    }
}

/// <summary>Colour helpers for recipes.</summary>
public static class Colors
{
    /// <summary>A colour from a hex number 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Rgba Grey(float v, float alpha = 1f) => new(v, v, v, alpha);

    /// <summary>Interpolates in premultiplied space, so a fade to a transparent stop keeps its hue.</summary>
    [MethodImpl(SpriteCanvas.PerPixel)]
    public static Rgba Mix(Rgba a, Rgba b, float k)
    {
        float pa = a.A * (1f - k), pb = b.A * k;
        float al = pa + pb;
        if (al <= 0f) return new Rgba(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 0f);
        return new Rgba((a.R * pa + b.R * pb) / al, (a.G * pa + b.G * pb) / al, (a.B * pa + b.B * pb) / al, al);
    }
}
