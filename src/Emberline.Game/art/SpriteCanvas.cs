using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Emberline.Engine;

namespace Emberline.Game.Art;

/// <summary>
/// A float RGBA drawing surface for sprite recipes. Coordinates are pixels, x right, y down, the
/// centre of pixel (i, j) at (i + 0.5, j + 0.5). Colour is held premultiplied so that source-over
/// compositing is one multiply-add and soft edges never darken; <see cref="ToRgba"/> converts to the
/// engine's straight-alpha bytes.
/// The pixels (16 bytes each) live outside the managed heap and go back the moment the canvas is
/// disposed: a launch paints tens of megabytes of canvases within its first second, and as garbage
/// they would stay committed by the collector until after the last texture is up.
/// </summary>
public sealed unsafe class SpriteCanvas : IDisposable
{
    /// <summary>
    /// A sprite <paramref name="w"/> x <paramref name="h"/> world or canvas units big, painted on a
    /// <paramref name="pw"/> x <paramref name="ph"/> canvas by <paramref name="draw"/> when the host asks for its pixels.
    /// </summary>
    public static Sprite Make(string name, float w, float h, int pw, int ph, Action<SpriteCanvas> draw) =>
        new(name, w, h, pw, ph, () =>
        {
            using var c = new SpriteCanvas(pw, ph);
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

    // Premultiplied RGBA floats, Width * Height * 4 of them, zeroed (transparent) at the start; null once disposed.
    private nint _px;
    private readonly int _length;

    public SpriteCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _length = checked(width * height * 4);
        _px = (nint)Cleared(_length * sizeof(float));
    }

    /// <summary>
    /// A zeroed block, written to before anything reads it. A large block is a fresh mapping, and
    /// the allocator's own zeroing leaves it untouched: a pixel read before it is written maps the
    /// shared zero page, and the write that follows must then swap it for a page of its own, which
    /// stops every core the painting threads run on to flush their address caches. Written first,
    /// each page comes in once, already writable.
    /// </summary>
    private static void* Cleared(int bytes)
    {
        void* block = NativeMemory.Alloc((nuint)Math.Max(bytes, 1));
        new Span<byte>(block, bytes).Clear();
        return block;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Gives the pixels back; painting on or reading the canvas afterwards throws.</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~SpriteCanvas() => Free();

    private void Free()
    {
        nint px = Interlocked.Exchange(ref _px, 0);
        if (px != 0)
            NativeMemory.Free((void*)px);
    }

    /// <summary>The pixels, checked once at the start of each operation rather than at every pixel.</summary>
    private float* Live => _px != 0 ? (float*)_px : throw new ObjectDisposedException(nameof(SpriteCanvas));

    /// <summary>The composited colour of a pixel, straight alpha.</summary>
    public Rgba Get(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        float* px = Live;
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 0f ? new Rgba(0f, 0f, 0f, 0f) : new Rgba(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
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
        _ = Live;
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
        float* src = other.Live;
        float* px = Live;
        for (int i = 0; i < _length; i += 4)
        {
            float sa = src[i + 3] * opacity;
            if (sa <= 0f) continue;
            float k = 1f - sa;
            px[i] = src[i] * opacity + px[i] * k;
            px[i + 1] = src[i + 1] * opacity + px[i + 1] * k;
            px[i + 2] = src[i + 2] * opacity + px[i + 2] * k;
            px[i + 3] = sa + px[i + 3] * k;
        }
        return this;
    }

    /// <summary>Scales the alpha of every pixel by the coverage of a shape (a soft clip).</summary>
    [MethodImpl(PerPixel)]
    public SpriteCanvas Mask(Shape shape)
    {
        float* px = Live;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cov >= 1f) continue;
                int i = (y * Width + x) * 4;
                px[i] *= cov; px[i + 1] *= cov; px[i + 2] *= cov; px[i + 3] *= cov;
            }
        }
        return this;
    }

    [MethodImpl(PerPixel)]
    private void ForEachPixel(Box box, Func<float, float, float> alphaAt, Paint paint)
    {
        _ = Live;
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
        float* px = (float*)_px;
        int i = p * 4;
        float k = 1f - sa;
        px[i] = c.R * sa + px[i] * k;
        px[i + 1] = c.G * sa + px[i + 1] * k;
        px[i + 2] = c.B * sa + px[i + 2] * k;
        px[i + 3] = sa + px[i + 3] * k;
    }

    /// <summary>
    /// The picture as RGBA bytes, top row first, straight alpha. Fully transparent pixels take the
    /// colour of the nearest visible pixel (a breadth-first bleed), so bilinear filtering and mipmaps
    /// never mix in black at the outline.
    /// </summary>
    [MethodImpl(PerPixel)]
    public byte[] ToRgba()
    {
        float* px = Live;
        int n = Width * Height;
        var bytes = new byte[n * 4];
        // The bleed's scratch (5 bytes a pixel) is given back as soon as the bytes are made.
        int* queue = (int*)NativeMemory.Alloc((nuint)n, sizeof(int));
        bool* seen = null;
        try
        {
            int head = 0, tail = 0;
            for (int p = 0; p < n; p++)
            {
                int i = p * 4;
                float a = Math.Clamp(px[i + 3], 0f, 1f);
                byte ab = (byte)MathF.Round(a * 255f);
                if (ab == 0) continue;
                bytes[i] = ToByte(px[i] / a);
                bytes[i + 1] = ToByte(px[i + 1] / a);
                bytes[i + 2] = ToByte(px[i + 2] / a);
                bytes[i + 3] = ab;
                queue[tail++] = p;
            }
            if (tail == 0) return bytes;
            seen = (bool*)Cleared(n * sizeof(bool));
            for (int q = 0; q < tail; q++) seen[queue[q]] = true;
            while (head < tail)
            {
                int p = queue[head++];
                int x = p % Width, y = p / Width;
                if (x > 0) Spread(bytes, seen, queue, ref tail, p, p - 1);
                if (x < Width - 1) Spread(bytes, seen, queue, ref tail, p, p + 1);
                if (y > 0) Spread(bytes, seen, queue, ref tail, p, p - Width);
                if (y < Height - 1) Spread(bytes, seen, queue, ref tail, p, p + Width);
            }
            return bytes;
        }
        finally
        {
            NativeMemory.Free(queue);
            NativeMemory.Free(seen);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Spread(byte[] bytes, bool* seen, int* queue, ref int tail, int from, int to)
    {
        if (seen[to]) return;
        seen[to] = true;
        bytes[to * 4] = bytes[from * 4];
        bytes[to * 4 + 1] = bytes[from * 4 + 1];
        bytes[to * 4 + 2] = bytes[from * 4 + 2];
        queue[tail++] = to;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
