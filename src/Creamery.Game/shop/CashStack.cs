namespace Creamery.Game;

/// <summary>
/// A grid of columns on which cash bundles are piled. Each reservation raises one column chosen at random among
/// those below <see cref="maxStack"/>; once none is left the stack is marked full and stays so until
/// <see cref="ResetStack"/>, even when bundles are collected from it in between.
/// </summary>
public class CashStack : Behaviour
{
    /// <summary>One row of the grid; every row has as many columns as row 0.</summary>
    [Serializable]
    public class CashPoints
    {
        public Points[] points = Array.Empty<Points>();
    }

    /// <summary>One column: its base node and how many bundles it holds.</summary>
    [Serializable]
    public class Points
    {
        /// <summary>Where the lowest bundle lands; its world rotation is the bundles' rotation.</summary>
        public Transform position = null!;
        /// <summary>Bundles placed in the column so far.</summary>
        public int index;
    }

    /// <summary>No column was below <see cref="maxStack"/> after the last placement.</summary>
    public bool isFull;
    /// <summary>Vertical distance between two bundles in a column (world units).</summary>
    public float yOffset;
    /// <summary>Most bundles per column; at least 1, or the random pick would never end.</summary>
    public int maxStack = 1;
    public CashPoints[] cashPoints = Array.Empty<CashPoints>();

    /// <summary>The heights of all columns, row by row; reused between reservations.</summary>
    [NonSerialized] private int[] _heights = Array.Empty<int>();

    /// <summary>
    /// Sends a cash bundle to the first stack of <paramref name="stacks"/> with room (a reserved place, its yaw
    /// shifted by a random −8..7°) or to <paramref name="fallback"/>: a turn of one extra full spin taken as it is
    /// (0.3 s), a jump of power 5 (0.5 s) and a scale pop from 0 (0.4 s, OutBack). <paramref name="landed"/> gets
    /// the stack and place used (null on the fallback) and the landing position.
    /// </summary>
    public static void FlyBundle(Transform bundle, CashStack[] stacks, Transform fallback,
        Action<Transform, CashStack?, CashStackPosition?, Vector3> landed)
    {
        CashStack? stack = null;
        CashStackPosition? reserved = null;
        for (int i = 0; i < stacks.Length; i++)
        {
            if (stacks[i].isFull) continue;
            stack = stacks[i];
            reserved = stack.GetCashTargetPosition();
            break;
        }
        Vector3 position, euler;
        if (reserved is not null)
        {
            position = reserved.targetPosition;
            euler = reserved.targetRotation;
            euler.Y += Random.Range(-8, 8);
        }
        else
        {
            position = fallback.position;
            euler = fallback.eulerAngles;
        }
        bundle.RotateTo(new Vector3(euler.X, euler.Y + 360f, euler.Z), 0.3f, RotateMode.AsIs);
        var landing = new Landing { bundle = bundle, stack = stack, reserved = reserved, position = position, landed = landed };
        bundle.JumpTo(position, 5f, 1, 0.5f).OnComplete(static (o, _) => ((Landing)o).Land(), landing);
        bundle.localScale = Vector3.Zero;
        bundle.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack);
    }

    /// <summary>Where a flying bundle lands and whom it tells: one object a bundle, where a closure made four.</summary>
    private sealed class Landing
    {
        public Transform bundle = null!;
        public CashStack? stack;
        public CashStackPosition? reserved;
        public Vector3 position;
        public Action<Transform, CashStack?, CashStackPosition?, Vector3> landed = null!;

        public void Land()
        {
            ShopEffects.CashLanded(position);
            landed(bundle, stack, reserved, position);
        }
    }

    /// <summary>Reserves the landing place of the next bundle. Ask only a stack whose <see cref="isFull"/> is false.</summary>
    public CashStackPosition GetCashTargetPosition()
    {
        int columns = cashPoints[0].points.Length;
        int count = cashPoints.Length * columns;
        if (_heights.Length != count) _heights = new int[count];
        for (int r = 0; r < cashPoints.Length; r++)
            for (int c = 0; c < columns; c++)
                _heights[r * columns + c] = cashPoints[r].points[c].index;

        int k = Random.Range(0, count);
        while (_heights[k] >= maxStack) k = Random.Range(0, count);

        int row = k / columns;
        int column = k % columns;
        var p = cashPoints[row].points[column];
        int h = p.index;
        var target = p.position.position + new Vector3(0f, yOffset * h, 0f);
        var rotation = p.position.rotation.eulerAngles;
        p.index = h + 1;
        _heights[k] = h + 1;

        bool anyRoom = false;
        for (int i = 0; i < count; i++)
            if (_heights[i] < maxStack) { anyRoom = true; break; }
        if (!anyRoom) isFull = true;

        return new CashStackPosition(target, rotation, row, column);
    }

    /// <summary>Gives one place back after its bundle was collected; the full mark stays until the stack is reset.</summary>
    public void ClearIndex(CashStackPosition? pos)
    {
        if (pos is null) return;
        var p = cashPoints[pos.rowIndex].points[pos.columnIndex];
        if (p.index > 0) p.index--;
    }

    /// <summary>Empties the whole stack: every column at height 0, not full.</summary>
    public void ResetStack()
    {
        for (int r = 0; r < cashPoints.Length; r++)
            for (int c = 0; c < cashPoints[r].points.Length; c++)
                cashPoints[r].points[c].index = 0;
        isFull = false;
    }
}
