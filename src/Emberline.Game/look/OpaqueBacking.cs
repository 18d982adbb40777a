using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// An opaque copy of a panel's card drawn just over it, so a card that fades in only to part of its
/// opacity (the settings card stops at 0.7) still hides the menu behind its words. It follows the
/// card's fade, reaching full opacity when the card reaches <see cref="full"/>.
/// </summary>
public sealed class OpaqueBacking : Behaviour
{
    public UiImage? card;
    public UiImage? backing;
    /// <summary>The card's opacity once its fade is done.</summary>
    public float full = 1f;

    public override void Update()
    {
        if (card is null || backing is null)
            return;
        float a = Math.Clamp(card.Color.A / full, 0f, 1f);
        backing.Enabled = card.Enabled;
        if (backing.Color.A != a)
            backing.Color = new Rgba(1f, 1f, 1f, a);
    }
}
