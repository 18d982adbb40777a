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

    // The menu and its overlays.
    /// <summary>The menu backdrop's tint before its colour cycle takes it.</summary>
    public static readonly Rgba MenuBackdrop = new(0f, 0.5f, 0.5f);
    /// <summary>The title glow before its pulse starts (black: unseen).</summary>
    public static readonly Rgba TitleGlowStart = new(0f, 0f, 0f);
    /// <summary>The soft dark copies under the title and subtitle.</summary>
    public static readonly Rgba TitleShade = new(0.03f, 0.02f, 0.05f, 0.45f);
    public static readonly Rgba Subtitle = new(1f, 1f, 1f, 0.9f);
    public static readonly Rgba Tip = new(1f, 0.95f, 0.88f);
    /// <summary>How a locked colour is earned, under its lock.</summary>
    public static readonly Rgba UnlockHint = new(1f, 0.8f, 0.55f, 0.9f);
    /// <summary>The light veil of the pause overlay.</summary>
    public static readonly Rgba PauseVeil = new(0.02f, 0.02f, 0.03f, 0.32f);
    /// <summary>The end panel's Main menu, a shade quieter than its replay button.</summary>
    public static readonly Rgba EndMainMenu = new(0.42f, 0.36f, 0.34f);

    // The end panel.
    public static readonly Rgba EndDim = new(0f, 0f, 0f, 0.5f);
    public static readonly Rgba EndTitle = new(1f, 0.55f, 0.22f);
    public static readonly Rgba EndScore = new(1f, 0.93f, 0.78f);
    public static readonly Rgba EndRow = new(0.86f, 0.8f, 0.74f);
    public static readonly Rgba EndValue = new(1f, 1f, 1f);
    /// <summary>The experience: its row, the ring's dots and the level-up banner.</summary>
    public static readonly Rgba Gold = new(1f, 0.8f, 0.32f);
    public static readonly Rgba RingTrack = new(1f, 1f, 1f, 0.12f);
    public static readonly Rgba EndHint = new(1f, 0.9f, 0.8f, 0.55f);
    public static readonly Rgba ReplayNormal = new(0.86f, 0.44f, 0.16f);
    public static readonly Rgba ReplayHover = new(1f, 0.56f, 0.24f);
    public static readonly Rgba ReplayPressed = new(0.62f, 0.3f, 0.1f);
    /// <summary>The words on the gold level-up banner.</summary>
    public static readonly Rgba LevelUpInk = new(0.24f, 0.1f, 0.02f);

    // Fire and health.
    /// <summary>A fresh grass patch's tint.</summary>
    public static readonly Rgba FreshGreen = new(0f, 1f, 0f, 1f);
    public static readonly Rgba HealthBar = new(0.3f, 0.95f, 0.35f, 1f);
    public static readonly Rgba HealthTrack = new(0.35f, 0.04f, 0.03f, 0.75f);
    /// <summary>White at no alpha: a sprite that fades in from unseen in its own colours.</summary>
    public static readonly Rgba Clear = new(1f, 1f, 1f, 0f);

    // The settings, instructions and goals panels: their colours start at no alpha and fade in.
    public static readonly Rgba PanelInk = new(0.12f, 0.1f, 0.1f, 0f);
    public static readonly Rgba PanelEmberInk = new(0.62f, 0.22f, 0.06f, 0f);
    public static readonly Rgba GoalInk = new(0.93f, 0.96f, 0.93f, 0f);

    // The options screen.
    public static readonly Rgba OptionsInk = new(0.1f, 0.08f, 0.08f, 1f);
    public static readonly Rgba OptionsRow = new(0.93f, 0.88f, 0.8f);
    public static readonly Rgba OptionsRowPressed = new(0.7f, 0.62f, 0.55f);
    public static readonly Rgba OptionsHover = new(1f, 0.8f, 0.55f);
    public static readonly Rgba OptionsBackdrop = new(0.05f, 0.04f, 0.06f, 0.97f);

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
