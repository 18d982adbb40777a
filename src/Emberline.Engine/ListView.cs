using System.Collections;

namespace Emberline.Engine;

/// <summary>
/// A read-only view of one of the engine's lists, for the loops that run every frame: counting and
/// indexing are direct calls (through the interface they are dispatched, which a native build cannot
/// turn into direct calls the way the JIT does from what it sees at run time), and <c>foreach</c> uses
/// the list's own enumerator, allocating nothing. Everything that takes a read-only list or a
/// sequence still takes it.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
