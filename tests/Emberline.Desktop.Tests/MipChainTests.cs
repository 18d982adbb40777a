/*
 * Checks the mip chain built for a texture upload: all levels in one block of RGBA bytes, largest
 * first, each half the size of the one before. Build copies the native block into an array, and
 * the tests then check its length, its colours and its alpha.
 */
namespace Emberline.Desktop.Tests;

public class MipChainTests
{
    /// <summary>The chain the host builds for an upload, copied out as bytes.</summary>
    internal static byte[] Build(byte[] level0, int width, int height, out int levels)
    {
        // The copy has to be made before the chain is disposed at the end of this method.
        using var chain = MipChain.BuildNative(level0, width, height, out levels);
        return chain.Span.ToArray();
    }

    [Theory]
    // width, height, levels as the GL layer walks them (halving, rounded down, at least 1)
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(96, 96, 7)]
    [InlineData(256, 160, 9)]
    [InlineData(16, 128, 8)]
    public void Chain_has_every_level_down_to_one_texel(int w, int h, int expectedLevels)
    {
        var chain = Build(new byte[w * h * 4], w, h, out int levels);
        Assert.Equal(expectedLevels, levels);
        long expectedBytes = 0;
        // The shorter side stays at 1 while the longer one goes on halving: 16x128 takes 8 levels.
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
            expectedBytes += lw * lh * 4;
        Assert.Equal(expectedBytes, chain.LongLength);
    }

    [Fact]
    public void Colour_is_weighted_by_alpha_so_transparent_texels_do_not_darken_an_edge()
    {
        // 2x2: one opaque orange texel, three fully transparent black ones.
        var level0 = new byte[16];
        level0[0] = 240; level0[1] = 120; level0[2] = 20; level0[3] = 255;
        var chain = Build(level0, 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(level0, chain[..16]);
        // Alpha is the plain mean, 255 / 4 = 63.75, rounded to 64. An unweighted red would be 60.
        Assert.Equal(new byte[] { 240, 120, 20, 64 }, chain[16..20]);
    }

    [Fact]
    public void A_plain_image_stays_the_same_colour_at_every_level()
    {
        var level0 = new byte[8 * 4 * 4];
        for (int i = 0; i < level0.Length; i += 4)
        {
            level0[i] = 10; level0[i + 1] = 200; level0[i + 2] = 90; level0[i + 3] = 255;
        }
        var chain = Build(level0, 8, 4, out _);
        for (int i = 0; i < chain.Length; i += 4)
            Assert.Equal(new byte[] { 10, 200, 90, 255 }, chain[i..(i + 4)]);
    }
}
