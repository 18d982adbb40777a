using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Menus;

namespace Emberline.Game.Scene;

/// <summary>
/// The settings being edited ("StartPanel"), the three panels the menu opens (settings, instructions,
/// goals), their shared OK button and the object that runs them, the difficulty dots of the HUD, and
/// the binding of the menu's panel buttons. Built after the arena groups it switches and after the
/// menu whose buttons it binds.
/// </summary>
/// <remarks>
/// Everything on a panel starts fully transparent: the panels' fade brings it in.
/// <para>
/// "StartPanel" is made before the panels, and is active from the first frame, while the selectors
/// start only when the settings panel first opens: so the stored settings are loaded before the
/// selectors read them.
/// </para>
/// </remarks>
internal static class SettingsArea
{
    // Panels: one place on the canvas, the OK button under them.
    private const float PanelY = 50f;
    private const float SettingsWidth = 1240f;
    private const float CardWidth = 1500f;
    private const float CardHeight = 900f;
    // Inside the panels' bottom edge, clear of the menu's tip line below them.
    // Inside the cards with room under it: at -350 and 90 high the pill sat on their bottom rim.
    private const float OkY = -336f;

    // Settings rows, in the settings panel's space.
    private const float CaptionX = -560f;
    private const float SelectorX = 250f;
    private const float SelectorWidth = 560f;
    private const float SelectorHeight = 96f;
    // The word's window sits left of the selector's arrow.
    private const float WindowX = SelectorX - 36f;
    private const float WindowWidth = 400f;
    private const float WindowHeight = 60f;
    private const float LevelRowY = 265f;
    private const float MusicRowY = -30f;
    private const float EffectsRowY = -150f;

    private static readonly Rgba Ink = Palette.PanelInk;
    private static readonly Rgba EmberInk = Palette.PanelEmberInk;
    private static readonly Rgba GoalInk = Palette.GoalInk;
    private static readonly Rgba Clear = Palette.Clear;

    public static void Build(SceneBuilder b)
    {
        // The groups the difficulty switches. The caves and the bottles are already under theirs; the
        // grass group is made here if the grass has not brought one.
        var caves = Group(b, Names.CaveGroup);
        var bottles = Group(b, Names.BottleGroup);
        var grass = Group(b, Names.GrassGroup);

        var (d1, d2, d3, d4) = HudDots(b);

        var start = b.Obj(Names.StartPanel);
        start.Add(new GamePanel
        {
            Cava = caves, SetBottiglie = bottles, SetErba = grass,
            pallino1 = d1, pallino2 = d2, pallino3 = d3, pallino4 = d4,
        });

        var panels = b.Obj("InfoPanels", 0f, 0f, b.Canvas);
        // Under the panels: it darkens the menu while they are open, and lets clicks through.
        var dimmer = b.Panel("PanelDimmer", panels, null, Clear, sorting: 0, raycast: false).Require<UiImage>();
        dimmer.Color = Palette.Unseen;
        var captions = new List<TextLabel>();
        var settings = SettingsPanel(b, panels, captions, out var rows);
        var instructionTexts = new List<TextLabel>();
        var instructions = InstructionsPanel(b, panels, instructionTexts);
        var (goals, white) = GoalsPanel(b, panels);

        var ok = b.Image(Names.OkButton, panels, 0f, OkY, PanelArt.OkPill, 240f, 76f, Clear, raycast: true);
        var okButton = ok.Add(new Button());
        ok.Add(new plinbutton());
        ok.SetActive(false);
        var okText = b.Label(Names.OkText, ok, 0f, 0f, Word.Ok, 42f, TextAlign.Center, Clear with { R = 0f, G = 0f, B = 0f });

        var selectors = rows.Level.Add(new SelectLevelButton
        {
            livelloText = rows.LevelText,
            Cava = caves, SetBottiglie = bottles, SetErba = grass,
            pallino1 = d1, pallino2 = d2, pallino3 = d3, pallino4 = d4,
        });
        rows.Level.Require<Button>().AddClick(selectors.buttonDownLevel);
        rows.Music.Require<Button>().AddClick(selectors.buttonDownAudio);
        rows.Effects.Require<Button>().AddClick(selectors.buttonDownAudioEffect);

        var control = b.Obj(Names.PanelControl, 0f, 0f, panels);
        var handler = control.Add(new SettingButton
        {
            SettingPanel = settings,
            livelloText = rows.LevelText.Owner,
            maschera = rows.LevelMask,
            selectlevel = rows.Level,
            okbutton = ok,
            oktext = okText.Owner,
            creditsPanel = b.Named(Names.CreditsPanel),
            InstructionPanel = instructions,
            VortlePanel = goals,
            whitePanel = white,
            AudioText = rows.MusicText.Owner,
            Maschera2 = rows.MusicMask,
            selectAudio = rows.Music,
            AudioEffectText = rows.EffectsText.Owner,
            Maschera3 = rows.EffectsMask,
            selectAudioEffect = rows.Effects,
            settingCaptions = [.. captions],
            instructionTexts = [.. instructionTexts],
            dimmer = dimmer,
        });
        okButton.AddClick(handler.OkButton);

        // Escape closes the panels as OK does.
        okButton.Cancel = true;
        okButton.Default = true;

        b.Named(Names.ImpostazioniButton).Require<Button>().AddClick(handler.SettingButtonDown);
        b.Named(Names.IstruzioniButton).Require<Button>().AddClick(handler.IstructionButtonDown);
        b.Named(Names.VortleButton).Require<Button>().AddClick(handler.VortleButtonDown);
        b.Named(Names.CreditiButton).Require<Button>().AddClick(handler.CreditsButtonDown);

        // Everything on the panels draws over the menu and under the credits and curtains, and takes
        // the clicks over the menu.
        InPanelsLayer(panels);
    }

    private static void InPanelsLayer(SceneObject o)
    {
        if (o.Get<UiImage>() is { } image)
            image.SortingOrder = UiLayers.Panels;
        if (o.Get<TextLabel>() is { } label)
            label.SortingOrder = UiLayers.Panels;
        foreach (var child in o.Transform.Children)
            InPanelsLayer(child.Owner);
    }

    private static SceneObject Group(SceneBuilder b, string name) => b.Scene.FindIncludingInactive(name) ?? b.Obj(name);

    /// <summary>Four dots at the top right of the HUD telling the difficulty of the run at a glance.</summary>
    private static (UiImage, UiImage, UiImage, UiImage) HudDots(SceneBuilder b)
    {
        var holder = b.Obj("DifficultyDots", HudArea.RightEdge - 80f, 0f, b.Hud);
        b.Label("DifficultyDotsCaption", holder, 0f, HudArea.TopRowY, Word.Difficulty, HudArea.CaptionSize, TextAlign.Center, Palette.TextDim);
        UiImage Dot(int k)
        {
            var o = b.Image("pallino" + Fmt.I(k), holder, (k - 2.5f) * 34f, HudArea.TopRowY - 33f, PanelArt.Dot, 24f, 24f, Clear, raycast: false);
            var image = o.Require<UiImage>();
            image.Color = SettingsTable.DotUnlit;
            return image;
        }
        return (Dot(1), Dot(2), Dot(3), Dot(4));
    }

    private sealed record SelectorRows(
        SceneObject Level, SceneObject LevelMask, TextLabel LevelText,
        SceneObject Music, SceneObject MusicMask, TextLabel MusicText,
        SceneObject Effects, SceneObject EffectsMask, TextLabel EffectsText);

    private static SceneObject SettingsPanel(SceneBuilder b, SceneObject panels, List<TextLabel> captions, out SelectorRows rows)
    {
        var panel = b.Image(Names.SettingPanel, panels, 0f, PanelY, PanelArt.SettingsCard, SettingsWidth, CardHeight, Clear, raycast: true);
        panel.SetActive(false);
        // The card fades to 0.7 only: the menu's title and buttons showed through its words.
        Backing(b, panel, SettingsWidth, CardHeight, PanelArt.SettingsCard, full: 0.7f);

        captions.Add(b.Label("SettingsTitle", panel, 0f, 390f, Word.SettingsTitle, 64f, TextAlign.Center, EmberInk));

        captions.Add(b.Label("DifficultyCaption", panel, CaptionX, LevelRowY, Word.DifficultyCaption, 42f, TextAlign.Left, Ink));
        var (level, levelMask, levelText) = Selector(b, panel, Names.SelectLevel, Names.Maschera, Names.LivelloText, LevelRowY, "EASY");
        for (int k = 1; k <= SettingsTable.Levels; k++)
        {
            // Rising bars, like a signal meter: one more lit for each step of difficulty.
            float h = 18f + 9f * k;
            var led = b.Image(Fmt.I(k) + Names.LedSuffix, panel, WindowX - 66f + (k - 1) * 44f, LevelRowY - 70f + h * 0.5f - 22f, PanelArt.Led, 26f, h, Clear, raycast: false);
            led.Require<UiImage>().Color = new Rgba(0f, SettingsTable.LedUnlit.G, 0f, 0f);
        }
        b.Label(Names.InfoLevel, panel, CaptionX, 95f,
            Word.DifficultyInfo,
            30f, TextAlign.Left, Ink);

        captions.Add(b.Label("MusicCaption", panel, CaptionX, MusicRowY, Word.Music, 42f, TextAlign.Left, Ink));
        var (music, musicMask, musicText) = Selector(b, panel, Names.SelectAudio, Names.Maschera2, Names.AudioText, MusicRowY, "ON");

        captions.Add(b.Label("EffectsCaption", panel, CaptionX, EffectsRowY, Word.SoundEffects, 42f, TextAlign.Left, Ink));
        var (effects, effectsMask, effectsText) = Selector(b, panel, Names.SelectAudioEffect, Names.Maschera3, Names.AudioEffectText, EffectsRowY, "ON");
        b.Label(Names.InfoAudioEffect, panel, CaptionX, -245f,
            Word.EffectsInfo,
            30f, TextAlign.Left, Ink);

        captions.Add(b.Label("SettingsKeys", panel, 0f, -310f,
            Word.SettingsKeys, 26f, TextAlign.Center, EmberInk));

        rows = new SelectorRows(level, levelMask, levelText, music, musicMask, musicText, effects, effectsMask, effectsText);
        return panel;
    }

    /// <summary>
    /// A selector: the button, the window over its left part and the word seen through it. The word
    /// hangs from a holder 703 units right of the window's centre, because the selectors slide their
    /// labels at x = -703.
    /// </summary>
    private static (SceneObject Button, SceneObject Mask, TextLabel Label) Selector(SceneBuilder b, SceneObject panel,
        string buttonName, string maskName, string labelName, float rowY, string word)
    {
        var button = b.Image(buttonName, panel, SelectorX, rowY, PanelArt.Selector, SelectorWidth, SelectorHeight, Clear, raycast: true);
        button.Add(new Button());
        button.Add(new plinbutton());
        var mask = b.Image(maskName, panel, WindowX, rowY, PanelArt.Window, WindowWidth, WindowHeight, Clear, raycast: false);
        mask.Add(new UiMask());
        var holder = b.Obj(labelName + "Holder", -SelectLevelButton.LabelX, 0f, mask);
        var label = b.Label(labelName, holder, SelectLevelButton.LabelX, 0f, word, SelectLevelButton.Line, TextAlign.Center, Ink with { R = 0f, G = 0f, B = 0f });
        label.AnchorFirstLine = true;
        return (button, mask, label);
    }

    private static SceneObject InstructionsPanel(SceneBuilder b, SceneObject panels, List<TextLabel> texts)
    {
        var panel = b.Image(Names.InstructionPanel, panels, 0f, PanelY, PanelArt.InstructionsCard, CardWidth, CardHeight, Clear, raycast: true);
        panel.SetActive(false);
        Backing(b, panel, CardWidth, CardHeight, PanelArt.InstructionsCard, full: 1f);
        texts.Add(b.Label("InstructionsTitle", panel, 0f, 390f, Word.InstructionsTitle, 64f, TextAlign.Center, EmberInk));

        float y = 300f;
        Section(b, panel, texts, ref y, "Steering", Word.SteeringHeading, Word.SteeringText);
        Section(b, panel, texts, ref y, "Food", Word.FoodHeading, Word.FoodText);
        Section(b, panel, texts, ref y, "Walls", Word.WallsHeading, Word.WallsText);
        Section(b, panel, texts, ref y, "Fire", Word.FireHeading, Word.FireText);
        Section(b, panel, texts, ref y, "Combos", Word.CombosHeading, Word.CombosText);
        Section(b, panel, texts, ref y, "Health", Word.HealthHeading, Word.HealthText);
        Section(b, panel, texts, ref y, "Colours", Word.ColoursHeading, Word.ColoursText);
        texts.Add(b.Label("InstructionsKeys", panel, 0f, -320f,
            Word.InstructionsKeys, 26f, TextAlign.Center, EmberInk));
        return panel;
    }

    /// <summary>One topic of the instructions: its heading at the left, two lines of text beside it.</summary>
    private static void Section(SceneBuilder b, SceneObject panel, List<TextLabel> texts, ref float y, string name, Word heading, Word body)
    {
        texts.Add(b.Label(name + "Heading", panel, -680f, y, heading, 32f, TextAlign.Left, EmberInk));
        var text = b.Label(name + "Text", panel, -290f, y, body, 30f, TextAlign.Left, Ink);
        text.AnchorFirstLine = true;
        texts.Add(text);
        y -= 2f * 30f + 28f;
    }

    /// <summary>The goals' titles, in store order (the n-th row measures statistic n).</summary>
    private static readonly Word[] GoalTitles =
    [
        Word.GoalBestEasy, Word.GoalBestMedium, Word.GoalBestHard, Word.GoalBestVeryHard,
        Word.GoalFood, Word.GoalGrassBurnt, Word.GoalFlamesOut,
        Word.GoalCombo1, Word.GoalCombo2, Word.GoalCombo3, Word.GoalCombo4,
        Word.GoalCombo5, Word.GoalCombo6, Word.GoalCombo7, Word.GoalCombo8,
        Word.GoalRuns, Word.GoalSeconds,
    ];

    /// <summary>
    /// The goals panel: its title, then the rows. A row's title and value are found by their shared
    /// names earliest first, so each row is made in order, title and value together: the n-th of each
    /// belongs to statistic n.
    /// </summary>
    private static (SceneObject Panel, SceneObject White) GoalsPanel(SceneBuilder b, SceneObject panels)
    {
        var panel = b.Image(Names.VortlePanel, panels, 0f, PanelY, PanelArt.GoalsCard, PanelArt.GoalsWidth, PanelArt.GoalsHeight, Clear, raycast: true);
        panel.Require<UiImage>().Color = new Rgba(0f, 1f, 0f, 0f);
        panel.SetActive(false);
        // Drawn in the other panels' style: their ember edge round a dark interior.
        Backing(b, panel, PanelArt.GoalsWidth, PanelArt.GoalsHeight, PanelArt.GoalsFrame, full: 1f);
        var white = b.Image(Names.WhitePanel, panel, 0f, 0f, PanelArt.GoalStripes, PanelArt.GoalsWidth, PanelArt.GoalsHeight, Clear, raycast: false);
        b.Label(Names.StatisticheText, panel, 0f, 395f, Word.GoalsTitle, 60f, TextAlign.Center, Clear);
        for (int n = 0; n < PanelArt.Rows; n++)
        {
            float y = PanelArt.FirstRowY - n * PanelArt.RowStep;
            b.Label(Names.GoalTitles, panel, -700f, y, GoalTitles[n], 31f, TextAlign.Left, GoalInk);
            // Shown as it stands until the statistic exists.
            b.Label(Names.GoalValues, panel, 700f, y, "\u2013/" + Fmt.I(SettingButton.Targets[n]), 31f, TextAlign.Right, GoalInk);
        }
        return (panel, white);
    }

    /// <summary>An opaque copy of a card, drawn over it and under everything on it (made before its contents).</summary>
    private static void Backing(SceneBuilder b, SceneObject panel, float w, float h, Sprite sprite, float full)
    {
        var backing = b.Image(panel.Name + "Backing", panel, 0f, 0f, sprite, w, h, Clear, raycast: false);
        backing.Add(new Look.OpaqueBacking { card = panel.Require<UiImage>(), backing = backing.Require<UiImage>(), full = full });
    }
}
