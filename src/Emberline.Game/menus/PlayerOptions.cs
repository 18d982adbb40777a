using Emberline.Engine;

namespace Emberline.Game.Menus;

/// <summary>The things a player can rebind on the keyboard.</summary>
public enum Control
{
    Up, Down, Left, Right, Pause, Mute,
}

/// <summary>
/// The options a player sets on the OPTIONS screen, beside the design's settings and never in its
/// store: volumes, key bindings, window, accessibility and language. The host keeps them (in its own
/// settings file); the game reads them through <see cref="IOptionsService"/>. Every change bumps
/// <see cref="Version"/>, so the look follows a change without polling each field.
/// </summary>
public sealed class PlayerOptions
{
    public const int VolumeStep = 10;
    public const int FullVolume = 100;
    public static readonly int[] TextSizes = [100, 125, 150];
    /// <summary>"" follows the locale; else one of these.</summary>
    public static readonly string[] Languages = ["", "en", "it"];
    public static readonly int Controls = Enum.GetValues<Control>().Length;

    public int MusicVolume = FullVolume;
    public int EffectsVolume = FullVolume;
    public bool Muted;
    public bool Fullscreen;
    public bool ShowFrameRate;
    public bool ReducedFlashes;
    public bool ColourBlindHelp;
    public int TextSize = 100;
    public string Language = "";
    /// <summary>The key bound to each control; <see cref="Key.None"/> keeps its defaults.</summary>
    public readonly Key[] Bindings = new Key[Controls];

    public int Version { get; private set; }

    /// <summary>Says that something changed: the look and the host pick it up from the next frame.</summary>
    public void Touch() => Version++;

    public static bool ValidVolume(int v) => v >= 0 && v <= FullVolume && v % VolumeStep == 0;
    public static bool ValidTextSize(int v) => Array.IndexOf(TextSizes, v) >= 0;
    public static bool ValidLanguage(string v) => Array.IndexOf(Languages, v) >= 0;

    /// <summary>The music or effects level as a gain of 0..1.</summary>
    public float MusicGain => MusicVolume / (float)FullVolume;
    public float EffectsGain => EffectsVolume / (float)FullVolume;

    /// <summary>Text sizes as a factor of the normal size.</summary>
    public float TextScale => TextSize / 100f;

    public void CopyFrom(PlayerOptions o)
    {
        MusicVolume = o.MusicVolume;
        EffectsVolume = o.EffectsVolume;
        Muted = o.Muted;
        Fullscreen = o.Fullscreen;
        ShowFrameRate = o.ShowFrameRate;
        ReducedFlashes = o.ReducedFlashes;
        ColourBlindHelp = o.ColourBlindHelp;
        TextSize = o.TextSize;
        Language = o.Language;
        Array.Copy(o.Bindings, Bindings, Controls);
        Touch();
    }
}

/// <summary>What the game asks of whoever keeps the player's options.</summary>
public interface IOptionsService
{
    /// <summary>The options as they stand; changed in place by the OPTIONS screen.</summary>
    PlayerOptions Options { get; }

    /// <summary>Keeps the options as they stand now (the host writes its settings file).</summary>
    void Save();
}

/// <summary>Options kept in memory only: headless runs and tests.</summary>
public sealed class MemoryOptions : IOptionsService
{
    public PlayerOptions Options { get; } = new();
    public int Saves { get; private set; }
    public void Save() => Saves++;
}

/// <summary>
/// The keyboard's bindings: arrows and W, A, S, D steer, Escape pauses, M mutes, unless the player
/// bound a key of their own to a control. Turned into the input's key map: a bound key reaches the
/// game as the key the control listens for (the arrow, Escape, M), and a control's own key, once it is
/// no longer bound, reaches the game as nothing. Escape stays Escape whatever pause is bound to: it is
/// the way back on every screen.
/// </summary>
public static class KeyBindings
{
    private static readonly Key[] Heard = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape, Key.M];
    private static readonly Key[][] Defaults = [[Key.Up, Key.W], [Key.Down, Key.S], [Key.Left, Key.A], [Key.Right, Key.D], [Key.Escape], [Key.M]];

    /// <summary>Keys that keep their own work in the menus and cannot be bound.</summary>
    private static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.None];

    /// <summary>The key a control is heard as in the game (what steering and the menus read).</summary>
    public static Key HeardAs(Control c) => Heard[(int)c];

    /// <summary>The keys a control answers to now.</summary>
    public static IReadOnlyList<Key> KeysOf(PlayerOptions o, Control c) =>
        o.Bindings[(int)c] is var k && k != Key.None ? [k] : Defaults[(int)c];

    /// <summary>Whether a key may be bound at all.</summary>
    public static bool Bindable(Key k) => Array.IndexOf(Reserved, k) < 0;

    /// <summary>The other control that already answers to <paramref name="key"/>, if any.</summary>
    public static Control? TakenBy(PlayerOptions o, Control c, Key key)
    {
        for (int i = 0; i < PlayerOptions.Controls; i++)
        {
            if (i == (int)c)
                continue;
            foreach (var k in KeysOf(o, (Control)i))
            {
                if (k == key)
                    return (Control)i;
            }
        }
        return null;
    }

    /// <summary>
    /// Binds a key to a control, or says why not: a reserved key, or one another control answers to
    /// (a key bound twice would steer two ways at once).
    /// </summary>
    public static string? TryBind(PlayerOptions o, Control c, Key key, Content.Words? words = null)
    {
        words ??= new Content.Words();
        if (!Bindable(key))
            return Say(words[Content.Word.KeptForMenus], KeyName(key, words));
        if (TakenBy(o, c, key) is { } other)
            return Say(words[Content.Word.AlreadyBound], KeyName(key, words), ControlName(other, words));
        o.Bindings[(int)c] = key;
        o.Touch();
        return null;
    }

    public static void ResetToDefaults(PlayerOptions o)
    {
        Array.Clear(o.Bindings);
        o.Touch();
    }

    /// <summary>Bindings that cannot stand (a reserved key, one key on two controls) go back to their defaults; what went back is named.</summary>
    public static void Repair(PlayerOptions o, Action<string> said)
    {
        for (int i = 0; i < PlayerOptions.Controls; i++)
        {
            var k = o.Bindings[i];
            if (k == Key.None)
                continue;
            if (!Bindable(k) || TakenBy(o, (Control)i, k) is not null)
            {
                o.Bindings[i] = Key.None;
                said(ControlName((Control)i));
            }
        }
    }

    /// <summary>Sets the input's key map from the bindings.</summary>
    public static void Apply(PlayerOptions o, Input input)
    {
        input.ClearKeyMap();
        for (int i = 0; i < PlayerOptions.Controls; i++)
        {
            var heard = Heard[i];
            if (heard != Key.Escape)
                input.MapKey(heard, Key.None, Key.None);
        }
        for (int i = 0; i < PlayerOptions.Controls; i++)
        {
            var heard = Heard[i];
            foreach (var k in KeysOf(o, (Control)i))
                input.MapKey(k, k == heard ? heard : k, k == heard ? Key.None : heard);
        }
    }

    /// <summary>A message of the words table with its names filled in.</summary>
    public static string Say(string template, string first, string second = "") =>
        template.Replace("{0}", first, StringComparison.Ordinal).Replace("{1}", second, StringComparison.Ordinal);

    /// <summary>A control's name in the words in use.</summary>
    public static string ControlName(Control c, Content.Words words) => words[Content.Word.ControlUp + (int)c];

    public static string ControlName(Control c) => c switch
    {
        Control.Up => "UP",
        Control.Down => "DOWN",
        Control.Left => "LEFT",
        Control.Right => "RIGHT",
        Control.Pause => "PAUSE",
        _ => "MUTE",
    };

    /// <summary>The gamepad's button for a control, as the pad reader maps them, in the words in use.</summary>
    public static string PadName(Control c, Content.Words? words = null) => c == Control.Mute ? "\u2013"
        : (words ?? English)[Content.Word.PadUp + (int)c];

    /// <summary>A key's name in the words in use: the arrows and the keys that are words; letters and digits as they are.</summary>
    public static string KeyName(Key k, Content.Words? words = null) => k switch
    {
        Key.Up => (words ?? English)[Content.Word.KeyUpArrow],
        Key.Down => (words ?? English)[Content.Word.KeyDownArrow],
        Key.Left => (words ?? English)[Content.Word.KeyLeftArrow],
        Key.Right => (words ?? English)[Content.Word.KeyRightArrow],
        Key.Enter => (words ?? English)[Content.Word.KeyEnter],
        Key.Space => (words ?? English)[Content.Word.KeySpace],
        Key.Backspace => (words ?? English)[Content.Word.KeyBackspace],
        Key.Escape => "ESC",
        Key.None => "\u2013",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    private static readonly Content.Words English = new();

    /// <summary>The key a name stands for (as <see cref="Key"/>'s own names), or <see cref="Key.None"/>.</summary>
    public static Key Parse(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) ? k : Key.None;
}
