using Emberline.Engine;

namespace Emberline.Game.Content;

/// <summary>The languages the game speaks. English unless the locale or the player asks for Italian.</summary>
public enum Language
{
    English,
    Italian,
}

/// <summary>
/// Every word a player reads, by key. The texts live in <see cref="WordsEnglish"/> and
/// <see cref="WordsItalian"/>, one table per language, each holding every key.
/// </summary>
public enum Word
{
    // The main menu.
    Subtitle, Play, HowToPlay, Goals, Settings, Credits, CreditsRoll, CreditsHint,
    // The colour choice.
    ChooseTitle, ChooseHint, Back,
    ColourGreen, ColourRed, ColourBlue, ColourYellow, ColourWhite, ColourBlack,
    UnlockRed, UnlockBlue, UnlockYellow, UnlockWhite, UnlockBlack,
    // The pause card.
    Paused, PausedHint, Resume, MainMenu, Quit,
    /// <summary>The end panel's way back to the menu, on a plate narrower than the pause card's.</summary>
    EndMainMenu,
    // The HUD.
    /// <summary>The score label's prefix, followed directly by the points.</summary>
    Score,
    /// <summary>The best score label's prefix, followed by the points.</summary>
    BestScore,
    Water, Speed, Health, Round, Difficulty,
    // The end of a run.
    GameOver,
    /// <summary>The end score when the run set a new best; the points follow.</summary>
    NewHighscore,
    /// <summary>Before the stored best in the end score.</summary>
    Highscore,
    /// <summary>Between the stored best and the run's score in the end score.</summary>
    ScoreLine,
    FoodEaten, FlamesPutOut, FullCombos, Experience, Xp, LevelUp, PlayAgain, PlayAgainHint,
    /// <summary>The experience ring's first line, followed by the player level.</summary>
    Level,
    // The settings panel.
    SettingsTitle, DifficultyCaption, DifficultyInfo, Music, SoundEffects, EffectsInfo, SettingsKeys, Ok,
    // The instructions panel.
    InstructionsTitle,
    SteeringHeading, SteeringText, FoodHeading, FoodText, WallsHeading, WallsText, FireHeading, FireText,
    CombosHeading, CombosText, HealthHeading, HealthText, ColoursHeading, ColoursText, InstructionsKeys,
    // The goals panel: its title and the seventeen statistics, in store order.
    GoalsTitle,
    GoalBestEasy, GoalBestMedium, GoalBestHard, GoalBestVeryHard, GoalFood, GoalGrassBurnt, GoalFlamesOut,
    GoalCombo1, GoalCombo2, GoalCombo3, GoalCombo4, GoalCombo5, GoalCombo6, GoalCombo7, GoalCombo8,
    GoalRuns, GoalSeconds,
    // The foot line of the window when progress cannot be saved.
    SaveBlocked, SaveFailed,
    /// <summary>The small badge in the window's corner while M has muted the game.</summary>
    Muted,
    // The OPTIONS screen and the buttons that open it.
    Options, MusicVolume, EffectsVolume, Mute, Controls, Fullscreen, ShowFrameRate, ReducedFlashes, ColourBlindHelp,
    TextSize, LanguageRow, ResetControls, ControlUp, ControlDown, ControlLeft, ControlRight, ControlPause, ControlMute,
    OptionOn, OptionOff, SoundOn, SoundMuted, ChangeKeys, LanguageAuto, Pad,
    /// <summary>The options' messages: "{0}" is a key's or a control's name, "{1}" a control's.</summary>
    KeptForMenus, AlreadyBound, ChooseAnother, PressKeyFor, BindingUnchanged, NowBound, BindHint, DefaultsBack,
    // The names of keys and gamepad buttons that are words (letters and digits are themselves).
    KeyUpArrow, KeyDownArrow, KeyLeftArrow, KeyRightArrow, KeyEnter, KeySpace, KeyBackspace,
    PadUp, PadDown, PadLeft, PadRight, PadPause,
}

/// <summary>
/// The words in use: one language, and the labels that show a fixed word, so a change of language
/// reaches the labels on screen at once (<see cref="Use"/>). Texts that are built from a word and a
/// number (the score, the ring) are rebuilt by their owners the next time they change. One per runtime,
/// set at install and kept across scene loads (<see cref="Of"/>).
/// </summary>
public sealed class Words
{
    private readonly List<(TextLabel Label, Word Word)> _bound = new();
    private string[] _texts;

    public Words(Language language = Language.English)
    {
        Language = language;
        _texts = Table(language);
    }

    public Language Language { get; private set; }

    public string this[Word word] => _texts[(int)word];

    /// <summary>The language a POSIX locale asks for ("it_IT.UTF-8" is Italian); anything else is English.</summary>
    public static Language FromLocale(string? locale) =>
        locale is not null && locale.StartsWith("it", StringComparison.OrdinalIgnoreCase) ? Language.Italian : Language.English;

    /// <summary>The words hung on <paramref name="runtime"/>; English ones if none were (a bare fixture).</summary>
    public static Words Of(Runtime runtime)
    {
        var words = runtime.Services.Get<Words>();
        if (words is null)
        {
            words = new Words();
            runtime.Services.Set(words);
        }
        return words;
    }

    /// <summary>Shows <paramref name="word"/> on <paramref name="label"/>, now and after every change of language.</summary>
    public TextLabel Bind(TextLabel label, Word word)
    {
        label.Text = this[word];
        _bound.Add((label, word));
        return label;
    }

    /// <summary>Switches language and rewrites every bound label of the live scene.</summary>
    public void Use(Language language)
    {
        Language = language;
        _texts = Table(language);
        foreach (var (label, word) in _bound)
            label.Text = this[word];
    }

    /// <summary>A new scene binds its own labels; the old scene's are gone.</summary>
    internal void Unbind() => _bound.Clear();

    /// <summary>The table of a language as an array indexed by <see cref="Word"/>; a missing key is a build fault.</summary>
    internal static string[] Table(Language language)
    {
        var table = language == Language.Italian ? WordsItalian.Table : WordsEnglish.Table;
        var texts = new string[Enum.GetValues<Word>().Length];
        foreach (var word in Enum.GetValues<Word>())
        {
            texts[(int)word] = table.TryGetValue(word, out var text)
                ? text
                : throw new InvalidOperationException($"The {language} words have no text for {word}.");
        }
        return texts;
    }
}
