namespace Emberline.Engine;

/// <summary>
/// A set of trigger pairs keyed (lower id &lt;&lt; 32) | higher id, for the contact pass.
/// <see cref="long.GetHashCode"/> folds such a key to lower id ^ higher id, and with the small ids of a
/// scene a pile of a few hundred triggers puts a hundred thousand pairs on a few hundred hash codes;
/// here one multiply spreads the key's bits over the table instead (Fibonacci hashing), with linear
/// probing at a load of at most one half. The keys are also kept densely in insertion order, so
/// enumerating and clearing cost the number of pairs, not the size of the table. Nothing is allocated
/// once the table has grown to its working size.
/// </summary>
internal sealed class PairSet
{
    // Slot -> 1 + index into _keys, 0 when empty.
    private int[] _slots = new int[64];
    private long[] _keys = new long[32];
    // Where each key sits in _slots, for clearing without a sweep of the table.
    private int[] _slotOf = new int[32];
    private int _count;
    private int _shift = 64 - 6;

    public int Count => _count;

    /// <summary>Key <paramref name="index"/> in insertion order.</summary>
    public long this[int index] => _keys[index];

    public static long Key(int lo, int hi) => ((long)lo << 32) | (uint)hi;

    public bool Contains(long key)
    {
        int mask = _slots.Length - 1;
        for (int s = Slot(key); ; s = (s + 1) & mask)
        {
            int at = _slots[s];
            if (at == 0)
                return false;
            if (_keys[at - 1] == key)
                return true;
        }
    }

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(long key)
    {
        if ((_count + 1) * 2 > _slots.Length)
            Grow();
        int mask = _slots.Length - 1;
        int s = Slot(key);
        for (; ; s = (s + 1) & mask)
        {
            int at = _slots[s];
            if (at == 0)
                break;
            if (_keys[at - 1] == key)
                return false;
        }
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _slotOf, _count * 2);
        }
        _keys[_count] = key;
        _slotOf[_count] = s;
        _slots[s] = ++_count;
        return true;
    }

    /// <summary>Grows the table now, so that <paramref name="keys"/> keys later go in without growing it.</summary>
    public void Reserve(int keys)
    {
        while (keys * 2 > _slots.Length)
            Grow();
        if (_keys.Length < keys)
        {
            Array.Resize(ref _keys, keys);
            Array.Resize(ref _slotOf, keys);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            _slots[_slotOf[i]] = 0;
        _count = 0;
    }

    private int Slot(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> _shift);

    private void Grow()
    {
        _slots = new int[_slots.Length * 2];
        _shift--;
        int mask = _slots.Length - 1;
        for (int i = 0; i < _count; i++)
        {
            int s = Slot(_keys[i]);
            while (_slots[s] != 0)
                s = (s + 1) & mask;
            _slots[s] = i + 1;
            _slotOf[i] = s;
        }
    }
}
