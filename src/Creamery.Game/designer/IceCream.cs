namespace Creamery.Game;

/// <summary>A shop ice cream: shows the designed cream when one is stored, its built-in cream model otherwise.</summary>
public sealed class IceCream : Behaviour
{
    /// <summary>The built-in cream model shown when there is no designed mesh.</summary>
    public GameObject? defaultCream;

    /// <summary>Receives the designed mesh.</summary>
    public MeshFilter? meshFilter;

    /// <summary>Receives one designed material per strand.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>
    /// Whether an ice cream without its own mesh holder gets one for the design. The daily display ice cream shows
    /// the day's target instead and leaves this off.
    /// </summary>
    public bool showsDesign = true;

    /// <summary>The designed cream is drawn this much wider than the default cream, so it overhangs the cone's rim.</summary>
    public const float DesignOverhang = 1.15f;

    // the mesh holder was made here, so it is also placed here to fit each design onto this ice cream's cone
    private bool _madeHolder;
    private Vector3 _seat;
    private float _seatWidth;

    protected override void Start()
    {
        var registry = IceCreamRegistry.Current;
        registry.iceCreamList.Add(this);
        if (registry.dailyIceCream != this) SetVisuals(registry.iceCreamMesh, registry.iceCreamMaterials);
    }

    /// <summary>
    /// Shows the designed mesh with its materials, one per submesh, and hides the default cream;
    /// without a mesh or materials shows the default cream instead.
    /// </summary>
    public void SetVisuals(Mesh? customMesh, List<Material>? mats)
    {
        if (mats is null || customMesh is null)
        {
            defaultCream?.SetActive(true);
            return;
        }
        if (meshFilter is null && showsDesign) MakeHolder();
        if (_madeHolder && meshFilter is not null) FitDesign(meshFilter.transform, customMesh);
        if (meshFilter is not null) meshFilter.sharedMesh = customMesh;
        if (meshRenderer is not null) meshRenderer.sharedMaterials = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mats); // the setter copies
        // hidden rather than moved aside: moved, it stays drawn somewhere on (or off) the floor
        defaultCream?.SetActive(false);
    }

    /// <summary>
    /// A child that carries the design where the default cream sits. The design's mesh is in the designer's world
    /// units and place, so the holder scales it to the default cream's width and moves its bottom centre there.
    /// </summary>
    private void MakeHolder()
    {
        var holder = new GameObject("DesignedCream");
        holder.transform.SetParent(transform, false);
        meshFilter = holder.AddComponent<MeshFilter>();
        meshRenderer = holder.AddComponent<MeshRenderer>();
        meshRenderer.castShadows = defaultCream?.GetComponent<MeshRenderer>()?.castShadows ?? true;
        _madeHolder = true;

        // the default cream's width and the height where its lower part meets the cone
        _seatWidth = 0.2f;
        _seat = Vector3.Zero;
        var cream = defaultCream;
        if (cream is null) return;
        var t = cream.transform;
        var creamMesh = cream.GetComponent<MeshFilter>()?.sharedMesh;
        if (creamMesh is null || creamMesh.vertexCount == 0)
        {
            _seat = t.localPosition;
            return;
        }
        var b = creamMesh.bounds;
        var s = t.localScale;
        _seatWidth = MathF.Max(b.size.X * s.X, b.size.Z * s.Z);
        _seat = t.localPosition + new Vector3(b.center.X * s.X, (b.min.Y + b.size.Y * 0.3f) * s.Y, b.center.Z * s.Z);
    }

    /// <summary>
    /// Scales the design to the default cream's width (whatever size it was stored at: poured, or served smaller on
    /// the tray) and puts its bottom centre on the seat.
    /// </summary>
    private void FitDesign(Transform holder, Mesh design)
    {
        holder.localRotation = Quaternion.Identity;
        if (design.vertexCount == 0)
        {
            holder.localPosition = _seat;
            holder.localScale = Vector3.One;
            return;
        }
        var bounds = design.bounds;
        float across = MathF.Max(bounds.size.X, bounds.size.Z);
        float k = across > 1e-5f ? _seatWidth * DesignOverhang / across : 1f;
        holder.localScale = new Vector3(k);
        var bottom = new Vector3(bounds.center.X, bounds.min.Y, bounds.center.Z);
        holder.localPosition = _seat - bottom * k;
    }

    /// <summary>Shows or hides the default cream.</summary>
    public void ToggleCream(bool state) => defaultCream?.SetActive(state);

    protected override void OnDestroy()
    {
        IceCreamRegistry.Current.iceCreamList.Remove(this);
    }
}
