using Emberline.Engine;
using static Emberline.Game.Art.Colors;
using static Emberline.Game.Art.SpriteCanvas;

namespace Emberline.Game.Art;

/// <summary>
/// The sprites of the settings, instructions and goals panels. UI images stretch their sprite to the
/// image's size, so each panel sprite is painted at its image's proportions and its corners stay round.
/// </summary>
/// <remarks>
/// The panels tint their sprites as they fade: the settings and instructions panels white, the goals
/// panel green (which keeps only the green of its sprite), the selectors, masks and OK button white, the
/// lights green. So the goals panel is painted in greys, and everything that is tinted green in white.
/// </remarks>
public static class PanelArt
{
    /// <summary>The settings panel, 1240 x 900 canvas units: a warm paper card with an ember edge.</summary>
    public static readonly Sprite SettingsCard = Make("settings-card", 620, 450, c => DrawCard(c, 14f));
    /// <summary>The instructions panel, 1500 x 900.</summary>
    public static readonly Sprite InstructionsCard = Make("instructions-card", 750, 450, c => DrawCard(c, 14f));
    /// <summary>The goals panel, 1500 x 900, in greys: tinted green it becomes a deep green slate.</summary>
    public static readonly Sprite GoalsCard = Make("goals-card", 750, 450, DrawGoalsCard);
    /// <summary>
    /// The goals panel as it is drawn, over its green-tinted card: the other panels' ember edge and
    /// corners round a dark interior, on which the goals' white and green words read.
    /// </summary>
    public static readonly Sprite GoalsFrame = Make("goals-frame", 750, 450, DrawGoalsFrame);
    /// <summary>The goals panel's white layer: faint bands behind every other row.</summary>
    public static readonly Sprite GoalStripes = Make("goal-stripes", 750, 450, DrawGoalStripes);
    /// <summary>A selector, 560 x 96: a raised pill with an arrow at its right end.</summary>
    public static readonly Sprite Selector = Make("selector", 280, 48, DrawSelector);
    /// <summary>The window a selector's word is seen through, 400 x 64.</summary>
    public static readonly Sprite Window = Make("selector-window", 200, 32, DrawWindow);
    /// <summary>A difficulty light, a small rounded bar painted white to be tinted.</summary>
    public static readonly Sprite Led = Make("led", 24, 48, DrawLed);
    /// <summary>A difficulty dot of the HUD, white to be tinted.</summary>
    public static readonly Sprite Dot = Make("difficulty-dot", 32, 32, DrawDot);
    /// <summary>The OK button, 260 x 90.</summary>
    public static readonly Sprite OkPill = Make("ok-pill", 260, 90, DrawOkPill);

    public static IReadOnlyList<Sprite> All { get; } =
        [SettingsCard, InstructionsCard, GoalsCard, GoalsFrame, GoalStripes, Selector, Window, Led, Dot, OkPill];

    // The goal rows: the stripes fall behind rows 0, 2, 4 ... of the goals panel.
    internal const float GoalsHeight = 900f;
    internal const float GoalsWidth = 1500f;
    internal const float FirstRowY = 320f;
    internal const float RowStep = 40f;
    internal const int Rows = 17;

    private static readonly Rgba Ember = Hex(0xE0662A);

    private static void DrawCard(SpriteCanvas c, float radius)
    {
        float w = c.Width, h = c.Height;
        var card = Shape.RoundedRect(3f, 3f, w - 3f, h - 3f, radius);
        c.Fill(card, Paint.Linear(0f, 0f, 0f, h, (0f, Hex(0xFFF8EE)), (1f, Hex(0xF3E6D3))));
        c.InnerGlow(card, Hex(0xE9C9A2), 10f, 0.5f);
        c.Fill(card.Outline(3f), Ember);
    }

    private static void DrawGoalsCard(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var card = Shape.RoundedRect(3f, 3f, w - 3f, h - 3f, 14f);
        c.Fill(card, Paint.Radial(w * 0.5f, h * 0.35f, w * 0.7f, h * 0.9f, (0f, Grey(0.2f)), (1f, Grey(0.1f))));
        c.Fill(card.Outline(3f), Grey(0.55f));
    }

    private static void DrawGoalsFrame(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var card = Shape.RoundedRect(3f, 3f, w - 3f, h - 3f, 14f);
        c.Fill(card, Paint.Linear(0f, 0f, 0f, h, (0f, Hex(0x2A1A14)), (1f, Hex(0x170E0B))));
        c.InnerGlow(card, Hex(0x6A3018), 10f, 0.5f);
        c.Fill(card.Outline(3f), Ember);
    }

    private static void DrawGoalStripes(SpriteCanvas c)
    {
        // Canvas units to pixels: the sprite is painted at half the panel's size.
        float scale = c.Height / GoalsHeight;
        for (int row = 0; row < Rows; row += 2)
        {
            float y = FirstRowY - row * RowStep;
            float top = (GoalsHeight * 0.5f - y - RowStep * 0.5f) * scale;
            c.Fill(Shape.RoundedRect(14f, top, c.Width - 14f, top + RowStep * scale, 4f), Grey(1f), 0.22f);
        }
    }

    private static void DrawSelector(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var pill = Shape.RoundedRect(1.5f, 1.5f, w - 1.5f, h - 1.5f, h * 0.5f - 1.5f);
        c.Fill(pill, Paint.Linear(0f, 0f, 0f, h, (0f, Hex(0xFFE2C4)), (1f, Hex(0xF2A86E))));
        c.Fill(pill.Outline(2f), Hex(0xB4542A));
        // The arrow: press to step to the next choice.
        float ax = w - 26f, ay = h * 0.5f;
        c.Fill(Shape.Polygon((ax - 6f, ay - 10f), (ax + 8f, ay), (ax - 6f, ay + 10f)), Hex(0x5A2410));
    }

    private static void DrawWindow(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var window = Shape.RoundedRect(1f, 1f, w - 1f, h - 1f, 8f);
        c.Fill(window, Grey(1f));
        c.InnerGlow(window, Grey(0.78f), 4f, 0.6f);
    }

    private static void DrawLed(SpriteCanvas c)
    {
        var bar = Shape.RoundedRect(2f, 2f, c.Width - 2f, c.Height - 2f, 5f);
        c.Fill(bar, Paint.Linear(0f, 0f, c.Width, 0f, (0f, Grey(0.8f)), (0.4f, Grey(1f)), (1f, Grey(0.75f))));
    }

    private static void DrawDot(SpriteCanvas c)
    {
        var dot = Shape.Circle(16f, 16f, 13f);
        c.Fill(dot, Paint.Radial(12f, 11f, 16f, 16f, (0f, Grey(1f)), (1f, Grey(0.7f))));
    }

    private static void DrawOkPill(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        var pill = Shape.RoundedRect(2f, 2f, w - 2f, h - 2f, h * 0.5f - 2f);
        c.Fill(pill, Paint.Linear(0f, 0f, 0f, h, (0f, Hex(0xFFE7C8)), (1f, Hex(0xF5A564))));
        c.Fill(pill.Outline(3f), Hex(0xB4542A));
    }
}
