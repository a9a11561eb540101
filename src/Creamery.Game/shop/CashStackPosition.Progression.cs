namespace Creamery.Game;

/// <summary>A landing place reserved on a cash stack.</summary>
public partial class CashStackPosition
{
    public Vector3 targetPosition;
    public Vector3 targetRotation;
    public int rowIndex;
    public int columnIndex;
}
