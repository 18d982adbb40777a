using Emberline.Engine;

namespace Emberline.Game.Progression;

/// <summary>The level-up banner: hides itself once its time is up (the ring sets it a second ahead).</summary>
public sealed class levelup : Behaviour
{
    public float time;

    public override void Update()
    {
        if (time < Time)
            Owner.SetActive(false);
    }
}
