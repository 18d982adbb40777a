namespace Emberline.Engine;

/// <summary>What the game asked of its sounds; the headless host stops here, the desktop host plays them.</summary>
public sealed class AudioSystem
{
    // Sized for every sound of the game up front, so a first play never grows it mid-frame.
    private readonly Dictionary<string, int> _plays = new(64, StringComparer.Ordinal);
    internal readonly List<AudioSource> Sources = new();

    /// <summary>Silences everything the host plays (the --mute switch); game state is unaffected.</summary>
    public bool MasterMute { get; set; }

    public IReadOnlyList<AudioSource> AllSources => Sources;

    /// <summary>Play requests so far for the sources on objects of this name.</summary>
    public int PlayCount(string objectName) => _plays.TryGetValue(objectName, out int n) ? n : 0;

    /// <summary>Total play requests so far, over every source.</summary>
    public int TotalPlays { get; private set; }

    internal void Played(AudioSource source)
    {
        TotalPlays++;
        string name = source.Owner.Name;
        _plays[name] = PlayCount(name) + 1;
    }

    internal void Clear() => Sources.Clear();
}

/// <summary>Text resources by path ("Text/FileIta").</summary>
public sealed class TextResources
{
    private readonly Dictionary<string, Func<string?>> _providers = new(StringComparer.Ordinal);

    public void Register(string path, Func<string?> provider) => _providers[path] = provider;

    /// <summary>The text at <paramref name="path"/>, or null when there is none.</summary>
    public string? Load(string path) => _providers.TryGetValue(path, out var p) ? p() : null;
}

/// <summary>Scenes by name. A load requested during a frame happens at the end of that frame.</summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Runtime> build) => _builders[name] = build;

    public string? Pending { get; private set; }
    public string? Current { get; internal set; }

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new InvalidOperationException($"Scenes.Load: no scene named \"{name}\" is registered.");
        Pending = name;
    }

    internal Action<Runtime>? TakePending(out string? name)
    {
        name = Pending;
        Pending = null;
        return name is null ? null : _builders[name];
    }

    internal Action<Runtime> Builder(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"No scene named \"{name}\" is registered.");
}

/// <summary>
/// One object per type that the game hangs on its runtime and finds again from any behaviour (the
/// game's words, say). Set once at install; a scene load keeps them, since they belong to the game.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _items = new();

    public void Set<T>(T item) where T : class => _items[typeof(T)] = item;

    /// <summary>The object of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var o) ? (T)o : null;
}
