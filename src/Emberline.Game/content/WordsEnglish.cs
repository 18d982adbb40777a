/*
 * Supplies the English text for the keys of Word, as one read-only dictionary built once per
 * process. Words.Table picks this dictionary or the Italian one by language and copies it into an
 * array indexed by the numeric value of each Word, so later lookups go to that array and not here.
 * That copy runs when a Words is constructed and again on each Words.Use. It walks the whole enum
 * and throws InvalidOperationException at the first key without an entry, so a new Word needs its
 * text here before English can be loaded. Labels given to Words.Bind then receive these strings as
 * they stand.
 */
namespace Emberline.Game.Content;

/// <summary>The English words: the game's default language.</summary>
internal static class WordsEnglish
{
    /// <summary>
    /// Entries are found by key, so their order here is free and only groups related texts. The
    /// index initialiser overwrites: a key written twice compiles and keeps the later text without
    /// an error. Spaces and line breaks at the ends of a text are part of the layout, because some
    /// entries are joined to numbers: "Level " followed by 7 reads "Level 7", and would read
    /// "Level7" if trimmed. Likewise Highscore, a best of 900, ScoreLine and a run of 400 join to
    /// "HIGHSCORE\n900\nSCORE\n400", four lines with each number under its caption.
    /// </summary>
    public static readonly IReadOnlyDictionary<Word, string> Table = new Dictionary<Word, string>
    {
        [Word.Subtitle] = "a snake among the embers",
        [Word.Play] = "PLAY",
        [Word.HowToPlay] = "HOW TO PLAY",
        [Word.Goals] = "GOALS",
        [Word.Settings] = "SETTINGS",
        [Word.Credits] = "CREDITS",
        [Word.CreditsRoll] =
            "EMBERLINE\n\nA snake among the embers\n\nDesign, code, art and sound\nthe Emberline team\n\n" +
            "Every picture is drawn in code\nEvery sound and tune is synthesised\n\nMade with .NET and Raylib-cs\n\nThank you for playing!",

        [Word.CreditsHint] = "Esc to return",

        [Word.ChooseTitle] = "CHOOSE YOUR COLOUR",
        [Word.ChooseHint] = "Locked colours open up as you play",
        [Word.Back] = "BACK",
        [Word.ColourGreen] = "GREEN",
        [Word.ColourRed] = "RED",
        [Word.ColourBlue] = "BLUE",
        [Word.ColourYellow] = "YELLOW",
        [Word.ColourWhite] = "WHITE",
        [Word.ColourBlack] = "BLACK",
        [Word.UnlockRed] = "Put out\n100 flames",
        [Word.UnlockBlue] = "Eat with all\nbottles full",
        [Word.UnlockYellow] = "20 speed-ups\nin one run",
        [Word.UnlockWhite] = "350000 points\non VERY HARD",
        [Word.UnlockBlack] = "10 cool flames\nin one run",

        [Word.Paused] = "PAUSED",
        [Word.PausedHint] = "Esc to resume",
        [Word.Resume] = "RESUME",
        [Word.MainMenu] = "MAIN MENU",
        [Word.Quit] = "QUIT",

        [Word.Score] = "Score:",
        [Word.BestScore] = "Best Score: ",
        [Word.Water] = "WATER",
        [Word.Speed] = "SPEED",
        [Word.Health] = "HEALTH",
        [Word.Round] = "ROUND",
        [Word.Difficulty] = "DIFFICULTY",

        [Word.GameOver] = "GAME OVER",
        [Word.NewHighscore] = "NEW HIGHSCORE!!!\n\n",
        [Word.Highscore] = "HIGHSCORE\n",
        [Word.ScoreLine] = "\nSCORE\n",
        [Word.FoodEaten] = "FOOD EATEN",
        [Word.FlamesPutOut] = "FLAMES PUT OUT",
        [Word.FullCombos] = "FULL COMBOS",
        [Word.Experience] = "EXPERIENCE",
        [Word.Xp] = "XP",
        [Word.LevelUp] = "LEVEL UP!",
        [Word.PlayAgain] = "PLAY AGAIN",
        [Word.PlayAgainHint] = "ENTER / SPACE",
        [Word.Level] = "Level ",

        [Word.SettingsTitle] = "SETTINGS",
        [Word.DifficultyCaption] = "DIFFICULTY",
        [Word.DifficultyInfo] =
            "EASY: the open arena, just you, the food and the walls.\n" +
            "MEDIUM: adds the caves, which fling you across with a burst of speed.\n" +
            "HARD: adds the water bottles and grass that catches fire; no caves.\n" +
            "VERY HARD: caves, bottles and burning grass all at once.",
        [Word.Music] = "MUSIC",
        [Word.SoundEffects] = "SOUND EFFECTS",
        [Word.EffectsInfo] =
            "Effects OFF silences every game sound, the menu's clicks too.\n" +
            "A changed effect is heard at once; OK keeps your choices.",
        [Word.SettingsKeys] = "Click a choice to change it  \u2022  Keys: arrows move, Enter changes, Esc is OK",
        [Word.Ok] = "OK",

        [Word.InstructionsTitle] = "HOW TO PLAY",
        [Word.SteeringHeading] = "STEERING",
        [Word.SteeringText] = "The arrow keys, or a swipe, turn the head.\nThe snake never stops; its tail follows its path.",
        [Word.FoodHeading] = "FOOD AND BOTTLES",
        [Word.FoodText] = "Each food is worth 100 points and grows the tail.\nFrom HARD on, each bite also fills a water bottle.",
        [Word.WallsHeading] = "WALLS AND CAVES",
        [Word.WallsText] = "A wall carries you across to the opposite side.\nA cave throws you out of the other mouth, at speed.",
        [Word.FireHeading] = "FIRE AND WATER",
        [Word.FireText] = "Grass fades to black, then bursts into flame.\nSteer into a fire to douse it with bottled water.",
        [Word.CombosHeading] = "COMBOS",
        [Word.CombosText] = "Put out hot flames one after another: each one\nplays a higher note and is worth more points.",
        [Word.HealthHeading] = "HEALTH",
        [Word.HealthText] = "Flames hurt your tail, and your head when out of water;\nthe run ends when the green health bar is empty.",
        [Word.ColoursHeading] = "COLOURS",
        [Word.ColoursText] = "Feats unlock new colours for your snake:\nthe goals panel shows what to aim at.",
        [Word.InstructionsKeys] = "Esc pauses a run  \u2022  F11 switches full screen",

        [Word.GoalsTitle] = "GOALS",
        [Word.GoalBestEasy] = "Best score at EASY",
        [Word.GoalBestMedium] = "Best score at MEDIUM",
        [Word.GoalBestHard] = "Best score at HARD",
        [Word.GoalBestVeryHard] = "Best score at VERY HARD",
        [Word.GoalFood] = "Food eaten",
        [Word.GoalGrassBurnt] = "Grass patches burnt to full flame",
        [Word.GoalFlamesOut] = "Hot flames put out",
        [Word.GoalCombo1] = "Combos reaching note 1",
        [Word.GoalCombo2] = "Combos reaching note 2",
        [Word.GoalCombo3] = "Combos reaching note 3",
        [Word.GoalCombo4] = "Combos reaching note 4",
        [Word.GoalCombo5] = "Combos reaching note 5",
        [Word.GoalCombo6] = "Combos reaching note 6",
        [Word.GoalCombo7] = "Combos reaching note 7",
        [Word.GoalCombo8] = "Combos reaching note 8",
        [Word.GoalRuns] = "Runs started",
        [Word.GoalSeconds] = "Seconds of play",

        [Word.SaveBlocked] = "Progress is not being saved: another Emberline is using the save file.",
        [Word.SaveFailed] = "Progress is not being saved: the save file cannot be written.",

        [Word.Options] = "OPTIONS",
        [Word.MusicVolume] = "MUSIC VOLUME",
        [Word.EffectsVolume] = "EFFECTS VOLUME",
        [Word.Mute] = "MUTE",
        [Word.Controls] = "CONTROLS",
        [Word.Fullscreen] = "FULLSCREEN",
        [Word.ShowFrameRate] = "SHOW FRAME RATE",
        [Word.ReducedFlashes] = "REDUCED FLASHES",
        [Word.ColourBlindHelp] = "COLOUR-BLIND HELP",
        [Word.TextSize] = "TEXT SIZE",
        [Word.LanguageRow] = "LANGUAGE",
        [Word.ResetControls] = "RESET TO DEFAULTS",
        [Word.ControlUp] = "UP",
        [Word.ControlDown] = "DOWN",
        [Word.ControlLeft] = "LEFT",
        [Word.ControlRight] = "RIGHT",
        [Word.ControlPause] = "PAUSE",
        [Word.ControlMute] = "MUTE",
    };
}
