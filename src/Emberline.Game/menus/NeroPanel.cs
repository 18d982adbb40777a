using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// The black curtain between the colour choice and the run: once something has made it opaque it
/// starts the run, then fades itself away. Its first activation also advances the tip counter.
/// </summary>
public sealed class NeroPanel : Behaviour
{
    public SceneObject? SelectingPanel;
    public SceneObject? gameControl;
    internal float time;
    internal float transparent;
    internal bool istrue;

    public override void Start()
    {
        if (Store.HasKey(StoreKeys.TipIndex))
            Store.SetInt(StoreKeys.TipIndex, Store.GetInt(StoreKeys.TipIndex) + 1);
        else
            Store.SetInt(StoreKeys.TipIndex, 0);
    }

    public override void Update()
    {
        var image = Owner.Require<UiImage>();
        // Once only: the fade-in that makes the curtain opaque overshoots to about 1.02, so the alpha is
        // still at or above 1 after the first step down, and a second look would start a second run.
        if (!istrue && image.Color.A >= 1f)
        {
            gameControl!.Require<GameControl>().fadeOut();
            transparent = image.Color.A;
            istrue = true;
        }
        if (time < Time && istrue)
        {
            time = Time + 0.01f;
            transparent -= 0.01f;
            image.Color = new Rgba(0f, 0f, 0f, transparent);
        }
        if (transparent <= 0f && istrue)
            Owner.SetActive(false);
    }
}
