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
    public PooledSnapshot<T> Snapshot() => new(list);
}

/// <summary>
/// A copy of a list in an array from the shared pool, for a walk that may change the list (a component enabling
/// another, a child hiding its siblings): unlike <c>ToArray</c> it allocates nothing once the pool is warm.
/// Dispose it to give the array back.
/// </summary>
public readonly struct PooledSnapshot<T> : IDisposable
{
    private readonly T[] items;
    private readonly int count;

    public PooledSnapshot(List<T> list)
    {
        count = list.Count;
        items = count == 0 ? [] : System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(items);
    }

    public ReadOnlySpan<T> Span => items.AsSpan(0, count);
    public ReadOnlySpan<T>.Enumerator GetEnumerator() => Span.GetEnumerator();

    public void Dispose()
    {
        if (items.Length == 0) return;
        Array.Clear(items, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(items);
    }
}
