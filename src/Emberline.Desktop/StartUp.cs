using System.Diagnostics;
using Emberline.Engine;
using Emberline.Game.Autopilot;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// Everything before the first frame and the loading that finishes after it: the scene built and its
/// sprites painted on workers while the window opens, the code compiled ahead, the window sized and
/// shown, then the sound device opened behind the first picture and the start-up buffers let go once
/// every asset is in.
/// </summary>
internal sealed unsafe class StartUp
{
    private readonly HostOptions _options;
    private readonly long _mainStarted;
    private byte[]? _iconPixels;
    private FontData? _fontData;

    public StartUp(HostOptions options, long mainStarted)
    {
        _options = options;
        _mainStarted = mainStarted;
        if (options.Autopilot)
            Autopilot = new Autopilot { Careless = options.AutopilotCareless };
    }

    public HostOptions Options => _options;
    public Autopilot? Autopilot { get; }
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("Prepare has not run.");
    public Renderer Renderer => _renderer ?? throw new InvalidOperationException("Prepare has not run.");
    public HostSettings? Settings { get; private set; }
    /// <summary>The player's options as the host follows them (fullscreen, the frame-rate counter).</summary>
    public OptionsHost PlayerOptions { get; private set; } = null!;
    public InputRecorder? Recorder { get; private set; }
    /// <summary>Clicks too quick for raylib's once-a-frame sample, watched from the moment the window shows.</summary>
    public QuickClicks? QuickClicks { get; private set; }

    /// <summary>The food eaten before this session, for the session's own count in --stats.</summary>
    public float FoodAtStart { get; private set; }

    private Runtime? _runtime;
    private Renderer? _renderer;
    private AssetCache? _cache;
    private HostLog _log = null!;
    private SoundPrep? _sounds;
    private bool _assetsStarted;
    // The music loops are begun (or, muted, left out) before the rest of the assets.
    private bool _soundsBegun;

    /// <summary>
    /// Threads a music loop begun while the window opens may use (measured, 15 alternating rounds:
    /// 3 and 4 both brought every asset in some 6 % sooner, 4 made the first frame about 4 % later).
    /// </summary>
    internal const int EarlyLoopWorkers = 3;

    /// <summary>Whether the sprites and sounds are being made (<see cref="StartAssets"/> has run).</summary>
    public bool AssetsStarted => _assetsStarted;

    /// <summary>
    /// Everything that needs no window: the scene built, its sprites painted on workers, the font found
    /// and rasterised. Runs on a worker while the window opens.
    /// </summary>
    public void Prepare()
    {
        _log = HostLog.Open(Environment.GetEnvironmentVariable, _options.Verbose, Console.Error);
        _log.Line(BuildInfo.LogLine);
        var fontSearch = new FontLocator();
        // The last launch's sprites are read while the window opens; the sounds follow on a worker.
        _cache = AssetCache.Open(Environment.GetEnvironmentVariable);
        _renderer = new Renderer(_cache);
        var runtime = new Runtime(new RuntimeOptions { Seed = _options.Seed, Store = SessionStore.Open(_options) });
        FoodAtStart = runtime.Store.GetFloat(StoreKeys.FoodEaten);
        if (_options.RecordPath is { } recordPath)
            Recorder = InputRecorder.Open(recordPath, _options.Seed, _options.Quick);
        // The log reaches its file (and trouble the console): what the store said while opening, then every later line.
        var log = _log;
        foreach (var line in runtime.Log.Lines)
            log.Line(line);
        runtime.Log.Echo = log.Line;
        Settings = OpenSettings(runtime.Store, _options);
        PlayerOptions = OptionsHost.Provide(runtime, Settings);
        if (_options.Demo)
        {
            DemoScene.Install(runtime);
            runtime.LoadSceneNow(DemoScene.Name);
        }
        else
        {
            BuildGame(runtime);
        }
        runtime.Audio.MasterMute = _options.Mute || PlayerOptions.Options.Muted;
        // Behind the opaque launch curtain the first picture shows none of the scene: the sprites and
        // sounds are begun once it is presented, so the workers painting them do not slow the window's
        // own start (measured: a cold first frame a fifth sooner, every asset about 5 % later). All but
        // the longest chains: the full-screen panels' two lanes and the music loops (each on at most a
        // few threads) are begun now, while the window opens and few cores are busy (measured: every
        // asset about a tenth sooner for the panels and some 6 % more for the loops, the first frame
        // no later).
        if (!SampleScene.CurtainHidesScene(runtime))
            StartAssets(runtime);
        else
        {
            _renderer.BakeLargeHidden(runtime.Scene);
            if (!_options.Mute)
                _sounds = SoundPrep.StartLoops(runtime, _cache, EarlyLoopWorkers);
            _soundsBegun = true;
        }
        _fontData = FontData.Load(fontSearch.Result(TimeSpan.FromMilliseconds(500)));
        _iconPixels = Emberline.Game.Art.GameArt.Icon.Render();
        _runtime = runtime;
    }

    /// <summary>The game's scene as the command line asks for it: at the menu, or a run already under way.</summary>
    private void BuildGame(Runtime runtime)
    {
        SampleScene.Install(runtime, SampleScene.LocaleFrom(Environment.GetEnvironmentVariable));
        runtime.LoadSceneNow(Names.SampleScene);
        if (_options.Quick)
            SampleScene.StartRun(runtime);
        if (FxArea.Of(runtime) is { } fx)
        {
            fx.Enabled = !_options.NoEffects;
            fx.storm = _options.EffectsStorm;
        }
        if (_options.Quick && _options.Tail > 0)
        {
            runtime.Step(100);
            var pilot = Autopilot ?? new Autopilot();
            SampleScene.GrowTail(runtime, _options.Tail, () => pilot.Next(runtime));
        }
    }

    /// <summary>
    /// The host's own settings beside the store; none for a store that is not a file, except the
    /// autopilot's copy in memory: the player's options (text size, help, volumes) still hold there.
    /// </summary>
    private static HostSettings? OpenSettings(IStore store, HostOptions options)
    {
        string? storePath = store is FileStore file ? file.Path
            : options.Autopilot ? Path.GetFullPath(options.StorePath ?? FileStore.DefaultPath()) : null;
        if (storePath is null)
            return null;
        var settings = new HostSettings(HostSettings.PathBeside(storePath));
        foreach (var line in settings.Messages)
            Console.Error.WriteLine("emberline: window settings: " + line);
        return settings;
    }

    /// <summary>
    /// Builds and steps a throwaway copy of the scene (its own runtime and an in-memory store, so it
    /// touches nothing of the real game) to compile the scene's code before the real scene is built.
    /// </summary>
    public static void CompileScene()
    {
        try
        {
            // The store first: the throwaway scene takes longer than the window does to open.
            JitWarmUp.CompileStore();
            SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() }).Step(3);
        }
        catch (Exception e)
        {
            // Only a head start; the real scene compiles whatever this missed.
            Console.Error.WriteLine($"emberline: warm-up skipped: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Compiles the first frame's code before the first frame needs it: a throwaway runtime of the same
    /// scene is stepped a few frames (runtimes share no state, so it touches nothing of the real one) and
    /// the host's own methods are compiled. Runs on a worker while the window is still opening.
    /// </summary>
    public void WarmUp()
    {
        try
        {
            var scratch = SampleScene.StartHeadless(new HeadlessOptions { Seed = _options.Seed, Store = new MemoryStore(), QuickStart = _options.Quick });
            scratch.Pointer.MoveTo(1f, 1f);
            scratch.Step(3);
            JitWarmUp.CompileHost();
        }
        catch (Exception e)
        {
            // Only a head start; the real frame compiles whatever this missed.
            Console.Error.WriteLine($"emberline: warm-up skipped: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Opens the window hidden at the default size; <see cref="ShowWindow"/> sizes and shows it.</summary>
    public static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        using (DisplayHold.Open())
            Raylib.InitWindow(1280, 720, "Emberline");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Geometry.MinWindowWidth, Geometry.MinWindowHeight);
    }

    /// <summary>
    /// The window at the size asked on the command line, else the one it had last time, else the
    /// default; back where it was when that is still on the screen, else centred; then shown.
    /// </summary>
    public void ShowWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        var remembered = _options.SizeGiven ? null : Settings?.WindowSize;
        var (askW, askH) = remembered ?? (_options.Width, _options.Height);
        var (winW, winH) = Geometry.FitWindow(askW, askH, screenW, screenH);
        var place = remembered is not null ? Settings?.WindowPosition : null;
        if (Raylib.GetScreenWidth() != winW || Raylib.GetScreenHeight() != winH)
            Raylib.SetWindowSize(winW, winH);
        if (place is { } at && at.X >= 0 && at.Y >= 0 && (screenW <= 0 || at.X + winW / 4 < screenW) && (screenH <= 0 || at.Y + winH / 4 < screenH))
            Raylib.SetWindowPosition(at.X, at.Y);
        else
            Raylib.SetWindowPosition(Math.Max(0, (screenW - winW) / 2), Math.Max(0, (screenH - winH) / 2));
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_options.Fullscreen || (!_options.SizeGiven && (Settings?.Fullscreen ?? false)))
            Raylib.ToggleBorderlessWindowed();
        PlayerOptions.Followed();
        QuickClicks = QuickClicks.Open();
    }

    /// <summary>The window's icon: the game's icon recipe, painted on the worker in <see cref="Prepare"/>.</summary>
    private void SetIcon()
    {
        var sprite = Emberline.Game.Art.GameArt.Icon;
        byte[] pixels = _iconPixels ?? sprite.Render();
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = sprite.PixelWidth,
                Height = sprite.PixelHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>The font baked in <see cref="Prepare"/>, uploaded (window thread only).</summary>
    public UiFont UploadFont() => new(_fontData);

    /// <summary>
    /// Starts painting the sprites and making the sounds, once: the full-screen panels not shown yet in
    /// their two lanes (begun already behind the curtain), then the first screen's sprites (the largest
    /// first), then the sounds (the music loops first), then the rest of the sprites. Before the first
    /// picture unless the launch curtain hides it, else right after it (or before a first frame that
    /// draws the scene after all).
    /// </summary>
    public void StartAssets(Runtime runtime)
    {
        if (_assetsStarted)
            return;
        _assetsStarted = true;
        _renderer!.BakeLargeHidden(runtime.Scene);
        _renderer.BakeFirstScreen(runtime.Scene);
        if (!_soundsBegun)
            _sounds = _options.Mute ? null : SoundPrep.Start(runtime, _cache!);
        else
            _sounds?.StartEffects(runtime);
        _renderer.BakeInBackground(runtime.Scene);
    }

    /// <summary>
    /// The sound device, opened after the first picture: it takes a while to start and nothing needs it
    /// sooner; the music is synthesised on workers and streams in when ready. Muted, the device is not
    /// even opened.
    /// </summary>
    public AudioHost StartAudio()
    {
        StartAssets(Runtime);
        var audio = new AudioHost(Runtime, tryDevice: !_options.Mute, _cache, _sounds);
        audio.SynthesiseInBackground();
        return audio;
    }

    /// <summary>Every picture and sound is loaded: the cache is written if this launch missed it, and the start-up buffers go.</summary>
    public void AssetsLoaded()
    {
        var cache = _cache!;
        if (cache.Missed)
        {
            // Written on a worker; the buffers go once it is written.
            Task.Run(() =>
            {
                cache.Save();
                ReleaseStartUpBuffers();
            });
        }
        else
        {
            cache.Forget();
            ReleaseStartUpBuffers();
        }
    }

    /// <summary>At exit: the sprites file this launch was still making (its assets were not all in) is thrown away.</summary>
    public void LeaveAssets() => _cache?.Abandon();

    /// <summary>
    /// Every picture is a texture and every sound is loaded now: the pixels, samples and scratch the
    /// workers made them from are garbage. One compacting collection that gives the freed pages back
    /// to the system brings the resident size down to what play needs, once, early in the opening,
    /// instead of leaving it to a full collection that steady frames (allocating nothing) never cause.
    /// </summary>
    private static void ReleaseStartUpBuffers() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Milliseconds since the process started, for the start-up figures.</summary>
    public double MsSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException)
        {
            return Stopwatch.GetElapsedTime(_mainStarted).TotalMilliseconds;
        }
    }
}
