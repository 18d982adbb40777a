using Emberline.Engine;

namespace Emberline.Game.Rules;

/// <summary>
/// The game over, done in one frame: switched on by the damage step when the health bar runs out,
/// it freezes the arena, shows the end panel and switches itself off again. Disabled in the scene.
/// </summary>
public sealed class EndPanelC : Behaviour
{
}
