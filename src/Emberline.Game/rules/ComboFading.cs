using Emberline.Engine;

namespace Emberline.Game.Rules;

/// <summary>
/// A combo banner: once activated it fades in while drifting slowly upwards, fades out again and parks
/// itself out of sight at local x = -300. The head's rules place and activate it; the end of a chain
/// moves it away without stopping the fade, which then finishes out of sight.
/// </summary>
public sealed class ComboFading : Behaviour
{
    /// <summary>Where a banner waits, out of sight.</summary>
    public static readonly Vec3 Parked = new(-300f, 0f, 0f);

    /// <summary>The banner is animating.</summary>
    public bool activate;
    /// <summary>The banner is in its fade-out half.</summary>
    public bool tornaindietro;
    internal float time;
    internal float transparent;

    public override void Update()
    {
        if (!activate || !(time < Time))
            return;
        time = Time + 0.005f;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vec3(p.X, p.Y + 0.005f, 0f);
        var sprite = Owner.Require<SpriteRenderer>();
        if (tornaindietro)
        {
            transparent -= 0.01f;
            sprite.Color = new Rgba(1f, 1f, 1f, transparent);
            if (transparent <= 0f)
            {
                transparent = 0f;
                Transform.LocalPosition = Parked;
                sprite.Color = new Rgba(1f, 1f, 1f, 0f);
                activate = false;
                tornaindietro = false;
            }
        }
        else
        {
            transparent += 0.01f;
            sprite.Color = new Rgba(1f, 1f, 1f, transparent);
            if (transparent >= 1f)
                tornaindietro = true;
        }
    }

    /// <summary>Hides and parks the banner and stops its animation (the replay calls it).</summary>
    public void setup()
    {
        time = 0f;
        transparent = 0f;
        Transform.LocalPosition = Parked;
        Owner.Require<SpriteRenderer>().Color = new Rgba(1f, 1f, 1f, 0f);
        activate = false;
        tornaindietro = false;
    }
}
