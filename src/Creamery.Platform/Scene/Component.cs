namespace Creamery.Platform;

/// <summary>
/// A part of a game object. Platform components (colliders, renderers, agents) override the internal hooks to
/// register with their service; game behaviours derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : Object
{
    [NonSerialized] internal GameObject _gameObject = null!;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool enabledInWorld;
    private bool _enabled = true;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;
    public sealed override string name { get => _gameObject?.name ?? ""; set => _gameObject.name = value; }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }
    public World world => _gameObject.world;

    /// <summary>Enabled flag. Components whose object is active and that are enabled receive frame calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.RefreshComponent(this);
        }
    }

    internal void SetEnabledField(bool value) => _enabled = value;

    /// <summary>Active in hierarchy and enabled.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject.activeInHierarchy && !destroyed;

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);

    // ---- lifecycle hooks (the game object drives these) ----

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called when the component (or its object) is destroyed, if it ever woke.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy right after cloning and field copying, before it wakes.</summary>
    protected internal virtual void OnCloned(Component source) { }
}
