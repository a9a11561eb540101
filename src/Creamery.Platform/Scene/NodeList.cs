using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// The list of components of a game object or of children of a transform, kept inside its owner: no storage while
/// empty, then an array that grows one item at a time up to four and doubles beyond (a clone sizes it exactly with
/// <see cref="Reserve"/>). A copy of the struct shares the storage but keeps its own count: hold one only to read a
/// list that does not change meanwhile, and change the list through its owner's field.
/// </summary>
internal struct NodeList<T> where T : class
{
    private T[]? _items;
    private int _count;

    public readonly int Count => _count;

    public readonly T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)_count) ThrowIndex(index);
            return _items![index];
        }
    }

    public readonly ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    /// <summary>Makes room for <paramref name="capacity"/> items in all, exactly.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= (_items?.Length ?? 0)) return;
        var grown = new T[capacity];
        if (_count > 0) Array.Copy(_items!, grown, _count);
        _items = grown;
    }

    public void Add(T item)
    {
        if (_items is null || _count == _items.Length) Reserve(_count < 4 ? _count + 1 : _count * 2);
        _items![_count++] = item;
    }

    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)_count) ThrowIndex(index);
        if (_items is null || _count == _items.Length) Reserve(_count < 4 ? _count + 1 : _count * 2);
        if (index < _count) Array.Copy(_items!, index, _items!, index + 1, _count - index);
        _items![index] = item;
        _count++;
    }

    public readonly int IndexOf(T item)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items![i], item)) return i;
        return -1;
    }

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count) ThrowIndex(index);
        _count--;
        if (index < _count) Array.Copy(_items!, index + 1, _items!, index, _count - index);
        _items![_count] = null!;
    }

    private static void ThrowIndex(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "outside the list");
}
