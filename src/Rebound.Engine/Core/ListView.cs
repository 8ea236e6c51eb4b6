namespace Rebound.Engine;

/// <summary>
/// A read-only view of a list whose enumerator is the list's own struct enumerator, so a foreach over it
/// allocates nothing (an interface-typed list boxes its enumerator on every walk).
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
    public T[] ToArray() => list.ToArray();
}
