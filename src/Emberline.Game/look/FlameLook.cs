using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Look;

/// <summary>
/// The hot heart of a burning patch. The rules tint a flame pure red as it heats (and a tint can
/// only take colour away), so the yellow and white of real fire come from this untinted glow laid
/// over the flame, as strong as the flame is hot, and gone whenever the patch shows grass.
/// </summary>
public sealed class FlameLook : Behaviour
{
    public SpriteRenderer? core;
    public float strength = 0.8f;

    private Sprite? _flame1, _flame2;

    public override void Start()
    {
        _flame1 = Runtime.Scene.FindIncludingInactive(Names.Fiamme1)?.Get<SpriteRenderer>()?.Sprite;
        _flame2 = Runtime.Scene.FindIncludingInactive(Names.Fiamme2)?.Get<SpriteRenderer>()?.Sprite;
    }

    public override void Update()
    {
        if (core is null || Owner.Get<SpriteRenderer>() is not { } patch)
            return;
        var shown = patch.Sprite;
        bool burning = patch.Enabled && shown is not null && (ReferenceEquals(shown, _flame1) || ReferenceEquals(shown, _flame2));
        if (!burning)
        {
            if (core.Enabled)
                core.Enabled = false;
            return;
        }
        core.Enabled = true;
        core.Color = new Rgba(1f, 1f, 1f, strength * patch.Color.R * patch.Color.A);
    }
}
