namespace Creamery.Platform;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object stays a valid reference but <see cref="IsAlive"/> turns false at the end of the frame
/// in which it was destroyed.
/// </summary>
public abstract class Object
{
    /// <summary>The name of the game object (a component's is its object's, so components keep no copy of it).</summary>
    public abstract string name { get; set; }

    /// <summary>True once the end of frame has removed the object.</summary>
    [NonSerialized] internal bool destroyed;

    /// <summary>True between <see cref="Destroy(Object)"/> and the end of the frame.</summary>
    [NonSerialized] internal bool destroyPending;

    /// <summary>Whether the object exists (has not been destroyed).</summary>
    public bool exists => !destroyed;

    /// <summary>Null-safe alive test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(Object? o) => o is not null && !o.destroyed;

    /// <summary>Lets game code write <c>if (bundle)</c> for "if the bundle still exists".</summary>
    public static implicit operator bool(Object? o) => IsAlive(o);

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(Object? o)
    {
        if (o is null || o.destroyed || o.destroyPending) return;
        World.Current.MarkForDestroy(o);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Object? o, float delay)
    {
        if (o is null || o.destroyed) return;
        if (delay <= 0f) { Destroy(o); return; }
        World.Current.Scheduler.ScheduleDestroy(o, delay);
    }

    /// <summary>Deep-clones a game object tree (see <see cref="Cloner"/>) as a new root object.</summary>
    public static GameObject Instantiate(GameObject template) => Cloner.Instantiate(template, null, null, null, false);

    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Cloner.Instantiate(template, null, null, parent, false);

    public static GameObject Instantiate(GameObject template, Transform? parent, bool instantiateInWorldSpace) =>
        Cloner.Instantiate(template, null, null, parent, instantiateInWorldSpace);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(template, position, rotation, parent, true);

    /// <summary>Clones the object of a component and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Cloner.InstantiateComponent(template, position, rotation, parent, true);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Cloner.InstantiateComponent(template, null, null, parent, false);

    public override string ToString() => $"{name} ({GetType().Name})";
}
