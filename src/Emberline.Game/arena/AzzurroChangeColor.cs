using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>Makes its image pulse between black and cyan, 0.05 of green and blue every 0.035 s.</summary>
public sealed class AzzurroChangeColor : Behaviour
{
    internal float timer;
    internal bool chiaro = true;

    public override void Update()
    {
        if (!(timer < Time))
            return;
        timer = Time + 0.035f;
        var image = Owner.Require<UiImage>();
        float g = image.Color.G, b = image.Color.B;
        if (g <= 0f && b <= 0f)
            chiaro = true;
        else if (g >= 1f && b >= 1f)
            chiaro = false;
        float a = chiaro ? 0.05f : -0.05f;
        image.Color = new Rgba(0f, g + a, b + a, 1f);
    }
}
