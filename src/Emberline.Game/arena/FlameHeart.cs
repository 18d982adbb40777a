using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>
/// The hot heart of a patch's flames, drawn over them. The patch's own colour can only tint its flame
/// images red; this child shows the yellow and orange of a real fire at the same place, following the
/// patch's image (so it flickers with it) and its red (so it grows while the patch ignites). Nothing
/// reads it: the rules look only at the patch.
/// </summary>
public sealed class FlameHeart : Behaviour
{
    /// <summary>The patch's sprite drawing.</summary>
    public SpriteRenderer? patch;
    public Sprite? flame1;
    public Sprite? flame2;
    public Sprite? heart1;
    public Sprite? heart2;

    public override void Update()
    {
        var own = Owner.Require<SpriteRenderer>();
        var shown = (patch ?? throw new InvalidOperationException($"FlameHeart on \"{Owner.Name}\": no patch.")).Sprite;
        Sprite? heart = shown is null ? null
            : ReferenceEquals(shown, flame1) ? heart1
            : ReferenceEquals(shown, flame2) ? heart2
            : null;
        if (heart is null)
        {
            own.Color = new Rgba(1f, 1f, 1f, 0f);
            return;
        }
        own.Sprite = heart;
        // The heart comes in late in the ignition: a black flame has no heart yet.
        float heat = Math.Clamp(patch.Color.R, 0f, 1f);
        own.Color = new Rgba(1f, 1f, 1f, heat * heat);
    }
}
