using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// The components of a game object, seen through the object's own array and count (two fields of the object, where
/// the count fills room beside its other small fields: 8 bytes less an object than a list struct, 40 less than a
/// list). The array grows one item at a time up to four and doubles beyond; a clone sizes it exactly.
/// </summary>
internal readonly ref struct ComponentList
{
    private readonly GameObject _owner;

    public ComponentList(GameObject owner) => _owner = owner;

    public int Count => _owner._componentCount;

    public Component this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)_owner._componentCount) NodeArray.ThrowIndex(index);
            return _owner._componentItems![index];
        }
    }

    public ReadOnlySpan<Component> AsSpan() => new(_owner._componentItems, 0, _owner._componentCount);
    public ReadOnlySpan<Component>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
    public void Reserve(int capacity) => NodeArray.Reserve(ref _owner._componentItems, _owner._componentCount, capacity);
    public void Add(Component item) => NodeArray.Add(ref _owner._componentItems, ref _owner._componentCount, item);
    public bool Remove(Component item) => NodeArray.Remove(_owner._componentItems, ref _owner._componentCount, item);
}

/// <summary>
/// The children of a transform, seen through the transform's own array and count (two fields of the transform, where
/// the count fills room the fields beside it leave: 8 bytes less a transform than a list struct, 40 less than a list).
/// No storage while it has no children.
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
