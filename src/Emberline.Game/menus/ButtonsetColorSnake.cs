using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Menus;

/// <summary>A colour button: its normal colour becomes the snake's and the glow's resting colour, then the black curtain.</summary>
public sealed class ButtonsetColorSnake : Behaviour
{
    public SceneObject? NeroPanel;

    public void GetColor()
    {
        Required.Sound(Runtime, Names.PlaySound).Play();
        var c = Owner.Require<Button>().NormalColor;
        Store.SetFloat(StoreKeys.Red, c.R);
        Store.SetFloat(StoreKeys.Green, c.G);
        Store.SetFloat(StoreKeys.Blue, c.B);
        Store.SetString(StoreKeys.ColourName, Owner.Name);
        Required.Need(Runtime, Names.Food).Require<food>().StandardColor = new Rgba(c.R, c.G, c.B, c.A);
        NeroPanel!.SetActive(true);
    }
}
