namespace Emberline.Desktop;

/// <summary>
/// The full mipmap chain of an RGBA image, built on the CPU. Asking the GL driver to generate mipmaps
/// costs about a tenth of a second per new texture shape on a software rasteriser, which alone would
/// double the start-up; here the chain is built on the painting workers and uploaded with the image.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels the way the GL layer walks them: each half the size of the last (rounded down, at least 1) down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of the whole chain of a <paramref name="width"/> x <paramref name="height"/> image.</summary>
    public static long Bytes(int width, int height)
    {
        long total = 0;
        for (int w = width, h = height, i = LevelCount(width, height); i > 0; i--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        return total;
    }

    /// <summary>
    /// Level 0 followed by every smaller level, contiguous, outside the managed heap (for the upload).
    /// Each texel is the average of the (up to) four beneath it, colour weighted by alpha so transparent
    /// texels do not darken edges.
    /// </summary>
    public static PixelChain BuildNative(ReadOnlySpan<byte> level0, int width, int height, out int levels)
    {
        if (level0.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {level0.Length}", nameof(level0));
        var chain = new PixelChain(checked((int)Bytes(width, height)));
        levels = Fill(level0, width, height, chain.Span);
        return chain;
    }

    private static int Fill(ReadOnlySpan<byte> level0, int width, int height, Span<byte> chain)
    {
        int levels = LevelCount(width, height);
        level0.CopyTo(chain);

        int srcOffset = 0, sw = width, sh = height;
        int dstOffset = level0.Length;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = srcOffset + (y0 * sw + x0) * 4, b = srcOffset + (y0 * sw + x1) * 4;
                    int c = srcOffset + (y1 * sw + x0) * 4, d = srcOffset + (y1 * sw + x1) * 4;
                    int alpha = chain[a + 3] + chain[b + 3] + chain[c + 3] + chain[d + 3];
                    int o = dstOffset + (y * dw + x) * 4;
                    for (int ch = 0; ch < 3; ch++)
                    {
                        int value = alpha > 0
                            ? (chain[a + ch] * chain[a + 3] + chain[b + ch] * chain[b + 3] + chain[c + ch] * chain[c + 3] + chain[d + ch] * chain[d + 3] + alpha / 2) / alpha
                            : (chain[a + ch] + chain[b + ch] + chain[c + ch] + chain[d + ch] + 2) / 4;
                        chain[o + ch] = (byte)value;
                    }
                    chain[o + 3] = (byte)((alpha + 2) / 4);
                }
            }
            srcOffset = dstOffset;
            dstOffset += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return levels;
    }
}
