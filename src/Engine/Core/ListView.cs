using System.Collections;

namespace Nebrix.Engine;

/// <summary>
/// A read-only view of a list whose enumerator is the list's own struct: `foreach` over it allocates nothing,
/// where the same loop over an interface would box an enumerator each time.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
