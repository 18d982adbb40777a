namespace Emberline.Engine;

/// <summary>Keys the game and its hosts know.</summary>
public enum Key
{
    None,
    Right, Left, Up, Down,
    Space, Enter, Escape, Backspace, Tab,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The input snapshot of the current frame: keys that went down, the primary pointer button going
/// down or up, and the pointer position in window pixels with the origin at the bottom left and y up.
/// Hosts (and tests) queue events with <see cref="Keys"/> and <see cref="Pointer"/>; the runtime takes
/// them into the snapshot at the start of the next frame.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly List<Key> _pressedThisFrame = new();
    // What each key on the keyboard stands for: itself (or nothing) and one key more. A press queued
    // through Keys is a key of the keyboard; a press queued through Actions is already what it means.
    private readonly Key[] _self = new Key[KeyCount];
    private readonly Key[] _also = new Key[KeyCount];
    private readonly List<(Key Key, bool Mapped)> _pendingPressesMapped = new();
    private readonly List<(Key Key, bool Mapped)> _pendingReleasesMapped = new();
    private Key _captured;

    private bool _pendingButtonDown, _pendingButtonUp;
    private float _pendingX, _pendingY;

    public Input()
    {
        Keys = new KeyQueue(this, mapped: true);
        Actions = new KeyQueue(this, mapped: false);
        Pointer = new PointerQueue(this);
        ClearKeyMap();
    }

    /// <summary>Keys of the keyboard: each reaches the game as the key map says.</summary>
    public KeyQueue Keys { get; }
    /// <summary>Keys that already say what they mean (a gamepad's buttons): the key map leaves them alone.</summary>
    public KeyQueue Actions { get; }

    /// <summary>Every key stands for itself alone again.</summary>
    public void ClearKeyMap()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _self[i] = (Key)i;
            _also[i] = Key.None;
        }
    }

    /// <summary>
    /// What a key of the keyboard stands for from the next frame on: <paramref name="self"/> (the key
    /// itself, or <see cref="Key.None"/> to take it away) and <paramref name="also"/>, one more key.
    /// </summary>
    public void MapKey(Key key, Key self, Key also)
    {
        _self[(int)key] = self;
        _also[(int)key] = also;
    }

    /// <summary>
    /// While set, the next key of the keyboard pressed reaches no one: it is kept in
    /// <see cref="CapturedKey"/> for whoever is waiting to bind it, and capturing ends.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>The key taken while <see cref="Capturing"/>, once, in the frame it went down; else <see cref="Key.None"/>.</summary>
    public Key CapturedKey => _captured;
    public PointerQueue Pointer { get; }

    public float PointerX { get; private set; }
    public float PointerY { get; private set; }
    public bool PointerButtonDown { get; private set; }
    public bool PointerButtonUp { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Went down in this frame (even when also released within it).</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyHeld(Key key) => _held[(int)key];
    /// <summary>Every key that went down in this frame, in the order pressed.</summary>
    public IReadOnlyList<Key> PressedThisFrame => _pressedThisFrame;
    public bool AnyKeyDown => _pressedThisFrame.Count > 0;

    /// <summary>
    /// Takes a key that went down in this frame away from everyone who looks after the taker: the
    /// user interface uses this when a key moved its focus or pressed a button, so the same press
    /// does not also steer the snake or pause the game.
    /// </summary>
    public void Consume(Key key)
    {
        if (!_down[(int)key])
            return;
        _down[(int)key] = false;
        _pressedThisFrame.Remove(key);
    }

    internal void BeginFrame()
    {
        Array.Clear(_down);
        _pressedThisFrame.Clear();
        _captured = Key.None;
        foreach (var (k, mapped) in _pendingPressesMapped)
        {
            if (mapped && Capturing)
            {
                if (k != Key.None)
                {
                    _captured = k;
                    Capturing = false;
                }
                continue;
            }
            if (mapped)
            {
                GoDown(_self[(int)k]);
                GoDown(_also[(int)k]);
            }
            else
            {
                GoDown(k);
            }
        }
        foreach (var (k, mapped) in _pendingReleasesMapped)
        {
            if (mapped)
            {
                _held[(int)_self[(int)k]] = false;
                _held[(int)_also[(int)k]] = false;
            }
            else
            {
                _held[(int)k] = false;
            }
        }
        _held[(int)Key.None] = false;
        _pendingPressesMapped.Clear();
        _pendingReleasesMapped.Clear();

        PointerX = _pendingX;
        PointerY = _pendingY;
        PointerButtonDown = _pendingButtonDown;
        PointerButtonUp = _pendingButtonUp;
        if (_pendingButtonDown)
            PointerHeld = true;
        if (_pendingButtonUp)
            PointerHeld = false;
        _pendingButtonDown = false;
        _pendingButtonUp = false;
    }

    private void GoDown(Key k)
    {
        if (k == Key.None)
            return;
        if (!_down[(int)k])
            _pressedThisFrame.Add(k);
        _down[(int)k] = true;
        _held[(int)k] = true;
    }

    /// <summary>Queues keyboard events for the next frame.</summary>
    public sealed class KeyQueue
    {
        private readonly Input _input;
        private readonly bool _mapped;
        internal KeyQueue(Input input, bool mapped)
        {
            _input = input;
            _mapped = mapped;
        }

        /// <summary>The key goes down (and, unless held, back up) in the next frame run.</summary>
        public void Press(Key key, bool hold = false)
        {
            _input._pendingPressesMapped.Add((key, _mapped));
            if (!hold)
                _input._pendingReleasesMapped.Add((key, _mapped));
        }

        public void Release(Key key) => _input._pendingReleasesMapped.Add((key, _mapped));
    }

    /// <summary>Queues pointer events for the next frame; positions in window pixels, origin bottom left, y up.</summary>
    public sealed class PointerQueue
    {
        private readonly Input _input;
        internal PointerQueue(Input input) => _input = input;

        public void Press(float x, float y)
        {
            MoveTo(x, y);
            _input._pendingButtonDown = true;
        }

        public void MoveTo(float x, float y)
        {
            _input._pendingX = x;
            _input._pendingY = y;
        }

        public void Release() => _input._pendingButtonUp = true;

        public void Release(float x, float y)
        {
            MoveTo(x, y);
            Release();
        }
    }
}
