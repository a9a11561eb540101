namespace Creamery.Game;

/// <summary>
/// One place where an ice cream sits: a slot on a carrier's tray, a place on a selling point's table or a place in
/// the counter's queue. A placed ice cream becomes the child of <see cref="point"/>.
/// </summary>
/// <remarks>
/// A serializable class rather than a struct so that cloning a character template remaps <see cref="point"/> to the
/// copy's own node; array entries are still changed in place (<c>trayPoints[k].isOccupied = true</c>).
/// </remarks>
[Serializable]
public class IceCreamPoints
{
    public Transform point = null!;
    public bool isOccupied;

    public IceCreamPoints() { }

    public IceCreamPoints(Transform point) => this.point = point;
}
