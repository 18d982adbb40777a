using Emberline.Engine;

namespace Emberline.Game.Snake;

public sealed class Addocomponent : Behaviour
{
}
