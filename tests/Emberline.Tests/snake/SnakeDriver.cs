using Emberline.Engine;
using Emberline.Game.Snake;

namespace Emberline.Tests.Snake;

/// <summary>
/// Steers the head at random with the arrow keys while keeping it clear of the walls: near a wall it
/// turns along it, towards the side with more room. Used by the long runs.
/// </summary>
internal sealed class RandomSteering(ulong seed, float limitX = 46f, float limitY = 26f)
{
    private readonly GameRandom _random = new(seed);

    public void Steer(Runtime game, player p)
    {
        float x = p.x, y = p.y;
        bool right = p.movimentoOrizzontale > 0, left = p.movimentoOrizzontale < 0;
        bool up = p.movimentoVerticale > 0, down = p.movimentoVerticale < 0;
        bool blocked = (right && x > limitX) || (left && x < -limitX) || (up && y > limitY) || (down && y < -limitY);
        if (blocked)
        {
            if (right || left)
                game.Keys.Press(y > 0 ? Key.Down : Key.Up);
            else
                game.Keys.Press(x > 0 ? Key.Left : Key.Right);
            return;
        }
        if (_random.Range(0, 30) != 0)
            return;
        // A random quarter turn, unless it heads straight at a near wall.
        bool turnA = _random.Range(0, 2) == 0;
        if (right || left)
        {
            var key = turnA ? Key.Up : Key.Down;
            if ((key == Key.Up && y > limitY - 4) || (key == Key.Down && y < -limitY + 4))
                key = key == Key.Up ? Key.Down : Key.Up;
            game.Keys.Press(key);
        }
        else
        {
            var key = turnA ? Key.Right : Key.Left;
            if ((key == Key.Right && x > limitX - 4) || (key == Key.Left && x < -limitX + 4))
                key = key == Key.Right ? Key.Left : Key.Right;
            game.Keys.Press(key);
        }
    }
}
