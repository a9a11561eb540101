using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// The list of components of a game object, kept inside its owner: no storage while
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
            if ((uint)index >= (uint)_count) NodeArray.ThrowIndex(index);
            return _items![index];
        }
    }

    public readonly ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();


    public void Reserve(int capacity) => NodeArray.Reserve(ref _items, _count, capacity);
    public void Add(T item) => NodeArray.Add(ref _items, ref _count, item);
    public void Insert(int index, T item) => NodeArray.Insert(ref _items, ref _count, index, item);
    public readonly int IndexOf(T item) => NodeArray.IndexOf(_items, _count, item);
    public bool Remove(T item) => NodeArray.Remove(_items, ref _count, item);
}

/// <summary>
/// The children of a transform, seen through the transform's own array and count (kept as two fields of the
/// transform, where the count fills room the fields beside it leave: 8 bytes less a transform than a list struct).
/// </summary>
internal readonly ref struct ChildList
{
    private readonly Transform _owner;

    public ChildList(Transform owner) => _owner = owner;

    public int Count => _owner._childCount;

    public Transform this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)_owner._childCount) NodeArray.ThrowIndex(index);
            return _owner._childItems![index];
        }
    }

    public ReadOnlySpan<Transform> AsSpan() => new(_owner._childItems, 0, _owner._childCount);
    public ReadOnlySpan<Transform>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
    public void Reserve(int capacity) => NodeArray.Reserve(ref _owner._childItems, _owner._childCount, capacity);
    public void Add(Transform item) => NodeArray.Add(ref _owner._childItems, ref _owner._childCount, item);
    public void Insert(int index, Transform item) => NodeArray.Insert(ref _owner._childItems, ref _owner._childCount, index, item);
    public int IndexOf(Transform item) => NodeArray.IndexOf(_owner._childItems, _owner._childCount, item);
    public bool Remove(Transform item) => NodeArray.Remove(_owner._childItems, ref _owner._childCount, item);
}

/// <summary>The list operations over an array and a count kept by the list's owner.</summary>
internal static class NodeArray
{
    /// <summary>Makes room for <paramref name="capacity"/> items in all, exactly.</summary>
    public static void Reserve<T>(ref T[]? items, int count, int capacity)
    {
        if (capacity <= (items?.Length ?? 0)) return;
        var grown = new T[capacity];
        if (count > 0) Array.Copy(items!, grown, count);
        items = grown;
    }

    public static void Add<T>(ref T[]? items, ref int count, T item)
    {
        if (items is null || count == items.Length) Reserve(ref items, count, count < 4 ? count + 1 : count * 2);
        items![count++] = item;
    }

    public static void Insert<T>(ref T[]? items, ref int count, int index, T item)
    {
        if ((uint)index > (uint)count) ThrowIndex(index);
        if (items is null || count == items.Length) Reserve(ref items, count, count < 4 ? count + 1 : count * 2);
        if (index < count) Array.Copy(items!, index, items!, index + 1, count - index);
        items![index] = item;
        count++;
    }

    public static int IndexOf<T>(T[]? items, int count, T item) where T : class
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items![i], item)) return i;
        return -1;
    }

    public static bool Remove<T>(T[]? items, ref int count, T item) where T : class
    {
        int index = IndexOf(items, count, item);
        if (index < 0) return false;
        count--;
        if (index < count) Array.Copy(items!, index + 1, items!, index, count - index);
        items![count] = null!;
        return true;
    }

    public static void ThrowIndex(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "outside the list");
}
