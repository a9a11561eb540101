/*
 * Checks how ice creams pass from the player's tray to a selling point. The player starts ten
 * units away so that nothing is handed over during setup, and is then moved straight onto the
 * table. Simulated time lets the transfer run, after which the counters, the slot flags and the
 * parenting of the objects must agree on both sides.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class SellingPointStockingTests
{
    [Fact]
    public void PlayerWithSixHandsThreeToATableWithThreeFreePlacesAndTheSecondTrayShrinks()
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -10f));
        var sp = f.AddSellingPoint(new Vector3(0f, 0f, 0f), places: 6, stocked: 3);
        f.GiveIceCreams(6);
        // Captured before the move because the hand-over reparents these objects. Places 3 to 5
        // are free, so slot 5 must end in place 3, slot 4 in place 4 and slot 3 in place 5.
        var handedOver = new[] { f.player.trayPoints[5].point.GetChild(0), f.player.trayPoints[4].point.GetChild(0), f.player.trayPoints[3].point.GetChild(0) };
        f.tw.Step();

        f.player.transform.position = Vector3.Zero;
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == sp, 1f));
        f.tw.RunFor(1.2f);

        Assert.Equal(3, f.player.data.currentCapacity);
        Assert.Equal(6, sp.data.currentCapacity);
        // released highest slot first, placed lowest free place first
        for (int i = 0; i < 6; i++) Assert.Equal(i < 3, f.player.trayPoints[i].isOccupied);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(sp.iceCreamPoints[3 + i].isOccupied);
            Assert.Same(sp.iceCreamPoints[3 + i].point, handedOver[i].parent);
            // Exact equality holds only once the object has come to rest on its place.
            Assert.Equal(sp.iceCreamPoints[3 + i].point.position, handedOver[i].position);
        }
        Assert.False(f.player.tray_2!.activeSelf);
        Assert.True(f.player.tray.activeSelf);
        Assert.False(f.player.ikController.leftHandIK);
        Assert.True(f.player.ikController.rightHandIK);
        // One pulse for each ice cream handed over.
        Assert.Equal(3, f.tw.HapticPulses.Count);
    }

    [Fact]
    public void HandingOverTheLastIceCreamPutsTheTrayAwayAndFreesBothHands()
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -10f));
        var sp = f.AddSellingPoint(Vector3.Zero, places: 6, stocked: 0);
        f.GiveIceCreams(2);
        f.tw.Step();
        f.player.transform.position = Vector3.Zero;
        f.tw.RunFor(1.5f);

        Assert.Equal(0, f.player.data.currentCapacity);
        Assert.Equal(2, sp.data.currentCapacity);
        Assert.False(f.player.tray.activeSelf);
        Assert.False(f.player.ikController.ikActive || f.player.ikController.leftHandIK || f.player.ikController.rightHandIK);
    }

    [Fact]
    public void APlaceThatIsAlreadyFilledGivesTheSlotBackAndEndsTheRound()
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -10f));
        var sp = f.AddSellingPoint(Vector3.Zero, places: 4, stocked: 0);
        f.GiveIceCreams(3); // the point has started
        // Leaves place 0 physically filled while its flag and the stock count still say empty.
        Object.Instantiate(f.iceCreamPrefab, sp.iceCreamPoints[0].point); // on the table but not counted
        f.tw.Step();
        f.player.transform.position = Vector3.Zero;
        f.tw.RunFor(1f);

        Assert.Equal(3, f.player.data.currentCapacity);
        // Slot 2 is the highest filled one, so it is released first and must be marked occupied
        // again when the place turns out to be taken.
        Assert.True(f.player.trayPoints[2].isOccupied);
        Assert.Equal(3, f.CarriedObjects());
        Assert.Equal(0, sp.data.currentCapacity);
        // The attempt corrects the place's flag, but the stock stays 0 because nothing was
        // delivered.
        Assert.True(sp.iceCreamPoints[0].isOccupied);
    }
}
