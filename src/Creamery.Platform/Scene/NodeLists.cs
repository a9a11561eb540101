using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// The components of a game object: its transform first, which the object holds anyway, then the others in the
/// object's own array (a field of the object, with the count in room beside its other small fields). An object with
/// only a transform, like most of a character's bones, has no array. The array grows one item at a time up to four
/// and doubles beyond; a clone sizes it exactly.
/// </summary>
internal readonly ref struct ComponentList
{
    private readonly GameObject _owner;

    public ComponentList(GameObject owner) => _owner = owner;

    /// <summary>The components, the transform included.</summary>
    public int Count => _owner._componentCount;

    public Component this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)_owner._componentCount) NodeArray.ThrowIndex(index);
            return index == 0 ? _owner.transform : _owner._componentItems![index - 1];
        }
    }

    public Enumerator GetEnumerator() => new(_owner);

    public Component[] ToArray()
    {
        var all = new Component[Count];
        for (int i = 0; i < all.Length; i++) all[i] = this[i];
        return all;
    }

    /// <summary>Makes room for <paramref name="capacity"/> components in all, the transform included.</summary>
    public void Reserve(int capacity) => NodeArray.Reserve(ref _owner._componentItems, Math.Max(0, _owner._componentCount - 1), capacity - 1);

    /// <summary>Adds a component; the first added is the object's transform, which takes no room in the array.</summary>
    public void Add(Component item)
    {
        if (_owner._componentCount == 0)
        {
            if (!ReferenceEquals(item, _owner.transform)) throw new InvalidOperationException("a game object's first component is its transform");
            _owner._componentCount = 1;
            return;
        }
        int others = _owner._componentCount - 1;
        NodeArray.Add(ref _owner._componentItems, ref others, item);
        _owner._componentCount = checked((ushort)(others + 1));
    }

    /// <summary>Removes a component other than the transform, which goes only with its object.</summary>
    public bool Remove(Component item)
    {
        if (ReferenceEquals(item, _owner.transform)) return false;
        int others = _owner._componentCount - 1;
        if (!NodeArray.Remove(_owner._componentItems, ref others, item)) return false;
        _owner._componentCount = (ushort)(others + 1);
        return true;
    }

    public ref struct Enumerator
    {
        private readonly GameObject _owner;
        private int _index;

        public Enumerator(GameObject owner)
        {
            _owner = owner;
            _index = -1;
        }

        public bool MoveNext() => ++_index < _owner._componentCount;

        public readonly Component Current => _index == 0 ? _owner.transform : _owner._componentItems![_index - 1];
    }
}

/// <summary>
/// The children of a transform, seen through the transform's own array and two-byte count (at most
/// <see cref="Transform.MaxChildren"/>). No storage while it has no children.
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
    public void Add(Transform item) => Insert(_owner._childCount, item);

    public void Insert(int index, Transform item)
    {
        int count = _owner._childCount;
        if (count >= Transform.MaxChildren) ThrowFull(_owner);
        NodeArray.Insert(ref _owner._childItems, ref count, index, item);
        _owner._childCount = (ushort)count;
    }

    public int IndexOf(Transform item) => NodeArray.IndexOf(_owner._childItems, _owner._childCount, item);

    public bool Remove(Transform item)
    {
        int count = _owner._childCount;
        if (!NodeArray.Remove(_owner._childItems, ref count, item)) return false;
        _owner._childCount = (ushort)count;
        return true;
    }

    public static void ThrowFull(Transform parent) =>
        throw new InvalidOperationException($"{parent.name} already holds {Transform.MaxChildren} children, the most a transform holds");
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
