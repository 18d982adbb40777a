/*
 * Start applies the initial alpha, then Update raises it in timed steps until it reaches 1 and
 * clears Btransparent, which stops the stepping.
 */
using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>Fades its image in from transparent to opaque, keeping the image's own r, g, b.</summary>
public sealed class fadeInSelecting : Behaviour
{
    internal float transparent;
    internal float time;
    internal float time2;
    internal bool Btransparent = true;

    public override void Start()
    {
        var image = Owner.Require<UiImage>();
        image.Color = image.Color.WithAlpha(transparent);
    }

    public override void Update()
    {
        if (Btransparent && time < Time)
        {
            // At most one step runs per frame, however late the frame, so the roughly fifty steps
            // take longer at low frame rates.
            time = Time + 0.01f;
            transparent += 0.02f;
            var image = Owner.Require<UiImage>();
            image.Color = image.Color.WithAlpha(transparent);
        }
        if (transparent >= 1f)
            Btransparent = false;
    }
}
