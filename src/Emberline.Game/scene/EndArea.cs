using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Scene;

/// <summary>
/// The game over: the object whose behaviour the damage step switches on when the health bar is
/// empty. Built after the arena, the snake, the caves and the food, whose objects the game over stops.
/// </summary>
internal static class EndArea
{
    public static void Build(SceneBuilder b)
    {
        var end = b.Obj(Names.EndPanelC);
        end.Add(new EndPanelC { Enabled = false });
    }
}
