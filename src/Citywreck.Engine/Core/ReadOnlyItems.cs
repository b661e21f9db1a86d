using System.Collections;

namespace Citywreck.Engine;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> makes no garbage (a struct enumerator), for the
/// collections that game code walks every frame. The view is a struct itself, so handing one out
/// makes nothing either (used as an interface, as LINQ does, it is boxed).
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ReadOnlyItems(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    public bool Contains(T item) => _list.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);
}
