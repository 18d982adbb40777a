using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>The tip label: one numbered line of the tips resource, the one the stored counter points at.</summary>
public sealed class FormattazioneTesto : Behaviour
{
    public string[] stringa = [];
    internal int i;
    internal float time;

    public override void Start()
    {
        string? text = Resources.Load(Names.TipsResource);
        if (text is null)
            return;
        stringa = text.Split('\n');
        if (Store.HasKey(StoreKeys.TipIndex))
        {
            i = Store.GetInt(StoreKeys.TipIndex);
            // A negative counter (a store edited by hand) would index before the first line: it wraps
            // to the first line the same way a counter past the last one does.
            if (i >= stringa.Length || i < 0)
            {
                i = 0;
                Store.SetInt(StoreKeys.TipIndex, 0);
            }
        }
        int n = Store.GetInt(StoreKeys.TipIndex);
        Owner.Require<TextLabel>().Text = "<" + Fmt.I(n + 1) + " " + stringa[n] + ">";
    }
}
