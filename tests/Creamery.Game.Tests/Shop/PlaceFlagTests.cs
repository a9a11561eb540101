using Creamery.Game;
using Creamery.Game.Tests.Characters;

namespace Creamery.Game.Tests.Shop;

/// <summary>A selling point's place flags say where cones are, at every moment of a frame.</summary>
public class PlaceFlagTests
{
    /// <summary>Looks at a table after the frame's coroutines: a place marked free must hold no cone.</summary>
    private sealed class PlaceProbe : Behaviour
    {
        public SellingPoint sp = null!;
        public int freeButHolding;
        protected override void LateUpdate()
        {
            foreach (var p in sp.iceCreamPoints)
                if (!p.isOccupied && p.point.childCount > 0) freeButHolding++;
        }
    }

    [Fact]
    public void APlaceACustomerTakesFromIsEmptyInTheSameFrame()
    {
        using var f = new ShopLoopFixture(customerCapacity: 3);
        var sp = f.Table(new Vector3(-4f, 0f, 0f), stock: 5);
        var probe = new GameObject("probe").AddComponent<PlaceProbe>();
        probe.sp = sp;
        f.tw.Step();
        f.SpawnCustomer();
        Assert.True(f.tw.RunUntil(() => sp.data.currentCapacity == 2, 20f));
        // were the taken cone still on its place for the rest of the frame, a hand-over in that frame would flag
        // the place again, and after the frame the flag would stand on an empty place for good
        Assert.Equal(0, probe.freeButHolding);
        Assert.Equal(sp.data.currentCapacity, sp.iceCreamPoints.Count(p => p.isOccupied));
        Assert.Equal(sp.data.currentCapacity, sp.iceCreamPoints.Count(p => p.point.childCount > 0));
    }

    [Fact]
    public void AConeStillFlyingOntoTheTrayIsHandedOverOnceItLands()
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -10f));
        var sp = f.AddSellingPoint(Vector3.Zero, places: 6, stocked: 0);
        f.GiveIceCreams(3);
        // the top cone has just left the pantry: its slot is flagged, the cone not yet on it
        var flying = f.player.trayPoints[2].point.GetChild(0);
        flying.SetParent(null, true);
        f.tw.Step();
        f.player.transform.position = Vector3.Zero;
        f.tw.RunFor(0.2f);
        flying.SetParent(f.player.trayPoints[2].point, true);
        f.tw.RunFor(2f);

        Assert.Equal(0, f.tw.World.Log.Count(LogLevel.Error));
        Assert.Equal(0, f.player.data.currentCapacity);
        Assert.Equal(3, sp.data.currentCapacity);
        Assert.Equal(3, sp.iceCreamPoints.Count(p => p.isOccupied));
        Assert.Equal(3, sp.iceCreamPoints.Count(p => p.point.childCount > 0));
        Assert.DoesNotContain(f.player.trayPoints, t => t.isOccupied);
    }
}
