/*
 * Drives the upgrade panels as a player would, against a game set up by ProgressionFixture. A test
 * sets money and saved progress, builds a panel on the fixture's canvas, opens it with LoadPopup,
 * picks a tab and finds items by object name. Tap then clicks an item and runs simulated time
 * until the purchase has landed, after which the test compares the item's visuals with the money,
 * levels and workers held by the game. Opening, closing and buying all take simulated time, so
 * results are read only after RunFor.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Upgrades;

public class UpgradePanelTests
{
    /// <summary>Seconds the buy button's bounce delays a purchase, plus a frame.</summary>
    private const float AfterBounce = 0.2f;

    /// <summary>
    /// Searches the items of every tab, shown or not, so a caller can hold an item before its tab
    /// is activated. A name that matches nothing throws, which makes a misspelt asset fail at the
    /// lookup and not later as a null reference.
    /// </summary>
    private static UpgradeItem Item(UpgradePanel panel, string asset)
    {
        foreach (var tab in panel.tabs)
            foreach (var item in tab.content.GetComponent<UpgradeItemsContainer>()!.upgradeItems)
                if (item.gameObject.name == "Item_" + asset) return item;
        throw new InvalidOperationException(asset);
    }

    /// <summary>
    /// Clicks an item and waits until the purchase is done. The click event is invoked directly
    /// instead of through pointer input, so the interactable state has to be asserted here;
    /// otherwise a test could buy through a greyed button.
    /// </summary>
    private static void Tap(ProgressionFixture f, UpgradeItem item)
    {
        Assert.True(item.button.interactable, "the buy button is greyed out");
        item.button.onClick.Invoke();
        // The purchase comes after the button's bounce, so without this wait the caller would
        // still read the old level and money.
        f.test.RunFor(AfterBounce);
    }

    [Fact]
    public void OpeningAPanelShowsTabZeroActiveAndNoBadges()
    {
        using var f = new ProgressionFixture();
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        // Badges are switched on and another tab is chosen first, so that the checks below can
        // only pass if opening the panel resets both.
        foreach (var tab in panel.tabs) tab.alert.SetActive(true);
        panel.ActivateTab(2);

        panel.LoadPopup();
        // Gives the opening animation time to finish, since the scale is compared with exactly
        // one.
        f.test.RunFor(0.4f);

        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(0, panel.currentActiveTab);
        Assert.Equal(Vector3.One, panel.popup.localScale);
        for (int j = 0; j < panel.tabs.Length; j++)
        {
            Assert.Equal(j == 0 ? panel.activeTabColor : panel.inactiveTabColor, panel.tabs[j].tabBg.color);
            Assert.False(panel.tabs[j].alert.activeSelf);
            Assert.Equal(j == 0, panel.tabs[j].content.activeSelf);
        }
    }

    [Fact]
    public void ActivatingTheShownTabChangesNothing()
    {
        using var f = new ProgressionFixture();
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        // Activating a tab normally clears its badge and sets its colour. These two marks would be
        // wiped if the call did its work again for the tab already shown.
        panel.tabs[0].alert.SetActive(true);
        panel.tabs[0].tabBg.color = Color.red;

        panel.ActivateTab(0);

        Assert.True(panel.tabs[0].alert.activeSelf);
        Assert.Equal(Color.red, panel.tabs[0].tabBg.color);
    }

    [Fact]
    public void ClosingHidesThePanelAfterItsShrink()
    {
        using var f = new ProgressionFixture();
        var panel = UpgradePanelContent.BuildCustomerPanel(f.canvas);
        panel.LoadPopup();
        f.test.RunFor(0.4f);

        panel.HidePopup();
        // The two waits bracket the shrink: the panel is still active 0.15 s after HidePopup and
        // inactive after 0.25 s in total.
        f.test.RunFor(0.15f);
        Assert.True(panel.gameObject.activeSelf);
        f.test.RunFor(0.1f);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void ALevelledItemClimbsToItsLastEntryAndThenShowsTheTick()
    {
        // Worker_Capacity has 5 entries costing 0, 200, 450, 1000, 2000.
        using var f = new ProgressionFixture();
        // Level and money are set before the panel opens, so the first visuals already reflect
        // them. The 5000 pays for both remaining steps, 1000 and 2000, and leaves 2000.
        f.gm.workerUpgradeData.workerCapacityLevel = 2;
        f.gm.moneyOwned = 5000;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        panel.ActivateTab(1);
        var item = Item(panel, "Worker_Capacity");

        Assert.Equal("2", item.levelText.text);
        // At level 2 the price comes from entry 3 of the costs listed above, which is 1000.
        Assert.Equal("<sprite=0> " + calcUtils.FormatNumber(1000), item.upgradeCost.text);
        Assert.True(item.upgradeButton.activeSelf);

        Tap(f, item);
        Assert.Equal("3", item.levelText.text);
        Assert.Equal("<sprite=0> " + calcUtils.FormatNumber(2000), item.upgradeCost.text);
        Assert.Equal(3, f.gm.workerUpgradeData.workerCapacityLevel);
        Assert.Equal(4000, f.gm.moneyOwned);

        // This purchase reaches level 4, the last of five entries, so there is no next price and
        // the tick takes the button's place.
        Tap(f, item);
        Assert.Equal("4", item.levelText.text);
        Assert.False(item.upgradeButton.activeSelf);
        Assert.True(item.tickMark.activeSelf);
        Assert.Equal(4, f.gm.workerUpgradeData.workerCapacityLevel);
        Assert.Equal(2000, f.gm.moneyOwned);
    }

    [Fact]
    public void AnUnaffordableButtonIsGreyedUntilTheItemIsRefreshedWithEnoughMoney()
    {
        // Player_Capacity costs 150 from level 0.
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 100;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        var item = Item(panel, "Player_Capacity");

        Assert.Equal(150, item.cost);
        Assert.False(item.button.interactable);
        Assert.Equal(item.disabledBaseColor, item.upgradeButtonImg.color);
        Assert.Equal(item.disabledShadowColor, item.upgradeButtonShadow.effectColor);

        // This brings the money to exactly 150, so having just the price must be enough. The
        // button stays grey at first because changing the money does not by itself redraw the
        // item.
        f.gm.UpdateMoney(50);
        Assert.False(item.button.interactable);
        // SetVisuals compares cost and money again; until something calls it, the item shows the
        // earlier answer.
        item.SetVisuals();
        Assert.True(item.button.interactable);
        Assert.Equal(item.enabledBaseColor, item.upgradeButtonImg.color);
        Assert.Equal(item.enabledShadowColor, item.upgradeButtonShadow.effectColor);
    }

    [Fact]
    public void APurchaseRefreshesTheAffordabilityOfTheWholePage()
    {
        // 269 affords both (150 and 120); after the first purchase the 119 left no longer affords the second.
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 269;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        var capacity = Item(panel, "Player_Capacity");
        var fill = Item(panel, "Player_FillSpeed");
        Assert.True(fill.button.interactable);

        Tap(f, capacity);

        Assert.Equal(119, f.gm.moneyOwned);
        // This item was not the one tapped, so its grey state has to come from the purchase
        // refreshing its neighbours.
        Assert.False(fill.button.interactable);
        Assert.Equal(fill.disabledBaseColor, fill.upgradeButtonImg.color);
    }

    /// <summary>
    /// The rule is hired &gt;= index. With 2 hired, items 1 and 2 show the tick and item 3 keeps
    /// its button.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    public void AnAssistantItemShowsTheTickOnceAsManyAssistantsAsItsIndexAreHired(int hired, bool first, bool second, bool third)
    {
        using var f = new ProgressionFixture();
        f.gm.saveFile.unlockedAssistants = hired;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        panel.ActivateTab(2);

        var a1 = Item(panel, "Unlock_Assistant_1");
        var a2 = Item(panel, "Unlock_Assistant_2");
        var a3 = Item(panel, "Unlock_Assistant_3");
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a1.assistantIndex, a2.assistantIndex, a3.assistantIndex });
        // The cashier sits on the same tab but is no assistant, and -1 marks it as such.
        Assert.Equal(-1, Item(panel, "Unlock_Cashier").assistantIndex);
        // Tick and button are checked as exact opposites, so an item can show neither both nor
        // none of them.
        Assert.Equal(new[] { first, second, third }, new[] { a1.tickMark.activeSelf, a2.tickMark.activeSelf, a3.tickMark.activeSelf });
        Assert.Equal(new[] { !first, !second, !third }, new[] { a1.upgradeButton.activeSelf, a2.upgradeButton.activeSelf, a3.upgradeButton.activeSelf });
    }

    [Fact]
    public void HiringTheCashierShowsItsTickAlsoAfterThePanelIsReopened()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 1000;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        panel.ActivateTab(2);
        var cashier = Item(panel, "Unlock_Cashier");
        Assert.False(cashier.tickMark.activeSelf);

        Tap(f, cashier);

        // One purchase has to reach the item, the save file, the cash counter and a spawned
        // worker. If one were missed, the shown state and the game would disagree. The price is
        // 300, from 1000 down to 700.
        Assert.True(cashier.tickMark.activeSelf);
        Assert.True(f.gm.saveFile.isCashierUnlocked);
        Assert.True(f.cashCounter.isCashierUnlocked);
        Assert.NotNull(f.cashCounter.cashier);
        Assert.Equal(WorkerType.Cashier, f.cashCounter.cashier!.type);
        Assert.Equal(700, f.gm.moneyOwned);

        panel.HidePopup();
        // Lets the closing shrink end before the panel is opened again, so the reopened panel is
        // not hidden by it.
        f.test.RunFor(0.3f);
        panel.LoadPopup();
        panel.ActivateTab(2);
        // A one-time unlock stays at level 0 even after it is bought, so the tick shown after
        // reopening cannot be derived from the level.
        Assert.Equal(0, cashier.level);
        Assert.True(cashier.tickMark.activeSelf);
        Assert.False(cashier.upgradeButton.activeSelf);
    }

    [Fact]
    public void HiringAnAssistantCountsItAndTicksOnlyItsOwnItem()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 10000;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        panel.ActivateTab(2);

        Tap(f, Item(panel, "Unlock_Assistant_1"));

        Assert.Equal(1, f.gm.saveFile.unlockedAssistants);
        Assert.Single(f.gm.assistants);
        // The first assistant costs 600, which leaves 9400 of the 10000.
        Assert.Equal(9400, f.gm.moneyOwned);
        Assert.True(Item(panel, "Unlock_Assistant_1").tickMark.activeSelf);
        Assert.False(Item(panel, "Unlock_Assistant_2").tickMark.activeSelf);
        // The cashier's index of -1 would satisfy a bare hired >= index test, so this catches
        // assistant counting that leaks into the cashier item.
        Assert.False(Item(panel, "Unlock_Cashier").tickMark.activeSelf);
    }

    /// <summary>With money for all three, only the next assistant can be bought, also after the panel is reopened.</summary>
    [Fact]
    public void AssistantsAreHiredInOrderAtTheirOwnPrices()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 100000;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        var names = new[] { "Unlock_Assistant_1", "Unlock_Assistant_2", "Unlock_Assistant_3" };
        double paid = 0;
        for (int hired = 0; hired < 3; hired++)
        {
            // Opening the panel anew in each round makes the items work out their state from the
            // saved count, not from what the previous tap left on screen.
            panel.LoadPopup();
            panel.ActivateTab(2);
            for (int k = 0; k < 3; k++)
            {
                var item = Item(panel, names[k]);
                // An item counts as offered only when its button is both visible and enabled, so
                // the test accepts either way of withholding it.
                bool offered = item.upgradeButton.activeSelf && item.button.interactable;
                Assert.True((k == hired) == offered, $"{hired} hired: {names[k]} offered {offered}");
                // With one hired, item 1 is ticked, item 2 is offered, and item 3 is neither
                // ticked nor offered.
                Assert.Equal(k < hired, item.tickMark.activeSelf);
            }
            var next = Item(panel, names[hired]);
            // The cost is read before the tap, while the item still shows the price about to be
            // paid. Summing these avoids writing the prices into the test.
            paid += next.cost;
            Tap(f, next);
            Assert.Equal(hired + 1, f.gm.saveFile.unlockedAssistants);
            panel.HidePopup();
            f.test.RunFor(0.3f);
        }
        panel.LoadPopup();
        panel.ActivateTab(2);
        foreach (var name in names) Assert.True(Item(panel, name).tickMark.activeSelf, name);
        Assert.Equal(100000 - paid, f.gm.moneyOwned);
        Assert.Equal(3, f.gm.assistants.Count);
    }

    [Fact]
    public void TwoQuickTapsBuyOnce()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 1000;
        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        var item = Item(panel, "Player_Capacity");

        // Tap is not used because it would wait out the bounce. The second click comes 0.05 s
        // later, while the first purchase is still pending.
        item.button.onClick.Invoke();
        f.test.RunFor(0.05f);
        item.button.onClick.Invoke();
        // Leaves time for a second purchase to land if one had been queued. One purchase of 150
        // leaves 850.
        f.test.RunFor(0.3f);

        Assert.Equal(1, f.gm.workerUpgradeData.playerCapcityLevel);
        Assert.Equal(850, f.gm.moneyOwned);
    }

    [Fact]
    public void BuyingPlayerAndWorkerUpgradesReReadsTheirStatsAtOnce()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 10000;
        // Makes the player read its stats at the unbought levels, which gives the capacity of 4
        // asserted below as the starting point.
        f.player.SetStats();
        var a = f.HireAssistant();
        var b = f.HireAssistant();
        // Spawning worker 0 fills the cash counter's cashier, which the next line reads.
        f.upgradeCenter.SpawnWorker(0);
        var cashier = f.cashCounter.cashier!;
        f.test.RunFor(0.1f);
        Assert.Equal(4, f.player.data.maxCapacity);
        Assert.Equal(3, a.data.maxCapacity);
        // The cashier's stats are kept for comparison, because the worker upgrades must reach the
        // assistants and leave the cashier alone.
        float cashierSpeed = cashier.agent.speed;
        int cashierCapacity = cashier.data.maxCapacity;

        var panel = UpgradePanelContent.BuildGeneralPanel(f.canvas);
        panel.LoadPopup();
        Tap(f, Item(panel, "Player_Capacity"));
        Tap(f, Item(panel, "Player_FillSpeed"));
        panel.ActivateTab(1);
        Tap(f, Item(panel, "Worker_Capacity"));
        Tap(f, Item(panel, "Worker_WalkSpeed"));

        Assert.Equal(6, f.player.data.maxCapacity);
        Assert.Equal(0.5f, f.player.data.fillingSpeed);
        // Both assistants are checked, so an upgrade that refreshed only one of them would fail.
        foreach (var w in new[] { a, b })
        {
            Assert.Equal(4, w.data.maxCapacity);
            Assert.Equal(3f, w.data.walkingSpeed);
            // Walking speed is held twice, in the worker's data and in its navigation agent.
            // Updating only the data would leave the worker moving at its old pace.
            Assert.Equal(3f, w.agent.speed);
        }
        Assert.Equal(cashierSpeed, cashier.agent.speed);
        Assert.Equal(cashierCapacity, cashier.data.maxCapacity);
    }

    [Fact]
    public void BuyingACustomerUpgradeRaisesOnlyItsPersistedLevel()
    {
        using var f = new ProgressionFixture();
        f.gm.moneyOwned = 10000;
        var panel = UpgradePanelContent.BuildCustomerPanel(f.canvas);
        panel.LoadPopup();
        Tap(f, Item(panel, "VipTips"));
        panel.ActivateTab(1);
        Tap(f, Item(panel, "CustomerMoney"));
        Tap(f, Item(panel, "CustomerMoney"));

        var c = f.gm.customerUpgradeData;
        // One VipTips and two CustomerMoney purchases leave the other three counters at zero.
        // Comparing all five at once shows a raise that lands on the wrong counter.
        Assert.Equal((0, 1, 0, 0, 2), (c.vipPopularityLevel, c.vipTipsLevel, c.customerCapacityLevel, c.customerSpeedLevel, c.customerMoneyLevel));
        Assert.Equal(10000 - 150 - 400 - 1000, f.gm.moneyOwned);
    }
}
