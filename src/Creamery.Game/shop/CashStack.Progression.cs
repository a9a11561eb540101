/*
 * Piles things on a grid of columns by counting how many each holds. GetCashTargetPosition raises
 * a random column's count and returns the landing place, which ClearIndex later takes to lower
 * that count. The reservation that uses the last room sets isFull, and only ResetStack clears it.
 */
namespace Creamery.Game;

public partial class CashStack
{
    public bool isFull;
    public float yOffset;
    public int maxStack = 1;
    public CashPoints[] cashPoints = Array.Empty<CashPoints>();

    [Serializable]
    public struct CashPoints
    {
        public Points[] points;
    }

    [Serializable]
    public struct Points
    {
        public Transform position;
        public int index;
    }

    /// <summary>Reserves a random column below its height limit.</summary>
    public CashStackPosition GetCashTargetPosition()
    {
        int columns = cashPoints[0].points.Length;
        int total = columns * cashPoints.Length;
        int k;
        // Redraws until a column has room, so at least one must be below maxStack or the loop
        // never ends.
        do k = Random.Range(0, total);
        while (cashPoints[k / columns].points[k % columns].index >= maxStack);
        // Every row needs row 0's column count: with 4 columns, k = 6 gives row 1, column 2.
        int row = k / columns, column = k % columns;
        // Points is a struct, so without ref the raised index would be lost in a copy.
        ref var p = ref cashPoints[row].points[column];
        int h = p.index;
        var pos = new CashStackPosition
        {
            targetPosition = p.position.position + new Vector3(0f, yOffset * h, 0f),
            targetRotation = p.position.eulerAngles,
            rowIndex = row,
            columnIndex = column,
        };
        p.index = h + 1;
        bool anyRoom = false;
        foreach (var r in cashPoints) foreach (var c in r.points) if (c.index < maxStack) anyRoom = true;
        if (!anyRoom) isFull = true;
        return pos;
    }

    public void ClearIndex(CashStackPosition? pos)
    {
        if (pos is null) return;
        ref var p = ref cashPoints[pos.rowIndex].points[pos.columnIndex];
        if (p.index > 0) p.index--;
    }

    public void ResetStack()
    {
        // Indexing the array writes to the stored structs; r is a copy but shares its points
        // array.
        foreach (var r in cashPoints) for (int i = 0; i < r.points.Length; i++) r.points[i].index = 0;
        isFull = false;
    }
}
