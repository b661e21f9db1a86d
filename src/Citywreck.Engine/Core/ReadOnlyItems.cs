using System.Collections;

namespace Citywreck.Engine;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> makes no garbage (a struct enumerator), for the
/// collections that game code walks every frame. It is a (read-only) collection too, so a list's
/// <c>AddRange</c> copies it in one go instead of walking a boxed enumerator.
/// </summary>
public sealed class ReadOnlyItems<T> : IReadOnlyList<T>, ICollection<T>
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
    bool ICollection<T>.IsReadOnly => true;
    void ICollection<T>.Add(T item) => throw new NotSupportedException("A read-only view.");
    void ICollection<T>.Clear() => throw new NotSupportedException("A read-only view.");
    bool ICollection<T>.Remove(T item) => throw new NotSupportedException("A read-only view.");
}
