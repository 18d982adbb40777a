namespace Emberline.Engine;

/// <summary>
/// The persistent key-value store: 32-bit ints, 32-bit floats and texts. A missing key, or a key read
/// under another type than it was written with, reads 0, 0 or the empty text. Nothing is deleted.
/// </summary>
public interface IStore
{
    bool HasKey(string key);
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>Writes pending changes to permanent storage, if any.</summary>
    void Flush();
}

public enum StoreType
{
    Int,
    Float,
    Text,
}

/// <summary>One stored value with the type it was written under.</summary>
public readonly record struct StoreValue(StoreType Type, int Int, float Float, string? Text)
{
    public static StoreValue Of(int v) => new(StoreType.Int, v, 0f, null);
    public static StoreValue Of(float v) => new(StoreType.Float, 0, v, null);
    public static StoreValue Of(string v) => new(StoreType.Text, 0, 0f, v);
}

/// <summary>The in-memory body shared by every store; <see cref="Dirty"/> tells a flush is due.</summary>
public abstract class KeyValueStore : IStore
{
    protected readonly Dictionary<string, StoreValue> Values = new(StringComparer.Ordinal);

    public bool Dirty { get; protected set; }

    /// <summary>Bumped by every write that changed a value (lets a store tell a retry from new data).</summary>
    public long ChangeCount { get; private set; }

    public IReadOnlyDictionary<string, StoreValue> Snapshot => Values;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key) =>
        Values.TryGetValue(key, out var v) && v.Type == StoreType.Int ? v.Int : 0;

    public float GetFloat(string key) =>
        Values.TryGetValue(key, out var v) && v.Type == StoreType.Float ? v.Float : 0f;

    public string GetString(string key) =>
        Values.TryGetValue(key, out var v) && v.Type == StoreType.Text ? v.Text ?? "" : "";

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoreValue.Of(value ?? ""));

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old))
        {
            if (SameBits(old, value))
                return;
            if (old.Type != value.Type)
                Retyped(key, old, value);
        }
        Values[key] = value;
        Dirty = true;
        ChangeCount++;
    }

    private static bool SameBits(StoreValue a, StoreValue b) =>
        a.Type == b.Type && a.Int == b.Int
        && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float)
        && a.Text == b.Text;

    public abstract void Flush();

    /// <summary>A key is about to change type: its old value goes with the write.</summary>
    protected virtual void Retyped(string key, StoreValue old, StoreValue now)
    {
    }
}

/// <summary>A store that lives only as long as the process (tests, --store none).</summary>
public sealed class MemoryStore : KeyValueStore
{
    public override void Flush() => Dirty = false;
}
