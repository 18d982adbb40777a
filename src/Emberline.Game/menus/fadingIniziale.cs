using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>The launch curtain: fades from black, then starts the menu music and removes itself.</summary>
public sealed class fadingIniziale : Behaviour
{
    internal float transparent = 1f;
    internal float time;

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
