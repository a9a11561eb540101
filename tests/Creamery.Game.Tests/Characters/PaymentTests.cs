/*
 * Checks how a player standing still on a locked point pays for it out of moneyOwned. The money
 * goes in steps whose size depends on the price and on what is left, at most one step a frame,
 * until the price is reached, the money is gone, a finger touches the screen or the player leaves.
 * StandingOnLockedArea sets up an unlockable area and returns once the player has arrived; the
 * last two tests buy a selling point, which also gets filled with ice creams.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class PaymentTests
{
    private static (CharacterFixture f, UnlockableArea area) StandingOnLockedArea(int price, double money)
    {
        var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        var area = f.AddPoint<UnlockableArea>("Area", Vector3.Zero, new Vector3(3f, 2f, 3f));
        // Price and money are set before the player is moved, because payment starts by itself on
        // arrival. The caller receives the fixture with the area and has to dispose of it.
        area.data = new UnlockableAreaData { maxMoneyToUnlock = price };
        f.gm.moneyOwned = money;
        f.tw.Step();
        f.player.transform.position = Vector3.Zero;
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == area, 1f));
        return (f, area);
    }

    [Theory]
    [InlineData(299, 1)]
    [InlineData(300, 5)]
    [InlineData(599, 5)]
    [InlineData(600, 10)]
    public void PlayerStandingStillPaysInStepsByPrice(int price, int step)
    {
        var (f, area) = StandingOnLockedArea(price, 10_000);
        using (f)
        {
            // The run stops at the first payment seen, so exactly one step has been taken: 1 below
            // a price of 300, 5 from 300 and 10 from 600.
            f.tw.RunUntil(() => area.data.moneyPaid > 0, 1f);
            Assert.Equal(step, area.data.moneyPaid);
            Assert.Equal(10_000 - step, f.gm.moneyOwned);
            // at most one step a frame
            f.tw.Step(10);
            // Ten more frames allow at most eleven steps in total; at least two show that payment
            // goes on.
            Assert.InRange(area.data.moneyPaid, step * 2, step * 11);
        }
    }

    [Theory]
    [InlineData(7.0, 600, 1)]
    [InlineData(10.0, 600, 10)]
    [InlineData(4.0, 300, 1)]
    [InlineData(1000.0, 100, 1)]
    public void TheStepIsOneWhenLessThanAStepIsOwned(double money, int price, int expected)
    {
        using var f = new CharacterFixture();
        f.gm.moneyOwned = money;
        // With 4 owned and a price of 300 the step of 5 cannot be paid, so it drops to 1; owning
        // exactly 10 is enough for a step of 10. In the last case the price alone gives 1.
        Assert.Equal(expected, f.player.GetIncrementValue(price));
    }

    [Fact]
    public void PayingTheWholePriceUnlocksTheAreaAndTheLastStepOvershoots()
    {
        var (f, area) = StandingOnLockedArea(605, 1000);
        using (f)
        {
            Assert.True(f.tw.RunUntil(() => area.data.isUnlocked, 5f));
            f.tw.RunFor(0.5f);
            // Sixty steps reach 600, which is short of 605, so one more brings the sum taken to
            // 610 and leaves 390. The area still records 605, its price, as paid.
            Assert.Equal(390, f.gm.moneyOwned); // 61 steps of 10
            Assert.Equal(605, area.data.moneyPaid);
            Assert.True(f.player.interactionRoutine!.Value.isDone);
        }
    }

    [Fact]
    public void PaymentStopsWhenTheMoneyIsExactlyGone()
    {
        var (f, area) = StandingOnLockedArea(600, 25);
        using (f)
        {
            f.tw.RunFor(2f);
            // Dropping to steps of 1 lets the last 5 be spent, so the balance ends at exactly 0
            // and not below.
            Assert.Equal(0, f.gm.moneyOwned);
            Assert.Equal(25, area.data.moneyPaid); // 10, 10, then 1 five times
            Assert.False(area.data.isUnlocked);
        }
    }

    [Fact]
    public void NothingIsPaidWithoutMoney()
    {
        var (f, area) = StandingOnLockedArea(100, 0);
        using (f)
        {
            f.tw.RunFor(1f);
            Assert.Equal(0, area.data.moneyPaid);
            Assert.Equal(0, f.gm.moneyOwned);
            Assert.False(area.data.isUnlocked);
        }
    }

    [Fact]
    public void HoldingAFingerOnTheScreenPaysNothingAndLiftingItResumes()
    {
        var (f, area) = StandingOnLockedArea(600, 1000);
        using (f)
        {
            // The stick is held without any deflection, so the player stays on the area and only
            // the touch can stop the payment.
            f.tw.HoldJoystick(0f, 0f);
            f.tw.Step();
            int before = area.data.moneyPaid;
            f.tw.RunFor(1f);
            Assert.True(f.player.isTouching);
            Assert.Equal(before, area.data.moneyPaid);

            f.tw.ReleaseJoystick();
            f.tw.RunFor(0.5f);
            Assert.False(f.player.isTouching);
            Assert.True(area.data.moneyPaid > before);
        }
    }

    [Fact]
    public void SteppingOffThePointKeepsWhatWasPaid()
    {
        var (f, area) = StandingOnLockedArea(600, 1000);
        using (f)
        {
            f.tw.Step(5);
            f.player.transform.position = new Vector3(0f, 0f, 10f);
            // A few frames pass before the amount is read, so that the exit has been noticed. Five
            // and three frames at 10 each give the upper bound of 80 below.
            f.tw.Step(3);
            int paid = area.data.moneyPaid;
            f.tw.RunFor(1f);
            Assert.InRange(paid, 10, 80);
            Assert.Equal(paid, area.data.moneyPaid);
            // What left the player's money equals what the area recorded, so nothing is lost on
            // the way out.
            Assert.Equal(1000 - paid, f.gm.moneyOwned);
        }
    }

    [Fact]
    public void BuyingALockedSellingPointFillsItAndTheStockingRoundFindsNoRoom()
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -10f));
        var sp = f.AddSellingPoint(Vector3.Zero, places: 4, stocked: 0);
        // The table is locked again before the first step, so the world starts with it unbought.
        sp.data.isUnlocked = false;
        sp.data.maxMoneyToUnlock = 50;
        f.gm.moneyOwned = 100;
        f.GiveIceCreams(2);
        f.tw.Step();
        f.player.transform.position = Vector3.Zero;
        f.tw.RunFor(3f);

        Assert.True(sp.data.isUnlocked);
        Assert.Equal(50, f.gm.moneyOwned);
        Assert.Equal(4, sp.data.currentCapacity); // a bought table starts full
        Assert.Equal(2, f.player.data.currentCapacity);
        Assert.Equal(2, f.CarriedObjects());
        // The routine goes on from paying to stocking, and it has to end by itself when the full
        // table takes none of the two carried ice creams.
        Assert.True(f.player.interactionRoutine!.Value.isDone);
    }

    [Fact]
    public void APaymentRoutineLeftRunningByAnOverlappingVolumeDoesNotBuyThePointTwice()
    {
        using var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        var sp = f.AddSellingPoint(Vector3.Zero, places: 4, stocked: 0);
        sp.data.isUnlocked = false;
        sp.data.maxMoneyToUnlock = 50;
        f.gm.moneyOwned = 100;
        f.tw.Step();
        f.player.transform.position = Vector3.Zero;
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == sp, 1f));
        // entering a second volume of the same point replaces the handle without stopping the first routine
        f.player.interactionRoutine = f.player.StartCoroutine(f.player.SellingPointInteraction());
        // Two routines now pay into the same point, and both may find the price reached.
        Assert.True(f.tw.RunUntil(() => sp.data.isUnlocked, 5f));
        f.tw.RunFor(1f);

        // The unlocked list must hold the table once, as a second entry would make it count as two
        // tables.
        Assert.Single(f.gm.unlockedSellingPoints, p => p == sp);
        int iceCreams = 0;
        foreach (var place in sp.iceCreamPoints) iceCreams += place.point.childCount;
        Assert.Equal(4, iceCreams); // filled once, not once per routine
    }
}
