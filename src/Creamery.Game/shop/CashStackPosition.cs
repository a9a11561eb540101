namespace Creamery.Game;

/// <summary>
/// A landing place reserved on a cash stack for one bundle. The bundle in flight keeps it and hands it back through
/// <see cref="CashStack.ClearIndex"/> when it is collected.
/// </summary>
public class CashStackPosition
{
    /// <summary>World position where the bundle lands.</summary>
    public Vector3 targetPosition;
    /// <summary>World rotation of the bundle, as Euler angles in degrees.</summary>
    public Vector3 targetRotation;
    public int rowIndex;
    public int columnIndex;

    public CashStackPosition() { }

    public CashStackPosition(Vector3 targetPosition, Vector3 targetRotation, int rowIndex, int columnIndex)
    {
        this.targetPosition = targetPosition;
        this.targetRotation = targetRotation;
        this.rowIndex = rowIndex;
        this.columnIndex = columnIndex;
    }
}
