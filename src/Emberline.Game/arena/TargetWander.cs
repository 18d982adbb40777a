using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>
/// Moves its object from waypoint to waypoint, one hop every <see cref="period"/> seconds, round and
/// round: the menu's chaser target, which the chaser then flies after.
/// </summary>
public sealed class TargetWander : Behaviour
{
    public Vec3[] waypoints = [];
    public float period = 1f;
    internal float timer;
    internal int next;

    public override void Update()
    {
        if (waypoints.Length == 0 || !(timer < Time))
            return;
        timer = Time + period;
        Transform.LocalPosition = waypoints[next];
        next = (next + 1) % waypoints.Length;
    }
}
