using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// Keeps the pause card on the half of the screen away from the snake's head, so pausing never hides
/// the head (or what it was about to run into). Hooks stop while the game is paused, so the card is
/// placed every frame of the run and simply stays where the last one put it.
/// </summary>
public sealed class PauseCardPlacer : Behaviour
{
    public SceneObject? card;
    public SceneObject? head;
    /// <summary>The card's distance from the centre, in canvas units.</summary>
    public float offset = 430f;

    public override void Update()
    {
        if (card is null || head is null)
            return;
        float x = head.Transform.WorldPosition.X > 0f ? -offset : offset;
        var p = card.Transform.LocalPosition;
        if (p.X != x)
            card.Transform.LocalPosition = new Vec3(x, p.Y, p.Z);
    }
}
