using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>
/// The chaser: travels in a straight line to its target <see cref="randompos"/> in a fixed number of
/// equal steps, and starts a new trip from wherever it is each time the target moves.
/// </summary>
/// <remarks>Despite its name, the path is a straight line, not a parabola.</remarks>
public sealed class parabola : Behaviour
{
    public SceneObject? randompos;
    internal float time;
    internal float RaggioAttuale;
    internal float RaggioFinale;
    internal float speed = 50f;
    internal float LunghezzaCatetoXFinale;
    internal float LunghezzaCatetoYFinale;
    internal float AttualeX;
    internal float AttualeY;
    internal float AttualeXRandom;
    internal float AttualeYRandom;
    internal float countDown = 10f;

    public override void Start() => CalcoloDiPartenza();

    public override void Update()
    {
        var target = randompos!.Transform.LocalPosition;
        if (target.X != AttualeXRandom || target.Y != AttualeYRandom)
            CalcoloDiPartenza();

        if (RaggioAttuale < RaggioFinale && time < Time)
        {
            countDown -= 1f;
            time = Time + 0.01f;
            float k = 1f - countDown / speed;
            RaggioAttuale = RaggioFinale * k;
            Transform.LocalPosition = new Vec3(AttualeX + LunghezzaCatetoXFinale * k, AttualeY + LunghezzaCatetoYFinale * k, 0f);
        }
    }

    private void CalcoloDiPartenza()
    {
        var own = Transform.LocalPosition;
        var target = randompos!.Transform.LocalPosition;
        AttualeX = own.X;
        AttualeY = own.Y;
        AttualeXRandom = target.X;
        AttualeYRandom = target.Y;
        LunghezzaCatetoXFinale = AttualeXRandom - AttualeX;
        LunghezzaCatetoYFinale = AttualeYRandom - AttualeY;
        float ax = MathF.Abs(LunghezzaCatetoXFinale);
        RaggioFinale = MathF.Sqrt(ax * ax + LunghezzaCatetoYFinale * LunghezzaCatetoYFinale);
        RaggioAttuale = 0f;
        countDown = speed;
    }
}
