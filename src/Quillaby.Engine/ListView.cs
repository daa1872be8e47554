using System.Collections;

namespace Quillaby.Engine;

/// <summary>A read-only view of one of the engine's lists. Its foreach takes no allocation, where one over
/// an <see cref="IReadOnlyList{T}"/> boxes the list's enumerator every time; the game walks children and
/// components many times a frame.</summary>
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
