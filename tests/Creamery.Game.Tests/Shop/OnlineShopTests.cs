/*
 * Follows an online shop through earning, saving, collecting, buying and upgrading. Shop builds
 * one with short upgrade tables and its panel, and the tests then advance the fixture's clock and
 * compare the label, the bundles and the stack heights. Earning adds 10 to the store per step and
 * sends a bundle to a stack; when the player is at the shop, bundles turn into money. The player's
 * presence is simulated by setting currentInteractionPoint, and an open upgrade panel holds
 * collection back until it closes. Most waits are chosen to end between two steps, so their
 * lengths depend on the 2 s interval.
 */
using Creamery.Game;
using Creamery.Game.Tests.Upgrades;

namespace Creamery.Game.Tests.Shop;

public class OnlineShopTests
{
    /// <summary>
    /// A bought shop with limit 50 (80 after one stock upgrade) and a step every 2 s (1 s after one speed upgrade).
    /// Its record holds the limit as a stored record does, since the saved store is clamped to it before the stats
    /// are read.
    /// </summary>
    private static OnlineShop Shop(ProgressionFixture f, int store = 0, bool unlocked = true)
    {
        var shop = OnlineShopContent.Build(new GameObject("Area").transform,
            new OnlineShopData { isUnlocked = unlocked, maxMoneyToUnlock = 300, currentCapacity = store, maxCapacity = 50 });
        shop.transform.position = new Vector3(4f, 0f, 4f);
        // Each pair is a value and its price, with the starting level first: limit 50 for nothing,
        // then 80 for 150.
        shop.stockUpgradeData = ProgressionFixture.Asset(UpgradeTypes.OnlineShop_Stock, (50, 0), (80, 150));
        shop.speedUpgradeData = ProgressionFixture.Asset(UpgradeTypes.OnlineShop_Speed, (2, 0), (1, 150));
        f.gm.onlineShopUpgradePanel = UpgradePanelContent.BuildOnlineShopPanel(f.canvas);
        return shop;
    }

    /// <summary>
    /// Sums the columns over the shop's stacks. With nothing being collected this equals the number
    /// of bundles, and after collecting it shows whether the places were given back.
    /// </summary>
    private static int StackHeights(OnlineShop shop)
    {
        int sum = 0;
        foreach (var stack in shop.cashStacks)
            foreach (var row in stack.cashPoints)
                foreach (var column in row.points) sum += column.index;
        return sum;
    }

    [Fact]
    public void AShopLeftAloneFillsInStepsOfTenUntilFullAndStops()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f);
        var seen = new List<string>();
        f.test.Step();
        Assert.Equal("0/50", shop.capacityText.text);
        for (int step = 1; step <= 5; step++)
        {
            // Waits for the label to differ from the last one seen, starting from "0/50". The
            // limit of 2.2 s is just over one interval, so a missed step can't be hidden by the
            // next one.
            f.test.RunUntil(() => shop.capacityText.text != (seen.Count == 0 ? "0/50" : seen[^1]), 2.2f);
            seen.Add(shop.capacityText.text);
            // Measured from the clock's start so that delays can't add up: the third step must
            // fall between 6.0 and 6.1 s.
            Assert.InRange(f.test.Clock.time, 2f * step, 2f * step + 0.1f);
        }

        Assert.Equal(new[] { "10/50", "20/50", "30/50", "40/50", "FULL" }, seen);
        Assert.False(shop.isGeneratingRevenue);
        // The label changes when the step is made, but the bundle needs about half a second more
        // to land.
        f.test.RunFor(0.6f);
        Assert.Equal(5, shop.spawnedCash.Count);
        Assert.Equal(5, StackHeights(shop));
        Assert.Equal(50, shop.data.currentCapacity);
        // Long enough for two more steps, so an unchanged count shows that earning has stopped.
        f.test.RunFor(4f);
        Assert.Equal(5, shop.spawnedCash.Count);
        Assert.Equal(0, f.gm.moneyOwned);
    }

    /// <summary>An authored record has no limit until the stats are read: a newly bought shop reads its store, not "FULL".</summary>
    [Fact]
    public void ANewlyBoughtShopShowsItsEmptyStoreAtOnce()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f, unlocked: false);
        // Overrides the limit of 50 that Shop stores, to give the record the state described
        // above.
        shop.data.maxCapacity = 0;
        f.test.Step();
        shop.UnlockOnlineShop();
        f.test.Step();
        Assert.Equal("0/50", shop.capacityText.text);
        Assert.True(shop.capacityText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void SteppingIntoAFullShopCollectsEveryBundleAndRestartsIt()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f, store: 50);
        f.test.RunFor(0.7f);
        Assert.Equal("FULL", shop.capacityText.text);
        Assert.Equal(5, shop.spawnedCash.Count);
        // A copy is needed, because collecting empties the shop's own list and the bundles are
        // checked afterwards.
        var bundles = shop.spawnedCash.ToArray();

        f.player.currentInteractionPoint = shop;
        shop.CollectAllRevenue();
        // Shorter than the 2 s interval, so the restarted shop has not earned again and the label
        // still reads "0/50".
        f.test.RunFor(1.2f);

        Assert.Equal(50, f.gm.moneyOwned);
        Assert.Empty(shop.spawnedCash);
        Assert.All(bundles, b => Assert.False(Object.IsAlive(b)));
        Assert.Equal(0, StackHeights(shop));
        Assert.All(shop.cashStacks, s => Assert.False(s.isFull));
        Assert.Equal("0/50", shop.capacityText.text);
        Assert.True(shop.isGeneratingRevenue);
    }

    [Fact]
    public void ASavedStoreComesBackAsBundlesOnTheStacks()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f, store: 30);
        // Less than one interval, so the bundles can only come from the saved store: 30 / 10 = 3.
        f.test.RunFor(0.7f);

        Assert.Equal(3, shop.spawnedCash.Count);
        Assert.Equal("30/50", shop.capacityText.text);
        Assert.True(shop.isGeneratingRevenue);
    }

    [Fact]
    public void ALockedShopShowsItsPriceAndEarnsNothing()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f, unlocked: false);
        shop.data.moneyPaid = 120;
        // Would cover two steps in an unlocked shop.
        f.test.RunFor(5f);

        // The label shows what is left to pay: 300 - 120 = 180.
        Assert.Equal("<sprite=0> 180", shop.cashToUnlock.text);
        Assert.True(shop.silhouette.activeSelf);
        Assert.False(shop.table.activeSelf);
        Assert.False(shop.isGeneratingRevenue);
        Assert.Equal(0, shop.data.currentCapacity);

        shop.UnlockOnlineShop();
        Assert.True(shop.data.isUnlocked);
        // Unlocking directly, without paying the remaining 180, still brings the paid amount up to
        // the full price.
        Assert.Equal(300, shop.data.moneyPaid);
        Assert.True(shop.table.activeSelf);
        Assert.False(shop.lockedCollider.activeSelf);
        Assert.True(shop.unlockedCollider.activeSelf);
        // One interval after the purchase, so the 5 s spent locked did not count towards the first
        // step.
        f.test.RunFor(2.1f);
        Assert.Equal("10/50", shop.capacityText.text);
    }

    [Fact]
    public void BuyingStockForAFullShopRaisesTheLimitAndRestartsIt()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f, store: 50);
        f.test.RunFor(0.1f);
        // The shop must stand still first, or the restart below would prove nothing.
        Assert.False(shop.isGeneratingRevenue);

        shop.UpgradeStock();

        Assert.Equal(1, shop.data.stockUpgradeLevel);
        Assert.Equal(80, shop.data.maxCapacity);
        Assert.True(shop.isGeneratingRevenue);
        f.test.RunFor(2.1f);
        // The store is kept on upgrading, so one step takes it from 50 to 60 under the new limit.
        Assert.Equal("60/80", shop.capacityText.text);
    }

    [Fact]
    public void TheShopPanelItemsBuyStockAndSpeedOfTheShopThePlayerStandsAt()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 1000;
        var shop = Shop(f);
        f.test.RunFor(0.1f);
        // Set before the panel loads, since the items are expected to be bound to the shop the
        // player stands at.
        f.player.currentInteractionPoint = shop;
        var panel = f.gm.onlineShopUpgradePanel;
        panel.LoadPopup();
        var items = panel.tabs[0].content.GetComponent<UpgradeItemsContainer>()!.upgradeItems;

        foreach (var item in items)
        {
            Assert.Same(shop, item.shop);
            item.button.onClick.Invoke();
        }
        f.test.RunFor(0.2f);

        Assert.Equal((1, 1), (shop.data.stockUpgradeLevel, shop.data.speedUpgradeLevel));
        Assert.Equal(80, shop.data.maxCapacity);
        Assert.Equal(1f, shop.fillSpeed);
        Assert.Equal(1000 - 150 - 150, f.gm.moneyOwned);
    }

    [Fact]
    public void StandingStillHalfASecondOpensThePanelOnceUntilThePlayerLeaves()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f);
        var panel = f.gm.onlineShopUpgradePanel;
        f.test.RunFor(0.1f);
        f.player.currentInteractionPoint = shop;

        // ShowUpgradePanel is called once per frame before the world advances, as for a player who
        // stays put. At 60 frames a second, 0.45 s makes 27 calls.
        void StandStill(float seconds)
        {
            int frames = (int)MathF.Round(seconds * 60f);
            for (int i = 0; i < frames; i++) { shop.ShowUpgradePanel(); f.test.Step(); }
        }

        StandStill(0.45f);
        Assert.False(panel.gameObject.activeSelf);
        // Waiting adds up over both calls: 27 + 6 = 33 frames, past the 30 that make half a
        // second.
        StandStill(0.1f);
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(shop.isUpgrading);
        Assert.False(shop.canUpgrade);
        Assert.False(f.gm.joystick.gameObject.activeSelf);

        panel.HidePopup();
        // Twice the needed time, yet the panel stays shut because the player has not left since it
        // opened.
        StandStill(1f);
        Assert.False(panel.gameObject.activeSelf);

        // Leaving is what allows the panel to open again, after a fresh half second.
        shop.StopInteraction(false);
        StandStill(0.6f);
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void BundlesStayWhileThePanelIsOpenAndClosingCollectsThem()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f);
        var panel = f.gm.onlineShopUpgradePanel;
        f.test.RunFor(0.1f);
        f.player.currentInteractionPoint = shop;
        shop.ShowUpgrades();
        Assert.True(panel.gameObject.activeSelf);

        // With the 0.1 s above this reaches 4.7 s: the steps at 2 and 4 s have both landed, and
        // the next is not due until 6 s.
        f.test.RunFor(4.6f);
        Assert.Equal(2, shop.spawnedCash.Count);
        Assert.Equal("20/50", shop.capacityText.text);
        Assert.Equal(0, f.gm.moneyOwned);

        panel.HidePopup();
        // Ends at about 5.9 s, just before the third step, so exactly 20 is paid and the store
        // reads empty.
        f.test.RunFor(1.2f);
        Assert.Equal(20, f.gm.moneyOwned);
        Assert.Empty(shop.spawnedCash);
        Assert.False(shop.isUpgrading);
        Assert.Equal("0/50", shop.capacityText.text);
    }

    [Fact]
    public void WhileThePlayerStaysInTheShopEachBundleIsCollectedOnLanding()
    {
        using var f = new ProgressionFixture();
        var shop = Shop(f);
        f.test.RunFor(0.1f);
        f.player.currentInteractionPoint = shop;

        // The first step comes 2 s after the start, and its bundle lands half a second later.
        f.test.RunFor(2.35f);
        // At about 2.45 s the bundle is still in the air: it counts in the store but is not yet
        // paid.
        Assert.Equal(0, f.gm.moneyOwned);
        Assert.Equal("10/50", shop.capacityText.text);
        f.test.RunFor(0.15f);
        Assert.Equal("0/50", shop.capacityText.text);
        // Gives the money time to arrive and ends near 3.8 s, before the second step at 4 s.
        f.test.RunFor(1.2f);

        Assert.Equal(10, f.gm.moneyOwned);
        Assert.Empty(shop.spawnedCash);
        Assert.Equal("0/50", shop.capacityText.text);
        Assert.Equal(0, StackHeights(shop));
    }
}
