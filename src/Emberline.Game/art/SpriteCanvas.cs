using System.Runtime.CompilerServices;
using Emberline.Engine;

namespace Emberline.Game.Art;

/// <summary>
/// A float RGBA drawing surface for sprite recipes. Coordinates are pixels, x right, y down, the
/// centre of pixel (i, j) at (i + 0.5, j + 0.5). Colour is held premultiplied so that source-over
/// compositing is one multiply-add and soft edges never darken; <see cref="ToRgba"/> converts to the
/// engine's straight-alpha bytes.
/// </summary>
public sealed class SpriteCanvas
{
    /// <summary>
    /// A sprite <paramref name="w"/> x <paramref name="h"/> world or canvas units big, painted on a
    /// <paramref name="pw"/> x <paramref name="ph"/> canvas by <paramref name="draw"/> when the host asks for its pixels.
    /// </summary>
    public static Sprite Make(string name, float w, float h, int pw, int ph, Action<SpriteCanvas> draw) =>
        new(name, w, h, pw, ph, () =>
        {
            var c = new SpriteCanvas(pw, ph);
            draw(c);
            return c.ToRgba();
        });

    /// <summary>A sprite as big in canvas units as its canvas is in pixels.</summary>
    public static Sprite Make(string name, int pw, int ph, Action<SpriteCanvas> draw) => Make(name, pw, ph, pw, ph, draw);

    /// <summary>
    /// For the code run once a pixel: compiled optimised from its first call. A launch paints every
    /// sprite within its first second, before the runtime would get round to recompiling the quick
    /// first versions, which run several times slower.
    /// </summary>
    public const MethodImplOptions PerPixel = MethodImplOptions.AggressiveOptimization;

    private readonly float[] _px;

    public SpriteCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The composited colour of a pixel, straight alpha.</summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0f ? new Rgba(0f, 0f, 0f, 0f) : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Paints a shape with a one-pixel anti-aliased edge, source-over.</summary>
    public SpriteCanvas Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        ForEachPixel(shape.Bounds.Grow(1f), [MethodImpl(PerPixel)] (x, y) =>
        {
            float cov = Math.Clamp(0.5f - shape.Distance(x, y), 0f, 1f);
            return cov * opacity;
        }, paint);
        return this;
    }

    /// <summary>
    /// As <see cref="Fill"/>, the rows painted side by side on the thread pool: for a large picture whose
    /// paint is costly per pixel (a noise texture over a whole panel). Only for a paint and a shape that
    /// keep nothing from one pixel to the next (Paint's and Shape's own pieces, or a Custom paint that
    /// only computes), so that each pixel comes out the same whichever row is painted first.
    /// </summary>
    public SpriteCanvas FillInParallel(Shape shape, Paint paint, float opacity = 1f)
    {
        var box = shape.Bounds.Grow(1f);
        Clip(box, out int x0, out int y0, out int x1, out int y1);
        Parallel.For(y0, y1, y => FillRow(y, x0, x1, shape, paint, opacity));
        return this;
    }

    [MethodImpl(PerPixel)]
    private void FillRow(int y, int x0, int x1, Shape shape, Paint paint, float opacity)
    {
        float fy = y + 0.5f;
        int row = y * Width;
        for (int x = x0; x < x1; x++)
        {
            float fx = x + 0.5f;
            float a = Math.Clamp(0.5f - shape.Distance(fx, fy), 0f, 1f) * opacity;
            if (a <= 0f) continue;
            Composite(row + x, paint.At(fx, fy), a);
        }
    }

    /// <summary>
    /// A soft glow: full strength inside the shape, fading smoothly to nothing
    /// <paramref name="radius"/> pixels outside it.
    /// </summary>
    public SpriteCanvas Glow(Shape shape, Paint paint, float radius, float strength = 1f)
    {
        ForEachPixel(shape.Bounds.Grow(radius + 1f), [MethodImpl(PerPixel)] (x, y) =>
        {
            float d = shape.Distance(x, y);
            if (d <= 0f) return strength;
            float t = MathF.Min(d / radius, 1f);
            float f = 1f - t;
            return strength * f * f * f;
        }, paint);
        return this;
    }

    /// <summary>A glow only inside the shape, strongest at its edge: a rim light or an inner shadow.</summary>
    public SpriteCanvas InnerGlow(Shape shape, Paint paint, float radius, float strength = 1f)
    {
        ForEachPixel(shape.Bounds.Grow(1f), [MethodImpl(PerPixel)] (x, y) =>
        {
            float d = shape.Distance(x, y);
            float cov = Math.Clamp(0.5f - d, 0f, 1f);
            if (cov <= 0f) return 0f;
            float t = Math.Clamp(-d / radius, 0f, 1f);
            float f = 1f - t;
            return strength * cov * f * f;
        }, paint);
        return this;
    }

    /// <summary>Composites another canvas of the same size over this one.</summary>
    [MethodImpl(PerPixel)]
    public SpriteCanvas Draw(SpriteCanvas other, float opacity = 1f)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("Canvases differ in size.", nameof(other));
        var src = other._px;
        for (int i = 0; i < _px.Length; i += 4)
        {
            float sa = src[i + 3] * opacity;
            if (sa <= 0f) continue;
            float k = 1f - sa;
            _px[i] = src[i] * opacity + _px[i] * k;
            _px[i + 1] = src[i + 1] * opacity + _px[i + 1] * k;
            _px[i + 2] = src[i + 2] * opacity + _px[i + 2] * k;
            _px[i + 3] = sa + _px[i + 3] * k;
        }
        return this;
    }

    /// <summary>Scales the alpha of every pixel by the coverage of a shape (a soft clip).</summary>
    [MethodImpl(PerPixel)]
    public SpriteCanvas Mask(Shape shape)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cov >= 1f) continue;
                int i = (y * Width + x) * 4;
                _px[i] *= cov; _px[i + 1] *= cov; _px[i + 2] *= cov; _px[i + 3] *= cov;
            }
        }
        return this;
    }

    [MethodImpl(PerPixel)]
    private void ForEachPixel(Box box, Func<float, float, float> alphaAt, Paint paint)
    {
        Clip(box, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float fy = y + 0.5f;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f;
                float a = alphaAt(fx, fy);
                if (a <= 0f) continue;
                Composite(row + x, paint.At(fx, fy), a);
            }
        }
    }

    private void Clip(Box box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(Math.Max(box.X0, -1f)));
        y0 = Math.Max(0, (int)MathF.Floor(Math.Max(box.Y0, -1f)));
        x1 = Math.Min(Width, (int)MathF.Ceiling(Math.Min(box.X1, Width + 1f)));
        y1 = Math.Min(Height, (int)MathF.Ceiling(Math.Min(box.Y1, Height + 1f)));
    }

    /// <summary>Source-over of colour <paramref name="c"/> at coverage <paramref name="a"/> onto pixel <paramref name="p"/>.</summary>
    [MethodImpl(PerPixel)]
    private void Composite(int p, Rgba c, float a)
    {
        float sa = Math.Clamp(c.A * a, 0f, 1f);
        if (sa <= 0f) return;
        int i = p * 4;
        float k = 1f - sa;
        _px[i] = c.R * sa + _px[i] * k;
        _px[i + 1] = c.G * sa + _px[i + 1] * k;
        _px[i + 2] = c.B * sa + _px[i + 2] * k;
        _px[i + 3] = sa + _px[i + 3] * k;
    }

    /// <summary>
    /// The picture as RGBA bytes, top row first, straight alpha. Fully transparent pixels take the
    /// colour of the nearest visible pixel (a breadth-first bleed), so bilinear filtering and mipmaps
    /// never mix in black at the outline.
    /// </summary>
    [MethodImpl(PerPixel)]
    public byte[] ToRgba()
    {
        int n = Width * Height;
        var bytes = new byte[n * 4];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int p = 0; p < n; p++)
        {
            int i = p * 4;
            float a = Math.Clamp(_px[i + 3], 0f, 1f);
            byte ab = (byte)MathF.Round(a * 255f);
            if (ab == 0) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ab;
            queue[tail++] = p;
        }
        if (tail == 0) return bytes;
        var seen = new bool[n];
        for (int q = 0; q < tail; q++) seen[queue[q]] = true;
        while (head < tail)
        {
            int p = queue[head++];
            int x = p % Width, y = p / Width;
            if (x > 0) Spread(p, p - 1);
            if (x < Width - 1) Spread(p, p + 1);
            if (y > 0) Spread(p, p - Width);
            if (y < Height - 1) Spread(p, p + Width);
        }
        return bytes;

        void Spread(int from, int to)
        {
            if (seen[to]) return;
            seen[to] = true;
            bytes[to * 4] = bytes[from * 4];
            bytes[to * 4 + 1] = bytes[from * 4 + 1];
            bytes[to * 4 + 2] = bytes[from * 4 + 2];
            queue[tail++] = to;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
