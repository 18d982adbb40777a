using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>The cover over a locked colour: it goes once the store holds the unlock key named like it.</summary>
public sealed class RemoveButtonGrey : Behaviour
{
    public override void Start()
    {
        if (Store.HasKey(Owner.Name))
            Owner.SetActive(false);
    }
}
