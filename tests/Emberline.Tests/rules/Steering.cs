using Emberline.Engine;
using Emberline.Game.Snake;

namespace Emberline.Tests.Rules;

/// <summary>
/// Presses the arrow keys a player would press to bring the head onto a point: first along x, then
/// along y. A turn straight back is refused by the head, so it goes by a side step first.
/// </summary>
internal static class Steering
{
    /// <summary>Queues at most one arrow key for the next frame.</summary>
    public static void Toward(Runtime game, Vec3 target)
    {
        var head = game.Find("Snake") ?? throw new InvalidOperationException("Steering: no head \"Snake\".");
        var p = head.Get<player>() ?? throw new InvalidOperationException("Steering: the head has no player.");
        var at = head.Transform.WorldPosition;
        float dx = target.X - at.X, dy = target.Y - at.Y;

        Key current = p.movimentoOrizzontale > 0f ? Key.Right
            : p.movimentoOrizzontale < 0f ? Key.Left
            : p.movimentoVerticale > 0f ? Key.Up
            : p.movimentoVerticale < 0f ? Key.Down
            : Key.None;
        Key want = MathF.Abs(dx) > 0.5f
            ? (dx > 0f ? Key.Right : Key.Left)
            : (dy > 0f ? Key.Up : Key.Down);
        if (want == current)
            return;
        if (Opposite(want) == current)
        {
            // Side step towards the other axis's target, so the detour costs nothing.
            want = current is Key.Left or Key.Right
                ? (dy >= 0f ? Key.Up : Key.Down)
                : (dx >= 0f ? Key.Right : Key.Left);
        }
        game.Keys.Press(want);
    }

    private static Key Opposite(Key k) => k switch
    {
        Key.Right => Key.Left,
        Key.Left => Key.Right,
        Key.Up => Key.Down,
        Key.Down => Key.Up,
        _ => Key.None,
    };
}
