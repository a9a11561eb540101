namespace Creamery.Game;

/// <summary>One ice cream shape: the arm radius at the start of each full turn of the dispenser.</summary>
[Serializable]
public class iceCreamData
{
    public string name = "";

    /// <summary>Radii by which the cream machine stacks the cream, one per turn.</summary>
    public List<float> stackRadii = new();

    /// <summary>Decoration nodes of the shape; no behaviour reads them.</summary>
    [NonSerialized] public Transform[] decorations = Array.Empty<Transform>();
}
