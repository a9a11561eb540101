namespace Creamery.Game;

/// <summary>
/// One design level: the flavour of each tap, the units of each tap's cream in the target, the ice cream shape,
/// and the target itself as it came out of the pouring pipeline (mesh, strand colours and the pour that made it).
/// </summary>
[Serializable]
public class levelData
{
    /// <summary>For each tap, its flavour's index in the flavour list.</summary>
    public int[] flavors = Array.Empty<int>();

    /// <summary>For each tap, the units of its cream in the target, as the dispenser counts them.</summary>
    public int[] flavorTargets = Array.Empty<int>();

    /// <summary>Index into the ice cream shape list.</summary>
    public int iceCreamType;

    /// <summary>The target model: Base64 of the mesh byte format, one submesh per strand.</summary>
    public string targetMesh = "";

    /// <summary>The flavours of the target's strands, parallel to its submeshes.</summary>
    public MaterialData targetMaterials = new();

    /// <summary>The recorded pour the target was made from; the generator replays it.</summary>
    public List<PourSegment> pour = new();
}
