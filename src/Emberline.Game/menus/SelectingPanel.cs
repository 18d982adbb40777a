using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>The colour choice panel: its content shows once the panel has faded in to opaque.</summary>
public sealed class SelectingPanel : Behaviour
{
    public SceneObject? layout;

    public override void Update()
    {
        if (Owner.Require<UiImage>().Color.A >= 1f)
            layout!.SetActive(true);
    }
}
