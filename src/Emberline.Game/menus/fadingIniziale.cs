using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>The launch curtain: fades from black, then starts the menu music and removes itself.</summary>
public sealed class fadingIniziale : Behaviour
{
    internal float transparent = 1f;
    internal float time;

    /// <summary>The curtain's alpha from which nothing of the scene under it shows (by a few levels of 255 at most).</summary>
    internal const float Opaque = 0.98f;

    /// <summary>The curtain is drawn near opaque: a frame may show it alone, black, without the scene.</summary>
    public bool HidesScene => Enabled && transparent >= Opaque;

    public override void Update()
    {
        if (time < Time)
        {
            time = Time + 0.01f;
            transparent -= 0.01f;
            Owner.Require<UiImage>().Color = new Rgba(0f, 0f, 0f, transparent);
        }
        if (transparent <= 0f)
        {
            // Played even with music off: the settings mute the source instead.
            Required.Sound(Runtime, Names.MenuMusic).Play();
            Destroy(Owner);
        }
    }
}
