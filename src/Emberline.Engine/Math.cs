/*
 * Small value types for 2D geometry and colour: a three-float vector, a four-float colour and an
 * affine map. An Affine2 is usually built from position, rotation and scale by a FromTrs overload,
 * chained with the * operator, then used through Apply, or through Inverse to go back. CosSin
 * splits off the trigonometry, so its results can be kept and passed to the second FromTrs. Z
 * takes no part in the maps, which work on x and y alone.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Emberline.Engine;

/// <summary>Three 32-bit floats: positions, local scales and directions.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vec3 : IEquatable<Vec3>
{
    /// <summary>
    /// Sequential layout makes the declaration order the memory order, so reordering or adding
    /// fields changes the layout.
    /// </summary>
    public float X;
    public float Y;
    public float Z;

    public Vec3(float x, float y, float z = 0f)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static readonly Vec3 Zero = default;
    public static readonly Vec3 One = new(1f, 1f, 1f);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.Equals(b);
    public static bool operator !=(Vec3 a, Vec3 b) => !a.Equals(b);

    public readonly float Length2D => MathF.Sqrt(X * X + Y * Y);

    /// <summary>
    /// Exact comparison without tolerance: results that differ only by rounding are unequal, and a
    /// NaN component makes a value unequal even to itself.
    /// </summary>
    public readonly bool Equals(Vec3 other) => X == other.X && Y == other.Y && Z == other.Z;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Z})");
}

/// <summary>A colour of four 32-bit floats, each 0..1.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Rgba : IEquatable<Rgba>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Nothing is clamped here; keeping the channels within 0..1 is up to the caller.
    /// </summary>
    public Rgba(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static readonly Rgba White = new(1f, 1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f, 1f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    public readonly Rgba WithAlpha(float a) => new(R, G, B, a);

    public static bool operator ==(Rgba a, Rgba b) => a.Equals(b);
    public static bool operator !=(Rgba a, Rgba b) => !a.Equals(b);
    public readonly bool Equals(Rgba other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Rgba c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"rgba({R}, {G}, {B}, {A})");
}

/// <summary>
/// A 2D affine map: x' = M11 x + M12 y + Tx, y' = M21 x + M22 y + Ty.
/// World transforms compose as parent * local.
/// </summary>
public readonly struct Affine2
{
    /// <summary>
    /// A default Affine2 is all zeros and sends every point to the origin; start from Identity for
    /// a map that changes nothing.
    /// </summary>
    public readonly float M11, M12, M21, M22, Tx, Ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Translate * rotate (degrees, counter-clockwise) * scale.</summary>
    public static Affine2 FromTrs(float px, float py, float degrees, float sx, float sy)
    {
        // Unrotated maps skip the trigonometry and keep exact zeros off the diagonal.
        if (degrees == 0f)
            return new Affine2(sx, 0, 0, sy, px, py);
        double rad = degrees * (Math.PI / 180.0);
        float c = (float)Math.Cos(rad), s = (float)Math.Sin(rad);
        // Scale multiplies columns: 90 degrees with scale (2, 3) gives about M12 = -3 and M21 = 2,
        // so (1, 0) lands 2 up from the position.
        return new Affine2(c * sx, -s * sy, s * sx, c * sy, px, py);
    }

    /// <summary>Cosine and sine of a rotation in degrees, as <see cref="FromTrs(float, float, float, float, float)"/> computes them.</summary>
    public static void CosSin(float degrees, out float cos, out float sin)
    {
        if (degrees == 0f)
        {
            cos = 1f;
            sin = 0f;
            return;
        }
        double rad = degrees * (Math.PI / 180.0);
        cos = (float)Math.Cos(rad);
        sin = (float)Math.Sin(rad);
    }

    /// <summary>Translate * rotate (given by its cosine and sine) * scale.</summary>
    public static Affine2 FromTrs(float px, float py, float cos, float sin, float sx, float sy) =>
        sin == 0f && cos == 1f
            ? new(sx, 0, 0, sy, px, py)
            : new(cos * sx, -sin * sy, sin * sx, cos * sy, px, py);

    /// <summary>
    /// The right operand applies first, so order matters: a parent with scale 2 and Tx 10 times a
    /// local with Tx 3 gives Tx = 2 * 3 + 10 = 16.
    /// </summary>
    public static Affine2 operator *(Affine2 a, Affine2 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21,
        a.M11 * b.M12 + a.M12 * b.M22,
        a.M21 * b.M11 + a.M22 * b.M21,
        a.M21 * b.M12 + a.M22 * b.M22,
        a.M11 * b.Tx + a.M12 * b.Ty + a.Tx,
        a.M21 * b.Tx + a.M22 * b.Ty + a.Ty);

    public (float X, float Y) Apply(float x, float y) => (M11 * x + M12 * y + Tx, M21 * x + M22 * y + Ty);

    public float Determinant => M11 * M22 - M12 * M21;

    public Affine2 Inverse()
    {
        float det = Determinant;
        // A map flattened by a zero scale has no inverse; this avoids the division and yields a
        // map that sends every point to (-Tx, -Ty).
        if (det == 0f)
            return new Affine2(0, 0, 0, 0, -Tx, -Ty);
        float inv = 1f / det;
        float i11 = M22 * inv, i12 = -M12 * inv, i21 = -M21 * inv, i22 = M11 * inv;
        // The offset is undone through the inverted matrix: scale 2 with Tx 10 gives 0.5 and -5,
        // taking 16 back to 3.
        return new Affine2(i11, i12, i21, i22, -(i11 * Tx + i12 * Ty), -(i21 * Tx + i22 * Ty));
    }

    /// <summary>Rotation in degrees of the mapped x axis.</summary>
    public float RotationDegrees => (float)(Math.Atan2(M21, M11) * (180.0 / Math.PI));
    public float ScaleX => MathF.Sqrt(M11 * M11 + M21 * M21);
    /// <summary>
    /// Carries the sign of a mirroring, since ScaleX is a length and never negative: scale (-2, 3)
    /// unrotated reads back as ScaleX 2, ScaleY -6 / 2 = -3 and a rotation of 180 degrees. With a
    /// zero ScaleX the plain length of the y column is returned, without a sign.
    /// </summary>
    public float ScaleY
    {
        get
        {
            float sx = ScaleX;
            return sx == 0f ? MathF.Sqrt(M12 * M12 + M22 * M22) : Determinant / sx;
        }
    }
}
