using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>The curtained return: shows the return curtain, and goes back to the menu once it is opaque.</summary>
public sealed class FadeOut : Behaviour
{
    public SceneObject? FadeOutP;
    public SceneObject? Indietro;

    /// <summary>The curtained return button.</summary>
    public void action() => FadeOutP!.SetActive(true);

    public override void Update()
    {
        // Looked at even while the curtain is inactive: a curtain opaque in the scene returns at once.
        if (FadeOutP!.Require<UiImage>().Color.A >= 1f)
            Indietro!.Require<IndietroButton>().resetScene();
    }
}
