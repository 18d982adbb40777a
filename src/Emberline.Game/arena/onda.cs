using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>A wave that blinks on and off every tenth of a second while a passage through a mouth shows.</summary>
public sealed class onda : Behaviour
{
    internal float time;

    public override void Update()
    {
        if (time < Time)
        {
            time = Time + 0.1f;
            var drawing = Owner.Require<SpriteRenderer>();
            drawing.Enabled = !drawing.Enabled;
        }
    }
}
