/*
 * Drives a CashStack through reservations, collections and resets, and reads the result from the
 * index of its columns. Stack builds a grid of child transforms below a raised and optionally
 * turned root, and Heights flattens the column counts so that a test can compare them at once.
 * GetCashTargetPosition raises a column and returns where the bundle goes; that same object is
 * later handed to ClearIndex to lower the column again. The shared TestWorld is created per test
 * and disposed after it, since xUnit makes a new class instance for each test.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Shop;

public class CashStackTests : IDisposable
{
    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    /// <summary>A stack of <paramref name="rows"/> × <paramref name="columns"/> columns 0.5 apart, turned by <paramref name="yaw"/>.</summary>
    private static CashStack Stack(int rows, int columns, int maxStack, float yOffset = 0.1f, float yaw = 0f)
    {
        var go = new GameObject("Stack");
        // A root away from the origin makes a target given in local instead of world coordinates
        // fail the comparisons.
        go.transform.position = new Vector3(2f, 1f, 3f);
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var s = go.AddComponent<CashStack>();
        s.maxStack = maxStack;
        s.yOffset = yOffset;
        s.cashPoints = new CashStack.CashPoints[rows];
        for (int r = 0; r < rows; r++)
        {
            s.cashPoints[r] = new CashStack.CashPoints { points = new CashStack.Points[columns] };
            for (int c = 0; c < columns; c++)
            {
                var node = new GameObject($"c{r}{c}").transform;
                // With false the node keeps its local values, so the position set next is relative
                // to the turned root and the node takes on the root's yaw.
                node.SetParent(go.transform, false);
                node.localPosition = new Vector3(c * 0.5f, 0f, r * 0.5f);
                s.cashPoints[r].points[c] = new CashStack.Points { position = node };
            }
        }
        return s;
    }

    /// <summary>
    /// Row by row, so in a one-row stack the array position equals the column index;
    /// ClearIndexIgnoresAMissingPlaceAndNeverGoesBelowZero relies on that.
    /// </summary>
    private static int[] Heights(CashStack s)
    {
        var all = new List<int>();
        foreach (var row in s.cashPoints) foreach (var p in row.points) all.Add(p.index);
        return all.ToArray();
    }

    [Fact]
    public void OneRowOfThreeColumnsWithRoomForTwoEachIsFullExactlyOnTheSixthReservation()
    {
        var s = Stack(1, 3, 2);
        // Room is 1 row × 3 columns × 2 = 6 bundles, so five reservations must leave the flag
        // down.
        for (int i = 1; i <= 5; i++)
        {
            s.GetCashTargetPosition();
            Assert.False(s.isFull, $"full after {i}");
        }
        s.GetCashTargetPosition();
        Assert.True(s.isFull);
        Assert.Equal(new[] { 2, 2, 2 }, Heights(s));
    }

    [Fact]
    public void EachBundleInAColumnLandsOneOffsetAboveTheLastWithTheColumnsRotation()
    {
        var s = Stack(1, 1, 4, yOffset: 0.25f, yaw: 30f);
        var node = s.cashPoints[0].points[0].position;
        for (int k = 1; k <= 4; k++)
        {
            var pos = s.GetCashTargetPosition();
            // The first bundle lies on the node itself: k = 1 adds 0, k = 4 adds 0.75.
            Assert.Equal(node.position + new Vector3(0f, 0.25f * (k - 1), 0f), pos.targetPosition);
            Assert.Equal(30f, pos.targetRotation.Y, 3);
            Assert.Equal((0, 0), (pos.rowIndex, pos.columnIndex));
        }
    }

    [Fact]
    public void ReservationsSpreadOverTheGridAndNameTheColumnTheyRaised()
    {
        var s = Stack(2, 3, 3);
        var seen = new HashSet<(int, int)>();
        // 2 × 3 columns with room for 3 take exactly 18 bundles, so the loop ends on a full stack.
        for (int i = 0; i < 18; i++)
        {
            var pos = s.GetCashTargetPosition();
            var node = s.cashPoints[pos.rowIndex].points[pos.columnIndex];
            // The returned place must name a column that was already raised, hence at least 1 and
            // not 0.
            Assert.InRange(node.index, 1, 3);
            Assert.Equal(node.position.position.X, pos.targetPosition.X, 4);
            Assert.Equal(node.position.position.Z, pos.targetPosition.Z, 4);
            seen.Add((pos.rowIndex, pos.columnIndex));
        }
        Assert.Equal(6, seen.Count);
        Assert.True(s.isFull);
        Assert.All(Heights(s), h => Assert.Equal(3, h));
    }

    [Fact]
    public void AFullStackStaysFullAfterABundleIsCollectedUntilItIsReset()
    {
        var s = Stack(1, 2, 1);
        var first = s.GetCashTargetPosition();
        s.GetCashTargetPosition();
        Assert.True(s.isFull);

        s.ClearIndex(first);
        // Collecting lowers the column to 0 but leaves isFull set; only the reset below takes the
        // flag down.
        Assert.True(s.isFull);
        Assert.Contains(0, Heights(s));

        s.ResetStack();
        Assert.False(s.isFull);
        Assert.Equal(new[] { 0, 0 }, Heights(s));
        var again = s.GetCashTargetPosition();
        Assert.Equal(s.cashPoints[again.rowIndex].points[again.columnIndex].position.position, again.targetPosition);
    }

    [Fact]
    public void ClearIndexIgnoresAMissingPlaceAndNeverGoesBelowZero()
    {
        var s = Stack(1, 2, 2);
        var pos = s.GetCashTargetPosition();
        s.ClearIndex(null);
        Assert.Equal(1, Heights(s)[pos.columnIndex]);
        s.ClearIndex(pos);
        // Clearing the same place twice would give -1 without a floor at zero.
        s.ClearIndex(pos);
        Assert.Equal(new[] { 0, 0 }, Heights(s));
    }
}
