using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// What each setting does to the scene, shared by the keeper of the settings (<see cref="GamePanel"/>)
/// and the selectors (<see cref="SelectLevelButton"/>), which apply a difficulty the same way.
/// </summary>
internal static class SettingsTable
{
    public const int Levels = 4;
    /// <summary>Music and effects: 0 on, 1 off.</summary>
    public const int AudioValues = 2;

    /// <summary>The word shown for each difficulty, and the two lines seen while sliding to it.</summary>
    public static readonly string[] LevelWords = ["EASY", "MEDIUM", "HARD", "VERY HARD"];
    public static readonly string[] LevelSlides = ["VERY HARD\nEASY", "EASY\nMEDIUM", "MEDIUM\nHARD", "HARD\nVERY HARD"];
    public static readonly string[] AudioWords = ["ON", "OFF"];
    public static readonly string[] AudioSlides = ["OFF\nON", "ON\nOFF"];

    public static readonly Rgba DotLit = new(0f, 0.8f, 0f);
    public static readonly Rgba DotUnlit = new(0f, 0.4f, 0f);
    public static readonly Rgba LedLit = new(0f, 1f, 0f);
    public static readonly Rgba LedUnlit = new(0f, 0.5f, 0f);

    /// <summary>
    /// Every effect sound, muted together when effects are off. The fanfare of the experience count-up
    /// and the level-up come last: they are effects too, and a player who switched effects off should
    /// not hear them at the end of a run.
    /// </summary>
    public static readonly string[] EffectSounds =
    [
        Names.Din, Names.PopSound, Names.PsciuSound, Names.MuroSound, Names.StishSound, Names.EndSound,
        Names.ErbaSound, Names.FuuuuSound, Names.ShhhhSound, Names.PlaySound, Names.Plin, Names.LockedSound,
        .. Enumerable.Range(1, 8).Select(k => Names.NotaPrefix + Fmt.I(k)),
        Names.Fischiettio, Names.LevelupSound,
    ];

    /// <summary>
    /// The difficulty row of <paramref name="v"/>: the caves at MEDIUM and VERY HARD, bottles and grass at
    /// HARD and VERY HARD, the grass's flame start stored and every patch made fresh at those two, and
    /// the first v + 1 difficulty dots lit.
    /// </summary>
    public static void ApplyLevel(Runtime game, int v, SceneObject? cava, SceneObject? bottiglie, SceneObject? erba,
        UiImage? dot1, UiImage? dot2, UiImage? dot3, UiImage? dot4)
    {
        Required(cava, "Cava").SetActive(v == 1 || v == 3);
        Required(bottiglie, "SetBottiglie").SetActive(v == 2 || v == 3);
        Required(erba, "SetErba").SetActive(v == 2 || v == 3);
        if (v == 2)
            game.Store.SetInt(StoreKeys.FlameStart, 9);
        else if (v == 3)
            game.Store.SetInt(StoreKeys.FlameStart, 0);
        if (v == 2 || v == 3)
            ResetGrass(game);
        ColourDots(v, dot1, dot2, dot3, dot4);
    }

    public static void ColourDots(int v, UiImage? dot1, UiImage? dot2, UiImage? dot3, UiImage? dot4)
    {
        Dot(dot1, v >= 0);
        Dot(dot2, v >= 1);
        Dot(dot3, v >= 2);
        Dot(dot4, v >= 3);
    }

    /// <summary>
    /// Makes every grass patch fresh: the patches share the name "Erba", so each is first given its own
    /// number, then restarted and named back. A scene with fewer than eleven patches restarts the ones
    /// it has instead of stopping at the first one missing with the others left renamed.
    /// </summary>
    public static void ResetGrass(Runtime game)
    {
        if (game.Find(Names.Erba) is not null)
        {
            for (int k = 1; k <= Names.GrassPatches; k++)
            {
                var tile = game.Find(Names.Erba);
                if (tile is null)
                    break;
                tile.Name = Names.Erba + Fmt.I(k);
            }
        }
        for (int k = 1; k <= Names.GrassPatches; k++)
        {
            var tile = game.Find(Names.Erba + Fmt.I(k));
            if (tile is null)
                continue;
            var grass = tile.Require<ErbaMove>();
            grass.numeroFiamme = 0;
            grass.restart = true;
            tile.Name = Names.Erba;
        }
    }

    public static void ColourLeds(Runtime game, int v)
    {
        for (int k = 1; k <= Levels; k++)
        {
            var led = Image(game, Fmt.I(k) + Names.LedSuffix);
            led.Color = k <= v + 1 ? LedLit : LedUnlit;
        }
    }

    /// <summary>Music off (1) mutes both tunes, whichever is playing; on (0) lets both be heard.</summary>
    public static void ApplyMusic(Runtime game, int v)
    {
        bool mute = v == 1;
        Source(game, Names.MenuMusic).Mute = mute;
        Source(game, Names.GameMusic).Mute = mute;
    }

    public static void ApplyEffects(Runtime game, int v)
    {
        bool mute = v == 1;
        foreach (string name in EffectSounds)
            Source(game, name).Mute = mute;
    }

    /// <summary>
    /// A stored setting as the panel uses it. A value outside the choices (a store edited by hand, or
    /// written by another version of the game) means nothing to the panel: it is taken as the default,
    /// shown and applied as such, and the next OK writes the default back.
    /// </summary>
    public static int Stored(Runtime game, string key, int choices)
    {
        int stored = game.Store.GetInt(key);
        int v = StoreKeys.ChoiceIn(game.Store, key, choices);
        if (v != stored)
            game.Log.Warning($"Stored \"{key}\" is {Fmt.I(stored)}, not one of 0..{Fmt.I(choices - 1)}: using 0 until the settings are confirmed.");
        return v;
    }

    public static TextLabel Label(Runtime game, string name) =>
        Found(game, name).Get<TextLabel>() ?? throw new InvalidOperationException($"\"{name}\" has no text label.");

    private static UiImage Image(Runtime game, string name) =>
        Found(game, name).Get<UiImage>() ?? throw new InvalidOperationException($"\"{name}\" has no image.");

    private static AudioSource Source(Runtime game, string name) =>
        Found(game, name).Get<AudioSource>() ?? throw new InvalidOperationException($"\"{name}\" has no audio source.");

    private static SceneObject Found(Runtime game, string name) =>
        game.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\".");

    private static SceneObject Required(SceneObject? o, string field) =>
        o ?? throw new InvalidOperationException($"the group {field} is not set in the scene.");

    private static void Dot(UiImage? dot, bool lit)
    {
        if (dot is null)
            throw new InvalidOperationException("a difficulty dot is not set in the scene.");
        dot.Color = lit ? DotLit : DotUnlit;
    }
}
