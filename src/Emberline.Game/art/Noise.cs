using System.Runtime.CompilerServices;

namespace Emberline.Game.Art;

/// <summary>
/// Deterministic value noise for textures, seeded by number (no random source: a recipe must
/// paint the same pixels on every run). Periodic in x and y so that tiled textures meet.
/// </summary>
public static class Noise
{
    /// <summary>A hash of a lattice point to 0..1.</summary>
    [MethodImpl(SpriteCanvas.PerPixel)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise 0..1 with one lattice cell per unit, repeating every <paramref name="period"/> cells.</summary>
    [MethodImpl(SpriteCanvas.PerPixel)]
    public static float Value(float x, float y, int period, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        int x0 = Wrap(ix, period), x1 = Wrap(ix + 1, period), y0 = Wrap(iy, period), y1 = Wrap(iy + 1, period);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Several octaves of <see cref="Value"/>, normalised to 0..1.</summary>
    [MethodImpl(SpriteCanvas.PerPixel)]
    public static float Fractal(float x, float y, int period, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Value(x, y, period, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            x *= 2f; y *= 2f; period *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
