using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// Keeps a cave mouth's arrow readable whatever the mouth's size: the mouths grow from nothing, hold
/// at a fraction of their size for most of a round and shrink away, and an arrow that only scaled
/// with them was a speck for most of the round. It keeps one size in the world (never larger than
/// the mouth allows, so it still grows and goes with it) and stands just outside the mouth's rim.
/// </summary>
public sealed class ArrowBesideMouth : Behaviour
{
    /// <summary>-1: on the mouth's left (entered heading right); 1: on its right.</summary>
    public float side = -1f;
    /// <summary>The arrow's size in world units while the mouth is large enough.</summary>
    public float size = 1.8f;

    // The mouth's rim, in the mouth's own units, and half the arrow's picture in its own.
    private const float MouthRim = 0.36f, ArrowHalf = 0.5f, Gap = 0.1f;

    public override void Update()
    {
        if (Transform.Parent is not { } mouth)
            return;
        float m = mouth.LocalScale.X;
        if (!(m > 0f))
            return;
        float world = MathF.Min(size, 1.2f * m);
        float local = world / m;
        Transform.LocalScale = new Vec3(local, local, 1f);
        Transform.LocalPosition = new Vec3(side * (MouthRim * m + Gap + ArrowHalf * world) / m, 0f, 0f);
    }
}
