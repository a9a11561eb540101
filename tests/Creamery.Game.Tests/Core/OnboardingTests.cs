/*
 * Drives a shop's game manager through money changes and direct hint requests, and checks which
 * guidance step each one sets off. A test starts from a new shop or from one whose store already
 * holds the finished basic step, makes its change, runs simulated time through tw and compares the
 * manager's flags, the stored keys and the scene objects. The finished flag and stored step of the
 * basic onboarding are set within the money change itself, while the camera flight and the
 * revealed objects need time to be run first. The closing class scripts no payments and lets
 * customers bring in the money.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class OnboardingTests
{
    /// <summary>
    /// Writes the state of a returning player, for example "50" under MoneyOwned, into the store
    /// the shop is built on. The invariant culture keeps the decimal sign the same on a machine
    /// with other regional settings.
    /// </summary>
    private static AuthoredShop AfterBasicOnboarding(double money) => new(s =>
    {
        s.SetInt("Onboarding_Basic", 1);
        s.SetString("MoneyOwned", money.ToString(System.Globalization.CultureInfo.InvariantCulture));
    });

    [Fact]
    public void MoneyIsNotStoredBeforeTheBasicOnboardingButAtEveryChangeAfterIt()
    {
        using var shop = new AuthoredShop();
        shop.gm.UpdateMoney(30);
        Assert.False(shop.Store.HasKey("MoneyOwned"));

        using var done = AfterBasicOnboarding(50);
        // The stored 50 is loaded as the balance, so 50 - 20 gives the "30" expected in the store.
        done.gm.UpdateMoney(-20);
        Assert.Equal("30", done.Store.GetString("MoneyOwned"));
    }

    /// <summary>
    /// The step is tied to equality, not to a threshold: 70 + 10 = 80 fires it, while 70 + 20 = 90
    /// jumps past and leaves it open.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(20, false)]
    public void LandingOnExactlyEightyRevealsTheSecondSellingPointAndStoresTheStep(double last, bool reveals)
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        gm.UpdateMoney(70);
        Assert.False(gm.isOnboardingDone);

        gm.UpdateMoney(last);

        Assert.Equal(reveals, gm.isOnboardingDone);
        Assert.Equal(reveals ? 1 : 0, shop.Store.GetInt("Onboarding_Basic", 0));
        // a reveal hands the camera from the follower to the flight, and the table grows in on arrival
        Assert.Equal(!reveals, gm.camFollow.enabled);
        // The table becomes active only when the flight ends, after about one second, so checking
        // straight after the money change would find it hidden in both cases.
        shop.tw.RunFor(1.2f);
        Assert.Equal(reveals, shop.SecondSellingPoint.gameObject.activeSelf);
    }

    [Fact]
    public void TheSecondSellingPointIsRevealedWithACameraFlightAndTheFollowerComesBackAfterThreeAndAHalfSeconds()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        shop.tw.RunFor(0.5f);
        gm.UpdateMoney(80);
        var view = shop.SecondSellingPoint.onboardingCamera!;

        Assert.False(gm.camFollow.enabled);
        shop.tw.RunFor(1.05f);
        Assert.True(Vector3.Distance(view.position, gm.mainCam.transform.position) < 0.01f);

        // Time since the reveal is now 1.05 + 2.0 = 3.05 s and the follower must still be off. The
        // next 0.6 s bring it to 3.65 s, so the two checks enclose the return at 3.5 s.
        shop.tw.RunFor(2.0f);
        Assert.False(gm.camFollow.enabled);
        shop.tw.RunFor(0.6f);
        Assert.True(gm.camFollow.enabled);
    }

    /// <summary>
    /// Unlike the exact eighty of the basic step, this one is a lower bound. From 50, a change of
    /// 49 leaves 99 and does nothing, 50 lands on the limit and counts, and 90 overshoots to 140
    /// and still counts.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(140, true)]
    public void TheZoneIsRevealedAtTheFirstChangeThatLeavesAHundredOrMore(double to, bool reveals)
    {
        using var shop = AfterBasicOnboarding(50);
        var gm = shop.gm;
        Assert.False(gm.isZoneUnlockOnboardingDone);

        gm.UpdateMoney(to - 50);
        shop.tw.RunFor(1.2f);

        Assert.Equal(reveals, gm.isZoneUnlockOnboardingDone);
        Assert.Equal(reveals ? 1 : 0, shop.Store.GetInt("Onboarding_Zone", 0));
        Assert.Equal(reveals, shop.Area(1).unlockSection!.activeSelf);
        Assert.Equal(reveals, gm.questPointer.gameObject.activeSelf);
    }

    [Fact]
    public void TheZoneIsRevealedOnlyOnce()
    {
        using var shop = AfterBasicOnboarding(90);
        var gm = shop.gm;
        gm.UpdateMoney(20);
        // Four seconds let the flight and the grow-in finish, so the scale and the follower are at
        // rest before the limit is crossed again.
        shop.tw.RunFor(4f);
        var section = shop.Area(1).unlockSection!;
        gm.UpdateMoney(-50);
        // The money runs 90, 110, 60, 120, so this change passes a hundred a second time. Only the
        // step being marked as done keeps it from firing again.
        gm.UpdateMoney(60);
        shop.tw.RunFor(0.1f);

        // a second reveal would have started the pay spot's grow-in again from zero
        Assert.Equal(Vector3.One, section.transform.localScale);
        Assert.True(gm.camFollow.enabled);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    public void TheCounterHintIsGivenOnlyWhileTheMoneyIsZero(double money, bool hint)
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        // Set directly instead of through UpdateMoney, so that the hint request alone can cause
        // what is checked below.
        gm.moneyOwned = money;

        gm.ShowInteractionPointOnboarding(InteractionPointType.CashCounter);

        Assert.Equal(hint, gm.cashCounter.onboardingArrow!.activeSelf);
        Assert.Equal(hint, gm.questPointer.gameObject.activeSelf);
        if (hint) Assert.Same(gm.cashCounter.questPointerTarget, gm.questPointer.currentTarget);
    }

    /// <summary>
    /// Both conditions are needed: ice cream in hand and no stock on the first table. The second
    /// row drops the first condition and the third row drops the other.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 3, false)]
    public void AnEmptyFirstTableIsPointedOutWhileThePlayerCarriesIceCream(int carried, int stock, bool hint)
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        gm.player.data.currentCapacity = carried;
        shop.FirstSellingPoint.data.currentCapacity = stock;

        gm.ShowInteractionPointOnboarding(InteractionPointType.SellingPoint);

        Assert.Equal(hint, shop.FirstSellingPoint.onboardingArrow!.activeSelf);
        Assert.Equal(hint, gm.questPointer.gameObject.activeSelf);
    }

    [Fact]
    public void ThePantryIsRevealedWhileHiddenAndNotAgain()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        gm.ShowInteractionPointOnboarding(InteractionPointType.Pantry);
        Assert.False(gm.camFollow.enabled);
        shop.tw.RunFor(1.05f);
        Assert.True(Vector3.Distance(gm.pantry.onboardingCamera!.position, gm.mainCam.transform.position) < 0.01f);
        Assert.True(gm.pantry.gameObject.activeSelf);
        shop.tw.RunFor(3f);
        Assert.True(gm.camFollow.enabled);

        // once the pantry is shown, asking again starts no flight
        gm.ShowInteractionPointOnboarding(InteractionPointType.Pantry);
        // A flight switches the follower off within the request itself, as the first request
        // showed, so a follower that is still on proves that none began.
        Assert.True(gm.camFollow.enabled);
    }

    /// <summary>
    /// The count is compared for equality, so three and five sit on either side of the one value
    /// that reveals the centre.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheUpgradeCentreIsRevealedAtExactlyTheFourthSellingPoint(int unlocked, bool reveals)
    {
        using var shop = AfterBasicOnboarding(0);
        var gm = shop.gm;
        var all = new List<SellingPoint>();
        foreach (var a in gm.unlockableAreas) all.AddRange(a.sellingPoints);
        // The list is emptied first so that its length is exactly the tested count, whatever the
        // shop had unlocked at its start. The areas together must hold at least five selling
        // points, or GetRange throws.
        gm.unlockedSellingPoints.Clear();
        gm.unlockedSellingPoints.AddRange(all.GetRange(0, unlocked));

        gm.ShowUpgradeUnlockOnboarding();
        shop.tw.RunFor(1.2f);

        Assert.Equal(reveals, gm.isUpgradeOnboardingDone);
        Assert.Equal(reveals ? 1 : 0, shop.Store.GetInt("Onboarding_Upgrade", 0));
        Assert.Equal(reveals, gm.upgradeCenter.gameObject.activeSelf);
    }

    [Fact]
    public void EveryMoneyChangePulsesTheCounter()
    {
        using var shop = new AuthoredShop();
        shop.tw.RunFor(0.5f);
        var panel = shop.gm.cashPanel;

        shop.gm.UpdateMoney(10);
        shop.tw.RunFor(0.1f);
        // A tenth of a second in, the panel is near the 1.1 peak of its pulse; 0.12 s later it
        // must be back at its normal size.
        Assert.InRange(panel.localScale.X, 1.09f, 1.1f);
        shop.tw.RunFor(0.12f);
        Assert.Equal(1f, panel.localScale.X, 3);
    }
}

/// <summary>
/// Plays the opening with real customers, because the basic step ends only on exactly eighty:
/// prices that carried the total past it would leave a new player stuck in the onboarding.
/// </summary>
public class OnboardingCourseTests
{
    [Fact]
    public void CustomersPayingForTheFirstTableBringTheMoneyToExactlyEightyAndEndTheBasicOnboarding()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        var seen = new List<double>();
        // the player waits behind the counter, where customers pay
        var spot = gm.cashCounter.cashierPosition.position;
        // The transform and the rigidbody are moved together so that they agree on where the
        // player stands.
        gm.player.transform.position = new Vector3(spot.X, 0.05f, spot.Z);
        gm.player.rb.position = gm.player.transform.position;

        bool done = shop.tw.RunUntil(() =>
        {
            // Logs a total only when it differs from the last one, and before the finish test, so
            // the final eighty is in the list and a timeout message shows the whole course of the
            // money.
            if (seen.Count == 0 || seen[^1] != gm.moneyOwned) seen.Add(gm.moneyOwned);
            return gm.isOnboardingDone;
        }, 240f);

        Assert.True(done, $"money went {string.Join(", ", seen)}");
        Assert.Equal(80, gm.moneyOwned);
        Assert.Equal(1, shop.Store.GetInt("Onboarding_Basic", 0));
        // Totals in steps of ten can meet eighty; a total such as 75 would show a payment that
        // breaks the pattern.
        Assert.All(seen, m => Assert.Equal(0, m % 10));
    }
}
