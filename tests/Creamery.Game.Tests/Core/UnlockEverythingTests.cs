using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class UnlockEverythingTests
{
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
        for (int i = 0; i < scene.Count; i++) Assert.Same(tree[i], scene[i]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnlockEverythingStoresTheTreeOnlyWhenTheOnboardingWasDoneInMemory(bool doneInMemory)
    {
        using var shop = LoadedShopWithProgress();
        shop.gm.isOnboardingDone = doneInMemory;

        shop.gm.UnlockEverything();

        Assert.Equal(doneInMemory, shop.Store.HasKey("SaveFile"));
        if (doneInMemory)
            Assert.Equal(3, RecordJson.FromJson<SavedData>(shop.Store.GetString("SaveFile"))!.unlockedAssistants);
    }
}
