using Emberline.Engine;

namespace Emberline.Game.Frame;

/// <summary>The names the behaviours find, compare or create. One place, so a typo cannot hide.</summary>
public static class Names
{
    public const string SampleScene = "SampleScene";
    public const string TipsResource = "Text/FileIta";

    // The snake and the arena.
    public const string Snake = "Snake";
    public const string LeadFollower = "0_(Clone)";
    public const string CloneSuffix = "(Clone)";
    public const string SegmentSuffix = "_(Clone)";
    public const string MarkerSuffix = "_Z";
    public const string FirstMarker = "0_Z";
    public const string TailTemplate = "0_";
    public const string Coda = "Coda";
    public const string CodaRotta = "CodaRotta";
    public const string Attacco = "Attacco";
    public const string ControlSpeed = "ControlSpeed";
    public const string Power = "Power";
    public const string HPverde = "HPverde";
    public const string Food = "Food";
    public const string CerchioAzzurro = "CerchioAzzurro";
    public const string Aura = "Aura";
    public const string BottleSuffix = "_Bottiglia";
    public const string ComboPrefix = "combox";
    public const string Wall = "Wall";
    public const string CavaRight = "Cava_Right";
    public const string CavaLeft = "Cava_Left";
    public const string Caricamento = "Caricamento";
    public const string NRound = "NRound";
    public const string Ombra1 = "Ombra1";
    public const string Ombra2 = "Ombra2";
    public const string OndaL = "OndaL";
    public const string OndaR = "OndaR";
    public const string OndaL1 = "OndaL1";
    public const string OndaR1 = "OndaR1";
    public const string Erba = "Erba";
    /// <summary>
    /// The grass patches of the arena, each "Erba" in play and "Erba" followed by 1 to this while the
    /// rules number them; the scene lays out exactly this many.
    /// </summary>
    public const int GrassPatches = 11;
    public const string ErbaImage1 = "erba1";
    public const string ErbaImage2 = "erba2";
    public const string Fiamme1 = "fiamme1";
    public const string Fiamme2 = "fiamme2";
    public const string EndPanelC = "EndPanelC";
    public const string Exp = "Exp";

    // Difficulty groups of the scene (switched on and off by the settings).
    public const string CaveGroup = "Caverne";
    public const string BottleGroup = "SetBottiglie";
    public const string GrassGroup = "SetErba";

    // Contact layers (which triggers the contact pass pairs at all; see scene/SnakeArea.cs).
    /// <summary>The tail segments: they meet every other trigger but one another and the head.</summary>
    public const string TailLayer = "Tail";
    /// <summary>The head's own trigger: it meets everything but the tail (its self-hit probe "Coda" meets the tail).</summary>
    public const string HeadLayer = "Head";
    /// <summary>The head's self-hit probe "Coda": it meets the tail only.</summary>
    public const string ProbeLayer = "Probe";

    // Sounds (audio source objects).
    public const string StishSound = "stishsound";
    public const string EndSound = "End";
    public const string ShhhhSound = "ShhhhSound";
    public const string NotaPrefix = "nota";
    public const string GameMusic = "BackgroundSound";
    public const string MenuMusic = "BackgroundSound1";
    public const string PopSound = "popsound";
    public const string PsciuSound = "psciusound";
    public const string MuroSound = "Murosound";
    public const string ErbaSound = "ErbaSound";
    public const string FuuuuSound = "FuuuuSound";
    public const string Fischiettio = "Fischiettio";
    public const string LevelupSound = "LevelupSound";
    public const string Din = "Din";
    public const string PlaySound = "PlaySound";
    public const string Plin = "Plin";
    /// <summary>The low tick of a locked colour pressed.</summary>
    public const string LockedSound = "LockedTick";

    // User interface.
    public const string HighScoreText = "HighScoreText";
    public const string Score = "Score";
    public const string StartPanel = "StartPanel";
    /// <summary>The in-game HUD group of the canvas, shown when a run starts.</summary>
    public const string GameHud = "GameHud";

    // Fire: grass, flames, combo banners, damage.
    private static readonly string[] ComboNames = Numbered(ComboPrefix, 8);
    private static readonly string[] NotaNames = Numbered(NotaPrefix, 8);
    private static readonly string[] BottleNames = Suffixed(BottleSuffix, 36);

    /// <summary>"combox" followed by k, 1 to 8 (made once, so a combo builds no strings).</summary>
    public static string Combo(int k) => ComboNames[k];
    /// <summary>"nota" followed by k, 1 to 8.</summary>
    public static string Nota(int k) => NotaNames[k];
    /// <summary>The bottle named n followed by "_Bottiglia"; n from 0 to 36 comes from a table.</summary>
    public static string Bottle(int n) =>
        n >= 0 && n < BottleNames.Length ? BottleNames[n] : Fmt.I(n) + BottleSuffix;

    private static string[] Numbered(string prefix, int last)
    {
        var names = new string[last + 1];
        for (int k = 0; k <= last; k++)
            names[k] = prefix + Fmt.I(k);
        return names;
    }

    private static string[] Suffixed(string suffix, int last)
    {
        var names = new string[last + 1];
        for (int k = 0; k <= last; k++)
            names[k] = Fmt.I(k) + suffix;
        return names;
    }

    // The end of a run: the end panel, its statistics panel, the replay button and the experience ring.
    public const string EndPanel = "EndPanel";
    public const string PanelStats = "PanelStats";
    public const string ReplayButton = "rigioca";
    public const string LivelloPg = "LivelloPg";
    public const string ExpHolder = "Exp1";
    public const string ExpClone = "Exp(Clone)";
    public const string Punto = "Punto";
    public const string LevelUpBanner = "LevelUp";

    // The main menu, the colour choice, the curtains, the credits and the pause overlay.
    public const string Sfondo1 = "sfondo1";
    /// <summary>The menu's own image; carries <c>GameControl</c>.</summary>
    public const string MenuImage = "Menu";
    /// <summary>The menu panel (title, glow, chaser, tip, ring) put away when a run starts.</summary>
    public const string MenuPanel = "MenuPanel";
    public const string PlayButton = "Play";
    public const string IstruzioniButton = "Istruzioni";
    public const string VortleButton = "Vortle";
    public const string ImpostazioniButton = "Impostazioni";
    public const string CreditiButton = "Crediti";
    public const string GiocaText = "GiocaText";
    public const string IstruzioniText = "IstruzioniText";
    public const string VortleText = "VortleText";
    public const string ImpostazioniText = "ImpostazioniText";
    public const string CreditsText = "CreditsText";
    public const string LaunchCurtain = "FadingIniziale";
    public const string NeroPanel = "NeroPanel";
    public const string SelectingPanel = "SelectingPanel";
    public const string ColourLayout = "ColourLayout";
    public const string IndietroFade = "IndietroFade";
    public const string ReturnCurtain = "FadeOutPanel";
    public const string Indietro = "Indietro";
    public const string CreditsPanel = "CreditsPanel";
    public const string TextCrediti = "TextCrediti";
    public const string TipText = "TipText";
    public const string PausePanel = "PausePanel";
    public const string ResumeButton = "ResumeButton";
    public const string MainMenuButton = "MainMenuButton";
    /// <summary>The end panel's way back to the menu, beside the replay button.</summary>
    public const string EndMainMenuButton = "EndMainMenuButton";
    /// <summary>The pause overlay's Quit: the host closes the game.</summary>
    public const string QuitButton = "QuitButton";
    /// <summary>The main menu's Quit.</summary>
    public const string MenuQuitButton = "MenuQuitButton";
    /// <summary>The colour buttons, in the order the colour choice shows them; each cover carries the same name.</summary>
    public static readonly string[] Colours = ["Red", "Green", "Blue", "Yellow", "White", "Black"];
    /// <summary>The colour open from the first launch (no unlock key).</summary>
    public const string FreeColour = "Green";

    // Settings and information panels (the menu buttons that open them are the menu's).
    public const string SettingPanel = "SettingPanel";
    public const string InstructionPanel = "InstructionPanel";
    public const string VortlePanel = "VortlePanel";
    public const string WhitePanel = "whitePanel";
    public const string OkButton = "okbutton";
    public const string OkText = "oktext";
    public const string PanelControl = "PanelControl";
    public const string SelectLevel = "selectlevel";
    public const string SelectAudio = "selectAudio";
    public const string SelectAudioEffect = "selectAudioEffect";
    /// <summary>The difficulty selector's label (the selectors reach it through their field, not by name).</summary>
    public const string LivelloText = "SelectLevelText";
    public const string AudioText = "AudioText";
    public const string AudioEffectText = "AudioEffectText";
    public const string Maschera = "maschera";
    public const string Maschera2 = "Maschera2";
    public const string Maschera3 = "Maschera3";
    /// <summary>"1_LED" ... "4_LED", the difficulty lights: the number followed by this.</summary>
    public const string LedSuffix = "_LED";
    public const string InfoLevel = "infoLevel";
    public const string InfoAudioEffect = "infoAudioEffect";
    public const string StatisticheText = "StatisticheText";
    /// <summary>The goal rows: titles and values, each given its row number behind the name.</summary>
    public const string GoalTitles = "Texts";
    public const string GoalValues = "Punteggi";
    // The OPTIONS screen and the buttons that open it.
    public const string OptionsButton = "OptionsButton";
    public const string PauseOptionsButton = "PauseOptionsButton";
    public const string OptionsScreen = "OptionsScreen";
    public const string OptionsBack = "OptionsBack";
    public const string ControlsBack = "ControlsBack";
    public const string ResetControls = "ResetControls";
    public const string OptionsMessage = "OptionsMessage";
    public const string OptionsControl = "OptionsControl";

}

/// <summary>The keys of the persistent store.</summary>
public static class StoreKeys
{
    public const string Difficulty = "selezioneLivello";
    public const string Music = "selezioneAudio";
    public const string Effects = "selezioneAudioEffect";
    public const string FlameStart = "valorePartenzaDiFiamma";
    public const string Red = "rComponent";
    public const string Green = "gComponent";
    public const string Blue = "bComponent";
    public const string ColourName = "Colore";
    public const string ScoresPrefix = "Punteggi";
    public const string FoodEaten = "Punteggi4";
    public const string FullFlames = "Punteggi5";
    public const string FlamesOut = "Punteggi6";
    public const string RunsStarted = "Punteggi15";
    public const string SecondsPlayed = "Punteggi16";
    public const string RunFlames = "FiammeScore";
    public const string RunCombos = "ComboScore";
    /// <summary>"Punteggi7" .. "Punteggi14": combo chains that reached notes 1 .. 8.</summary>
    public const int FirstNoteScore = 7;
    public const string UnlockRed = "Red";
    public const string UnlockWhite = "White";
    public const string UnlockYellow = "Yellow";
    public const string UnlockBlue = "Blue";
    public const string UnlockBlack = "Black";
    public const string Experience = "accumulaExp";
    public const string Level = "livelloPg";
    public const string LevelPoints = "puntiExp";
    public const string LevelPointsMax = "puntiExpMax";
    public const string CountCurve = "countCurve";
    public const string GiustoPrefix = "giusto";
    public const string TipIndex = "Elemento";

    /// <summary>
    /// A stored choice among <paramref name="choices"/> values (0 .. choices - 1), with a value from outside
    /// them (a hand edit, another version) taken as 0, the default the settings panel shows and applies
    /// until an OK writes it back. Every rule reads the settings through this, so none of them acts on a
    /// value the panel would not: a stored difficulty of 7 would otherwise read and write its best under
    /// "Punteggi7", a combo statistic, and a music switch of 5 would never be unmuted after a combo.
    /// </summary>
    public static int ChoiceIn(IStore store, string key, int choices)
    {
        int v = store.GetInt(key);
        return v >= 0 && v < choices ? v : 0;
    }

    /// <summary>The stored difficulty, 0 EASY .. 3 VERY HARD, as every rule reads it.</summary>
    public static int DifficultyIn(IStore store) => ChoiceIn(store, Difficulty, 4);

    /// <summary>A stored on/off switch ("selezioneAudio", "selezioneAudioEffect"): 0 on, 1 off.</summary>
    public static int SwitchIn(IStore store, string key) => ChoiceIn(store, key, 2);

    /// <summary>"Punteggi" followed by the index in decimal.</summary>
    public static string Scores(int index) => ScoresPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

}
