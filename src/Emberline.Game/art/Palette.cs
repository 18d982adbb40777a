using Emberline.Engine;
using static Emberline.Game.Art.Colors;

namespace Emberline.Game.Art;

/// <summary>
/// The game's colours, in one place so every sprite, label and effect keeps to the same look
/// (docs/art.md explains the choices). Three families: ember (fire, heat, the title, danger),
/// water (bottles, the blue circle, steam, the speed waves) and night (the arena, panels, text).
/// </summary>
public static class Palette
{
    // Ember: from the dull red of a dying coal to the pale yellow of a flame's heart.
    public static readonly Rgba EmberDeep = Hex(0x6E1A0C);
    public static readonly Rgba EmberDark = Hex(0xB8461E);
    public static readonly Rgba Ember = Hex(0xFF7A2F);
    public static readonly Rgba EmberHot = Hex(0xFFC36B);
    public static readonly Rgba EmberWhite = Hex(0xFFEBC2);

    // Water: deep blue to foam.
    public static readonly Rgba WaterDeep = Hex(0x1667B8);
    public static readonly Rgba Water = Hex(0x3FA9F5);
    public static readonly Rgba Ice = Hex(0x8FE3FF);
    public static readonly Rgba Foam = Hex(0xE6FAFF);

    // Night: the arena and the panels. Warm-neutral rather than blue, so a blue snake still stands out.
    public static readonly Rgba Night = Hex(0x07070A);
    public static readonly Rgba FloorBase = Hex(0x17161B);
    public static readonly Rgba FloorLight = Hex(0x24222A);
    public static readonly Rgba Ash = Hex(0x2A1E1A);
    public static readonly Rgba Panel = new(0.06f, 0.055f, 0.07f, 0.82f);

    // Text.
    public static readonly Rgba Text = Hex(0xFFF3E0);
    public static readonly Rgba TextDim = Hex(0xFFF3E0, 0.62f);
    public static readonly Rgba Title = EmberHot;

    // Screens: the canvas pieces' plain colours.
    /// <summary>Untinted: images and button faces drawn in their own colours.</summary>
    public static readonly Rgba Paper = new(1f, 1f, 1f, 1f);
    /// <summary>Black words on the light button faces.</summary>
    public static readonly Rgba Ink = new(0f, 0f, 0f, 1f);
    /// <summary>A black veil at no alpha: a curtain or a panel before it fades in.</summary>
    public static readonly Rgba Unseen = new(0f, 0f, 0f, 0f);
    /// <summary>The warm face of the button a screen leads with (PLAY, Resume).</summary>
    public static readonly Rgba ButtonWarm = new(1f, 0.72f, 0.38f);
    /// <summary>The black of a curtain once opaque.</summary>
    public static readonly Rgba Black = new(0f, 0f, 0f, 1f);

    // HUD meters.
    public static readonly Rgba Health = Hex(0x58D66B);
    public static readonly Rgba Heart = Hex(0xFF4D5E);
    public static readonly Rgba Speed = Hex(0xFFD23F);
    public static readonly Rgba Round = Ember;
    public static readonly Rgba Track = new(1f, 1f, 1f, 0.08f);

    /// <summary>
    /// The six snake colours, as the colour buttons should carry them: each clearly apart from the
    /// others and from the floor. The black snake is the one colour a tint cannot shade, so it is
    /// the one drawn with a light outline (<see cref="RimFor"/>).
    /// </summary>
    public static readonly (string Name, Rgba Colour)[] SnakeColours =
    [
        ("Red", Hex(0xEE3B2C)),
        ("Green", Hex(0x5CD94A)),
        ("Blue", Hex(0x3F7DFF)),
        ("Yellow", Hex(0xFFD93B)),
        ("White", Hex(0xF4F1EA)),
        ("Black", Hex(0x141418)),
    ];

    /// <summary>A dark snake's outline: light, warm, so the body's shape reads on the dark floor.</summary>
    public static readonly Rgba RimLight = Hex(0xEADBC8, 0.95f);
    /// <summary>Every other snake's outline: a near-black edge that lifts the body off the floor.</summary>
    public static readonly Rgba RimDark = Hex(0x050506, 0.85f);

    /// <summary>Perceived brightness (Rec. 709 weights) of a colour, 0..1.</summary>
    public static float Luminance(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The outline that makes a body of this colour stand out on the floor.</summary>
    public static Rgba RimFor(Rgba body) => Luminance(body) < 0.2f ? RimLight : RimDark;
}
