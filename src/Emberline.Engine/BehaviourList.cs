namespace Emberline.Engine;

/// <summary>
/// The scene's behaviours in creation order, with a copy of each one's started and enabled flags kept
/// side by side in an array of their own. The frame's loops read the flags there and visit only the
/// behaviours that have a hook to run: a long tail's pieces each carry behaviours that did their work
/// once and switched themselves off, and reading those thousands of objects every frame, twice, was
/// memory traffic the frame paid for nothing. Every change of either flag goes through
/// <see cref="FlagsChanged"/>, so the copy is the behaviour's own state at every moment of a frame.
/// </summary>
internal sealed class BehaviourList
{
    /// <summary>The flag bits: <see cref="Behaviour.Started"/> and <see cref="Behaviour.Enabled"/>.</summary>
    public const byte Started = 1, Enabled = 2, Running = Started | Enabled;

    private Behaviour[] _items = new Behaviour[64];
    private byte[] _flags = new byte[64];
    private int _count;

    public int Count => _count;

    /// <summary>The behaviour at <paramref name="index"/> (below <see cref="Count"/>).</summary>
    public Behaviour this[int index] => _items[index];

    /// <summary>The flags of the behaviour at <paramref name="index"/> (below <see cref="Count"/>).</summary>
    public byte FlagsAt(int index) => _flags[index];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _flags, _count * 2);
        }
        b.List = this;
        b.Slot = _count;
        _items[_count] = b;
        _flags[_count] = FlagsOf(b);
        _count++;
    }

    public void FlagsChanged(Behaviour b) => _flags[b.Slot] = FlagsOf(b);

    /// <summary>Drops the behaviours of destroyed objects, keeping the others' order; the dropped ones leave the list for good.</summary>
    public void RemoveDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b.Owner.IsDestroyed)
            {
                Leave(b);
                continue;
            }
            b.Slot = kept;
            _items[kept] = b;
            _flags[kept] = _flags[i];
            kept++;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            Leave(_items[i]);
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    private static void Leave(Behaviour b)
    {
        b.List = null;
        b.Slot = -1;
    }

    private static byte FlagsOf(Behaviour b) => (byte)((b.Started ? Started : 0) | (b.Enabled ? Enabled : 0));
}
