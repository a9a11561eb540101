using System.Runtime.CompilerServices;

namespace Creamery.Game;

/// <summary>
/// The shop's view of the designed ice cream: the loaded mesh and materials and every live ice cream, one set per
/// world. The game manager owns these lists in the shop; until it does, ice creams register here.
/// </summary>
public sealed class IceCreamRegistry
{
    private static readonly ConditionalWeakTable<World, IceCreamRegistry> PerWorld = new();

    /// <summary>The registry of the current world.</summary>
    public static IceCreamRegistry Current => PerWorld.GetValue(World.Current, static _ => new IceCreamRegistry());

    /// <summary>Every ice cream that has started and is not destroyed, in start order.</summary>
    public readonly List<IceCream> iceCreamList = new();

    /// <summary>The stored design, or null when there is none.</summary>
    public Mesh? iceCreamMesh;

    /// <summary>One material per strand of the stored design, or null when there is none.</summary>
    public List<Material>? iceCreamMaterials;

    /// <summary>The daily display ice cream, which takes the design only when it is assigned explicitly.</summary>
    public IceCream? dailyIceCream;

    /// <summary>
    /// Loads the stored design and shows it on every registered ice cream, in list order.
    /// <paramref name="fetchMaterialByFlavorID"/> makes a strand material from stored colours (the dispenser's);
    /// <paramref name="materialData"/> receives the stored flavours (null when there are none).
    /// </summary>
    public void AssignIceCreamMesh(Func<int, int, Color, Color, Material> fetchMaterialByFlavorID, out MaterialData? materialData)
    {
        iceCreamMesh = IceCreamStorage.FetchIceCreamMesh();
        iceCreamMaterials = IceCreamStorage.FetchIceCreamMaterials(fetchMaterialByFlavorID, out materialData);
        for (int i = 0; i < iceCreamList.Count; i++) iceCreamList[i].SetVisuals(iceCreamMesh, iceCreamMaterials);
    }
}
