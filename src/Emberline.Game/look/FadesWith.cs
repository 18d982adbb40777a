using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// A label that fades in with the image behind it (the credits' hint with the credits' black), so it
/// does not stand over the menu while the panel is still clear.
/// </summary>
public sealed class FadesWith : Behaviour
{
    public UiImage? image;
    public TextLabel? label;
    private float _alpha = float.NaN;

    public override void Update()
    {
        if (_alpha is float.NaN)
            _alpha = label!.Color.A;
        float a = Math.Clamp(image!.Color.A, 0f, 1f) * _alpha;
        if (label!.Color.A != a)
            label.Color = label.Color.WithAlpha(a);
    }
}
