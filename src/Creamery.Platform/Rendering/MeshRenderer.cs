namespace Creamery.Platform;

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with one material per submesh (the last material
/// repeats when there are more submeshes than materials). While active and enabled it is listed in the world's
/// <see cref="RenderRegistry"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>
    /// The materials, one per submesh. The array is never written into once set, so a template and its clones share
    /// it; setting copies the given items into a new one.
    /// </summary>
    public ReadOnlySpan<Material> sharedMaterials
    {
        get => _materials;
        set => _materials = value.ToArray();
    }

    [ShareOnClone] private Material[] _materials = Array.Empty<Material>();
    /// <summary>Casts a soft blob shadow on the floor below it.</summary>
    public bool castShadows = true;
    public bool receiveShadows = true;

    [NonSerialized] internal int registrySlot = -1;

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? Array.Empty<Material>() : _ownsMaterials ? new[] { value } : value.Alone;
    }

    /// <summary>
    /// This renderer's own material: on first read the shared one is replaced by a copy, so changing it affects
    /// only this renderer (use <see cref="sharedMaterial"/> to change every renderer that shares it). Clones get
    /// their own copy again when they first read it. Setting it assigns the given material as this renderer's own.
    /// </summary>
    public Material? material
    {
        get
        {
            OwnMaterials();
            return sharedMaterial;
        }
        set
        {
            _materials = value is null ? Array.Empty<Material>() : new[] { value };
            _ownsMaterials = true;
        }
    }

    /// <summary>
    /// This renderer's own materials, copied from the shared ones on first read (see <see cref="material"/>). The array
    /// is this renderer's to write into: a clone of it gets its own copy of the array.
    /// </summary>
    public Material[] materials
    {
        get
        {
            OwnMaterials();
            return _materials;
        }
        set
        {
            _materials = value ?? Array.Empty<Material>();
            _ownsMaterials = true;
        }
    }

    [NonSerialized] private bool _ownsMaterials;

    private void OwnMaterials()
    {
        if (_ownsMaterials) return;
        _ownsMaterials = true;
        var copies = new Material[_materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = new Material(_materials[i]);
        _materials = copies;
    }

    /// <summary>The material drawn for a submesh.</summary>
    public Material? MaterialFor(int subMesh)
    {
        var m = _materials;
        if (m.Length == 0) return null;
        return m[subMesh < m.Length ? subMesh : m.Length - 1];
    }

    /// <summary>
    /// The mesh of the object's first filter, looked up each time (a renderer keeps no reference to it, which keeps it
    /// at 48 bytes): a walk over the object's few components with an exact type test.
    /// </summary>
    public Mesh? sharedMesh
    {
        get
        {
            var go = _gameObject;
            var items = go._componentItems;
            int others = go._componentCount - 1; // the transform is not in the array
            for (int i = 0; i < others; i++)
                if (items![i] is MeshFilter { destroyed: false } f) return f.sharedMesh;
            return null;
        }
    }

    /// <summary>World-space bounds of the mesh (the transformed corners of its local box).</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = sharedMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            return mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    protected internal override void OnEnable() => world.Rendering.Add(this);
    protected internal override void OnDisable() => world.Rendering.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        registrySlot = -1;
        // an array handed out by `materials` may be written into: the copy must not see those writes
        if (((MeshRenderer)source)._ownsMaterials) _materials = (Material[])_materials.Clone();
    }
}
