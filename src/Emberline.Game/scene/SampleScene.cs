using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Scene;

/// <summary>Options of a headless run (tests, benchmarks, automated checks).</summary>
public sealed class HeadlessOptions
{
    public ulong Seed { get; init; } = 1;
    public IStore? Store { get; init; }
    public float FrameSeconds { get; init; } = 1f / 60f;
    /// <summary>Begin a run at once, as the menu does when its black curtain turns opaque, fades skipped.</summary>
    public bool QuickStart { get; init; }
    /// <summary>The words the scene shows (English unless asked).</summary>
    public Language Language { get; init; } = Language.English;
}

/// <summary>The game's one scene. Loading it again returns to the start of the game.</summary>
public static class SampleScene
{
    /// <summary>A runtime with "SampleScene" registered and loaded, no window, no sound.</summary>
    public static Runtime StartHeadless(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Store = options.Store,
            FrameSeconds = RuntimeOptions.FrameLength(options.FrameSeconds),
        });
        Install(runtime, options.Language);
        runtime.LoadSceneNow(Names.SampleScene);
        if (options.QuickStart)
            StartRun(runtime);
        return runtime;
    }

    /// <summary>
    /// Registers the scene and the text resources with a runtime (hosts call this, then load). The words
    /// and tips are English unless <paramref name="locale"/> (a POSIX locale such as "it_IT.UTF-8") is Italian.
    /// </summary>
    public static void Install(Runtime runtime, string? locale = null) => Install(runtime, Words.FromLocale(locale));

    /// <summary>
    /// As <see cref="Install(Runtime, string?)"/> with the language chosen outright (a setting that
    /// overrides the locale). A later change goes through <see cref="Words.Use"/> on <see cref="Words.Of"/>.
    /// </summary>
    public static void Install(Runtime runtime, Language language)
    {
        var words = Words.Of(runtime);
        words.Use(language);
        runtime.Scenes.Register(Names.SampleScene, Build);
        // The tips follow the words' language as it stands when a scene loads them.
        runtime.Resources.Register(Names.TipsResource, () => LoadTips(words.Language == Language.Italian ? ItalianTips : EnglishTips));
    }

    /// <summary>The locale the words follow: the first of LC_ALL, LC_MESSAGES and LANG that is set.</summary>
    public static string? LocaleFrom(Func<string, string?> environment)
    {
        foreach (string name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (environment(name) is { Length: > 0 } value)
                return value;
        }
        return null;
    }

    /// <summary>
    /// Begins a run the way the menu does once its curtain is opaque (the same steps, with the fades
    /// skipped): the menu's first-start work if it has not run yet, the head's rules switched on, the
    /// lead follower and the HUD shown, a run counted, the music swapped and the menu put away.
    /// </summary>
    public static void StartRun(Runtime runtime)
    {
        var scene = runtime.Scene;
        var control = scene.FindIncludingInactive(Names.MenuImage)?.Get<Menus.GameControl>()
            ?? throw new InvalidOperationException("StartRun: the scene has no menu.");
        // Its start would otherwise run in the first frame, after the run began, and put the follower away.
        runtime.StartNow(control);
        QuickColour(runtime);
        control.fadeOutAtOnce();
        // The launch curtain's fade is skipped with the rest: gone before it could start the menu music.
        if (scene.FindIncludingInactive(Names.LaunchCurtain) is { } launch)
            scene.Destroy(launch);
    }

    /// <summary>
    /// True while the launch curtain hides the whole scene: what the player sees of a frame is then
    /// black alone, so a host may show that before the sprites are ready.
    /// </summary>
    public static bool CurtainHidesScene(Runtime runtime) =>
        runtime.Find(Names.LaunchCurtain) is { ActiveInHierarchy: true } curtain
        && curtain.Get<Menus.fadingIniziale>() is { HidesScene: true };

    /// <summary>
    /// The colour a run begun without the colour choice plays with: the one last chosen while the player
    /// may still choose it, else the free one (a fresh store has none, and its zero components would
    /// paint the locked black snake). A store from before the colour's name was kept keeps its colour.
    /// </summary>
    private static void QuickColour(Runtime runtime)
    {
        var store = runtime.Store;
        if (store.GetString(StoreKeys.ColourName).Length == 0 && store.HasKey(StoreKeys.Red))
            return;
        var swatch = runtime.Scene.FindIncludingInactive(MenuArea.FirstColour(store));
        swatch?.Get<Menus.ButtonsetColorSnake>()?.TakeColour();
    }

    /// <summary>
    /// Grows the tail by <paramref name="segments"/> pieces the way eating does (the template renamed
    /// n + "_" and cloned), a few frames apart, and makes the food uneatable (its trigger off; the food
    /// stays, since the grass looks for it) so it cannot clone numbers already taken. For measurements
    /// of a long snake; not part of any run a player sees.
    /// </summary>
    public static void GrowTail(Runtime runtime, int segments, Func<Key>? steer = null)
    {
        if (runtime.Find(Names.Food)?.Get<Trigger>() is { } mouth)
            mouth.Enabled = false;
        var template = runtime.Scene.FindIncludingInactive(Names.TailTemplate)
            ?? throw new InvalidOperationException("GrowTail: no tail template.");
        for (int n = 1; n <= segments; n++)
        {
            template.Name = Fmt.I(n) + "_";
            runtime.Clone(template);
            for (int f = 0; f < 8; f++)
            {
                if (steer?.Invoke() is { } key && key != Key.None)
                    runtime.Keys.Press(key);
                runtime.Step();
            }
        }
    }

    private static void Build(Runtime runtime)
    {
        var b = new SceneBuilder(runtime);
        b.Words.Unbind();
        b.CameraObject = b.Obj("Main Camera");
        b.Camera = b.CameraObject.Add(new Camera { OrthographicSize = 120f, BackgroundColor = Art.Palette.Night });
        b.Canvas = b.Obj("Canvas");
        b.Canvas.Add(new Canvas { Width = 1920f, Height = 1080f });
        b.Hud = b.Obj(Names.GameHud, 0, 0, b.Canvas);
        b.Hud.SetActive(false);

        AudioArea.Build(b);
        ArenaArea.Build(b);
        SnakeArea.Build(b);
        CaveArea.Build(b);
        FoodArea.Build(b);
        FireArea.Build(b);
        HudArea.Build(b);
        FxArea.Build(b);
        EndArea.Build(b);
        MenuArea.Build(b);
        SettingsArea.Build(b);
        // Last: it lays the look over what the areas above have built.
        LookArea.Build(b);
        // After the look: the player's options restyle what it laid.
        OptionsArea.Build(b);
    }

    private const string EnglishTips = "Text/FileEng";
    private const string ItalianTips = Names.TipsResource;

    private static string? LoadTips(string resource)
    {
        using var stream = typeof(SampleScene).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
