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
        TakeColour();
        // The run is on its way from here: a return pressed while the curtain darkens would start and
        // count it, and then throw it away. The scene's reload gives the button back.
        if (Find(Names.IndietroFade)?.Get<Button>() is { } back)
            back.Interactable = false;
        NeroPanel!.SetActive(true);
    }

    /// <summary>The button's colour stored as the snake's, as the next run will read it.</summary>
    internal void TakeColour()
    {
        var c = Owner.Require<Button>().NormalColor;
        Store.SetFloat(StoreKeys.Red, c.R);
        Store.SetFloat(StoreKeys.Green, c.G);
        Store.SetFloat(StoreKeys.Blue, c.B);
        Store.SetString(StoreKeys.ColourName, Owner.Name);
        Required.Need(Runtime, Names.Food).Require<food>().StandardColor = new Rgba(c.R, c.G, c.B, c.A);
    }
}
