using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>The pause overlay's Quit: asks the host to close the game (the store is saved on the way out).</summary>
public sealed class QuitButton : Behaviour
{
    /// <summary>Bound to the Quit button's click.</summary>
    public void quit() => Runtime.QuitRequested = true;
}
