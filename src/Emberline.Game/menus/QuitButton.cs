using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>
/// Quit, on the main menu and on the pause overlay: the progress is saved at once, as closing the
/// window saves it, and the host is asked to close the game.
/// </summary>
public sealed class QuitButton : Behaviour
{
    /// <summary>Bound to the Quit button's click.</summary>
    public void quit()
    {
        Store.Flush();
        Runtime.QuitRequested = true;
    }
}
