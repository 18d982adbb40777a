using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>
/// A button in a corner of its screen that the screen's panels do not reach over: it takes clicks and
/// keys only while the screen's main button can be reached, so a panel over the menu covers it as well.
/// </summary>
public sealed class ReachableWith : Behaviour
{
    public Button? main;

    public override void Update()
    {
        var own = Owner.Require<Button>();
        // Switched off first: the main button's reach is measured with this one out of the way.
        own.Interactable = false;
        own.Interactable = Runtime.UiReachable(main!);
    }
}
