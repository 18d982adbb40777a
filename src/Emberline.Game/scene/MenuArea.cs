using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Menus;

namespace Emberline.Game.Scene;

/// <summary>Sorting orders of the canvas layers, back to front. The HUD keeps the default 0.</summary>
public static class UiLayers
{
    public const int Menu = 100;
    public const int ColourChoice = 200;
    /// <summary>The settings, instructions and goals panels that open over the menu.</summary>
    public const int Panels = 250;
    public const int Credits = 300;
    public const int Curtain = 400;
    public const int ReturnCurtain = 450;
    public const int Launch = 500;
    public const int Pause = 600;
    /// <summary>The OPTIONS screen: over the pause card, which opens it too.</summary>
    public const int Options = 700;
}

/// <summary>
/// The main menu and what hangs on it: the colour-cycling background, the title with its pulsing glow,
/// the chaser, the tip, the five buttons on their plate, the colour choice with its six swatches and
/// covers, the credits roll, the black curtain, the return curtain, the launch curtain and the pause
/// overlay. Built after the snake, the food and the end of a run, which the menu starts and stops.
/// </summary>
internal static class MenuArea
{
    private const float ScreenW = Ui.ScreenW, ScreenH = Ui.ScreenH;

    /// <summary>The colour each colour button stands for (its normal colour), in <see cref="Names.Colours"/> order.</summary>
    /// <remarks>From the palette, where the look keeps every colour.</remarks>
    internal static readonly Rgba[] SnakeColours =
        Array.ConvertAll(Names.Colours, name => Array.Find(Palette.SnakeColours, c => c.Name == name).Colour);

    // Each colour's name under its swatch and how a locked one is earned, shown under its lock. Green is always free.
    private static readonly Dictionary<string, (Word Name, Word? Hint)> ColourWords = new()
    {
        ["Green"] = (Word.ColourGreen, null),
        ["Red"] = (Word.ColourRed, Word.UnlockRed),
        ["Blue"] = (Word.ColourBlue, Word.UnlockBlue),
        ["Yellow"] = (Word.ColourYellow, Word.UnlockYellow),
        ["White"] = (Word.ColourWhite, Word.UnlockWhite),
        ["Black"] = (Word.ColourBlack, Word.UnlockBlack),
    };

    private static readonly Rgba Paper = Palette.Paper;

    public static void Build(SceneBuilder b)
    {
        var background = b.Obj(Names.Sfondo1, 0, 0, b.Canvas);
        background.Image(MenuArt.Backdrop, ScreenW, ScreenH, Palette.MenuBackdrop, UiLayers.Menu);
        background.Add(new ChangeColorBackground());

        var panel = b.Obj(Names.MenuPanel, 0, 0, b.Canvas);
        var glow = b.Obj("TitleGlow", 0, 330, panel);
        glow.Image(MenuArt.TitleGlow, 1300f, 360f, Palette.TitleGlowStart, UiLayers.Menu, raycast: false);
        glow.Add(new AzzurroChangeColor());
        // Soft dark copies a little below and to the right lift the words off the brightest colours.
        var shade = Palette.TitleShade;
        b.Text("TitleShadow", panel, 6, 332, "EMBERLINE", 150f, shade, UiLayers.Menu);
        b.Text("TitleText", panel, 0, 340, "EMBERLINE", 150f, Palette.Title, UiLayers.Menu);
        b.Text("SubtitleShadow", panel, 3, 236, Word.Subtitle, 40f, shade, UiLayers.Menu);
        b.Text("Subtitle", panel, 0, 240, Word.Subtitle, 40f, Palette.Subtitle, UiLayers.Menu);

        // The chaser flies after a target that hops round the title and the buttons.
        var target = b.Obj("ChaserTarget", -760, 330, panel);
        target.Add(new TargetWander
        {
            period = 1.1f,
            waypoints =
            [
                new(-760f, 330f, 0f), new(-420f, 430f, 0f), new(0f, 455f, 0f), new(420f, 430f, 0f), new(760f, 330f, 0f),
                new(840f, 60f, 0f), new(800f, -280f, 0f), new(300f, -340f, 0f), new(-300f, -340f, 0f), new(-800f, -280f, 0f),
                new(-840f, 60f, 0f),
            ],
        });
        var chaser = b.Obj("Chaser", -760, 330, panel);
        chaser.Image(MenuArt.Chaser, 64f, 64f, Paper, UiLayers.Menu, raycast: false);
        chaser.Add(new parabola { randompos = target });

        // The player's level, as a badge beside the title.
        EndArea.BuildStartRing(b, panel, -760f, 360f, UiLayers.Menu);

        var band = b.Obj("TipBand", 0, -440, panel);
        band.Image(MenuArt.TipBand, 1600f, 72f, Paper, UiLayers.Menu, raycast: false);
        var tip = b.Text(Names.TipText, panel, 0, -440, "", 32f, Palette.Tip, UiLayers.Menu);
        tip.Owner.Add(new FormattazioneTesto());

        var menu = b.Obj(Names.MenuImage, 0, -40, b.Canvas);
        menu.Image(MenuArt.Plate, 1500f, 400f, Paper, UiLayers.Menu, raycast: false);
        var play = b.Button(menu, new ButtonSpec { Name = Names.PlayButton, LabelName = Names.GiocaText, Words = Word.Play, X = 0, Y = 75, Width = 520f, Height = 130f, FontSize = 64f, Normal = Palette.ButtonWarm });
        var istruzioni = b.Button(menu, new ButtonSpec { Name = Names.IstruzioniButton, LabelName = Names.IstruzioniText, Words = Word.HowToPlay, X = -572, Y = -95, Width = 276f, Height = 92f, FontSize = 28f });
        var vortle = b.Button(menu, new ButtonSpec { Name = Names.VortleButton, LabelName = Names.VortleText, Words = Word.Goals, X = -286, Y = -95, Width = 276f, Height = 92f, FontSize = 28f });
        var impostazioni = b.Button(menu, new ButtonSpec { Name = Names.ImpostazioniButton, LabelName = Names.ImpostazioniText, Words = Word.Settings, X = 0, Y = -95, Width = 276f, Height = 92f, FontSize = 28f });
        // The player's own options beside the design's settings: five in the row, in words small enough
        // for the longest of either language ("RICONOSCIMENTI").
        b.Button(menu, new ButtonSpec { Name = Names.OptionsButton, LabelName = "OptionsText", Words = Word.Options, X = 286, Y = -95, Width = 276f, Height = 92f, FontSize = 28f });
        var crediti = b.Button(menu, new ButtonSpec { Name = Names.CreditiButton, LabelName = Names.CreditsText, Words = Word.Credits, X = 572, Y = -95, Width = 276f, Height = 92f, FontSize = 28f });
        play.Default = true;
        // In the corner, out of the way of the plate; on the title's panel, so it leaves with the menu
        // when a run begins. Escape shows it first and quits on the second press.
        var menuQuit = b.Button(panel, new ButtonSpec { Name = Names.MenuQuitButton, LabelName = "MenuQuitText", Words = Word.Quit, X = 840, Y = 485, Width = 180f, Height = 70f, FontSize = 30f });
        menuQuit.Cancel = true;
        menuQuit.CancelConfirms = true;
        menuQuit.AddClick(menuQuit.Owner.Add(new QuitButton()).quit);
        menuQuit.Owner.Add(new ReachableWith { main = play });

        // The colour choice: opaque once faded in, its content shown from then on.
        var choice = b.Obj(Names.SelectingPanel, 0, 0, b.Canvas);
        choice.Image(MenuArt.ChoiceBackdrop, ScreenW, ScreenH, Paper, UiLayers.ColourChoice);
        choice.Add(new fadeInSelecting());
        var layout = b.Obj(Names.ColourLayout, 0, 0, choice);
        choice.Add(new Menus.SelectingPanel { layout = layout });
        layout.SetActive(false);
        choice.SetActive(false);

        b.Text("ChooseTitle", layout, 0, 330, Word.ChooseTitle, 84f, Paper, UiLayers.ColourChoice).Owner.Add(new FadeInText());
        b.Text("ChooseHint", layout, 0, -250, Word.ChooseHint, 36f, Paper, UiLayers.ColourChoice).Owner.Add(new ChooseText());

        // The black curtain lets clicks through: a second colour pressed while it darkens still counts.
        var curtain = b.Obj(Names.NeroPanel, 0, 0, b.Canvas);
        curtain.Image(null, ScreenW, ScreenH, Palette.Unseen, UiLayers.Curtain, raycast: false);
        curtain.SetActive(false);

        for (int i = 0; i < Names.Colours.Length; i++)
        {
            string name = Names.Colours[i];
            float x = -625f + 250f * i, y = 40f;
            var rim = b.Obj(name + "Rim", x, y, layout);
            rim.Image(MenuArt.SwatchRim, 200f, 200f, Paper, UiLayers.ColourChoice, raycast: false);
            var swatch = b.Obj(name, x, y, layout);
            swatch.Image(MenuArt.Swatch, 170f, 170f, Paper, UiLayers.ColourChoice);
            var colour = SnakeColours[i];
            var button = swatch.Clickable(colour, 170f, 170f);
            // The colour last chosen is offered first, while it is still the player's to choose.
            button.Default = name == FirstColour(b.Runtime.Store);
            var setter = swatch.Add(new ButtonsetColorSnake { NeroPanel = curtain });
            button.AddClick(setter.GetColor);
            swatch.Add(new plinbutton());
            var (colourName, unlock) = ColourWords[name];
            b.Text(name + "Text", swatch, 0, -135, colourName, 34f, Paper, UiLayers.ColourChoice);
            if (unlock is { } hint)
            {
                // Named like its colour: it takes the button's clicks until the unlock key exists.
                var cover = b.Obj(name, 0, 0, swatch);
                cover.Image(MenuArt.Lock, 170f, 170f, Paper, UiLayers.ColourChoice);
                cover.Add(new RemoveButtonGrey());
                var hintLabel = b.Text(name + "Hint", cover, 0, -195, hint, 26f, Palette.UnlockHint, UiLayers.ColourChoice);
                // A click on the lock answers: a shake, a low knock, the way to earn it lit up. The
                // keyboard passes over it to the colours that can be played.
                var locked = cover.Add(new LockedColour { hint = hintLabel });
                cover.Add(new Button { Width = 170f, Height = 170f, Focusable = false }).AddClick(locked.nudge);
            }
        }

        var returnCurtain = b.Obj(Names.ReturnCurtain, 0, 0, b.Canvas);
        returnCurtain.Image(null, ScreenW, ScreenH, Palette.Unseen, UiLayers.ReturnCurtain);
        returnCurtain.Add(new fadeInSelecting());
        returnCurtain.SetActive(false);
        var indietro = b.Obj(Names.Indietro, 0, 0, b.Canvas);
        var reset = indietro.Add(new IndietroButton());
        var fadeOutHandler = b.Obj("FadeOutHandler", 0, 0, b.Canvas);
        var curtainedReturn = fadeOutHandler.Add(new FadeOut { FadeOutP = returnCurtain, Indietro = indietro });
        var back = b.Button(layout, new ButtonSpec { Name = Names.IndietroFade, LabelName = "IndietroText", Words = Word.Back, X = 0, Y = -390, Width = 300f, Height = 84f, FontSize = 36f, Sorting = UiLayers.ColourChoice });
        back.Cancel = true;
        back.AddClick(curtainedReturn.action);

        var credits = b.Obj(Names.CreditsPanel, 0, 0, b.Canvas);
        credits.Image(null, ScreenW, ScreenH, Palette.Unseen, UiLayers.Credits);
        credits.Add(new fadeIn());
        // Parked below the screen while the panel darkens: the roll puts it at the centre (its first y
        // is 0) once the panel is black, then takes it up to 250 before it fades.
        b.Text(Names.TextCrediti, credits, 0, -1400, Word.CreditsRoll, 42f, Paper, UiLayers.Credits);
        var creditsHint = b.Text("CreditsHint", credits, 0, -500, Word.CreditsHint, 28f, Art.Palette.TextDim, UiLayers.Credits);
        creditsHint.Owner.Add(new Look.FadesWith { image = credits.Require<UiImage>(), label = creditsHint });
        credits.SetActive(false);

        curtain.Add(new fadeInSelecting());
        var control = menu.Add(new GameControl
        {
            Snake = b.Named(Names.Snake),
            Clone = b.Named(Names.LeadFollower),
            BackgroundSound = b.Named(Names.GameMusic),
            Panel = panel,
            GamePanel = b.Hud,
            selectingPanel = choice,
            Play = play,
            Istruzioni = istruzioni,
            Vortle = vortle,
            Impostazioni = impostazioni,
            Crediti = crediti,
        });
        play.AddClick(control.play);
        curtain.Add(new Menus.NeroPanel { gameControl = menu, SelectingPanel = choice });

        BuildPause(b, reset);
        BuildEndReturn(b, reset);

        var launch = b.Obj(Names.LaunchCurtain, 0, 0, b.Canvas);
        launch.Image(null, ScreenW, ScreenH, Palette.Black, UiLayers.Launch);
        launch.Add(new fadingIniziale());
    }

    private static void BuildPause(SceneBuilder b, IndietroButton reset)
    {
        // A light veil over the whole view and a card on the side away from the head, so the paused
        // arena, the snake above all, stays in sight.
        var overlay = b.Obj(Names.PausePanel, 0, 0, b.Canvas);
        overlay.Image(null, ScreenW, ScreenH, Palette.PauseVeil, UiLayers.Pause);
        var card = b.Obj("PauseCard", 430f, 0f, overlay);
        card.Image(MenuArt.Plate, 560f, 640f, Art.Palette.Panel, UiLayers.Pause);
        b.Text("PausedText", card, 0, 228, Word.Paused, 84f, Art.Palette.EmberHot, UiLayers.Pause);
        b.Text("PausedHint", card, 0, 158, Word.PausedHint, 34f, Art.Palette.TextDim, UiLayers.Pause);
        var resume = b.Button(card, new ButtonSpec { Name = Names.ResumeButton, LabelName = "ResumeText", Words = Word.Resume, X = 0, Y = 66, Width = 400f, Height = 88f, FontSize = 42f, Normal = Palette.ButtonWarm, Sorting = UiLayers.Pause });
        b.Button(card, new ButtonSpec { Name = Names.PauseOptionsButton, LabelName = "PauseOptionsText", Words = Word.Options, X = 0, Y = -40, Width = 400f, Height = 88f, FontSize = 42f, Sorting = UiLayers.Pause });
        var mainMenu = b.Button(card, new ButtonSpec { Name = Names.MainMenuButton, LabelName = "MainMenuText", Words = Word.MainMenu, X = 0, Y = -146, Width = 400f, Height = 88f, FontSize = 42f, Sorting = UiLayers.Pause });
        var quit = b.Button(card, new ButtonSpec { Name = Names.QuitButton, LabelName = "QuitText", Words = Word.Quit, X = 0, Y = -252, Width = 400f, Height = 88f, FontSize = 42f, Sorting = UiLayers.Pause });
        overlay.SetActive(false);

        var pause = b.Obj("PauseControl", 0, 0, b.Canvas).Add(new PauseMenu
        {
            overlay = overlay,
            Snake = b.Named(Names.Snake),
            EndPanel = b.Named(Names.EndPanel),
        });
        b.Obj("PauseCardPlacer", 0, 0, b.Canvas).Add(new Look.PauseCardPlacer { card = card, head = b.Named(Names.Snake) });
        resume.Cancel = true;
        resume.Default = true;
        resume.AddClick(pause.resume);
        mainMenu.AddClick(reset.resetScene);
        quit.AddClick(quit.Owner.Add(new QuitButton()).quit);
    }

    /// <summary>The end panel's Main menu, beside its replay button and in the same look, a shade quieter.</summary>
    private static void BuildEndReturn(SceneBuilder b, IndietroButton reset)
    {
        var replay = b.Named(Names.ReplayButton);
        var image = replay.Require<UiImage>();
        var o = b.Obj(Names.EndMainMenuButton, EndArea.MainMenuX, replay.Transform.LocalPosition.Y, replay.Transform.Parent!.Owner);
        o.Image(image.Sprite, EndArea.MainMenuWidth, image.Height, Palette.Paper, image.SortingOrder);
        var normal = Palette.EndMainMenu;
        var button = o.Clickable(normal, EndArea.MainMenuWidth, image.Height);
        // Escape shows the way back to the menu and a second one takes it; Enter still replays.
        button.Cancel = true;
        button.CancelConfirms = true;
        button.AddClick(reset.resetScene);
        o.Add(new plinbutton());
        b.Text("EndMainMenuText", o, 0, 0, Word.EndMainMenu, 46f, Paper, image.SortingOrder);
    }

    /// <summary>The colour the choice offers first: the one last chosen while it is open, else the free one.</summary>
    internal static string FirstColour(IStore store)
    {
        string name = store.GetString(StoreKeys.ColourName);
        bool open = name == Names.FreeColour || (Array.IndexOf(Names.Colours, name) >= 0 && store.HasKey(name));
        return open ? name : Names.FreeColour;
    }

}
