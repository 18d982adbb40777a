namespace Emberline.Engine;

/// <summary>Draws a sprite at the object's world transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public bool Enabled = true;
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    /// <summary>Lower draws first; ties go by creation order.</summary>
    public int SortingOrder;

    internal override Component CloneFor(SceneObject target, CloneMap map) =>
        new SpriteRenderer { Enabled = Enabled, Sprite = Sprite, Color = Color, SortingOrder = SortingOrder };
}

/// <summary>The orthographic camera: half the visible height in world units, and the clear colour.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    public Rgba BackgroundColor = Rgba.Black;
    /// <summary>
    /// When set, what the host clears to instead of <see cref="BackgroundColor"/>: the look may calm
    /// what is drawn while the rules keep the colour they set.
    /// </summary>
    public Rgba? DrawnBackground;

    /// <summary>The colour the picture is cleared to.</summary>
    public Rgba ShownBackground => DrawnBackground ?? BackgroundColor;

    internal override Component CloneFor(SceneObject target, CloneMap map) =>
        new Camera { OrthographicSize = OrthographicSize, BackgroundColor = BackgroundColor, DrawnBackground = DrawnBackground };
}

/// <summary>
/// Marks the root of the user interface: its descendants are laid out in canvas units
/// (<see cref="Width"/> x <see cref="Height"/>, origin at the centre, y up) and drawn over the world.
/// </summary>
public sealed class Canvas : Component
{
    public float Width = 1920f;
    public float Height = 1080f;

    internal override Component CloneFor(SceneObject target, CloneMap map) => new Canvas { Width = Width, Height = Height };
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines, split on "\n") of text, anchored at the object's canvas position.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    /// <summary>Bumped on each change of the text, so a host re-encodes it only then.</summary>
    public int TextVersion { get; private set; }
    public bool Enabled = true;
    public Rgba Color = Rgba.White;
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 36f;
    public TextAlign Alignment = TextAlign.Center;
    /// <summary>
    /// The object's position is the middle of the first line, further lines running below it, rather
    /// than the middle of the whole block: a label that grows a second line keeps its first in place.
    /// </summary>
    public bool AnchorFirstLine;
    public int SortingOrder;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            TextVersion++;
        }
    }

    internal override Component CloneFor(SceneObject target, CloneMap map) => new TextLabel
    {
        Text = Text, Enabled = Enabled, Color = Color, FontSize = FontSize, Alignment = Alignment, AnchorFirstLine = AnchorFirstLine,
        SortingOrder = SortingOrder,
    };
}

/// <summary>A rectangle in canvas units, centred on the object, filled with a colour or a tinted sprite.</summary>
public sealed class UiImage : Component
{
    public bool Enabled = true;
    public Rgba Color = Rgba.White;
    public Sprite? Sprite;
    public float Width = 100f;
    public float Height = 100f;
    public int SortingOrder;
    /// <summary>Takes pointer clicks (a cover over a button takes its clicks).</summary>
    public bool RaycastTarget = true;

    internal override Component CloneFor(SceneObject target, CloneMap map) => new UiImage
    {
        Enabled = Enabled, Color = Color, Sprite = Sprite, Width = Width, Height = Height, SortingOrder = SortingOrder, RaycastTarget = RaycastTarget,
    };
}

/// <summary>
/// Clips what the object's descendants draw to the rectangle of the object's own <see cref="UiImage"/>,
/// a window through which only part of a sliding label is seen. Masks do not nest: the nearest one holds.
/// </summary>
public sealed class UiMask : Component
{
    internal override Component CloneFor(SceneObject target, CloneMap map) => new UiMask();
}

/// <summary>
/// A clickable area on the object's <see cref="UiImage"/> rectangle (or its own size when the object has
/// no image). A click is a press and a release over the same topmost target.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = new();
    private readonly List<Key> _keys = new();

    public bool Interactable = true;
    /// <summary>The "back" button of its screen: Escape presses it while it can be reached.</summary>
    public bool Cancel;
    /// <summary>
    /// With <see cref="Cancel"/>: the first Escape only moves the focus here and shows it, a second one
    /// (the focus still here) presses it. For a way out that should not be taken by one stray key.
    /// </summary>
    public bool CancelConfirms;
    /// <summary>
    /// The button its screen offers first: until the keyboard has chosen another, Enter and Space press
    /// it and the first arrow shows the focus on it.
    /// </summary>
    public bool Default;
    /// <summary>Its own keys press it even while the focus shown is on another button.</summary>
    public bool KeysWin;
    /// <summary>False for a button only the pointer presses: the keyboard's focus passes over it.</summary>
    public bool Focusable = true;
    public Rgba NormalColor = Rgba.White;
    /// <summary>Tint while the pointer is over the button (null: <see cref="NormalColor"/>).</summary>
    public Rgba? HighlightedColor;
    /// <summary>Tint while the button is held down under the pointer (null: <see cref="NormalColor"/>).</summary>
    public Rgba? PressedColor;
    public float Width = 200f;
    public float Height = 80f;

    public void AddClick(Action handler) => _onClick.Add(handler);
    public IReadOnlyList<Action> ClickHandlers => _onClick;

    /// <summary>
    /// A button that holds a value (a volume, a switch, a choice): while the keyboard's focus is shown
    /// on it, Left and Right call this with -1 and +1 instead of moving the focus.
    /// </summary>
    public Action<int>? Step;

    /// <summary>A key that presses the button as a click would, while it is active and interactable.</summary>
    public void AddKey(Key key) => _keys.Add(key);
    public IReadOnlyList<Key> Keys => _keys;

    /// <summary>The pointer is over the button (it is the topmost target there).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A press began on the button and is held with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint the button shows now: pressed, then hovered, then normal.</summary>
    public Rgba CurrentColor =>
        !Interactable ? NormalColor
        : IsPressed ? PressedColor ?? NormalColor
        : IsHovered ? HighlightedColor ?? NormalColor
        : NormalColor;

    internal override Component CloneFor(SceneObject target, CloneMap map)
    {
        var b = new Button
        {
            Interactable = Interactable, Cancel = Cancel, CancelConfirms = CancelConfirms, Default = Default, KeysWin = KeysWin, Focusable = Focusable,
            NormalColor = NormalColor, HighlightedColor = HighlightedColor,
            PressedColor = PressedColor, Width = Width, Height = Height,
        };
        b._onClick.AddRange(_onClick);
        b._keys.AddRange(_keys);
        b.Step = Step;
        return b;
    }
}

/// <summary>
/// Plays a clip. <see cref="Play"/> restarts from the beginning; mute and volume act at once.
/// The host turns the requests into sound; a headless run only records them.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _playing;
    private float _startedAt;

    public AudioClip? Clip;
    public bool Mute;
    public float Volume = 1f;
    public bool Loop;
    /// <summary>Bumped at each play request, so a host notices a restart of a playing sound.</summary>
    public int PlayVersion { get; private set; }
    /// <summary>A play was requested and not stopped since (the host's view of "should sound").</summary>
    public bool WantsPlaying => _playing;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null || !IsAttached || !Owner.ActiveInHierarchy)
                return false;
            return Loop || Owner.Runtime.Time < _startedAt + Clip.Seconds;
        }
    }

    public void Play()
    {
        _playing = true;
        _startedAt = Owner.Runtime.Time;
        PlayVersion++;
        Owner.Runtime.Audio.Played(this);
    }

    public void Stop()
    {
        _playing = false;
    }

    internal override Component CloneFor(SceneObject target, CloneMap map) =>
        new AudioSource { Clip = Clip, Mute = Mute, Volume = Volume, Loop = Loop };
}
