using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>The two cave mouths: their places, the rounds and the round clock.</summary>
public sealed class CavaSpawning : Behaviour
{
    public void setting() { }
    public void ferma() { }
    public void Rigioca() { }
}
