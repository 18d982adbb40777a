using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Snake;

/// <summary>
/// Puts a new body piece at the attachment point "Attacco", then takes the point over, so the next
/// piece attaches behind this one. Switches on the piece's own path following when it attaches.
/// </summary>
public sealed class Addocomponent : Behaviour
{
    internal float timer;
    internal bool timerb = true;

    public override void Start()
    {
        Transform.LocalPosition = Need(Names.Attacco).Transform.WorldPosition;
        timer = Time + 0.01f;
    }

    public override void Update()
    {
        if (!(timerb && timer < Time))
            return;
        var attacco = Need(Names.Attacco);
        Transform.LocalPosition = attacco.Transform.WorldPosition;
        attacco.Transform.SetParent(Transform);
        attacco.Transform.LocalPosition = new Vec3(0f, 0f, 0f);
        Owner.Require<Chase2>().Enabled = true;
        timerb = false;
        Enabled = false;
    }

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
