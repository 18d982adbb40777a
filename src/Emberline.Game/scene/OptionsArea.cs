using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Look;
using Emberline.Game.Menus;

namespace Emberline.Game.Scene;

/// <summary>
/// The OPTIONS screen over everything on the canvas (it opens from the pause card too), its controls
/// page, the buttons on the menu and the pause card that open it, the mute key, and the look that
/// carries the options into the scene with the marks of the colour-blind help. Built after every other
/// area, so its look runs after the rules in each frame and finds everything it restyles.
/// </summary>
internal static class OptionsArea
{
    private const int Layer = UiLayers.Options;
    private const float RowTop = 372f;
    private const float RowStep = 74f;
    private const float RowWidth = 1160f;
    private const float RowHeight = 64f;
    private const float RowText = 34f;
    private const float CaptionX = -550f;
    private const float ValueX = 550f;

    private static readonly (OptionRow Row, Word Caption)[] Rows =
    [
        (OptionRow.MusicVolume, Word.MusicVolume),
        (OptionRow.EffectsVolume, Word.EffectsVolume),
        (OptionRow.Mute, Word.Mute),
        (OptionRow.Controls, Word.Controls),
        (OptionRow.Fullscreen, Word.Fullscreen),
        (OptionRow.ShowFrameRate, Word.ShowFrameRate),
        (OptionRow.ReducedFlashes, Word.ReducedFlashes),
        (OptionRow.ColourBlindHelp, Word.ColourBlindHelp),
        (OptionRow.TextSize, Word.TextSize),
        (OptionRow.Language, Word.LanguageRow),
    ];


    public static void Build(SceneBuilder b)
    {
        // Kept by the host where it has them; a headless run keeps them in memory, across reloads too.
        var service = b.Runtime.Services.Get<IOptionsService>();
        if (service is null)
        {
            service = new MemoryOptions();
            b.Runtime.Services.Set(service);
        }
        // The language the locale chose, remembered from the first build: "AUTO" goes back to it.
        var locale = b.Runtime.Services.Get<LocaleLanguage>();
        if (locale is null)
        {
            locale = new LocaleLanguage(b.Words.Language);
            b.Runtime.Services.Set(locale);
        }
        // From the first frame on: a bound key steers at once, the words (and the tips loaded later) are in the chosen language.
        KeyBindings.Apply(service.Options, b.Runtime.Input);
        OptionsLook.UseLanguage(b.Runtime, service.Options, chosenOnly: true);
        var screen = b.Obj(Names.OptionsScreen, 0f, 0f, b.Canvas);
        screen.Image(null, 1920f, 1080f, Palette.OptionsBackdrop, Layer, raycast: true);
        var words = new List<TextLabel>();
        words.Add(b.Text("OptionsTitle", screen, 0f, 462f, Word.Options, 64f, Palette.Title, Layer, TextAlign.Center));

        var control = b.Obj(Names.OptionsControl, 0f, 0f, b.Canvas).Add(new OptionsScreen
        {
            screen = screen,
            localeWord = locale.Language == Language.Italian ? "ITALIANO" : "ENGLISH",
        });

        var page = b.Obj("OptionsPage", 0f, 0f, screen);
        var values = new TextLabel[Rows.Length];
        var handlers = new Action[]
        {
            control.music, control.effects, control.mute, control.openControls, control.fullscreen, control.frameRate,
            control.flashes, control.colourBlind, control.textSize, control.language,
        };
        for (int i = 0; i < Rows.Length; i++)
        {
            var (row, caption) = Rows[i];
            var button = Row(b, page, "OptionRow" + row, RowTop - i * RowStep, caption, words, out values[i]);
            button.AddClick(handlers[i]);
            button.Step = control.stepHandler(row);
            // The keyboard starts on the first row.
            button.Default = i == 0;
        }
        var back = Pill(b, page, Names.OptionsBack, 0f, -445f, Word.Back, words);
        back.Cancel = true;
        back.AddClick(control.back);

        var controls = b.Obj("ControlsPage", 0f, 0f, screen);
        words.Add(b.Text("ControlsTitle", controls, 0f, 372f, Word.Controls, 48f, Palette.EmberHot, Layer, TextAlign.Center));
        var bindings = new TextLabel[PlayerOptions.Controls];
        for (int i = 0; i < PlayerOptions.Controls; i++)
        {
            var c = (Control)i;
            var button = Row(b, controls, "BindRow" + c, 280f - i * RowStep, Word.ControlUp + i, words, out bindings[i]);
            button.AddClick(control.bindHandler(c));
            button.Default = i == 0;
        }
        var reset = Pill(b, controls, Names.ResetControls, -180f, -445f, Word.ResetControls, words, width: 580f);
        reset.AddClick(control.resetControls);
        var controlsBack = Pill(b, controls, Names.ControlsBack, 300f, -445f, Word.Back, words);
        controlsBack.Cancel = true;
        controlsBack.AddClick(control.backFromControls);
        controls.SetActive(false);

        var message = b.Text(Names.OptionsMessage, screen, 0f, -372f, "", 30f, Palette.TextDim, Layer, TextAlign.Center);
        words.Add(message);
        control.optionsPage = page;
        control.controlsPage = controls;
        control.values = values;
        control.bindings = bindings;
        control.message = message;
        screen.SetActive(false);

        var menuButton = b.Named(Names.OptionsButton);
        menuButton.Require<Button>().AddClick(control.open);
        menuButton.Add(new FollowsButton
        {
            model = b.Named(Names.ImpostazioniButton).Require<Button>(),
            label = b.Named("OptionsText").Require<TextLabel>(),
            modelLabel = b.Named(Names.ImpostazioniText).Require<TextLabel>(),
        });
        b.Named(Names.PauseOptionsButton).Require<Button>().AddClick(control.open);

        b.Obj("MuteKey", 0f, 0f, b.Canvas).Add(new MuteKey());
        BuildLook(b, words);
    }

    /// <summary>The marks of the colour-blind help, hidden until it is on, and the look that runs them.</summary>
    private static void BuildLook(SceneBuilder b, List<TextLabel> optionWords)
    {
        UiImage? hatch = null;
        if (b.Scene.FindIncludingInactive(Names.HPverde) is { } bar && bar.Get<UiImage>() is { } barImage)
        {
            var o = b.Obj("HPhatch", 0f, 0f, bar);
            hatch = o.Add(new UiImage
            {
                Sprite = OptionsArt.Hatch, Width = barImage.Width, Height = barImage.Height, SortingOrder = barImage.SortingOrder + 1,
                RaycastTarget = false, Enabled = false,
            });
        }

        var bottles = new List<SpriteRenderer>();
        var bottleMarks = new List<SpriteRenderer>();
        for (int n = 1; n <= Rules.food.BottleCount; n++)
        {
            if (b.Scene.FindIncludingInactive(Names.Bottle(n)) is not { } bottle || bottle.Get<SpriteRenderer>() is not { } drawn)
                continue;
            var mark = b.Obj(bottle.Name + "Mark", 0f, -0.25f, bottle);
            bottles.Add(drawn);
            bottleMarks.Add(b.Draw(mark, OptionsArt.WorldDiamond, Palette.Paper, drawn.SortingOrder + 1, enabled: false));
        }

        var dots = new List<UiImage>();
        var dotMarks = new List<UiImage>();
        for (int k = 1; k <= SettingsTable.Levels; k++)
        {
            if (b.Scene.FindIncludingInactive("pallino" + Fmt.I(k)) is not { } dot || dot.Get<UiImage>() is not { } image)
                continue;
            var mark = b.Obj(dot.Name + "Mark", 0f, 0f, dot);
            dots.Add(image);
            dotMarks.Add(mark.Add(new UiImage
            {
                Sprite = OptionsArt.Diamond, Width = image.Width * 0.7f, Height = image.Height * 0.7f, SortingOrder = image.SortingOrder + 1,
                RaycastTarget = false, Enabled = false,
            }));
        }

        var (labels, sizes, caps) = ScaledWords(b, optionWords);
        b.Obj("OptionsLook", 0f, 0f).Add(new OptionsLook
        {
            effects = FxArea.Of(b.Runtime),
            healthHatch = hatch,
            bottles = [.. bottles],
            bottleMarks = [.. bottleMarks],
            bottleEmpty = Rules.food.BottleEmpty,
            dots = [.. dots],
            dotMarks = [.. dotMarks],
            dotUnlit = SettingsTable.DotUnlit,
            words = labels,
            baseSizes = sizes,
            maxScales = caps,
        });
    }

    /// <summary>
    /// The words that follow the text size: the HUD's, the panels', the pause card's and this screen's.
    /// Each grows only as far as its box allows at the smallest window: single lines of the HUD and the
    /// cards to 150 %, the panels' paragraphs and headings, laid tight beside each other, less.
    /// </summary>
    private static (TextLabel[], float[], float[]) ScaledWords(SceneBuilder b, List<TextLabel> optionWords)
    {
        var labels = new List<TextLabel>();
        var caps = new List<float>();
        void Under(SceneObject? root, Func<TextLabel, float> cap)
        {
            if (root is null)
                return;
            foreach (var o in Descendants(root))
            {
                if (o.Get<TextLabel>() is { } label)
                {
                    labels.Add(label);
                    caps.Add(cap(label));
                }
            }
        }
        // The HUD's top row sits against the window's top edge and its right end: it grows a quarter.
        Under(b.Hud, label => label.Owner.Transform.WorldPosition.Y > HudArea.TopRowY - 60f ? 1.25f : 1.5f);
        Under(b.Scene.FindIncludingInactive("PauseCard"), _ => 1.5f);
        Under(b.Scene.FindIncludingInactive("InfoPanels"), PanelCap);
        Under(b.Scene.FindIncludingInactive(Names.EndPanel), EndCap);
        // The screen's rows have room for half as much again; the bindings' long values and the
        // pills' words less.
        foreach (var label in optionWords)
        {
            labels.Add(label);
            caps.Add(label.Owner.Name.EndsWith("Value", StringComparison.Ordinal) && label.Owner.Name.StartsWith("BindRow", StringComparison.Ordinal) ? 1.15f
                : label.Owner.Transform.Parent?.Owner.Get<Button>() is { Width: < 1000f } ? 1.25f : 1.5f);
        }
        var sizes = new float[labels.Count];
        for (int i = 0; i < sizes.Length; i++)
            sizes[i] = labels[i].FontSize;
        return ([.. labels], sizes, [.. caps]);
    }

    /// <summary>
    /// The end panel's words: the title, the ring's and the hint have room round them; the statistics'
    /// names sit close to their values and the buttons' words fill their plates, so they grow a little;
    /// the score, whose new-best line is the card's widest already, keeps its size.
    /// </summary>
    private static float EndCap(TextLabel label) => label.Owner.Name switch
    {
        "score2" => 1f,
        "GameOverText" or "RigiocaHint" => 1.25f,
        _ when label.Owner.Transform.Parent?.Owner.Name == Names.LivelloPg => 1.25f,
        _ when label.Owner.Name.EndsWith("Name", StringComparison.Ordinal) || label.Owner.Name.EndsWith("Value", StringComparison.Ordinal) => 1.05f,
        _ => 1.12f,
    };

    /// <summary>Panel words: titles are large already, paragraphs and the headings beside them have little room.</summary>
    private static float PanelCap(TextLabel label) =>
        label.FontSize >= 56f ? 1f : label.Text.Contains('\n') || label.Alignment == TextAlign.Left ? 1.12f : 1.25f;

    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.Owner;
            foreach (var d in Descendants(child.Owner))
                yield return d;
        }
    }

    /// <summary>One row: a wide button with its caption at the left and its value at the right.</summary>
    /// <summary>One row: a wide button with its caption at the left and its value at the right.</summary>
    private static Button Row(SceneBuilder b, SceneObject parent, string name, float y, Word caption, List<TextLabel> words, out TextLabel value)
    {
        var button = b.Button(parent, new ButtonSpec
        {
            Name = name, LabelName = name + "Caption", Words = caption, Y = y, Width = RowWidth, Height = RowHeight, FontSize = RowText,
            Normal = Palette.OptionsRow, Hover = Palette.OptionsHover, Pressed = Palette.OptionsRowPressed, LabelColour = Palette.OptionsInk, LabelAlign = TextAlign.Left, LabelX = CaptionX, Sorting = Layer,
        }, out var captionLabel);
        words.Add(captionLabel);
        value = b.Text(name + "Value", button.Owner, ValueX, 0f, "", RowText, Palette.OptionsInk, Layer, TextAlign.Right);
        words.Add(value);
        return button;
    }

    private static Button Pill(SceneBuilder b, SceneObject parent, string name, float x, float y, Word caption, List<TextLabel> words, float width = 300f)
    {
        var button = b.Button(parent, new ButtonSpec
        {
            Name = name, LabelName = name + "Text", Words = caption, X = x, Y = y, Width = width, Height = 80f, FontSize = 36f,
            Hover = Palette.OptionsHover, LabelColour = Palette.OptionsInk, Sorting = Layer,
        }, out var label);
        words.Add(label);
        return button;
    }
}

/// <summary>The language the locale asked for at launch, which the language option's AUTO stands for.</summary>
public sealed record LocaleLanguage(Language Language);
