/*
 * Checks how a character carries ice creams: which tray slot is filled next, how a new one flies
 * in from the pantry, and how trays and hands are tidied when the load changes. CharacterFixture
 * supplies the world, the player and the pantry, and Carrier adds a plain CharacterBase for
 * comparison with the player. Flights and tray changes take time, so the tests step the world
 * between the call and the checks.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class CarriedStackTests
{
    /// <summary>A bare carrier (not the player) with both models, started.</summary>
    private static CharacterBase Carrier(CharacterFixture f)
    {
        var c = new GameObject("Carrier").AddComponent<CharacterBase>();
        CharacterContent.BuildModels(c, CharacterSkin.Customer(3));
        c.LoadCharacterModel(0);
        f.tw.Step();
        return c;
    }

    [Fact]
    public void NextFreeSlotIsTheLowestAndLastFilledIsTheHighest()
    {
        using var f = new CharacterFixture(spawnPlayer: false);
        var c = Carrier(f);
        // Slots are counted from 0, and -1 means that no slot fits.
        Assert.Equal(0, c.GetEmptyPosition());
        Assert.Equal(-1, c.GetOccupiedPosition());
        c.trayPoints[0].isOccupied = true;
        c.trayPoints[2].isOccupied = true;
        // With slots 0 and 2 filled, the gap at 1 is the next to fill although a higher slot is
        // taken.
        Assert.Equal(1, c.GetEmptyPosition());
        Assert.Equal(2, c.GetOccupiedPosition());
        foreach (var slot in c.trayPoints) slot.isOccupied = true;
        Assert.Equal(-1, c.GetEmptyPosition());
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    public void LoadingAModelShowsOnlyThatModel(int index, bool stickManShown, bool detailedShown)
    {
        using var f = new CharacterFixture(spawnPlayer: false);
        var c = Carrier(f);
        // Carrier has already loaded model 0, so index 1 tests a switch and index 0 a repeated
        // load.
        c.LoadCharacterModel(index);
        Assert.Equal(stickManShown, c.stickManData.model.activeSelf);
        Assert.Equal(detailedShown, c.detailedManData.model.activeSelf);
        var chosen = index == 0 ? c.detailedManData : c.stickManData;
        // The carrier must take over the chosen model's own objects, since the carrying code works
        // through these fields and not through the model data.
        Assert.Same(chosen.animator, c.animator);
        Assert.Same(chosen.ikController, c.ikController);
        Assert.Same(chosen.tray_1, c.tray);
        Assert.Same(chosen.tray_2, c.tray_2);
        Assert.Same(chosen.trayPoints, c.trayPoints);
    }

    [Fact]
    public void PlayerFlightLandsInAFifthOfASecondAndIsParentedOnlyOnLanding()
    {
        using var f = new CharacterFixture();
        var pantry = f.AddPantry(new Vector3(0f, 0f, 20f));
        f.tw.Step();
        f.player.data.currentCapacity = 1;
        f.player.SpawnNewIceCream(pantry);
        // Until it lands, the player's ice cream has no parent and so is found among the world's
        // roots.
        var ic = FindFlying(f);
        Assert.Null(ic.parent);
        Assert.Equal(Vector3.Zero, ic.localScale);
        f.tw.Step(6); // 0.1 s
        Assert.Null(ic.parent);
        // Halfway through the flight the scale should be 0.37.
        Assert.InRange(ic.localScale.X, 0.3f, 0.45f); // linear growth to 0.74 over 0.2 s
        // Makes 13 frames in all, about 0.217 s, just past the landing at 0.2 s.
        f.tw.Step(7);
        Assert.Same(f.player.trayPoints[0].point, ic.parent);
        Assert.Equal(Vector3.Zero, ic.localPosition);
        Assert.True(f.player.trayPoints[0].isOccupied);
        Assert.Equal(CharacterBase.CarriedIceCreamScale, ic.localScale.X, 4);
    }

    [Fact]
    public void WorkerFlightIsParentedAtOnceAndTakesFourTenths()
    {
        using var f = new CharacterFixture();
        var pantry = f.AddPantry(new Vector3(0f, 0f, 20f));
        var c = Carrier(f);
        c.data.currentCapacity = 1;
        c.SpawnNewIceCream(pantry);
        var slot = c.trayPoints[0].point;
        // The worker's ice cream is a child of the slot from the start, so its local position
        // measures the distance still to fly.
        var ic = slot.GetChild(0);
        Assert.True(ic.localPosition.Length() > 1f); // still at the pantry, already a child of the slot
        // Three quarters of the 0.4 s flight, so it must not have arrived; the next 0.15 s take it
        // past the end.
        f.tw.RunFor(0.3f);
        Assert.True(ic.localPosition.Length() > 0.01f);
        f.tw.RunFor(0.15f);
        Assert.Equal(0f, ic.localPosition.Length(), 3);
        Assert.True(QuaternionMath.Same(Quaternion.Identity, ic.localRotation));
    }

    [Fact]
    public void WithNoFreeSlotNothingIsMarkedAndTheCloneGoes()
    {
        using var f = new CharacterFixture();
        var pantry = f.AddPantry(new Vector3(0f, 0f, 20f));
        var c = Carrier(f);
        foreach (var s in c.trayPoints) s.isOccupied = true;
        // Taken as a baseline because other tweens may be running; only a tween added by the
        // refused ice cream would raise it.
        int before = Tweens.ActiveCount;
        c.SpawnNewIceCream(pantry);
        f.tw.Step();
        Assert.Equal(before, Tweens.ActiveCount);
        Assert.Equal(0, FlyingCount(f));
    }

    [Theory]
    [InlineData(5, true, true, true)]
    [InlineData(3, true, false, false)]
    [InlineData(0, false, false, false)]
    public void TidyingTheTraysAfterUnloading(int carried, bool firstTrayShown, bool secondTrayShown, bool leftHand)
    {
        using var f = new CharacterFixture();
        // Loads six first, so that both trays and both hands start switched on and tidying has
        // something to switch off. The smaller count set next is what UpdateTrayVisuals has to go
        // by, as the slots stay filled.
        f.GiveIceCreams(6);
        f.player.data.currentCapacity = carried;
        f.player.UpdateTrayVisuals();
        // The trays are judged only after 0.3 s, which leaves time for a hiding animation to end.
        f.tw.RunFor(0.3f);
        Assert.Equal(firstTrayShown, f.player.tray.activeSelf);
        Assert.Equal(secondTrayShown, f.player.tray_2!.activeSelf);
        Assert.Equal(leftHand, f.player.ikController.leftHandIK);
        // The right hand holds the first tray and so follows any load above zero, while the left
        // joins in only with the second tray.
        Assert.Equal(carried > 0, f.player.ikController.rightHandIK);
        Assert.Equal(carried > 0, f.player.ikController.ikActive);
    }

    [Fact]
    public void TidyingInStackModeOnlySwitchesTheHands()
    {
        using var f = new CharacterFixture(stack: true);
        f.GiveIceCreams(2);
        f.player.data.currentCapacity = 0;
        f.player.UpdateTrayVisuals();
        f.tw.RunFor(0.3f);
        var ik = f.player.ikController;
        Assert.False(ik.ikActive || ik.leftHandIK || ik.rightHandIK);
        // Even with nothing carried the tray stays active and at full size; only the hands let go.
        Assert.True(f.player.tray.activeSelf);
        Assert.Equal(Vector3.One, f.player.tray.transform.localScale);

        f.player.data.currentCapacity = 1;
        f.player.UpdateTrayVisuals();
        // No step comes before this check, so the hands must switch on within the call. Here a
        // single ice cream takes both hands, unlike three on a tray.
        Assert.True(ik.ikActive && ik.leftHandIK && ik.rightHandIK);
    }

    /// <summary>
    /// Returns the first live root whose name starts with IceCream. It suits player flights only,
    /// because a worker's ice cream hangs under its slot and is no root. Throwing makes a missing
    /// flight fail here with a clear message.
    /// </summary>
    private static Transform FindFlying(CharacterFixture f)
    {
        foreach (var go in f.world.Roots)
            if (go.name.StartsWith("IceCream") && Object.IsAlive(go)) return go.transform;
        throw new InvalidOperationException("no ice cream in flight");
    }

    /// <summary>
    /// Counts live roots only, so an ice cream that is destroyed but still listed is left out.
    /// </summary>
    private static int FlyingCount(CharacterFixture f)
    {
        int n = 0;
        foreach (var go in f.world.Roots)
            if (go.name.StartsWith("IceCream") && Object.IsAlive(go)) n++;
        return n;
    }
}
