namespace Creamery.Platform;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag and a list of components, the first of which is its
/// <see cref="Transform"/>. A new game object joins the current world's scene as a root, active.
/// </summary>
public sealed class GameObject : Object
{
    public const string Untagged = "Untagged";

    [NonSerialized] internal Component[]? _componentItems;
    // the count, the tag's number, the layer and the flags share one word, so the object takes 56 bytes
    [NonSerialized] internal ushort _componentCount;
    internal ComponentList components => new(this);
    [NonSerialized] internal World world;
    private ushort _tagId;
    private byte _layer;
    private byte _flags = ActiveSelfFlag;
    private string _name = "";

    private const byte ActiveSelfFlag = 1, ActiveInHierarchyFlag = 2, InRootsFlag = 4;

    internal bool inRoots
    {
        get => (_flags & InRootsFlag) != 0;
        set => _flags = value ? (byte)(_flags | InRootsFlag) : (byte)(_flags & ~InRootsFlag);
    }

    private bool _activeSelf
    {
        get => (_flags & ActiveSelfFlag) != 0;
        set => _flags = value ? (byte)(_flags | ActiveSelfFlag) : (byte)(_flags & ~ActiveSelfFlag);
    }

    private bool _activeInHierarchy
    {
        get => (_flags & ActiveInHierarchyFlag) != 0;
        set => _flags = value ? (byte)(_flags | ActiveInHierarchyFlag) : (byte)(_flags & ~ActiveInHierarchyFlag);
    }

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform transform { get; }
    public string tag { get => Tags.Name(_tagId); set => _tagId = Tags.Id(string.IsNullOrEmpty(value) ? Untagged : value); }
    /// <summary>0 to 31 (layer masks have a bit for each).</summary>
    public int layer
    {
        get => _layer;
        set => _layer = (uint)value < 32u ? (byte)value : throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public World World => world;

    /// <summary>Copies the tag of another object (a clone's of its template's) without looking its text up.</summary>
    internal void CopyTagFrom(GameObject other) => _tagId = other._tagId;

    /// <summary>
    /// The tags in use, each numbered once for the life of the process (tag 0 is <see cref="Untagged"/>), so an
    /// object keeps two bytes instead of a reference.
    /// </summary>
    private static class Tags
    {
        private static readonly object Gate = new();
        private static volatile string[] _names = { Untagged };
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ushort> Ids = new() { [Untagged] = 0 };

        public static string Name(ushort id) => _names[id];

        public static ushort Id(string tag)
        {
            if (Ids.TryGetValue(tag, out var id)) return id;
            lock (Gate)
            {
                if (Ids.TryGetValue(tag, out id)) return id;
                var names = _names;
                if (names.Length > ushort.MaxValue) throw new InvalidOperationException($"more than {ushort.MaxValue + 1} different tags");
                id = (ushort)names.Length;
                var grown = new string[names.Length + 1];
                names.CopyTo(grown, 0);
                grown[id] = tag;
                _names = grown; // published before its number is handed out
                Ids[tag] = id;
                return id;
            }
        }
    }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, World.Current) { }

    /// <param name="componentCount">Room to make for the components, the transform included (a clone knows its count).</param>
    internal GameObject(string name, World world, bool active = true, Transform? parent = null, int componentCount = 1)
    {
        this.world = world;
        this.name = name;
        _activeSelf = active;
        transform = new Transform();
        transform._gameObject = this;
        components.Reserve(componentCount);
        components.Add(transform);
        transform.awoken = true;
        if (parent is null)
        {
            world.AddRoot(this);
            _activeInHierarchy = active;
        }
        else
        {
            transform._parent = parent;
            parent.children.Add(transform);
            _activeInHierarchy = active && parent.gameObject._activeInHierarchy;
        }
    }

    /// <summary>Creates a game object with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool CompareTag(string t) => Tags.Name(_tagId) == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        var c = (Component)(Activator.CreateInstance(t) ?? throw new ArgumentException($"cannot create {t}"));
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c._gameObject = this;
        components.Add(c);
        if (_activeInHierarchy) WakeAndEnable(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    /// <summary>Depth-first search of this object and its children (active ones unless asked otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in transform.children) ch.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActive();
    }

    /// <summary>Sets the own active flag without running enable calls (only while the tree is inactive).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Recomputes the active-in-hierarchy state of this subtree and runs the enable/disable calls.</summary>
    internal void RefreshHierarchyActive()
    {
        var parent = transform.parent;
        bool should = _activeSelf && (parent is null || parent.gameObject._activeInHierarchy) && !destroyed;
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        if (should)
        {
            for (int i = 0; i < components.Count; i++) WakeAndEnable(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++) DisableInWorld(components[i]);
            world.Scheduler.StopAllCoroutinesOf(this);
        }
        // read through the field: an enable call may move children in or out meanwhile
        for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.RefreshHierarchyActive();
    }

    private void WakeAndEnable(Component c)
    {
        if (c.destroyed || !_activeInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
            if (!_activeInHierarchy || c.destroyed) return;
        }
        if (c.enabled && !c.enabledInWorld)
        {
            c.enabledInWorld = true;
            if (c is Behaviour b) world.Register(b);
            c.OnEnable();
        }
    }

    private void DisableInWorld(Component c)
    {
        if (!c.enabledInWorld) return;
        c.enabledInWorld = false;
        if (c is Behaviour b) world.Unregister(b);
        c.OnDisable();
    }

    /// <summary>Applies a change of a component's enabled flag.</summary>
    internal void RefreshComponent(Component c)
    {
        if (!_activeInHierarchy || c.destroyed || !c.awoken) return;
        if (c.enabled) WakeAndEnable(c);
        else DisableInWorld(c);
    }

    /// <summary>Runs the destroy calls of this subtree (end of frame).</summary>
    internal void DestroyNow()
    {
        if (destroyed) return;
        // children first, so that the subtree goes bottom-up
        for (int i = transform.children.Count - 1; i >= 0; i--)
        {
            if (i >= transform.children.Count) continue; // a destroy call moved children away meanwhile
            transform.children[i].gameObject.DestroyNow();
        }
        for (int i = 0; i < components.Count; i++) DisableInWorld(components[i]);
        world.Scheduler.StopAllCoroutinesOf(this);
        world.Scheduler.CancelAllInvokesOf(this);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.awoken && !c.destroyed)
            {
                c.destroyed = true;
                try { c.OnDestroy(); }
                catch (Exception e) { world.Log.Exception(e); }
            }
            c.destroyed = true;
        }
        _activeInHierarchy = false;
        destroyed = true;
        transform.DetachForDestroy();
        world.RemoveRoot(this);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        DisableInWorld(c);
        if (c is Behaviour b)
        {
            world.Scheduler.StopAllCoroutines(b);
            world.Scheduler.CancelInvoke(b, null);
        }
        c.destroyed = true;
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { world.Log.Exception(e); }
        }
        components.Remove(c);
    }

    // ---- finding ----

    /// <summary>The first active root-or-descendant object with this name in the current world.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>
    /// Creates an inactive-in-hierarchy template: a child of the world's hidden template holder, itself active, so
    /// that its clones come out active. Templates never run frame calls.
    /// </summary>
    public static GameObject CreateTemplate(string name)
    {
        var w = World.Current;
        var go = new GameObject(name, w);
        go.transform.SetParent(w.TemplateRoot.transform, false);
        return go;
    }
}
