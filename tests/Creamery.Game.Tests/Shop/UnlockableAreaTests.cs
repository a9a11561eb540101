/*
 * Checks an unlockable area's price label, its unlock and reload, and the onboarding arrow of a
 * selling point, on an AuthoredShop. The tests set state directly, make a call and then advance
 * simulated time, since scaling effects settle only while the world runs. The save values handed
 * to the AuthoredShop constructor decide which onboarding steps count as done when the shop comes
 * up.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Shop;

public class UnlockableAreaTests
{
    /// <summary>
    /// With only Onboarding_Basic stored, the unlock section of area 1 stays hidden, as a test
    /// below shows, so the zone step is stored as done too.
    /// </summary>
    private static AuthoredShop ZoneShown() => new(s =>
    {
        s.SetInt("Onboarding_Basic", 1);
        s.SetInt("Onboarding_Zone", 1);
    });

    [Theory]
    [InlineData(500, 120, "<sprite=0> 380")]
    [InlineData(150, 0, "<sprite=0> 150")]
    [InlineData(605, 610, "<sprite=0> -5")]
    public void ThePriceLabelShowsTheRestAsAPlainNumber(int price, int paid, string expected)
    {
        using var shop = ZoneShown();
        var area = shop.Area(1);
        area.data.maxMoneyToUnlock = price;
        area.data.moneyPaid = paid;

        // The label is price minus paid, with no lower limit and no unit suffix: 500 − 120 gives
        // 380, and 605 − 610 gives -5.
        area.UpdateCash();

        Assert.Equal(expected, area.cashToUnlock!.text);
    }

    [Fact]
    public void UnlockingAfterAnOvershootSettlesAtThePriceAndShowsTheZone()
    {
        using var shop = ZoneShown();
        shop.tw.Step();
        var area = shop.Area(1);
        area.data.maxMoneyToUnlock = 605;
        // Paid is 5 over the price, so the unlock has to bring it back from 610 to 605.
        area.data.moneyPaid = 610;

        area.UnlockArea();
        shop.tw.RunFor(0.25f);

        Assert.True(area.data.isUnlocked);
        Assert.Equal(605, area.data.moneyPaid);
        Assert.True(area.unlockedArea!.activeSelf);
        Assert.True(area.poofFX!.activeSelf);
        // the locked content shrinks away but stays until the next load
        Assert.True(area.lockedArea!.activeSelf);
        Assert.Equal(Vector3.Zero, area.lockedArea.transform.localScale);
        Assert.Equal(Vector3.Zero, area.cashToUnlock!.transform.localScale);

        // Saving comes before Restart, so the area looked up afterwards shows what came back from
        // the save.
        area.gm().StoreSaveFile();
        shop.Restart();
        var again = shop.Area(1);
        Assert.True(again.data.isUnlocked);
        Assert.Equal(605, again.data.moneyPaid);
        // The loaded data is checked before this frame, and the visibility of the objects after
        // it.
        shop.tw.Step();
        Assert.False(again.lockedArea!.activeSelf);
        Assert.False(again.cashToUnlock!.gameObject.activeSelf);
        Assert.True(again.unlockedArea!.activeSelf);
    }

    [Fact]
    public void APaySpotWithAnOnboardingViewWaitsForTheZoneStepWhileOneWithoutKeepsItsPlace()
    {
        using var shop = new AuthoredShop(s => s.SetInt("Onboarding_Basic", 1));
        shop.tw.Step();
        Assert.NotNull(shop.Area(1).onboardingCamera);
        Assert.False(shop.Area(1).unlockSection!.activeSelf);
        Assert.Null(shop.Area(2).onboardingCamera);
        Assert.True(shop.Area(2).unlockSection!.activeSelf);
    }

    [Fact]
    public void AskingForTheArrowTwiceAnimatesOnce()
    {
        using var shop = new AuthoredShop();
        var point = shop.FirstSellingPoint;
        point.ToggleOnboardingArrow(true);
        shop.tw.RunFor(0.1f);
        float midway = point.onboardingArrow!.transform.localScale.X;
        Assert.InRange(midway, 0.2f, 1.2f);

        // A restarted animation would make the scale jump, so it must be the same right after the
        // second request and still reach 1 at 0.25 s in total.
        point.ToggleOnboardingArrow(true);

        Assert.Equal(midway, point.onboardingArrow.transform.localScale.X);
        shop.tw.RunFor(0.15f);
        Assert.Equal(1f, point.onboardingArrow.transform.localScale.X, 3);
    }

    [Fact]
    public void HidingAHiddenArrowDoesNothingAndAShowWhileShrinkingLeavesItToHide()
    {
        using var shop = new AuthoredShop();
        var arrow = shop.FirstSellingPoint.onboardingArrow!;
        shop.FirstSellingPoint.ToggleOnboardingArrow(false);
        Assert.False(arrow.activeSelf);
        Assert.False(Tweens.IsTweening(arrow.transform));

        shop.FirstSellingPoint.ToggleOnboardingArrow(true);
        shop.tw.RunFor(0.3f);
        shop.FirstSellingPoint.ToggleOnboardingArrow(false);
        shop.tw.RunFor(0.1f);
        // The arrow is 0.1 s into its shrink here. This request is dropped rather than queued, so
        // the hide runs to its end and the arrow is inactive 0.15 s later.
        shop.FirstSellingPoint.ToggleOnboardingArrow(true);
        shop.tw.RunFor(0.15f);

        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void APointWithoutAnArrowIgnoresTheToggle()
    {
        using var shop = new AuthoredShop();
        var point = shop.FirstSellingPoint;
        point.onboardingArrow = null;

        point.ToggleOnboardingArrow(true);
        point.ToggleOnboardingArrow(false);

        Assert.Null(point.onboardingArrow);
    }
}

file static class AreaExtensions
{
    /// <summary>
    /// The receiver is ignored: the call gives whichever manager the static Instance holds at that
    /// moment.
    /// </summary>
    public static GameManager gm(this UnlockableArea _) => GameManager.Instance;
}
