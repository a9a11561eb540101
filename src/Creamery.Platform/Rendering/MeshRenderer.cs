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
    public Material[] sharedMaterials = Array.Empty<Material>();
    /// <summary>Casts a soft blob shadow on the floor below it.</summary>
    public bool castShadows = true;
    public bool receiveShadows = true;

    [NonSerialized] internal int registrySlot = -1;
    [NonSerialized] private MeshFilter? _filter;

    /// <summary>The first material.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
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
            sharedMaterial = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first read (see <see cref="material"/>).</summary>
    public Material[] materials
    {
        get
        {
            OwnMaterials();
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            _ownsMaterials = true;
        }
    }

    [NonSerialized] private bool _ownsMaterials;

    private void OwnMaterials()
    {
        if (_ownsMaterials) return;
        _ownsMaterials = true;
        var copies = new Material[sharedMaterials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = new Material(sharedMaterials[i]);
        sharedMaterials = copies;
    }

    /// <summary>The material drawn for a submesh.</summary>
    public Material? MaterialFor(int subMesh)
    {
        var m = sharedMaterials;
        if (m.Length == 0) return null;
        return m[subMesh < m.Length ? subMesh : m.Length - 1];
    }

    /// <summary>The mesh of the object's filter, looked up once and again only when the filter went away.</summary>
    public Mesh? sharedMesh
    {
        get
        {
            if (_filter is null || _filter.destroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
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
        _filter = null;
    }
}
