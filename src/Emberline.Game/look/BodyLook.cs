using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Game.Look;

/// <summary>
/// How one piece of the snake is drawn, beside the rules that move and tint it: the colour of its
/// outline, and for tail segments the drawing order, so that where the body crosses itself the part
/// nearer the head (the part that got there later) is drawn on top.
/// </summary>
/// <remarks>
/// The outline follows the colour chosen for the snake, not the piece's current tint: a hit segment
/// turns red and then dark red, and the outline must stay one line round the whole body. The head
/// exists before the colour is chosen, so on the head this keeps watching its tint and redoes the
/// outline when it changes; on every other piece it does its work once and switches itself off.
/// </remarks>
public sealed class BodyLook : Behaviour
{
    /// <summary>The piece's outline drawing (a child drawn under the whole body).</summary>
    public SpriteRenderer? rim;
    /// <summary>Tail segments take a drawing order from their number; the head and the neck keep theirs.</summary>
    public bool ordered;
    /// <summary>Keep watching the piece's tint (the head, which exists before a colour is chosen).</summary>
    public bool watch;

    private Rgba _seen = new(-1f, -1f, -1f, -1f);

    public override void Start()
    {
        if (ordered && Owner.Get<SpriteRenderer>() is { } body)
            body.SortingOrder = OrderFor(SegmentNumber(Owner.Name));
        Refresh();
        if (!watch)
            Enabled = false;
    }

    public override void Update()
    {
        var body = Owner.Get<SpriteRenderer>();
        if (body is not null && body.Color != _seen)
            Refresh();
    }

    private void Refresh()
    {
        _seen = Owner.Get<SpriteRenderer>()?.Color ?? default;
        if (rim is not null)
            rim.Color = Runtime.Services.Get<Menus.IOptionsService>() is { Options.ColourBlindHelp: true } ? OptionsLook.HelpOutline : RimColour(Store);
    }

    /// <summary>The outline for the stored snake colour (a black snake gets a light one).</summary>
    public static Rgba RimColour(IStore store) =>
        Palette.RimFor(new Rgba(store.GetFloat(StoreKeys.Red), store.GetFloat(StoreKeys.Green), store.GetFloat(StoreKeys.Blue)));

    /// <summary>
    /// Segment n draws just under segment n - 1, so the chain stacks from the head back; past the
    /// deepest order the rest share it (they are created in order, so later ones still draw on top).
    /// </summary>
    public static int OrderFor(int segment) => Layers.Body - Math.Clamp(segment, 0, Layers.Body - Layers.BodyDeepest);

    /// <summary>The number before the first "_" of a segment's name; 0 when there is none.</summary>
    internal static int SegmentNumber(string name)
    {
        int cut = name.IndexOf('_');
        return cut > 0 && int.TryParse(name.AsSpan(0, cut), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
