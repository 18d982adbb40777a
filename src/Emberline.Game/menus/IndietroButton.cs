using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>Back to the menu at once: the one scene is loaded again, every behaviour made afresh.</summary>
public sealed class IndietroButton : Behaviour
{
    public void resetScene() => Scenes.Load(Names.SampleScene);
}
