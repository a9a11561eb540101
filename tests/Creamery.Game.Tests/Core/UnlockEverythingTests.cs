/*
 * Checks GameManager.UnlockEverything, which opens all areas, hires the staff, resets upgrades and
 * the day, and marks the onboarding as done. Tests on the small ShopFixture look at the records
 * and the store, while the last one builds the authored shop to count real Worker objects. The
 * saved tree and the scene must go on sharing the same record objects, as a copy on either side
 * would let later changes miss the save.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class UnlockEverythingTests
{
    /// <summary>
    /// Gives the shop values that differ from the expected result, such as day 5, a used money pile
    /// and a half-empty selling point, so that the assertions cannot pass on untouched defaults.
    /// LoadSaveFile comes first because the changes are made to the records it sets up. The caller
    /// disposes the fixture.
    /// </summary>
    private static ShopFixture LoadedShopWithProgress()
    {
        var shop = new ShopFixture();
        shop.gm.LoadSaveFile();
        shop.gm.workerUpgradeData.playerCapcityLevel = 3;
        shop.gm.customerUpgradeData.customerMoneyLevel = 2;
        shop.gm.saveFile.currentDay = 5;
        shop.gm.saveFile.doesIceCreamMatch = true;
        shop.areas[1].moneyPiles[0].data.isUsed = true;
        shop.areas[0].sellingPoints[0].data.currentCapacity = 2;
        return shop;
    }

    [Fact]
    public void UnlockEverythingOpensTheShopHiresEveryoneAndResetsTheUpgrades()
    {
        using var shop = LoadedShopWithProgress();
        // Kept to show that the upgrade data is replaced by a new object and not just zeroed; the
        // manager and the tree must then both point to the replacement.
        var oldWorkerLevels = shop.gm.workerUpgradeData;

        shop.gm.UnlockEverything();

        foreach (var area in shop.areas)
        {
            Assert.True(area.data.isUnlocked);
            foreach (var sp in area.sellingPoints)
            {
                Assert.True(sp.data.isUnlocked);
                Assert.Equal(sp.data.maxCapacity, sp.data.currentCapacity);
            }
            foreach (var s in area.onlineShops) Assert.True(s.data.isUnlocked);
            foreach (var p in area.moneyPiles) Assert.False(p.data.isUsed);
        }
        var tree = shop.gm.saveFile;
        Assert.NotSame(oldWorkerLevels, tree.workerUpgradeData);
        Assert.Same(tree.workerUpgradeData, shop.gm.workerUpgradeData);
        Assert.Same(tree.customerUpgradeData, shop.gm.customerUpgradeData);
        Assert.Equal(0, shop.gm.workerUpgradeData.playerCapcityLevel);
        Assert.Equal(0, shop.gm.customerUpgradeData.customerMoneyLevel);
        Assert.True(tree.isCashierUnlocked);
        Assert.True(shop.cashCounter.isCashierUnlocked);
        Assert.Equal(3, tree.unlockedAssistants);
        Assert.Equal(1, tree.currentDay);
        Assert.Equal(1, shop.gm.currentDay);
        Assert.False(tree.doesIceCreamMatch);
        Assert.False(shop.gm.doesIceCreamMatch);
        Assert.Equal(1, shop.Store.GetInt("Onboarding_Basic"));
        Assert.Equal(1, shop.Store.GetInt("Onboarding_Zone"));
        Assert.Equal(1, shop.Store.GetInt("Onboarding_Upgrade"));
    }

    [Fact]
    public void UnlockEverythingKeepsTheRecordsSharedWithTheTree()
    {
        using var shop = LoadedShopWithProgress();

        shop.gm.UnlockEverything();

        var scene = shop.SceneRecords();
        var tree = shop.TreeRecords();
        Assert.Equal(scene.Count, tree.Count);
        // Compares references in order, so equal values in separate objects would fail. The count
        // check before it stops a missing record from going unnoticed.
        for (int i = 0; i < scene.Count; i++) Assert.Same(tree[i], scene[i]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnlockEverythingStoresTheTreeOnlyWhenTheOnboardingWasDoneInMemory(bool doneInMemory)
    {
        using var shop = LoadedShopWithProgress();
        // The in-memory flag alone decides whether the tree is stored. UnlockEverything also
        // writes the onboarding keys to the store, yet with the flag false no SaveFile key may
        // appear.
        shop.gm.isOnboardingDone = doneInMemory;

        shop.gm.UnlockEverything();

        Assert.Equal(doneInMemory, shop.Store.HasKey("SaveFile"));
        if (doneInMemory)
            Assert.Equal(3, RecordJson.FromJson<SavedData>(shop.Store.GetString("SaveFile"))!.unlockedAssistants);
    }

    /// <summary>In the authored shop with some staff already hired, everyone is there once afterwards.</summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void UnlockEverythingHiresOnlyTheStaffNotYetThere(bool cashier, int assistants)
    {
        using var tw = new TestWorld();
        // These keys must be stored before LoadScene, because the shop built there starts from
        // them.
        tw.Store.SetInt(GameManager.KEY_ONBOARDING, 1);
        tw.Store.SetInt(GameManager.KEY_ONBOARDINGUPGRADE, 1);
        tw.World.SceneLoader = w => ShopContent.Build(w, default);
        tw.World.LoadScene();
        tw.Step();
        var gm = GameManager.Instance;
        var panel = gm.upgradePanel;
        // Worker index 0 is the cashier and 1 to 3 are the assistants, whose own assistantIndex
        // runs from 0 to 2.
        if (cashier) panel.UnlockWorker(0);
        for (int i = 1; i <= assistants; i++) panel.UnlockWorker(i);
        tw.Step();

        gm.UnlockEverything();
        tw.Step();

        // Counts workers in the whole world and not just in the manager's list, so a duplicate is
        // found even if nothing refers to it. In the row (true, 2), for example, only one
        // assistant may be added.
        var workers = tw.World.FindObjectsOfType<Worker>();
        Assert.Single(workers, w => w.type == WorkerType.Cashier);
        Assert.Equal(3, workers.Count(w => w.type == WorkerType.Assistant));
        Assert.Equal(3, gm.assistants.Count);
        Assert.Equal(new[] { 0, 1, 2 }, gm.assistants.Select(a => a.assistantIndex).ToArray());
        Assert.Same(gm.cashCounter.cashier, workers.Single(w => w.type == WorkerType.Cashier));
    }
}
