/*
 * Turns the settings file's plain numbers and texts into one PlayerOptions object and back. The
 * constructor loads once, checking each stored value by itself so that one bad entry costs only
 * that option and a line passed to the say callback. After that the object in memory is what
 * counts: callers change it and call Save, which writes the whole set under the same keys. Key
 * bindings are repaired as a group once all are read, since a clash shows only between them.
 */
using Emberline.Engine;
using Emberline.Game.Menus;

namespace Emberline.Desktop;

/// <summary>
/// The player's options kept in the host's settings file, beside the window's size and place and
/// never among the game's store keys. Read once at start: a value the file holds out of range (a hand
/// edit, another version) is taken as its default and said in one line; a damaged file is handled by
/// the settings file itself (intact entries kept, the file copied aside).
/// </summary>
internal sealed class OptionsFile : IOptionsService
{
    /// <summary>
    /// These names are the stored format: after a rename, the value saved under the old name is no
    /// longer found and the default applies.
    /// </summary>
    internal const string MusicVolumeKey = "musicVolume";
    internal const string EffectsVolumeKey = "effectsVolume";
    internal const string MutedKey = "muted";
    internal const string FullscreenKey = "fullscreen";
    internal const string ShowFrameRateKey = "showFrameRate";
    internal const string ReducedFlashesKey = "reducedFlashes";
    internal const string ColourBlindHelpKey = "colourBlindHelp";
    internal const string TextSizeKey = "textSize";
    internal const string LanguageKey = "language";
    /// <summary>
    /// The order matters: a position here is also the index into Bindings and the numeric value of
    /// the Control it stands for.
    /// </summary>
    private static readonly string[] BindingKeys = ["keyUp", "keyDown", "keyLeft", "keyRight", "keyPause", "keyMute"];

    private readonly HostSettings _settings;

    public OptionsFile(HostSettings settings, Action<string> say)
    {
        _settings = settings;
        Load(say);
    }

    /// <summary>
    /// Created before the constructor body runs, so Load starts from an object that already holds
    /// the defaults.
    /// </summary>
    public PlayerOptions Options { get; } = new();

    /// <summary>
    /// Writes every option, not just changed ones, so a value Load rejected is overwritten by the
    /// one used instead.
    /// </summary>
    public void Save()
    {
        var o = Options;
        _settings.SetInt(MusicVolumeKey, o.MusicVolume);
        _settings.SetInt(EffectsVolumeKey, o.EffectsVolume);
        _settings.SetInt(MutedKey, o.Muted ? 1 : 0);
        _settings.SetInt(FullscreenKey, o.Fullscreen ? 1 : 0);
        _settings.SetInt(ShowFrameRateKey, o.ShowFrameRate ? 1 : 0);
        _settings.SetInt(ReducedFlashesKey, o.ReducedFlashes ? 1 : 0);
        _settings.SetInt(ColourBlindHelpKey, o.ColourBlindHelp ? 1 : 0);
        _settings.SetInt(TextSizeKey, o.TextSize);
        _settings.SetText(LanguageKey, o.Language);
        // An unbound control is stored as empty text, which Load passes over without a warning.
        for (int i = 0; i < BindingKeys.Length; i++)
            _settings.SetText(BindingKeys[i], o.Bindings[i] == Key.None ? "" : o.Bindings[i].ToString());
        _settings.Save();
    }

    private void Load(Action<string> say)
    {
        var o = Options;
        var defaults = new PlayerOptions();
        void Bad(string key, string value, string used) =>
            say($"option \"{key}\" = {value} is out of range; using {used}");

        int Volume(string key, int fallback)
        {
            if (!_settings.HasKey(key))
                return fallback;
            int v = _settings.GetInt(key);
            if (PlayerOptions.ValidVolume(v))
                return v;
            Bad(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), fallback + " %");
            return fallback;
        }
        // Only 0 and 1 count as stored switches. With muted = 2 and a default of false, the result
        // is false and the line reads: option "muted" = 2 is out of range; using off.
        bool Switch(string key, bool fallback)
        {
            if (!_settings.HasKey(key))
                return fallback;
            int v = _settings.GetInt(key);
            if (v is 0 or 1)
                return v == 1;
            Bad(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), fallback ? "on" : "off");
            return fallback;
        }

        o.MusicVolume = Volume(MusicVolumeKey, defaults.MusicVolume);
        o.EffectsVolume = Volume(EffectsVolumeKey, defaults.EffectsVolume);
        o.Muted = Switch(MutedKey, defaults.Muted);
        o.Fullscreen = Switch(FullscreenKey, defaults.Fullscreen);
        o.ShowFrameRate = Switch(ShowFrameRateKey, defaults.ShowFrameRate);
        o.ReducedFlashes = Switch(ReducedFlashesKey, defaults.ReducedFlashes);
        o.ColourBlindHelp = Switch(ColourBlindHelpKey, defaults.ColourBlindHelp);
        // A missing or rejected size assigns nothing, which leaves the default already in the
        // object.
        if (_settings.HasKey(TextSizeKey))
        {
            int size = _settings.GetInt(TextSizeKey);
            if (PlayerOptions.ValidTextSize(size))
                o.TextSize = size;
            else
                Bad(TextSizeKey, size.ToString(System.Globalization.CultureInfo.InvariantCulture), defaults.TextSize + " %");
        }
        if (_settings.HasKey(LanguageKey))
        {
            string language = _settings.GetText(LanguageKey);
            if (PlayerOptions.ValidLanguage(language))
                o.Language = language;
            else
                Bad(LanguageKey, "\"" + language + "\"", "the locale's");
        }
        for (int i = 0; i < BindingKeys.Length; i++)
        {
            if (!_settings.HasKey(BindingKeys[i]))
                continue;
            string name = _settings.GetText(BindingKeys[i]);
            if (name.Length == 0)
                continue;
            var key = KeyBindings.Parse(name);
            if (key == Key.None)
                Bad(BindingKeys[i], "\"" + name + "\"", "the default keys");
            // An unreadable name puts Key.None in the slot, so Repair below sees it as unbound.
            o.Bindings[i] = key;
        }
        // Repair names the control as text; parsing it to a Control gives the index of its
        // settings key for the message.
        KeyBindings.Repair(o, control => Bad(BindingKeys[(int)Enum.Parse<Control>(control, ignoreCase: true)], "a key bound twice or kept for the menus", "the default keys"));
        o.Touch();
    }
}
