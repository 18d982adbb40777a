using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// A drawing that belongs to another: shown while that one is drawn, at its opacity (times its own
/// colour's), so it appears, fades and goes with it. The arrow into a cave mouth follows the mouth;
/// the light backing of the "+100" pop follows the pop.
/// </summary>
public sealed class ShownWithSprite : Behaviour
{
    public SpriteRenderer? source;
    public SpriteRenderer? target;
    public Rgba colour = Rgba.White;

    public override void Update()
    {
        if (source is null || target is null)
            return;
        target.Enabled = source.Enabled && source.Owner.ActiveInHierarchy;
        target.Color = colour.WithAlpha(colour.A * source.Color.A);
    }
}
