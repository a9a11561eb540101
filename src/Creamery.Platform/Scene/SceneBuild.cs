namespace Creamery.Platform;

/// <summary>
/// Short-hands for content builders that make scenes in code, the 3-D twin of <see cref="UiBuild"/>. Every builder
/// takes its arguments in one order (name, parent, what it is, colour, where it goes) and places by the centre in
/// the parent's space; <see cref="OnFloor"/> turns a base point into that centre.
/// </summary>
public static class SceneBuild
{
    /// <summary>The lit material of one flat colour.</summary>
    public static Material Lit(Color color) => new("Lit") { color = color };

    /// <summary>An empty object under <paramref name="parent"/> (a root when null), turned by <paramref name="yaw"/> degrees.</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition, float yaw = 0f)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (yaw != 0f) go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>A drawn mesh in one lit colour, turned by <paramref name="euler"/> degrees when given.</summary>
    public static GameObject Solid(string name, Transform? parent, Mesh mesh, Color color, Vector3 localPosition, Vector3? euler = null) =>
        Solid(name, parent, mesh, Lit(color), localPosition, euler);

    /// <summary>A drawn mesh sharing <paramref name="material"/> (a builder's cache of materials, for instance).</summary>
    public static GameObject Solid(string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition, Vector3? euler = null)
    {
        var go = Node(name, parent, localPosition);
        if (euler is { } e) go.transform.localRotation = Quaternion.Euler(e);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A rounded box with a solid collider of its size (so physics and the navigation bake see it). Without a
    /// <paramref name="radius"/> the corners are rounded by 0.06, less on a thin box.
    /// </summary>
    public static GameObject Block(string name, Transform? parent, Vector3 size, Color color, Vector3 localCentre, float? radius = null)
    {
        var go = Deco(name, parent, size, color, localCentre, radius);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A rounded box without a collider (decoration); corners as for <see cref="Block"/>.</summary>
    public static GameObject Deco(string name, Transform? parent, Vector3 size, Color color, Vector3 localCentre, float? radius = null) =>
        Solid(name, parent, Primitives.RoundedBox(size, radius ?? MathF.Min(0.06f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f)), color, localCentre);

    /// <summary>The centre of a box of <paramref name="size"/> that stands on <paramref name="localBase"/>.</summary>
    public static Vector3 OnFloor(Vector3 localBase, Vector3 size) => localBase + new Vector3(0f, size.Y * 0.5f, 0f);

    /// <summary>A trigger volume on its own child, carrying <paramref name="tag"/> for whoever walks into it.</summary>
    public static BoxCollider Trigger(string name, Transform parent, Vector3 size, Vector3 localCentre, string tag)
    {
        var go = Node(name, parent, localCentre);
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }
}
