/*
 * Checks how a player standing in the pantry is loaded with ice creams: the pace, the stop at
 * capacity, the trays or the pile that carry them, and the end of loading on leaving.
 * StandingInPantry lets the pantry start while the player is far off, then moves the player in and
 * returns once the pantry is the current interaction point. Loading time therefore runs from that
 * moment. The count in player.data rises first and the carried objects follow after a short
 * flight.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class PantryLoadingTests
{
    private static CharacterFixture StandingInPantry(int fillSpeedLevel, int capacityLevel = 2, bool stack = false)
    {
        // The upgrade levels are handed to the fixture here because they set the capacity and the
        // filling speed that the tests time against.
        var f = new CharacterFixture(capacityLevel: capacityLevel, fillSpeedLevel: fillSpeedLevel, stack: stack,
            playerAt: new Vector3(0f, 0f, -10f));
        f.AddPantry(Vector3.Zero);
        f.tw.RunFor(0.3f); // the shop has started: the pantry has put the trays away
        f.player.transform.position = Vector3.Zero;
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint is Pantry, 1f));
        return f;
    }

    [Theory]
    [InlineData(1, 0.5f, 3)] // Player_FillSpeed level 1: 0.5 s per ice cream
    [InlineData(0, 0.6f, 2)] // level 0: 0.6 s
    public void PlayerStandingInPantryLoadsOneIceCreamPerFillTime(int level, float fillTime, int afterOneAndAHalfSeconds)
    {
        using var f = StandingInPantry(level);
        Assert.Equal(fillTime, f.player.data.fillingSpeed);
        Assert.Equal(0, f.player.data.currentCapacity);

        // Nothing may be counted until a full fill time has passed, so the first ice cream is not
        // given on entry.
        f.tw.RunFor(fillTime - 0.05f);
        Assert.Equal(0, f.player.data.currentCapacity);

        // This brings the total to 1.5 s: at 0.5 s each, ice creams are counted at 0.5, 1.0 and
        // 1.5 s, so three; at 0.6 s each, at 0.6 and 1.2 s, so two.
        f.tw.RunFor(1.5f - (fillTime - 0.05f));
        Assert.Equal(afterOneAndAHalfSeconds, f.player.data.currentCapacity);
        // the player's flights land on their slots 0.2 s after each ice cream is counted
        f.tw.RunFor(0.25f);
        // The count must not have moved: 1.75 s have passed, and the next ice cream is due at 2.0
        // s or at 1.8 s.
        Assert.Equal(afterOneAndAHalfSeconds, f.player.data.currentCapacity);
        Assert.Equal(afterOneAndAHalfSeconds, f.CarriedObjects());
        Assert.Equal(afterOneAndAHalfSeconds, f.tw.HapticPulses.Count);
    }

    [Fact]
    public void LoadingStopsAtTheCapacityAndShowsTheSecondTrayPastFour()
    {
        using var f = StandingInPantry(fillSpeedLevel: 5, capacityLevel: 1); // 6 ice creams, 0.22 s each
        Assert.True(f.player.tray.activeSelf);
        Assert.False(f.player.tray_2!.activeSelf);
        Assert.True(f.player.ikController.rightHandIK);

        // Six ice creams at 0.22 s take 1.32 s, so more than half of the 3 s is spent full, and
        // any loading beyond the capacity would show.
        f.tw.RunFor(3f);
        Assert.Equal(6, f.player.data.maxCapacity);
        Assert.Equal(6, f.player.data.currentCapacity);
        Assert.Equal(6, f.CarriedObjects());
        Assert.True(f.player.tray_2.activeSelf);
        Assert.True(f.player.ikController.leftHandIK);
        for (int i = 0; i < 6; i++) Assert.True(f.player.trayPoints[i].isOccupied);
        // The places fill in order from the first, so the seventh is the first free one.
        Assert.False(f.player.trayPoints[6].isOccupied);
    }

    [Fact]
    public void PantryGivesNothingBeforeTheIceCreamMatches()
    {
        var f = new CharacterFixture(capacityLevel: 2, fillSpeedLevel: 5);
        using (f)
        {
            // The flag is cleared before the pantry is added, so there is no moment in which it
            // could give something.
            f.gm.doesIceCreamMatch = false;
            f.AddPantry(Vector3.Zero);
            f.tw.RunFor(2f);
            Assert.Equal(0, f.player.data.currentCapacity);
            Assert.False(f.player.tray.activeSelf);
        }
    }

    [Fact]
    public void LeavingThePantryStopsLoadingAndTidiesTheTray()
    {
        using var f = StandingInPantry(fillSpeedLevel: 1);
        // At 0.5 s each, one ice cream is loaded and the second, due at 1.0 s, is still under way
        // when the player leaves.
        f.tw.RunFor(0.6f);
        Assert.Equal(1, f.player.data.currentCapacity);
        f.player.transform.position = new Vector3(0f, 0f, 10f);
        f.tw.RunFor(2f);
        Assert.Equal(1, f.player.data.currentCapacity);
        Assert.Null(f.player.currentInteractionPoint);
        Assert.Null(f.player.interactionRoutine);
        Assert.True(f.player.tray.activeSelf); // one carried: the first tray stays
    }

    [Fact]
    public void StackModePilesTheIceCreamsOneOffsetApart()
    {
        using var f = StandingInPantry(fillSpeedLevel: 5, capacityLevel: 1, stack: true);
        f.tw.RunFor(3f);
        var pile = f.player.stackPoint;
        Assert.Equal(6, pile.childCount);
        for (int k = 0; k < 6; k++)
        {
            // Children lie in loading order, the first at height 0 and the sixth, with k = 5, at
            // 1.5.
            var ic = pile.GetChild(k);
            Assert.Equal(0.3f * k, ic.localPosition.Y, 3);
            Assert.Equal(0f, ic.localPosition.X, 3);
            Assert.True(QuaternionMath.Same(Quaternion.Identity, ic.localRotation));
            Assert.Equal(CharacterBase.CarriedIceCreamScale, ic.localScale.X, 3);
        }
        Assert.False(f.player.tray.activeSelf); // the pile needs no tray
        Assert.True(f.player.ikController.leftHandIK && f.player.ikController.rightHandIK);
    }
}
