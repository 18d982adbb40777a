using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>Fades a label in from invisible, by a fixed step every 0.01 s, until its alpha reaches a bound.</summary>
public abstract class TextFadeIn : Behaviour
{
    internal float transparent;
    internal float time;
    internal bool Btransparent = true;

    private protected abstract float Step { get; }
    private protected abstract float Bound { get; }

    public override void Start()
    {
        var label = Owner.Require<TextLabel>();
        label.Color = label.Color.WithAlpha(transparent);
    }

    public override void Update()
    {
        if (Btransparent && time < Time)
        {
            time = Time + 0.01f;
            transparent += Step;
            var label = Owner.Require<TextLabel>();
            label.Color = label.Color.WithAlpha(transparent);
        }
        if (transparent >= Bound)
            Btransparent = false;
    }
}

/// <summary>Fades a label in to a faint 30% (50 steps, ending just above 0.3).</summary>
public sealed class ChooseText : TextFadeIn
{
    private protected override float Step => 0.006006006f;
    private protected override float Bound => 0.3f;
}

/// <summary>Fades a label in to full opacity (51 steps, ending near 1.02).</summary>
public sealed class FadeInText : TextFadeIn
{
    private protected override float Step => 0.02f;
    private protected override float Bound => 1f;
}
