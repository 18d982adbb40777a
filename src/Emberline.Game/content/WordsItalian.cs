/*
 * Maps Word keys to the Italian text for menus, HUD, settings, instructions, goals, end panel and
 * save warnings. It is pure data: one static table built when the class is initialised, with no
 * fallback or formatting of its own, so a caller gets each string exactly as typed, line breaks
 * and trailing spaces included. The difficulty names EASY, MEDIUM, HARD and VERY HARD stay in
 * English wherever a sentence mentions them, so a change to one has to be repeated in the unlock,
 * settings, instruction and goal texts. Amounts such as "100 fiamme" or "350000 punti" are plain
 * text too, and do not follow a change in the rules.
 */
namespace Emberline.Game.Content;

/// <summary>
/// The Italian words, shown when the locale or the player asks for them. The score, best score,
/// end score and ring texts are the game's own originals and stand exactly as they were first written.
/// </summary>
internal static class WordsItalian
{
    public static readonly IReadOnlyDictionary<Word, string> Table = new Dictionary<Word, string>
    {
        [Word.Subtitle] = "un serpente tra le braci",
        [Word.Play] = "GIOCA",
        [Word.HowToPlay] = "ISTRUZIONI",
        [Word.Goals] = "OBIETTIVI",
        [Word.Settings] = "IMPOSTAZIONI",
        [Word.Credits] = "RICONOSCIMENTI",
        [Word.CreditsRoll] =
            "EMBERLINE\n\nUn serpente tra le braci\n\nIdea, codice, grafica e suono\nla squadra di Emberline\n\n" +
            "Ogni immagine \u00e8 disegnata dal codice\nOgni suono e ogni musica sono sintetizzati\n\nFatto con .NET e Raylib-cs\n\nGrazie per aver giocato!",

        [Word.CreditsHint] = "Esc per tornare",

        [Word.ChooseTitle] = "SCEGLI IL TUO COLORE",
        [Word.ChooseHint] = "I colori bloccati si sbloccano giocando",
        [Word.Back] = "INDIETRO",
        [Word.ColourGreen] = "VERDE",
        [Word.ColourRed] = "ROSSO",
        [Word.ColourBlue] = "BLU",
        [Word.ColourYellow] = "GIALLO",
        [Word.ColourWhite] = "BIANCO",
        [Word.ColourBlack] = "NERO",
        [Word.UnlockRed] = "Spegni\n100 fiamme",
        [Word.UnlockBlue] = "Mangia con tutte\nle bottiglie piene",
        [Word.UnlockYellow] = "20 accelerazioni\nin una partita",
        [Word.UnlockWhite] = "350000 punti\nin VERY HARD",
        [Word.UnlockBlack] = "10 fiamme fredde\nin una partita",

        [Word.Paused] = "PAUSA",
        [Word.PausedHint] = "Esc per riprendere",
        [Word.Resume] = "RIPRENDI",
        [Word.MainMenu] = "MEN\u00d9 PRINCIPALE",
        [Word.Quit] = "ESCI",

        [Word.Score] = "Score:",
        [Word.BestScore] = "Best Score: ",
        [Word.Water] = "ACQUA",
        [Word.Speed] = "VELOCIT\u00c0",
        [Word.Health] = "SALUTE",
        [Word.Round] = "ROUND",
        [Word.Difficulty] = "DIFFICOLT\u00c0",

        [Word.GameOver] = "GAME OVER",
        [Word.NewHighscore] = "NEW HIGHSCORE!!!\n\n",
        [Word.Highscore] = "HIGHSCORE\n",
        [Word.ScoreLine] = "\nSCORE\n",
        [Word.FoodEaten] = "CIBO MANGIATO",
        [Word.FlamesPutOut] = "FIAMME SPENTE",
        [Word.FullCombos] = "COMBO COMPLETE",
        [Word.Experience] = "ESPERIENZA",
        [Word.Xp] = "XP",
        [Word.LevelUp] = "LIVELLO SU!",
        [Word.PlayAgain] = "RIGIOCA",
        [Word.PlayAgainHint] = "INVIO / SPAZIO",
        [Word.Level] = "Livello ",

        [Word.SettingsTitle] = "IMPOSTAZIONI",
        [Word.DifficultyCaption] = "DIFFICOLT\u00c0",
        [Word.DifficultyInfo] =
            "EASY: l'arena aperta, solo tu, il cibo e i muri.\n" +
            "MEDIUM: si aggiungono le caverne, che ti lanciano oltre a tutta velocit\u00e0.\n" +
            "HARD: si aggiungono le bottiglie d'acqua e l'erba che prende fuoco; niente caverne.\n" +
            "VERY HARD: caverne, bottiglie ed erba in fiamme tutte insieme.",
        [Word.Music] = "MUSICA",
        [Word.SoundEffects] = "EFFETTI SONORI",
        [Word.EffectsInfo] =
            "Effetti OFF spegne ogni suono del gioco, anche i clic del men\u00f9.\n" +
            "Un cambio degli effetti si sente subito; OK conserva le tue scelte.",
        [Word.SettingsKeys] = "Clicca una scelta per cambiarla  \u2022  Tasti: frecce per muoversi, Invio cambia, Esc \u00e8 OK",
        [Word.Ok] = "OK",

        [Word.InstructionsTitle] = "COME SI GIOCA",
        [Word.SteeringHeading] = "GUIDA",
        [Word.SteeringText] = "Le frecce, o uno swipe, girano la testa.\nIl serpente non si ferma mai; la coda segue il suo percorso.",
        [Word.FoodHeading] = "CIBO E BOTTIGLIE",
        [Word.FoodText] = "Ogni cibo vale 100 punti e allunga la coda.\nDa HARD in poi, ogni boccone riempie anche una bottiglia d'acqua.",
        [Word.WallsHeading] = "MURI E CAVERNE",
        [Word.WallsText] = "Un muro ti porta dalla parte opposta.\nUna caverna ti lancia fuori dall'altra bocca, a tutta velocit\u00e0.",
        [Word.FireHeading] = "FUOCO E ACQUA",
        [Word.FireText] = "L'erba sbiadisce fino al nero, poi prende fuoco.\nEntra in un fuoco per spegnerlo con l'acqua delle bottiglie.",
        [Word.CombosHeading] = "COMBO",
        [Word.CombosText] = "Spegni fiamme calde una dopo l'altra: ognuna\nsuona una nota pi\u00f9 alta e vale pi\u00f9 punti.",
        [Word.HealthHeading] = "SALUTE",
        [Word.HealthText] = "Le fiamme feriscono la coda, e la testa senz'acqua;\nla partita finisce quando la barra verde \u00e8 vuota.",
        [Word.ColoursHeading] = "COLORI",
        [Word.ColoursText] = "Le imprese sbloccano nuovi colori per il serpente:\nil pannello degli obiettivi mostra a cosa puntare.",
        [Word.InstructionsKeys] = "Esc mette in pausa  \u2022  F11 passa a schermo intero",

        [Word.GoalsTitle] = "OBIETTIVI",
        [Word.GoalBestEasy] = "Miglior punteggio in EASY",
        [Word.GoalBestMedium] = "Miglior punteggio in MEDIUM",
        [Word.GoalBestHard] = "Miglior punteggio in HARD",
        [Word.GoalBestVeryHard] = "Miglior punteggio in VERY HARD",
        [Word.GoalFood] = "Cibo mangiato",
        [Word.GoalGrassBurnt] = "Erba bruciata fino alla fiamma piena",
        [Word.GoalFlamesOut] = "Fiamme calde spente",
        [Word.GoalCombo1] = "Combo fino alla nota 1",
        [Word.GoalCombo2] = "Combo fino alla nota 2",
        [Word.GoalCombo3] = "Combo fino alla nota 3",
        [Word.GoalCombo4] = "Combo fino alla nota 4",
        [Word.GoalCombo5] = "Combo fino alla nota 5",
        [Word.GoalCombo6] = "Combo fino alla nota 6",
        [Word.GoalCombo7] = "Combo fino alla nota 7",
        [Word.GoalCombo8] = "Combo fino alla nota 8",
        [Word.GoalRuns] = "Partite iniziate",
        [Word.GoalSeconds] = "Secondi di gioco",

        [Word.SaveBlocked] = "I progressi non vengono salvati: un altro Emberline usa il file di salvataggio.",
        [Word.SaveFailed] = "I progressi non vengono salvati: il file di salvataggio non si pu\u00f2 scrivere.",

        [Word.Options] = "OPZIONI",
        [Word.MusicVolume] = "VOLUME MUSICA",
        [Word.EffectsVolume] = "VOLUME EFFETTI",
        [Word.Mute] = "MUTO",
        [Word.Controls] = "COMANDI",
        [Word.Fullscreen] = "SCHERMO INTERO",
        [Word.ShowFrameRate] = "MOSTRA FPS",
        [Word.ReducedFlashes] = "MENO LAMPI",
        [Word.ColourBlindHelp] = "AIUTO DALTONICI",
        [Word.TextSize] = "DIMENSIONE TESTO",
        [Word.LanguageRow] = "LINGUA",
        [Word.ResetControls] = "RIPRISTINA",
        [Word.ControlUp] = "SU",
        [Word.ControlDown] = "GI\u00d9",
        [Word.ControlLeft] = "SINISTRA",
        [Word.ControlRight] = "DESTRA",
        [Word.ControlPause] = "PAUSA",
        [Word.ControlMute] = "MUTO",
    };
}
