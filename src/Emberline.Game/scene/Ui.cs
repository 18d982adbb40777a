using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Menus;

namespace Emberline.Game.Scene;

/// <summary>
/// A button of a screen: its object and label names, where it stands, its size and its words. The
/// rest is the menu's look unless a screen says otherwise: the button face, black words, a warm hover
/// and a darker press worked out from the normal colour.
/// </summary>
internal sealed record ButtonSpec
{
    public required string Name { get; init; }
    public required string LabelName { get; init; }
    public required Word Words { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float FontSize { get; init; }
    public Rgba Normal { get; init; } = Palette.Paper;
    /// <summary>The hover colour; none: <see cref="Ui.Lit"/> of the normal colour.</summary>
    public Rgba? Hover { get; init; }
    /// <summary>The pressed colour; none: <see cref="Ui.Pressed"/> of the normal colour.</summary>
    public Rgba? Pressed { get; init; }
    public Rgba LabelColour { get; init; } = Palette.Ink;
    public TextAlign LabelAlign { get; init; } = TextAlign.Center;
    public float LabelX { get; init; }
    public Sprite? Face { get; init; } = MenuArt.ButtonFace;
    public int Sorting { get; init; } = UiLayers.Menu;
}

/// <summary>
/// The one way the screens build their canvas pieces: an image, a text, a button from a
/// <see cref="ButtonSpec"/>, a panel that covers the screen. Every area under scene/ builds with these.
/// </summary>
internal static class Ui
{
    /// <summary>The canvas in reference units: 1920 x 1080, origin at the centre.</summary>
    public const float ScreenW = 1920f, ScreenH = 1080f;

    /// <summary>An image on an object that is already there.</summary>
    public static UiImage Image(this SceneObject o, Sprite? sprite, float width, float height, Rgba colour, int sorting = 0, bool raycast = true) =>
        o.Add(new UiImage { Sprite = sprite, Width = width, Height = height, Color = colour, SortingOrder = sorting, RaycastTarget = raycast });

    /// <summary>A new object carrying an image.</summary>
    public static SceneObject Image(this SceneBuilder b, string name, SceneObject parent, float x, float y, Sprite? sprite,
        float width, float height, Rgba colour, int sorting = 0, bool raycast = true)
    {
        var o = b.Obj(name, x, y, parent);
        o.Image(sprite, width, height, colour, sorting, raycast);
        return o;
    }

    /// <summary>A panel: an object with an image that covers the whole screen.</summary>
    public static SceneObject Panel(this SceneBuilder b, string name, SceneObject parent, Sprite? sprite, Rgba colour, int sorting, bool raycast = true) =>
        b.Image(name, parent, 0f, 0f, sprite, ScreenW, ScreenH, colour, sorting, raycast);

    /// <summary>A label showing text that the game writes.</summary>
    public static TextLabel Text(this SceneBuilder b, string name, SceneObject parent, float x, float y, string text, float size, Rgba colour,
        int sorting = 0, TextAlign align = TextAlign.Center)
    {
        var label = b.Label(name, parent, x, y, text, size, align, colour);
        label.SortingOrder = sorting;
        return label;
    }

    /// <summary>A label showing a fixed word, rewritten when the language changes.</summary>
    public static TextLabel Text(this SceneBuilder b, string name, SceneObject parent, float x, float y, Word word, float size, Rgba colour,
        int sorting = 0, TextAlign align = TextAlign.Center) =>
        b.Words.Bind(b.Text(name, parent, x, y, "", size, colour, sorting, align), word);

    /// <summary>A button with its face, its hover sound and its label.</summary>
    public static Button Button(this SceneBuilder b, SceneObject parent, ButtonSpec spec) => b.Button(parent, spec, out _);

    /// <summary>A button with its face, its hover sound and its label, the label handed back.</summary>
    public static Button Button(this SceneBuilder b, SceneObject parent, ButtonSpec spec, out TextLabel label)
    {
        var o = b.Obj(spec.Name, spec.X, spec.Y, parent);
        o.Image(spec.Face, spec.Width, spec.Height, Palette.Paper, spec.Sorting);
        var button = o.Clickable(spec.Normal, spec.Width, spec.Height, spec.Hover, spec.Pressed);
        o.Add(new plinbutton());
        label = b.Text(spec.LabelName, o, spec.LabelX, 0f, spec.Words, spec.FontSize, spec.LabelColour, spec.Sorting, spec.LabelAlign);
        return button;
    }

    /// <summary>The clickable part of a button, with the hover and pressed looks of its normal colour unless given.</summary>
    public static Button Clickable(this SceneObject o, Rgba normal, float width, float height, Rgba? hover = null, Rgba? pressed = null) =>
        o.Add(new Button
        {
            NormalColor = normal, HighlightedColor = hover ?? Lit(normal), PressedColor = pressed ?? Pressed(normal),
            Width = width, Height = height,
        });

    /// <summary>The hover look: a little towards a warm white, so even a white button shows it.</summary>
    public static Rgba Lit(Rgba c) => new(c.R + (1f - c.R) * 0.4f, c.G + (0.86f - c.G) * 0.4f, c.B + (0.62f - c.B) * 0.4f, c.A);

    /// <summary>The pressed look: darker.</summary>
    public static Rgba Pressed(Rgba c) => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);
}
