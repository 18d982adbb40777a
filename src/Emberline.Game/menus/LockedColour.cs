using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// The lock over a colour not yet earned, pressed: it shakes, knocks low, and its unlock hint lights up
/// for a while, so the press reads as "not yet, and this is how" rather than as nothing at all.
/// </summary>
public sealed class LockedColour : Behaviour
{
    public TextLabel? hint;

    internal const float ShakeSeconds = 0.3f;
    internal const float ShakeWidth = 14f;
    internal const float HintSeconds = 2.5f;
    internal static readonly Rgba HintLit = new(1f, 0.97f, 0.85f, 1f);

    private Rgba _hintRest;
    private float _shakeFrom = float.NaN;
    private float _hintUntil = float.NaN;

    public override void Start() => _hintRest = hint!.Color;

    /// <summary>Bound to the lock's click.</summary>
    public void nudge()
    {
        Required.Sound(Runtime, Names.LockedSound).Play();
        _shakeFrom = Time;
        _hintUntil = Time + HintSeconds;
        hint!.Color = HintLit;
    }

    public override void Update()
    {
        if (!float.IsNaN(_shakeFrom))
        {
            float t = Time - _shakeFrom;
            float x = 0f;
            if (t < ShakeSeconds)
                x = ShakeWidth * (1f - t / ShakeSeconds) * MathF.Sin(t * 2f * MathF.PI * 12f);
            else
                _shakeFrom = float.NaN;
            Transform.LocalPosition = new Vec3(x, 0f, 0f);
        }
        if (!float.IsNaN(_hintUntil) && Time > _hintUntil)
        {
            hint!.Color = _hintRest;
            _hintUntil = float.NaN;
        }
    }
}
