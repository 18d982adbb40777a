using System.Reflection;
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Scene;

/// <summary>Options of a headless run (tests, benchmarks, automated checks).</summary>
public sealed class HeadlessOptions
{
    public ulong Seed { get; init; } = 1;
    public IStore? Store { get; init; }
    public float FrameSeconds { get; init; } = 1f / 60f;
    /// <summary>Begin a run at once, as the menu does when its black curtain turns opaque.</summary>
    public bool QuickStart { get; init; }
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
        Install(runtime);
        runtime.LoadSceneNow(Names.SampleScene);
        if (options.QuickStart)
            StartRun(runtime);
        return runtime;
    }

    /// <summary>Registers the scene and the text resources with a runtime (hosts call this, then load).</summary>
    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(Names.SampleScene, Build);
        runtime.Resources.Register(Names.TipsResource, LoadTips);
    }

    /// <summary>
    /// Begins a run the way the menu does once its curtain is opaque: the head's rules switched on,
    /// the lead follower activated, the HUD shown, a run counted and the game music played.
    /// </summary>
    public static void StartRun(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene.FindIncludingInactive(Names.Snake)?.Get<Snake.player>() is { } head)
            head.Enabled = true;
        scene.FindIncludingInactive(Names.LeadFollower)?.SetActive(true);
        scene.FindIncludingInactive(Names.GameHud)?.SetActive(true);
        scene.FindIncludingInactive(TapToPlayName)?.SetActive(false);
        var store = runtime.Store;
        store.SetFloat(StoreKeys.RunsStarted, store.GetFloat(StoreKeys.RunsStarted) + 1f);
        scene.FindIncludingInactive(Names.MenuMusic)?.Get<AudioSource>()?.Stop();
        scene.FindIncludingInactive(Names.GameMusic)?.Get<AudioSource>()?.Play();
    }

    private const string TapToPlayName = "TapToPlay";

    private static void Build(Runtime runtime)
    {
        var b = new SceneBuilder(runtime);
        b.CameraObject = b.Obj("Main Camera");
        b.Camera = b.CameraObject.Add(new Camera { OrthographicSize = 120f, BackgroundColor = new Rgba(0.02f, 0.025f, 0.04f) });
        b.Canvas = b.Obj("Canvas");
        b.Canvas.Add(new Canvas { Width = 1920f, Height = 1080f });
        b.Hud = b.Obj(Names.GameHud, 0, 0, b.Canvas);
        b.Hud.SetActive(false);

        AudioArea.Build(b);
        ArenaArea.Build(b);
        SnakeArea.Build(b);
        CaveArea.Build(b);
        FoodArea.Build(b);
        EndArea.Build(b);
        SettingsArea.Build(b);

        var start = b.Obj(TapToPlayName, 0, 0, b.Canvas);
        b.Label("TitleText", start, 0, 330, "EMBERLINE", 132f, TextAlign.Center, new Rgba(1f, 0.62f, 0.25f));
        var prompt = b.Label("TapToPlayText", start, 0, -300, "PRESS ANY KEY TO PLAY", 56f, TextAlign.Center, new Rgba(1f, 0.85f, 0.6f));
        start.Add(new Menus.TapToPlay { prompt = prompt });
    }

    private static string? LoadTips()
    {
        using var stream = typeof(SampleScene).Assembly.GetManifestResourceStream(Names.TipsResource);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
