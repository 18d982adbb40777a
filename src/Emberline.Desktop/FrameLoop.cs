using System.Diagnostics;
using Emberline.Engine;
using Emberline.Game.Scene;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The window's frames: pacing, input, the engine's steps, drawing and presenting. Engine frames fall
/// due at a fixed 60 a second and each is drawn; when a draw runs late a few frames are run back to
/// back so the game keeps its pace. Between frames the thread sleeps, then waits the last millisecond
/// precisely. The game clock moves only through <see cref="Runtime.Step()"/>, so a pause (Escape, or
/// the window losing focus) stops it dead. Every Raylib call stays on this thread.
/// </summary>
internal sealed class FrameLoop
{
    private static readonly long Freq = Stopwatch.Frequency;

    private readonly StartUp _startUp;
    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly Renderer _renderer;
    private readonly UiFont _font;
    private readonly PictureRequests _pictures;
    private readonly GlFinish _gpu = new();
    private readonly FramePacer _pacer;
    private HostInput? _input;
    private int _structure;
    // The sprites go to the GPU just before the first frame that shows them: a launch behind the
    // opaque curtain presents its first frame without waiting for them.
    private bool _uploaded;
    private bool _excludeNext;

    public FrameLoop(StartUp startUp, UiFont font, PictureRequests pictures)
    {
        _startUp = startUp;
        _options = startUp.Options;
        _runtime = startUp.Runtime;
        _renderer = startUp.Renderer;
        _font = font;
        _pictures = pictures;
        _pacer = new FramePacer(_runtime.FrameSeconds);
        long capacity = _options.Frames is long f ? f + 16 : 60 * 60 * 30;
        Stats = new FrameStats((int)Math.Min(capacity, int.MaxValue / 64));
    }

    public FrameStats Stats { get; }

    /// <summary>The run has done all the frames it was asked for.</summary>
    private bool Over { get; set; }

    /// <summary>Opened after the first picture is presented; null until then.</summary>
    public AudioHost? Audio { get; private set; }

    /// <summary>Runs frames until the window closes, the game quits or the run has done what it was asked.</summary>
    public void Run()
    {
        // Frames asked to be skipped run here, undrawn: the logic alone runs far faster than drawing.
        while (_pictures.Skipping(_runtime))
            StepOnce();
        // Behind the launch curtain nothing is painted before the first picture (StartAssets paints the
        // scene as it is then, in its own order); otherwise the skipped frames may have brought new sprites.
        if (_startUp.AssetsStarted)
            _renderer.BakeNew(_runtime.Scene);
        _input = new HostInput(_startUp.PlayerOptions, _startUp.Recorder, _startUp.QuickClicks);
        _structure = _runtime.Scene.StructureVersion;

        while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested)
        {
            if (_pictures.Skipping(_runtime))
            {
                StepOnce();
                BakeNewObjects();
                continue;
            }
            if (!Frame(_input))
            {
                if (Over)
                    break;
                continue;
            }
            if ((_options.Frames is long max && _runtime.FrameCount >= max) || _pictures.Done)
                break;
        }
    }

    /// <summary>One drawn frame and the engine frames due before it; false when none was due yet.</summary>
    private bool Frame(HostInput input)
    {
        // The frame is prepared ahead and presented at its due time, so the time a draw takes does
        // not jitter the moment the picture changes.
        long frameStart = Stopwatch.GetTimestamp();
        double nowSeconds = (double)frameStart / Freq;
        double target = _options.Uncapped ? nowSeconds : Math.Max(_pacer.NextDue, nowSeconds);
        long allocStart = GC.GetAllocatedBytesForCurrentThread();

        if (!RunDueSteps(input, target))
            return false;
        long logicEnd = Stopwatch.GetTimestamp();
        long logicBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        AfterSteps();

        Raylib.BeginDrawing();
        bool shot = Draw();
        Rlgl.DrawRenderBatchActive();
        _gpu.Finish();
        long drawn = Stopwatch.GetTimestamp();
        WaitUntil((long)(target * Freq));
        long swapStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long presented = Stopwatch.GetTimestamp();

        if (_uploaded && double.IsNaN(Stats.SceneShownMs))
            Stats.SceneShownMs = _startUp.MsSinceProcessStart();
        if (double.IsNaN(Stats.StartupMs))
        {
            Stats.FirstFrame(_startUp.MsSinceProcessStart());
            Audio = _startUp.StartAudio();
        }
        Stats.EngineFrames = _runtime.FrameCount;
        Stats.Record(presented, (logicEnd - frameStart) * 1000.0 / Freq, (drawn - logicEnd + presented - swapStart) * 1000.0 / Freq,
            logicBytes, GC.GetAllocatedBytesForCurrentThread() - allocStart - logicBytes, shot || _excludeNext);
        _excludeNext = shot;
        return true;
    }

    /// <summary>
    /// The keys read, then the engine frames due by <paramref name="target"/> (never past --frames)
    /// run, the pointer queued for the first; false when none was due.
    /// </summary>
    private bool RunDueSteps(HostInput input, double target)
    {
        input.Keys(_runtime);
        _startUp.PlayerOptions.Follow();
        // Paused frames run too: the game's clock stands still in them, and its pause overlay answers.
        int steps = _options.Uncapped ? 1 : _pacer.Due(target);
        if (_options.Frames is long limit)
            steps = (int)Math.Min(steps, limit - _runtime.FrameCount);
        // Undrawn frames (a --warp) may have run the whole of --frames already: then the run is over.
        if (steps <= 0 && _options.Frames is long done && _runtime.FrameCount >= done)
        {
            Over = true;
            return false;
        }
        if (steps == 0)
            return false;
        for (int i = 0; i < steps; i++)
        {
            if (i == 0)
                input.Pointer(_runtime);
            StepOnce();
        }
        return true;
    }

    /// <summary>One engine frame with the scripted input and the autopilot's key queued for it.</summary>
    private void StepOnce()
    {
        _options.Input?.QueueFor(_runtime.FrameCount + 1, _runtime.Input);
        if (_startUp.Autopilot?.Next(_runtime) is { } steer && steer != Key.None)
            _runtime.Keys.Press(steer);
        _runtime.Step();
        _pictures.Watch(_runtime);
    }

    /// <summary>New sprites painted, the sound fed, the loading finished once every asset is in, the recording's frame closed.</summary>
    private void AfterSteps()
    {
        BakeNewObjects();
        Audio?.Update(_runtime.Paused);
        if (_uploaded)
            _renderer.UploadFinished();
        if (Audio is not null && double.IsNaN(Stats.AssetsReadyMs) && Audio.AllLoaded && _renderer.AllPainted)
        {
            Stats.AssetsReady(_startUp.MsSinceProcessStart());
            _startUp.AssetsLoaded();
        }
        _startUp.Recorder?.EndFrame();
    }

    /// <summary>New objects may carry sprites no one has painted yet; a scene reload brings a whole set.</summary>
    private void BakeNewObjects()
    {
        if (_runtime.Scene.StructureVersion == _structure || !_startUp.AssetsStarted)
            return;
        _structure = _runtime.Scene.StructureVersion;
        _renderer.BakeNew(_runtime.Scene);
    }

    /// <summary>The frame's picture, the save notice over it, and the pictures due saved; true when one was.</summary>
    private bool Draw()
    {
        var picture = Picture(_runtime);
        if (!_uploaded && double.IsNaN(Stats.StartupMs) && CurtainCoversFirstFrame())
        {
            // The curtain alone: what the player sees of this frame, with nothing of the scene under it.
            Raylib.ClearBackground(Color.Black);
        }
        else
        {
            if (!_uploaded)
            {
                _startUp.StartAssets(_runtime);
                _renderer.UploadBaked();
                _uploaded = true;
            }
            _renderer.Draw(_runtime, picture);
        }
        SaveNotice.Draw(_runtime, _font.Font);
        MuteBadge.Draw(_runtime, _font.Font);
        _startUp.PlayerOptions.DrawFrameRate(_font.Font, picture, _runtime.Audio.MasterMute);
        return _pictures.TakeDue(_runtime.FrameCount);
    }

    /// <summary>
    /// True when the launch curtain hides the whole first frame and the run saves no pictures (the
    /// upload then delays the second frame instead, which may run a few engine frames back to back:
    /// pictures asked for by frame number keep landing on the frames they always did).
    /// </summary>
    private bool CurtainCoversFirstFrame() => !_pictures.Any && SampleScene.CurtainHidesScene(_runtime);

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
    /// Sleeps while there is time to spare, then spins through the last stretch: yielding there hands
    /// the core to whatever else is runnable for a whole time slice, which on a busy machine lands the
    /// frame milliseconds late. Raylib's own WaitTime does the same.
    /// </summary>
    private static void WaitUntil(long target)
    {
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            double ms = (target - now) * 1000.0 / Freq;
            if (ms <= 0)
                return;
            if (ms > 2.5)
                Thread.Sleep((int)(ms - 1.5));
            else
                Thread.SpinWait(20);
        }
    }
}
