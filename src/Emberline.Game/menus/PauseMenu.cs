using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>
/// The pause overlay of a run: Escape (or the host, when the window loses focus) stops the game's
/// clock and shows the overlay; Resume takes it away. Its Main menu button goes back through
/// <see cref="IndietroButton.resetScene"/>, and a scene load ends the pause.
/// </summary>
/// <remarks>
/// Escape only reaches this when no "back" button of the screen took it first (the colour choice's
/// return button, the overlay's own Resume), so it pauses only where nothing else answers it.
/// </remarks>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? overlay;
    public SceneObject? Snake;
    public SceneObject? EndPanel;

    public override void Update()
    {
        bool asked = Input.GetKeyDown(Key.Escape) || Runtime.PauseRequested;
        Runtime.PauseRequested = false;
        if (asked && InRun())
        {
            // Each showing offers Resume first, wherever the keyboard left the focus last time.
            Runtime.ForgetFocus();
            overlay!.SetActive(true);
            Runtime.Paused = true;
        }
    }

    /// <summary>The Resume button.</summary>
    public void resume()
    {
        overlay!.SetActive(false);
        Runtime.Paused = false;
    }

    /// <summary>A run is under way: the head is steering and the run has not ended.</summary>
    private bool InRun() =>
        Snake!.Get<Snake.player>() is { Enabled: true } && !(EndPanel is { } end && end.ActiveInHierarchy);
}
