using System.Runtime.CompilerServices;

namespace Creamery.Game;

/// <summary>
/// The shop's view of the designed ice cream: the loaded mesh and materials, the daily display ice cream and every
/// live ice cream. In a world with a game manager these are the game manager's own fields and list; a world without
/// one (a designer or storage test) keeps its own set here.
/// </summary>
public sealed class IceCreamRegistry
{
    private static readonly ConditionalWeakTable<World, IceCreamRegistry> PerWorld = new();

    private readonly World _world;
    private readonly List<IceCream> _iceCreamList = new();
    private Mesh? _iceCreamMesh;
    private List<Material>? _iceCreamMaterials;
    private IceCream? _dailyIceCream;

    private IceCreamRegistry(World world) => _world = world;

    /// <summary>The registry of the current world.</summary>
    public static IceCreamRegistry Current => PerWorld.GetValue(World.Current, static w => new IceCreamRegistry(w));

    /// <summary>The game manager of this registry's world, if it has one.</summary>
    private GameManager? Manager
    {
        get
        {
            var gm = GameManager.Instance;
            return gm is not null && Object.IsAlive(gm) && gm.world == _world ? gm : null;
        }
    }

    /// <summary>Every ice cream that has started and is not destroyed, in start order.</summary>
    public List<IceCream> iceCreamList => Manager?.iceCreamList ?? _iceCreamList;

    /// <summary>The stored design, or null when there is none.</summary>
    public Mesh? iceCreamMesh
    {
        get => Manager is { } gm ? gm.iceCreamMesh : _iceCreamMesh;
        set { if (Manager is { } gm) gm.iceCreamMesh = value; else _iceCreamMesh = value; }
    }

    /// <summary>One material per strand of the stored design, or null when there is none.</summary>
    public List<Material>? iceCreamMaterials
    {
        get => Manager is { } gm ? gm.iceCreamMaterials : _iceCreamMaterials;
        set { if (Manager is { } gm) gm.iceCreamMaterials = value; else _iceCreamMaterials = value; }
    }

    /// <summary>The daily display ice cream, which takes the design only when it is assigned explicitly.</summary>
    public IceCream? dailyIceCream
    {
        get => Manager is { } gm ? gm.dailyIceCream : _dailyIceCream;
        set { if (Manager is { } gm) gm.dailyIceCream = value; else _dailyIceCream = value; }
    }

    /// <summary>
    /// Loads the stored design and shows it on every registered ice cream, in list order.
    /// <paramref name="fetchMaterialByFlavorID"/> makes a strand material from stored colours (the dispenser's);
    /// <paramref name="materialData"/> receives the stored flavours (null when there are none).
    /// </summary>
    public void AssignIceCreamMesh(Func<int, int, Color, Color, Material> fetchMaterialByFlavorID, out MaterialData? materialData)
    {
        iceCreamMesh = IceCreamStorage.FetchIceCreamMesh();
        iceCreamMaterials = IceCreamStorage.FetchIceCreamMaterials(fetchMaterialByFlavorID, out materialData);
        var list = iceCreamList;
        for (int i = 0; i < list.Count; i++) list[i].SetVisuals(iceCreamMesh, iceCreamMaterials);
    }
}
