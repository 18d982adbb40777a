namespace Emberline.Engine;

public enum HookKind
{
    Start,
    Update,
    TriggerEnter,
    PointerEnter,
}

public sealed class RuntimeOptions
{
    public ulong Seed { get; init; } = 1;
    public IStore? Store { get; init; }
    /// <summary>Length of one frame in seconds; the clock is frame index x frame length.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>
    /// The frame length meant by a float such as <c>1f / 60f</c>: the exact 1/k in double when the float
    /// is the nearest one to 1/k for a whole k, else the float as it is. Widening 1f / 60f directly
    /// gives 0.0166666675..., and a clock built on it drifts off frame index / 60 within seconds.
    /// </summary>
    public static double FrameLength(float seconds)
    {
        if (seconds > 0 && seconds < 1 && float.IsFinite(seconds))
        {
            double k = Math.Round(1.0 / seconds);
            if (k >= 1 && k <= int.MaxValue && (float)(1.0 / k) == seconds)
                return 1.0 / k;
        }
        return seconds;
    }
}

/// <summary>
/// One running game: the scene, the clock, the store, input, audio requests, the log and the random
/// source. There is no static state, so several runtimes can run side by side. Hosts call
/// <see cref="Step()"/> once per frame; a paused host simply stops calling it.
/// </summary>
public sealed class Runtime
{
    private readonly UiEvents _ui;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        if (!(options.FrameSeconds > 0) || double.IsInfinity(options.FrameSeconds))
            throw new ArgumentOutOfRangeException(nameof(options), options.FrameSeconds, "The frame length must be a positive number of seconds.");
        FrameSeconds = options.FrameSeconds;
        Store = options.Store ?? new MemoryStore();
        Random = new GameRandom(options.Seed);
        Scene = new Scene(this);
        Contacts.Layers = Scene.ContactLayers;
        _ui = new UiEvents(this);
        // The file store was opened before this log existed; what it found on loading is told now.
        if (Store is FileStore file)
            file.AttachLog(Log.Warning);
    }

    public Scene Scene { get; }
    public IStore Store { get; }
    public Input Input { get; } = new();
    public GameRandom Random { get; }
    public GameLog Log { get; } = new();
    public AudioSystem Audio { get; } = new();
    public SceneLoader Scenes { get; } = new();
    public TextResources Resources { get; } = new();
    public ContactSystem Contacts { get; } = new();
    public ServiceSet Services { get; } = new();

    public double FrameSeconds { get; }
    /// <summary>Frames run so far, paused ones included (input scripts and screenshots count these).</summary>
    public long FrameCount { get; private set; }
    private long _clockFrames;
    /// <summary>Seconds on the game clock: frames run unpaused x frame length in double, as a 32-bit float.</summary>
    public float Time { get; private set; }

    /// <summary>
    /// While set, a frame keeps the clock where it is and runs no hooks and no contacts: only the input,
    /// the user interface (so a pause overlay's buttons work) and the end of the frame. Loading a scene
    /// clears it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>A host asks for a pause (the window lost focus); the game decides whether and how to pause.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>The game asks its host to close (a Quit button); a headless run only records it.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>The button or image under the pointer, for hosts that draw hover states.</summary>
    public SceneObject? UiHovered => _ui.Hovered;
    /// <summary>The button or image the pointer went down on and has not been released yet.</summary>
    public SceneObject? UiPressed => _ui.Pressed;
    /// <summary>The button the keyboard focus is on, while the keyboard is in use; else null.</summary>
    public Button? UiFocused => _ui.Focused;
    /// <summary>A screen opens anew (a pause card shown again): the keyboard focus starts on its first choice.</summary>
    public void ForgetFocus() => _ui.ForgetFocus();
    /// <summary>Whether a button can be reached now: active, interactable and with nothing over its centre.</summary>
    public bool UiReachable(Button button) => _ui.Reachable(button);

    /// <summary>The scene's camera (the first one created), or null.</summary>
    public Camera? Camera => Scene.Cameras.Count > 0 ? Scene.Cameras[0] : null;

    /// <summary>The picture's place in the window, in window pixels with the origin at the bottom left.</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0, 0, 1920, 1080);

    public Input.KeyQueue Keys => Input.Keys;
    public Input.PointerQueue Pointer => Input.Pointer;

    public SceneObject? Find(string name) => Scene.Find(name);
    public SceneObject Clone(SceneObject template) => Scene.Clone(template);

    /// <summary>Builds the named scene now (hosts call this once at start; later loads go through <see cref="Scenes"/>).</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Builder(name);
        Scene.Clear();
        _ui.Reset();
        Paused = false;
        Scenes.Current = name;
        build(this);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
    }

    /// <summary>
    /// The remembered cosines and facings of this game's turning objects: made with the runtime, so no
    /// steady frame that turns something for the first time makes it.
    /// </summary>
    public TurnMemo Turns { get; } = new();

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        FrameCount++;
        bool paused = Paused;
        if (!paused)
        {
            _clockFrames++;
            Time = (float)(_clockFrames * FrameSeconds);
        }
        Input.BeginFrame();

        var behaviours = Scene.Behaviours;
        int count = behaviours.Count;

        _ui.Run();

        if (paused)
        {
            for (int i = 0; i < count && i < behaviours.Count; i++)
            {
                if (behaviours.FlagsAt(i) != BehaviourList.Running)
                    continue;
                var b = behaviours[i];
                if (b.UpdatesWhilePaused && b.Owner.ActiveInHierarchy)
                    Invoke(b, HookKind.Update, null);
            }
            EndFrame();
            return;
        }

        // The flags are read from the list (see BehaviourList): a behaviour is visited only when it
        // has a hook to run, enabled and not started here, started and enabled below.
        for (int i = 0; i < count; i++)
        {
            if (behaviours.FlagsAt(i) != BehaviourList.Enabled)
                continue;
            var b = behaviours[i];
            if (b.Owner.ActiveInHierarchy)
            {
                // A start that throws has not set its behaviour up: it runs again next frame, from its
                // beginning, and the behaviour's frames wait until it has run through once.
                b.Started = true;
                if (!Invoke(b, HookKind.Start, null))
                    b.Started = false;
            }
        }

        // Triggers made earlier in this frame (by a click or a start hook) wait for the next pass.
        Contacts.Detect(FrameCount);
        Contacts.Deliver(this);

        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            if (behaviours.FlagsAt(i) != BehaviourList.Running)
                continue;
            var b = behaviours[i];
            if (b.Owner.ActiveInHierarchy)
                Invoke(b, HookKind.Update, null);
        }

        EndFrame();
    }

    private void EndFrame()
    {
        Scene.FinishDestroys();
        var build = Scenes.TakePending(out string? name);
        if (build is not null)
        {
            Scene.Clear();
            _ui.Reset();
            Paused = false;
            Scenes.Current = name;
            try
            {
                build(this);
            }
            catch (Exception e)
            {
                Log.Error($"Loading scene \"{name}\": {e.GetType().Name}: {e.Message}");
            }
        }
        if (Store is KeyValueStore kv && kv.Dirty)
            Store.Flush();
    }

    /// <summary>
    /// For the host at exit: writes whatever the store still holds unsaved (retrying a save that
    /// failed earlier). Frames may still be run afterwards; their changes are saved as usual.
    /// </summary>
    public void Shutdown()
    {
        if (Store is FileStore file)
            file.Close();
        else
            Store.Flush();
    }

    /// <summary>Calls one hook; a throw is logged with behaviour and object named, and the frame goes on.</summary>
    /// <returns>False when the hook threw.</returns>
    internal bool Invoke(Behaviour b, HookKind kind, Trigger? other)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Start:
                    b.Start();
                    break;
                case HookKind.Update:
                    b.Update();
                    break;
                case HookKind.TriggerEnter:
                    b.OnTriggerEnter(other!);
                    break;
                case HookKind.PointerEnter:
                    b.OnPointerEnter();
                    break;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{kind} on \"{b.Owner.Name}\": {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    internal void InvokeClick(Button button, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Error($"Click on \"{button.Owner.Name}\": {e.GetType().Name}: {e.Message}");
        }
    }

    internal void InvokeStep(Button button, Action<int> step, int by)
    {
        try
        {
            step(by);
        }
        catch (Exception e)
        {
            Log.Error($"Step on \"{button.Owner.Name}\": {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Window pixels (origin bottom left, y up) of a canvas point (origin at the centre, y up).</summary>
    public (float X, float Y) CanvasToWindow(float cx, float cy)
    {
        var (cw, ch) = _ui.CanvasSize();
        var v = Viewport;
        return (v.X + (cx + cw / 2f) / cw * v.Width, v.Y + (cy + ch / 2f) / ch * v.Height);
    }

    public (float X, float Y) WindowToCanvas(float px, float py)
    {
        var (cw, ch) = _ui.CanvasSize();
        var v = Viewport;
        return ((px - v.X) / v.Width * cw - cw / 2f, (py - v.Y) / v.Height * ch - ch / 2f);
    }

    /// <summary>
    /// Runs a behaviour's start hook now when it has not run yet (a host's quick start, which acts
    /// before the first frame on behaviours whose start it relies on). It never runs twice.
    /// </summary>
    public void StartNow(Behaviour behaviour)
    {
        if (behaviour.Started)
            return;
        behaviour.Started = true;
        Invoke(behaviour, HookKind.Start, null);
    }

    /// <summary>Runs a button's click handlers now, as the keyboard's Enter does.</summary>
    public void Press(Button button) => _ui.Press(button);

    /// <summary>
    /// Presses the pointer over the centre of the active object <paramref name="objectName"/> that carries
    /// a button (a same-named cover is passed over), runs a frame, releases, runs another: its click
    /// handlers run as a player's click would run them, so whatever lies over the button takes the click.
    /// </summary>
    public void Click(string objectName)
    {
        var o = Scene.FindWith<Button>(objectName) ?? throw new InvalidOperationException(Find(objectName) is null
            ? $"Click: no active object named \"{objectName}\"."
            : $"Click: no active object named \"{objectName}\" has a Button.");
        var p = o.Transform.WorldPosition;
        var (x, y) = CanvasToWindow(p.X, p.Y);
        Pointer.Press(x, y);
        Step();
        Pointer.Release(x, y);
        Step();
    }

    /// <summary>Window pixels of the centre of the active object <paramref name="objectName"/> (to point at it).</summary>
    public (float X, float Y) WindowPointOf(string objectName)
    {
        var o = Find(objectName) ?? throw new InvalidOperationException($"WindowPointOf: no active object named \"{objectName}\".");
        var p = o.Transform.WorldPosition;
        return CanvasToWindow(p.X, p.Y);
    }

    /// <summary>The topmost UI target under a canvas point (for hosts and tests).</summary>
    public SceneObject? UiTargetAt(float cx, float cy) => _ui.TargetAt(cx, cy);
}
