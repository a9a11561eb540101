/*
 * Checks how a selling point turns its saved record into visible state and keeps the two in step.
 * The tests build tables through the fixture, advance one step so that they start, and then change
 * the record and call UpdateStock, or call UnlockSellingPoint, ShowStock or StopInteraction. Stock
 * exists twice, as a number in the data and as isOccupied flags on the places, and a test that
 * changes it by hand has to keep that in mind. Several tests also look at what a table tells the
 * game manager, such as the list of unlocked points and the onboarding flags.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Shop;

public class SellingPointTests
{
    [Fact]
    public void APointLoadedWithThreeOfSixHasIceCreamsOnTheFirstThreePlaces()
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 3, max: 6);
        f.tw.Step();

        for (int i = 0; i < 6; i++)
        {
            // Places fill from index 0 without gaps: with a stock of 3, places 0 to 2 hold one ice
            // cream and 3 to 5 none.
            Assert.Equal(i < 3, sp.iceCreamPoints[i].isOccupied);
            Assert.Equal(i < 3 ? 1 : 0, sp.iceCreamPoints[i].point.childCount);
        }
        Assert.Equal("3/6", sp.capacityText.text);
        Assert.False(sp.alert.activeSelf);
        Assert.True(sp.table.activeSelf);
        Assert.False(sp.silhouette.activeSelf);
        // The stock display stays hidden at the start even though its label is already written; it
        // appears on arrival or on purchase.
        Assert.False(sp.capacityContainer.activeSelf);
        Assert.Equal(new[] { sp }, f.gm.unlockedSellingPoints);
        var ice = sp.iceCreamPoints[0].point.GetChild(0);
        Assert.Equal(Vector3.Zero, ice.localPosition);
        Assert.Equal(180f, ice.localEulerAngles.Y, 2);
    }

    [Fact]
    public void AnEmptyPointPopsItsMarkerInAtStart()
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 0, max: 6);
        f.tw.Step();
        Assert.True(sp.alert.activeSelf);
        f.tw.RunFor(0.3f);
        Assert.Equal(Vector3.One, sp.alert.transform.localScale);
        Assert.Equal("0/6", sp.capacityText.text);
    }

    [Fact]
    public void ALockedPointShowsItsSilhouetteAndTheRestOfItsPrice()
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 4, max: 6, unlocked: false, price: 500);
        sp.data.moneyPaid = 120;
        f.tw.Step();

        // The price less what was paid: 500 - 120 = 380.
        Assert.Equal("<sprite=0> 380", sp.cashToUnlock.text);
        Assert.True(sp.silhouette.activeSelf);
        Assert.True(sp.cashToUnlock.gameObject.activeSelf);
        Assert.False(sp.table.activeSelf);
        Assert.Empty(f.gm.unlockedSellingPoints);
        // The record holds a stock of 4, but a locked point puts none of it on its places.
        Assert.All(sp.iceCreamPoints, p => Assert.False(p.isOccupied));
    }

    [Fact]
    public void BuyingAPointFillsItShowsTheTableAndStockAndListsIt()
    {
        using var f = new ShopLoopFixture();
        var other = f.Table(new Vector3(5f, 0f, 0f), stock: 1);
        var sp = f.Table(Vector3.Zero, stock: 0, max: 5, unlocked: false, price: 200);
        f.tw.Step();
        // Ten more than the price, to show that buying sets the paid amount to exactly 200.
        sp.data.moneyPaid = 210;

        sp.UnlockSellingPoint();
        Assert.True(sp.poofFX!.activeSelf);
        // Time for the table to grow in and for the silhouette and price to shrink to zero.
        f.tw.RunFor(0.25f);

        Assert.True(sp.data.isUnlocked);
        Assert.Equal(200, sp.data.moneyPaid);
        Assert.Equal(5, sp.data.currentCapacity);
        Assert.Equal("5/5", sp.capacityText.text);
        Assert.Equal(5, CountOccupied(sp));
        Assert.True(sp.table.activeSelf);
        Assert.Equal(Vector3.One, sp.table.transform.localScale);
        Assert.True(sp.capacityContainer.activeSelf);
        Assert.Equal(Vector3.Zero, sp.silhouette.transform.localScale);
        Assert.Equal(Vector3.Zero, sp.cashToUnlock.transform.localScale);
        // The bought point goes to the end of the list, behind the table that was unlocked at the
        // start.
        Assert.Equal(new[] { other, sp }, f.gm.unlockedSellingPoints);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void BuyingTheFourthPointAndNotAnEarlierOneStartsTheUpgradeOnboarding(int pointsAfter, bool started)
    {
        using var f = new ShopLoopFixture();
        // One table fewer than the target, since the purchase below adds the last. They are listed
        // only once the step has run, so the step must come before the purchase.
        for (int i = 0; i < pointsAfter - 1; i++) f.Table(new Vector3(-6f + i * 3f, 0f, 0f), stock: 2);
        var bought = f.Table(new Vector3(6f, 0f, 0f), stock: 0, unlocked: false);
        f.tw.Step();
        bought.UnlockSellingPoint();
        Assert.Equal(pointsAfter, f.gm.unlockedSellingPoints.Count);
        // The flag is already set in the same frame as the purchase, without any time passing.
        Assert.Equal(started, f.gm.isUpgradeOnboardingDone);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATableRunningEmptyDuringTheOnboardingPresentsTheHiddenPantry(bool onboardingDone, bool presented)
    {
        // The variant callback sets the onboarding state as part of building the fixture, before
        // the pantry and the table exist.
        using var f = new ShopLoopFixture(variant: gm => gm.isOnboardingDone = onboardingDone);
        var pantry = f.AddPantry(Vector3.Zero);
        pantry.gameObject.SetActive(false);
        var sp = f.Table(Vector3.Zero, stock: 1);
        f.tw.Step();
        // The table still has one ice cream, so its start alone must not bring the pantry out.
        Assert.False(pantry.gameObject.activeSelf);

        // Flag and number are cleared together, as when the last ice cream is taken; UpdateStock
        // then reports the empty table.
        sp.iceCreamPoints[0].isOccupied = false;
        sp.data.currentCapacity = 0;
        sp.UpdateStock();
        f.tw.RunFor(2f);
        Assert.Equal(presented, pantry.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("spawnOnlyVIPs")]
    [InlineData("isGlowingScene")]
    [InlineData("isPoopScene")]
    public void EveryVariantStartsItsTablesFull(string flag)
    {
        using var f = new ShopLoopFixture(variant: gm =>
        {
            if (flag == "spawnOnlyVIPs") gm.spawnOnlyVIPs = true;
            if (flag == "isGlowingScene") gm.isGlowingScene = true;
            if (flag == "isPoopScene") gm.isPoopScene = true;
        });
        // Starts with 1 of 6, so a full table can only come from the variant.
        var sp = f.Table(Vector3.Zero, stock: 1, max: 6);
        f.tw.Step();
        Assert.Equal(6, sp.data.currentCapacity);
        Assert.Equal(6, CountOccupied(sp));
        Assert.Equal("6/6", sp.capacityText.text);
    }

    [Fact]
    public void ATableTurnedAboutTheVerticalHasItsLabelsTurnedToTwelveDegrees()
    {
        using var f = new ShopLoopFixture();
        var turned = f.Table(Vector3.Zero, stock: 1);
        // Turned before the first step, because the labels are adjusted when the table starts.
        turned.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var straight = f.Table(new Vector3(4f, 0f, 0f), stock: 1);
        f.tw.Step();
        // A world angle: the labels end up at 12 degrees although their table stands at 90.
        Assert.Equal(12f, turned.uiHolder.eulerAngles.Y, 2);
        Assert.Equal(0f, straight.uiHolder.eulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(new[] { 1, 4 }, 1, 0)]
    [InlineData(new[] { 0, 1, 2 }, 0, 3)]
    [InlineData(new int[0], -1, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 0, -1)]
    public void ATableHandsOutFromTheFrontAndFillsTheFirstGap(int[] occupied, int firstOccupied, int firstFree)
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 0);
        // The flags are set without a step or any ice creams, so both searches are seen to depend
        // on isOccupied alone. With places 1 and 4 taken, the first occupied is 1 and the first
        // free is 0; -1 means that none was found.
        foreach (int i in occupied) sp.iceCreamPoints[i].isOccupied = true;
        Assert.Equal(firstOccupied, sp.GetOccupiedPosition());
        Assert.Equal(firstFree, sp.GetEmptyPosition());
    }

    [Theory]
    [InlineData(9, "6/6", false)]
    [InlineData(6, "6/6", false)]
    [InlineData(-2, "0/6", true)]
    public void TheStockLabelNeverLeavesTheTablesRange(int stock, string label, bool marker)
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 3);
        f.tw.Step();
        // Out-of-range numbers are written straight into the record: 9 must read as 6/6, and -2 as
        // 0/6 with the marker on.
        sp.data.currentCapacity = stock;
        sp.UpdateStock();
        f.tw.RunFor(0.4f);
        Assert.Equal(label, sp.capacityText.text);
        Assert.Equal(marker, sp.alert.activeSelf);
    }

    [Fact]
    public void TheMarkerShrinksAwayOnceStockReturns()
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 0);
        f.tw.RunFor(0.5f);
        Assert.True(sp.alert.activeSelf);
        sp.data.currentCapacity = 1;
        sp.UpdateStock();
        // The marker is still active while it shrinks, and is switched off only at the end, by
        // 0.35 s.
        f.tw.RunFor(0.15f);
        Assert.True(sp.alert.activeSelf);
        f.tw.RunFor(0.2f);
        Assert.False(sp.alert.activeSelf);
    }

    [Fact]
    public void TheStockDisplayPopsInOnArrivalAndShrinksAwayOnLeaving()
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(Vector3.Zero, stock: 2);
        f.tw.Step();
        sp.ShowStock();
        // Shown from scale zero, so the display grows in instead of appearing at full size.
        Assert.Equal(Vector3.Zero, sp.capacityContainer.transform.localScale);
        f.tw.RunFor(0.12f);
        Assert.Equal(Vector3.One, sp.capacityContainer.transform.localScale);
        sp.StopInteraction(false);
        f.tw.RunFor(0.05f);
        Assert.True(sp.capacityContainer.activeSelf);
        f.tw.RunFor(0.07f);
        Assert.False(sp.capacityContainer.activeSelf);
    }

    private static int CountOccupied(SellingPoint sp)
    {
        int n = 0;
        // Counts a place only if its flag is set and it holds exactly one ice cream, so a flag
        // without a cone, or two cones on one place, lowers the result.
        foreach (var p in sp.iceCreamPoints) if (p.isOccupied && p.point.childCount == 1) n++;
        return n;
    }
}
