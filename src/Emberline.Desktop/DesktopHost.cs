using System.Diagnostics;
using System.Numerics;
using System.Text;
using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The window and its loop. Engine frames fall due at a fixed 60 a second and each is drawn; when a
/// draw runs late a few frames are run back to back so the game keeps its pace. Between frames the
/// thread sleeps, then waits the last millisecond precisely. The game clock moves only through
/// <see cref="Runtime.Step()"/>, so a pause (Escape, or the window losing focus) stops it dead.
/// Every Raylib call stays on this thread.
/// </summary>
internal sealed unsafe class DesktopHost
{
    private readonly HostOptions _options;
    private readonly long _mainStarted;
    private readonly List<(KeyboardKey Raylib, Key Engine)> _held = new();
    private readonly ScreenshotRequest[] _shots;
    private int _nextShot;
    private readonly GlFinish _gpu = new();
    private bool _wasFocused;
    private readonly Emberline.Game.Autopilot.Autopilot? _autopilot;
    private HostSettings? _settings;
    private OptionsHost _playerOptions = null!;
    private readonly GamepadReader _pad = new();
    private readonly MomentShots _moments;

    public DesktopHost(HostOptions options, long mainStarted)
    {
        _options = options;
        _mainStarted = mainStarted;
        _shots = options.Screenshots.OrderBy(s => s.Frame).ToArray();
        if (options.Autopilot)
            _autopilot = new Emberline.Game.Autopilot.Autopilot { Careless = options.AutopilotCareless };
        _moments = new MomentShots(options.MomentShots);
    }

    /// <summary>The save store behind one factory, so the file-backed store drops in with a one-line change.</summary>
    // Saves go to a writer thread: a frame never waits on the disk, and the per-second statistic
    // does not allocate in the frame that writes it.
    // The store is held exclusively: a second game on the same file plays, but saves nothing over the first.
    internal static IStore OpenStore(string? path) => new FileStore(path, exclusive: true) { BackgroundWrites = true };

    /// <summary>How long closing the sound device may take at exit before the game leaves without it.</summary>
    internal static readonly TimeSpan AudioCloseLimit = TimeSpan.FromSeconds(4);

    private InputRecorder? _recorder;
    private QuickClicks? _quickClicks;
    private float _foodAtStart;
    private bool _shotFailed;

    /// <summary>
    /// The host's own settings beside the store; none for a store that is not a file, except the
    /// autopilot's copy in memory: the player's options (text size, help, volumes) still hold there.
    /// </summary>
    private HostSettings? OpenSettings(IStore store)
    {
        string? storePath = store is FileStore file ? file.Path
            : _options.Autopilot ? Path.GetFullPath(_options.StorePath ?? FileStore.DefaultPath()) : null;
        if (storePath is null)
            return null;
        var settings = new HostSettings(HostSettings.PathBeside(storePath));
        foreach (var line in settings.Messages)
            Console.Error.WriteLine("emberline: window settings: " + line);
        return settings;
    }

    private Runtime? _runtime;
    private HostLog _log = null!;
    private Renderer? _renderer;
    private AssetCache? _cache;
    private FontData? _fontData;
    private SoundPrep? _sounds;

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
        _foodAtStart = runtime.Store.GetFloat(StoreKeys.FoodEaten);
        if (_options.RecordPath is { } recordPath)
            _recorder = InputRecorder.Open(recordPath, _options.Seed, _options.Quick);
        // The log reaches its file (and trouble the console): what the store said while opening, then every later line.
        var log = _log;
        foreach (var line in runtime.Log.Lines)
            log.Line(line);
        runtime.Log.Echo = log.Line;
        _settings = OpenSettings(runtime.Store);
        _playerOptions = OptionsHost.Provide(runtime, _settings);
        if (_options.Demo)
        {
            DemoScene.Install(runtime);
            runtime.LoadSceneNow(DemoScene.Name);
        }
        else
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
                var pilot = _autopilot ?? new Emberline.Game.Autopilot.Autopilot();
                SampleScene.GrowTail(runtime, _options.Tail, () => pilot.Next(runtime));
            }
        }
        runtime.Audio.MasterMute = _options.Mute || _playerOptions.Options.Muted;
        // The first screen's sprites first, then the sounds, then the rest of the sprites.
        _renderer.BakeFirstScreen(runtime.Scene);
        _sounds = _options.Mute ? null : SoundPrep.Start(runtime, _cache);
        _renderer.BakeInBackground(runtime.Scene);
        _fontData = FontData.Load(fontSearch.Result(TimeSpan.FromMilliseconds(500)));
        _iconPixels = Emberline.Game.Art.GameArt.Icon.Render();
        _runtime = runtime;
    }

    /// <summary>
    /// Builds and steps a throwaway copy of the scene (its own runtime and an in-memory store, so it
    /// touches nothing of the real game) to compile the scene's code before the real scene is built.
    /// </summary>
    public static void CompileScene()
    {
        try
        {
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

    /// <summary>Opens the window hidden at the default size; <see cref="Run"/> sizes and shows it.</summary>
    public static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "Emberline");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Geometry.MinWindowWidth, Geometry.MinWindowHeight);
    }

    /// <summary>The loop, on the thread that opened the window, after <see cref="Prepare"/>.</summary>
    public int Run()
    {
        var runtime = _runtime ?? throw new InvalidOperationException("Run: Prepare has not run.");
        var renderer = _renderer!;
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        // The size asked on the command line, else the one the window had last time, else the default.
        var remembered = _options.SizeGiven ? null : _settings?.WindowSize;
        var (askW, askH) = remembered ?? (_options.Width, _options.Height);
        var (winW, winH) = Geometry.FitWindow(askW, askH, screenW, screenH);
        var place = remembered is not null ? _settings?.WindowPosition : null;
        if (Raylib.GetScreenWidth() != winW || Raylib.GetScreenHeight() != winH)
            Raylib.SetWindowSize(winW, winH);
        if (place is { } at && at.X >= 0 && at.Y >= 0 && (screenW <= 0 || at.X + winW / 4 < screenW) && (screenH <= 0 || at.Y + winH / 4 < screenH))
            Raylib.SetWindowPosition(at.X, at.Y);
        else
            Raylib.SetWindowPosition(Math.Max(0, (screenW - winW) / 2), Math.Max(0, (screenH - winH) / 2));
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_options.Fullscreen || (!_options.SizeGiven && (_settings?.Fullscreen ?? false)))
            Raylib.ToggleBorderlessWindowed();
        _playerOptions.Followed();

        _quickClicks = QuickClicks.Open();
        var font = new UiFont(_fontData);
        renderer.SetFont(font);
        // The sprites go to the GPU just before the first frame that shows them: a launch behind the
        // opaque curtain presents its first frame without waiting for them.
        bool uploaded = false;

        // Frames asked to be skipped run here, undrawn: the logic alone runs far faster than drawing.
        while (Skipping(runtime))
            SkipFrame(runtime);
        renderer.BakeNew(runtime.Scene);

        long capacity = _options.Frames is long f ? f + 16 : 60 * 60 * 30;
        var stats = new FrameStats((int)Math.Min(capacity, int.MaxValue / 64));
        var pacer = new FramePacer(runtime.FrameSeconds);
        AudioHost? audio = null;
        _wasFocused = Raylib.IsWindowFocused();
        long freq = Stopwatch.Frequency;
        bool excludeNext = false;
        int structure = runtime.Scene.StructureVersion;

        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            if (Skipping(runtime))
            {
                SkipFrame(runtime);
                if (runtime.Scene.StructureVersion != structure)
                {
                    structure = runtime.Scene.StructureVersion;
                    renderer.BakeNew(runtime.Scene);
                }
                continue;
            }
            // The frame is prepared ahead and presented at its due time, so the time a draw takes does
            // not jitter the moment the picture changes.
            long frameStart = Stopwatch.GetTimestamp();
            double nowSeconds = ToSeconds(frameStart, freq);
            double target = _options.Uncapped ? nowSeconds : Math.Max(pacer.NextDue, nowSeconds);
            long allocStart = GC.GetAllocatedBytesForCurrentThread();

            HostKeys(runtime);
            _playerOptions.Follow();
            // Paused frames run too: the game's clock stands still in them, and its pause overlay answers.
            int steps = _options.Uncapped ? 1 : pacer.Due(target);
            if (_options.Frames is long limit)
                steps = (int)Math.Min(steps, limit - runtime.FrameCount);
            // Undrawn frames (a --warp) may have run the whole of --frames already: then the run is over.
            if (steps <= 0 && _options.Frames is long done && runtime.FrameCount >= done)
                break;
            if (steps == 0)
                continue;
            for (int i = 0; i < steps; i++)
            {
                if (i == 0)
                    GameInput(runtime);
                _options.Input?.QueueFor(runtime.FrameCount + 1, runtime.Input);
                if (_autopilot?.Next(runtime) is { } steer && steer != Key.None)
                    runtime.Keys.Press(steer);
                runtime.Step();
                if (_moments.Any && runtime.FrameCount >= _options.Warp)
                    _moments.Watch(runtime);
            }
            long logicEnd = Stopwatch.GetTimestamp();
            long logicBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;

            if (runtime.Scene.StructureVersion != structure)
            {
                // New objects may carry sprites no one has painted yet; a scene reload brings a whole set.
                structure = runtime.Scene.StructureVersion;
                renderer.BakeNew(runtime.Scene);
            }
            audio?.Update(runtime.Paused);
            if (uploaded)
                renderer.UploadFinished();
            if (audio is not null && double.IsNaN(stats.AssetsReadyMs) && audio.AllLoaded && renderer.AllUploaded)
            {
                stats.AssetsReady(MsSinceProcessStart());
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

            _recorder?.EndFrame();

            Raylib.BeginDrawing();
            var picture = Picture(runtime);
            if (!uploaded && double.IsNaN(stats.StartupMs) && CurtainCoversFirstFrame(runtime))
            {
                // The curtain alone: what the player sees of this frame, with nothing of the scene under it.
                Raylib.ClearBackground(Color.Black);
            }
            else
            {
                if (!uploaded)
                {
                    renderer.UploadBaked();
                    uploaded = true;
                }
                renderer.Draw(runtime, picture);
            }
            SaveNotice(runtime, font.Font);
            MuteBadge.Draw(runtime, font.Font);
            _playerOptions.DrawFrameRate(font.Font, picture, runtime.Audio.MasterMute);
            bool shot = TakeScreenshots(runtime.FrameCount);
            if (_moments.Any)
            {
                foreach (string path in _moments.Due(runtime.FrameCount))
                {
                    SaveScreen(path);
                    shot = true;
                }
            }
            Rlgl.DrawRenderBatchActive();
            _gpu.Finish();
            long drawn = Stopwatch.GetTimestamp();
            WaitUntil(Seconds(target, freq));
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long presented = Stopwatch.GetTimestamp();

            if (double.IsNaN(stats.StartupMs))
            {
                stats.FirstFrame(MsSinceProcessStart());
                // The device is opened after the first picture: it takes a while to start and nothing
                // needs it sooner; the music is synthesised on workers and streams in when ready.
                // Muted, the device is not even opened.
                audio = new AudioHost(runtime, tryDevice: !_options.Mute, _cache, _sounds);
                audio.SynthesiseInBackground();
            }

            stats.EngineFrames = runtime.FrameCount;
            stats.Record(presented, (logicEnd - frameStart) * 1000.0 / freq, (drawn - logicEnd + presented - swapStart) * 1000.0 / freq,
                logicBytes, GC.GetAllocatedBytesForCurrentThread() - allocStart - logicBytes, shot || excludeNext);
            excludeNext = shot;

            if (_options.Frames is long max && runtime.FrameCount >= max)
                break;
            if (_moments.AllTaken && _nextShot >= _shots.Length)
                break;
        }

        for (; _nextShot < _shots.Length; _nextShot++)
        {
            Console.Error.WriteLine($"emberline: no screenshot at frame {_shots[_nextShot].Frame}: the run ended at frame {runtime.FrameCount}.");
            _shotFailed = true;
        }

        RememberWindow();
        _quickClicks?.Dispose();
        // Progress first: a device that hangs on closing must not cost the last save.
        runtime.Shutdown();
        _recorder?.Dispose();
        bool audioClosed = audio?.Close(AudioCloseLimit) ?? true;
        if (!audioClosed)
            Console.Error.WriteLine($"emberline: the sound device did not close within {AudioCloseLimit.TotalSeconds:F0} s; leaving without it.");
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        if (_options.Stats)
        {
            Console.Out.WriteLine($"seed: {_options.Seed}");
            stats.Print(Console.Out);
            Console.Out.WriteLine(SessionStore.FoodEatenLine(runtime.Store, _foodAtStart));
            Console.Out.WriteLine(OptionsHost.HeadingLine(runtime));
        }
        int code = _shotFailed ? 1 : 0;
        if (runtime.Store is FileStore store && store.Unsaved)
        {
            if (store.SaveProblem is { } problem && problem.StartsWith("another Emberline", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"emberline: this session's progress was kept in memory only: {problem} (\"{store.Path}\").");
            }
            else
            {
                Console.Error.WriteLine($"emberline: this session's progress could not be saved: {store.SaveProblem}.");
                code = 1;
            }
        }
        Console.Out.Flush();
        Console.Error.Flush();
        if (!audioClosed)
        {
            // The device's thread is stuck in the sound server's teardown and would hold the process
            // at its exit; everything is saved and said, so leave now.
            Environment.Exit(code);
        }
        return code;
    }

    /// <summary>
    /// True when the launch curtain hides the whole first frame: it is up, near opaque (the scene under
    /// it would show by a few levels of 255 at most) and the run saves no pictures (the upload then
    /// delays the second frame instead, which may run a few engine frames back to back: pictures
    /// asked for by frame number keep landing on the frames they always did).
    /// </summary>
    private bool CurtainCoversFirstFrame(Runtime runtime)
    {
        if (_moments.Any || _shots.Length > 0)
            return false;
        if (runtime.Find(Names.LaunchCurtain) is not { ActiveInHierarchy: true } curtain)
            return false;
        return curtain.Get<UiImage>() is { Enabled: true, Sprite: null } image && image.Color.A >= CurtainOpaque
            && image.Color.R == 0f && image.Color.G == 0f && image.Color.B == 0f;
    }

    /// <summary>The curtain's alpha from which the first frame may be drawn as the curtain alone.</summary>
    internal const float CurtainOpaque = 0.98f;

    /// <summary>
    /// Every picture is a texture and every sound is loaded now: the pixels, samples and scratch the
    /// workers made them from are garbage. One compacting collection that gives the freed pages back
    /// to the system brings the resident size down to what play needs, once, early in the opening,
    /// instead of leaving it to a full collection that steady frames (allocating nothing) never cause.
    /// </summary>
    private static void ReleaseStartUpBuffers() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>A small line at the foot of the window while progress is not being saved.</summary>
    private static void SaveNotice(Runtime runtime, Font font)
    {
        if (runtime.Store is not FileStore { Unsaved: true } store)
            return;
        string text = store.SaveProblem is { } p && p.StartsWith("another Emberline", StringComparison.Ordinal)
            ? Words.Of(runtime)[Word.SaveBlocked]
            : Words.Of(runtime)[Word.SaveFailed];
        float size = Math.Max(12, Raylib.GetRenderHeight() / 45);
        var extent = Raylib.MeasureTextEx(font, text, size, 0f);
        float y = Raylib.GetRenderHeight() - size - 10;
        Raylib.DrawRectangle(4, (int)(y - 5), (int)extent.X + 14, (int)size + 10, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(font, text, new Vector2(11, y), size, 0f, new Color(255, 200, 120, 230));
    }

    /// <summary>
    /// Keys the host answers itself (F11 toggles fullscreen); the rest go to the game, Escape included:
    /// the game decides what going back means on each screen (the pause overlay during a run). A
    /// window that loses focus asks the game to pause.
    /// </summary>
    private void HostKeys(Runtime runtime)
    {
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
            runtime.PauseRequested = true;
        _wasFocused = focused;

        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var rk = (KeyboardKey)code;
            if (rk == KeyboardKey.F11)
            {
                _playerOptions.ToggleFullscreen();
                continue;
            }
            var key = KeyMap.ToEngine(rk);
            if (key == Key.None)
                continue;
            // Held, so the game sees it down until the key comes up; a press and release within one
            // frame is caught because the release is only looked for afterwards.
            runtime.Keys.Press(key, hold: true);
            _recorder?.KeyDown(runtime.FrameCount + 1, key);
            _held.Add((rk, key));
        }
        _pad.Poll(runtime);
    }

    /// <summary>The window's icon: the game's icon recipe, painted on the worker in <see cref="Prepare"/>.</summary>
    private byte[]? _iconPixels;

    /// <summary>The window drawn in code: the game's icon recipe, painted once.</summary>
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

    /// <summary>
    /// The window's size, place and fullscreen state for the next launch. Scripted runs (--frames)
    /// leave what the player had alone.
    /// </summary>
    private void RememberWindow()
    {
        if (_settings is null || _options.Frames is not null)
            return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        _settings.Fullscreen = full;
        if (!full)
        {
            _settings.WindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var at = Raylib.GetWindowPosition();
            _settings.WindowPosition = ((int)at.X, (int)at.Y);
        }
        _settings.Save();
        _settings.Dispose();
    }

    /// <summary>Releases of held keys, and the pointer in window pixels flipped to y up, queued for the next frame.</summary>
    private void GameInput(Runtime runtime)
    {
        ReleaseHeld(runtime);
        int screenH = Raylib.GetScreenHeight();
        int screenW = Raylib.GetScreenWidth();
        float sx = screenW > 0 ? (float)Raylib.GetRenderWidth() / screenW : 1f;
        float sy = screenH > 0 ? (float)Raylib.GetRenderHeight() / screenH : 1f;
        Vector2 m = Raylib.GetMousePosition();
        float x = m.X * sx;
        float y = Geometry.FlipY(m.Y * sy, Raylib.GetRenderHeight());
        runtime.Pointer.MoveTo(x, y);
        long frame = runtime.FrameCount + 1;
        _recorder?.Move(frame, x, y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            runtime.Pointer.Press(x, y);
            _recorder?.Press(frame, x, y);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            runtime.Pointer.Release(x, y);
            _recorder?.Release(frame, x, y);
        }
        // A click too quick for raylib's once-a-frame sample, over the window, counts as one.
        if (_quickClicks?.Lost(Raylib.IsMouseButtonPressed(MouseButton.Left)) == true && !Raylib.IsMouseButtonDown(MouseButton.Left)
            && !Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.IsWindowFocused() && m.X >= 0 && m.Y >= 0 && m.X < screenW && m.Y < screenH)
        {
            runtime.Pointer.Press(x, y);
            runtime.Pointer.Release(x, y);
            _recorder?.Press(frame, x, y);
            _recorder?.Release(frame, x, y);
        }
    }

    private void ReleaseHeld(Runtime runtime)
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyUp(_held[i].Raylib))
            {
                runtime.Keys.Release(_held[i].Engine);
                _recorder?.KeyUp(runtime.FrameCount + 1, _held[i].Engine);
                _held.RemoveAt(i);
            }
        }
    }

    /// <summary>The letterboxed picture for this frame; the engine learns it too, to map clicks to the canvas.</summary>
    private static PixelRect Picture(Runtime runtime)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var picture = Geometry.Letterbox(w, h);
        var up = Geometry.ToYUp(picture, h);
        runtime.Viewport = (up.X, up.Y, up.Width, up.Height);
        return picture;
    }

    /// <summary>
    /// Frames run undrawn: those before --warp, and with --shot-when every frame that is neither
    /// between a moment and its picture nor just before a --screenshot frame.
    /// </summary>
    private bool Skipping(Runtime runtime)
    {
        long next = runtime.FrameCount + 1;
        if (_options.Frames is long end && runtime.FrameCount >= end)
            return false;
        if (_moments.Pending || (_nextShot < _shots.Length && _shots[_nextShot].Frame <= next))
            return false;
        return runtime.FrameCount < _options.Warp || (_moments.Any && !_moments.AllTaken);
    }

    private void SkipFrame(Runtime runtime)
    {
        _options.Input?.QueueFor(runtime.FrameCount + 1, runtime.Input);
        if (_autopilot?.Next(runtime) is { } steer && steer != Key.None)
            runtime.Keys.Press(steer);
        runtime.Step();
        if (runtime.FrameCount >= _options.Warp)
            _moments.Watch(runtime);
    }

    private void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] bytes = Encoding.UTF8.GetBytes(path + "\0");
        bool ok;
        fixed (byte* p = bytes)
            ok = Raylib.ExportImage(image, (sbyte*)p);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Console.Error.WriteLine($"emberline: could not save the screenshot \"{path}\".");
            _shotFailed = true;
        }
    }

    private bool TakeScreenshots(long frame)
    {
        bool any = false;
        while (_nextShot < _shots.Length && _shots[_nextShot].Frame <= frame)
        {
            var shot = _shots[_nextShot++];
            if (!any)
                Rlgl.DrawRenderBatchActive();
            any = true;
            var image = Raylib.LoadImageFromScreen();
            byte[] path = Encoding.UTF8.GetBytes(shot.Path + "\0");
            bool ok;
            fixed (byte* p = path)
                ok = Raylib.ExportImage(image, (sbyte*)p);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                Console.Error.WriteLine($"emberline: could not save the screenshot \"{shot.Path}\".");
                _shotFailed = true;
            }
        }
        return any;
    }

    private static double ToSeconds(long ticks, long freq) => (double)ticks / freq;

    private static long Seconds(double seconds, long freq) => (long)(seconds * freq);

    /// <summary>
    /// Sleeps while there is time to spare, then spins through the last stretch: yielding there hands
    /// the core to whatever else is runnable for a whole time slice, which on a busy machine lands the
    /// frame milliseconds late. Raylib's own WaitTime does the same.
    /// </summary>
    private static void WaitUntil(long target)
    {
        long freq = Stopwatch.Frequency;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            double ms = (target - now) * 1000.0 / freq;
            if (ms <= 0)
                return;
            if (ms > 2.5)
                Thread.Sleep((int)(ms - 1.5));
            else
                Thread.SpinWait(20);
        }
    }

    private double MsSinceProcessStart()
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

    /// <summary>Milliseconds from process start to now, for the bare-window comparison.</summary>
    internal static double StartupMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
