using Emberline.Engine;
using Emberline.Game.Menus;

namespace Emberline.Game.Look;

/// <summary>
/// The start of a run reads as one transition: the black curtain lifts straight onto the arena while
/// the camera zooms in. The menu keeps its fade (its alpha still steps and the menu music still fades
/// with it), but none of it is drawn once the run has begun: a half-faded plate and buttons over the
/// growing arena read as something left behind. Only the drawing is switched; the menu's objects stay
/// where its fade finds them, and a return to the menu builds the scene afresh.
/// </summary>
public sealed class MenuLeavesAtOnce : Behaviour
{
    public GameControl? control;
    /// <summary>The menu's plate with its buttons, and its backdrop.</summary>
    public SceneObject[] parts = [];
    private bool _gone;

    public override void Update()
    {
        if (_gone || control is not { fading: true })
            return;
        _gone = true;
        foreach (var part in parts)
            Hide(part);
    }

    private static void Hide(SceneObject o)
    {
        foreach (var c in o.AllComponents)
        {
            if (c is UiImage image)
                image.Enabled = false;
            else if (c is TextLabel label)
                label.Enabled = false;
        }
        foreach (var child in o.Transform.Children)
            Hide(child.Owner);
    }
}
