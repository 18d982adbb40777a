using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>A short sound each time the pointer enters the button.</summary>
public sealed class plinbutton : Behaviour
{
    public override void OnPointerEnter() => Required.Sound(Runtime, Names.Plin).Play();
}
