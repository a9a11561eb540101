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

    protected override void Start()
    {
        var registry = IceCreamRegistry.Current;
        registry.iceCreamList.Add(this);
        if (registry.dailyIceCream != this) SetVisuals(registry.iceCreamMesh, registry.iceCreamMaterials);
    }

    /// <summary>
    /// Shows the designed mesh with its materials, one per submesh, and moves the default cream out of sight;
    /// without a mesh or materials shows the default cream instead.
    /// </summary>
    public void SetVisuals(Mesh? customMesh, List<Material>? mats)
    {
        if (mats is null || customMesh is null)
        {
            defaultCream?.SetActive(true);
            return;
        }
        if (meshFilter is not null) meshFilter.sharedMesh = customMesh;
        if (meshRenderer is not null) meshRenderer.sharedMaterials = mats.ToArray();
        if (defaultCream is not null)
        {
            var t = defaultCream.transform;
            t.localPosition = new Vector3(-24.45f, t.localPosition.Y, 5.2f);
        }
    }

    /// <summary>Shows or hides the default cream.</summary>
    public void ToggleCream(bool state) => defaultCream?.SetActive(state);

    protected override void OnDestroy()
    {
        IceCreamRegistry.Current.iceCreamList.Remove(this);
    }
}
