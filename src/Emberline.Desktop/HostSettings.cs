using Emberline.Engine;

namespace Emberline.Desktop;

/// <summary>
/// What the desktop host remembers for itself between launches: the window's size, place and
/// fullscreen state, and the mute key. Kept apart from the game's store, in a file beside it
/// ("store.json" gets "store.host.json"), and written the way the store is written: atomically, with a
/// damaged file moved aside and the host starting from its defaults.
/// </summary>
internal sealed class HostSettings : IDisposable
{
    private const string WidthKey = "windowWidth";
    private const string HeightKey = "windowHeight";
    private const string XKey = "windowX";
    private const string YKey = "windowY";
    private const string FullscreenKey = "fullscreen";
    private const string MutedKey = "muted";

    private readonly FileStore _file;

    public HostSettings(string path, Func<DateTime>? clock = null)
    {
        _file = new FileStore(path, clock);
    }

    /// <summary>The settings file beside a store file.</summary>
    public static string PathBeside(string storePath)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(storePath) + ".host.json");
    }

    public string FilePath => _file.Path;

    /// <summary>What the file had to say while opening (a damaged file moved aside), one line each.</summary>
    public IReadOnlyList<string> Messages => _file.Messages;

    /// <summary>The remembered window size, or null when none is (or it is not a sensible size).</summary>
    public (int Width, int Height)? WindowSize
    {
        get
        {
            if (!_file.HasKey(WidthKey) || !_file.HasKey(HeightKey))
                return null;
            int w = _file.GetInt(WidthKey), h = _file.GetInt(HeightKey);
            return w >= Geometry.MinWindowWidth && h >= Geometry.MinWindowHeight && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
        set
        {
            if (value is not { } v)
                return;
            _file.SetInt(WidthKey, v.Width);
            _file.SetInt(HeightKey, v.Height);
        }
    }

    /// <summary>The remembered top-left corner of the window, or null.</summary>
    public (int X, int Y)? WindowPosition
    {
        get => _file.HasKey(XKey) && _file.HasKey(YKey) ? (_file.GetInt(XKey), _file.GetInt(YKey)) : null;
        set
        {
            if (value is not { } v)
                return;
            _file.SetInt(XKey, v.X);
            _file.SetInt(YKey, v.Y);
        }
    }

    public bool Fullscreen
    {
        get => _file.GetInt(FullscreenKey) != 0;
        set => _file.SetInt(FullscreenKey, value ? 1 : 0);
    }

    public bool Muted
    {
        get => _file.GetInt(MutedKey) != 0;
        set => _file.SetInt(MutedKey, value ? 1 : 0);
    }

    // The player's options (see OptionsFile) keep their own keys in the same file.
    internal bool HasKey(string key) => _file.HasKey(key);
    internal int GetInt(string key) => _file.GetInt(key);
    internal void SetInt(string key, int value) => _file.SetInt(key, value);
    internal string GetText(string key) => _file.GetString(key);
    internal void SetText(string key, string value) => _file.SetString(key, value);

    public void Save() => _file.Flush();

    public void Dispose() => _file.Close();
}
