namespace Emberline.Engine;

/// <summary>
/// Which triggers may meet, as scene data: every trigger belongs to a layer, and this matrix says
/// which pairs of layers the contact pass tests at all. A pair of triggers whose layers do not meet
/// never begins a contact. Every layer meets every layer until the scene says otherwise, so a trigger
/// nobody assigned (layer <see cref="Default"/>) behaves as if there were no layers.
/// The scene builder sets this up; loading a scene starts again from a matrix where all meet.
/// </summary>
public sealed class ContactLayers
{
    /// <summary>Layers a scene may define, <see cref="Default"/> included.</summary>
    public const int Capacity = 32;
    public const int Default = 0;
    public const string DefaultName = "Default";

    private readonly string[] _names = new string[Capacity];
    // Row a holds a bit for every layer that meets a; kept symmetric.
    private readonly uint[] _meets = new uint[Capacity];
    private int _count;

    internal ContactLayers() => Reset();

    /// <summary>Layers defined so far, <see cref="Default"/> included.</summary>
    public int Count => _count;

    /// <summary>Defines a layer that meets every layer, itself included; returns its number.</summary>
    public int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0)
            throw new InvalidOperationException($"ContactLayers.Add: the layer \"{name}\" is defined already.");
        if (_count == Capacity)
            throw new InvalidOperationException($"ContactLayers.Add: \"{name}\" would be layer {Capacity + 1}; a scene has at most {Capacity}.");
        int layer = _count++;
        _names[layer] = name;
        return layer;
    }

    /// <summary>The number of the layer so named, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The number of a defined layer; a name never defined is a scene bug and fails loudly.</summary>
    public int this[string name]
    {
        get
        {
            int i = IndexOf(name);
            return i >= 0 ? i : throw new KeyNotFoundException($"ContactLayers: no layer named \"{name}\" (define it with Add first).");
        }
    }

    public string NameOf(int layer)
    {
        Check(layer, nameof(layer));
        return _names[layer];
    }

    /// <summary>Whether triggers of these two layers are tested against each other.</summary>
    public bool Meets(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return (_meets[a] & (1u << b)) != 0;
    }

    /// <summary>Sets whether the two layers meet (both ways; a layer and itself when a == b).</summary>
    public void SetMeets(int a, int b, bool meet)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (meet)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>Bumped by every change, so the contact pass knows when to read the matrix again.</summary>
    internal int Version { get; private set; }

    /// <summary>Row <paramref name="layer"/>: one bit per layer it meets.</summary>
    internal uint MaskOf(int layer) => _meets[layer];

    /// <summary>Only <see cref="Default"/>, and every layer meeting every layer.</summary>
    internal void Reset()
    {
        Array.Clear(_names);
        Array.Fill(_meets, uint.MaxValue);
        _names[Default] = DefaultName;
        _count = 1;
        Version++;
    }

    private void Check(int layer, string paramName)
    {
        if ((uint)layer >= (uint)_count)
            throw new ArgumentOutOfRangeException(paramName, layer, $"ContactLayers: layer {layer} is not defined ({_count} are).");
    }
}
