namespace Creamery.Game;

/// <summary>A placement place: the node an item sits on (as its child) and whether it is taken.</summary>
[Serializable]
public partial struct IceCreamPoints
{
    public Transform point;
    public bool isOccupied;
}
