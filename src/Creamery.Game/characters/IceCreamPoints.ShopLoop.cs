namespace Creamery.Game;

// Stand-in for the placement place shared by trays, tables and the counter's queue.
/// <summary>A place on which one item sits: its node (a placed ice cream becomes its child) and whether it is taken.</summary>
[Serializable]
public partial class IceCreamPoints
{
    public Transform point = null!;
    public bool isOccupied;
}
