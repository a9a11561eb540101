/*
 * Checks how the game manager joins the scene's data records into one tree, stores it as JSON and
 * binds it again at the next start. After a load the scene objects and the tree hold the same
 * instances, which is why many checks compare references: a change on either side needs no
 * copying. Pausing, destroying the manager and creating a tree can each cause a write, and the
 * tests cover when the basic onboarding flag holds that back. A restart is played by passing one
 * ShopFixture to the next, which disposes the first world but takes over its store.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class SaveFileTests
{
    [Fact]
    public void FirstStartBuildsTheTreeOutOfTheSceneRecordsThemselves()
    {
        using var shop = new ShopFixture();
        // Taken before the load, because loading may swap the records that the scene objects hold.
        var authored = shop.SceneRecords();

        shop.gm.LoadSaveFile();

        Assert.Equal(authored.Count, shop.TreeRecords().Count);
        // Reference equality matters here: a tree of equal copies would pass a value check, yet
        // later changes in the scene would not reach it.
        for (int i = 0; i < authored.Count; i++) Assert.Same(authored[i], shop.TreeRecords()[i]);
        Assert.Equal(1, shop.gm.saveFile.currentDay);
        Assert.Equal(1, shop.gm.currentDay);
        Assert.Same(shop.gm.saveFile.workerUpgradeData, shop.gm.workerUpgradeData);
        Assert.Same(shop.gm.saveFile.customerUpgradeData, shop.gm.customerUpgradeData);
        Assert.False(shop.cashCounter.isCashierUnlocked);
        Assert.False(shop.Store.HasKey("SaveFile")); // the basic onboarding is not done yet
    }

    [Fact]
    public void PausingStoresNothingUntilTheBasicOnboardingIsDoneThenTheWholeTree()
    {
        using var shop = new ShopFixture();
        shop.gm.LoadSaveFile();
        shop.gm.ReadOnboardingFlags();

        shop.world.SetPaused(true);
        Assert.False(shop.Store.HasKey("SaveFile"));

        shop.Store.SetInt("Onboarding_Basic", 1);
        // The manager works from its own flag, so writing the key is not enough; it has to read
        // the store again before a pause may save.
        shop.gm.ReadOnboardingFlags();
        shop.world.SetPaused(false);
        Assert.False(shop.Store.HasKey("SaveFile")); // resuming stores nothing
        shop.world.SetPaused(true);

        Assert.Equal(ShopFixture.NewTreeJson, shop.Store.GetString("SaveFile"));
    }

    [Fact]
    public void SaveFileIsCompactJsonWithTheFieldsInDeclarationOrder()
    {
        using var shop = new ShopFixture();
        // Called while the flag is still off, since creating a tree with the flag on stores it at
        // once and would hide whether StoreSaveFile did the writing.
        shop.gm.CreateNewData();
        shop.gm.isOnboardingDone = true;

        shop.gm.StoreSaveFile();

        // Comparing the raw text pins key order and spacing as well as values, so reordering or
        // renaming a record's fields fails here.
        Assert.Equal(ShopFixture.NewTreeJson, shop.Store.GetString("SaveFile"));
    }

    [Fact]
    public void StoredTreeReadsBackIntoTheSameTreeAndReplacesTheAuthoredValues()
    {
        // Has no using of its own because the constructor of the second fixture disposes this
        // world.
        var first = new ShopFixture();
        first.gm.LoadSaveFile();
        first.gm.isOnboardingDone = true;
        // The values set from here on differ from the authored ones, such as 999 against 120, so
        // an authored value that wrongly survives the load is noticed.
        first.areas[0].sellingPoints[1].data.maxMoneyToUnlock = 999;
        first.areas[0].sellingPoints[1].data.moneyPaid = 30;
        first.areas[0].onlineShops[0].data.stockUpgradeLevel = 2;
        first.areas[1].moneyPiles[1].data.isUsed = true;
        first.gm.saveFile.isCashierUnlocked = true;
        first.gm.saveFile.currentDay = 4;
        first.gm.saveFile.currentTimeElapsed = 33;
        first.gm.saveFile.doesIceCreamMatch = true;
        first.gm.workerUpgradeData.workerSpeedLevel = 3;
        first.gm.customerUpgradeData.vipTipsLevel = 1;
        first.gm.StoreSaveFile();
        string stored = first.Store.GetString("SaveFile");

        using var second = new ShopFixture(first);
        second.gm.LoadSaveFile();

        // Writing the loaded tree again must give the same text, which covers the fields that have
        // no check of their own below.
        Assert.Equal(stored, RecordJson.ToJson(second.gm.saveFile));
        Assert.Equal(999, second.areas[0].sellingPoints[1].data.maxMoneyToUnlock);
        Assert.Equal(30, second.areas[0].sellingPoints[1].data.moneyPaid);
        Assert.Equal(2, second.areas[0].onlineShops[0].data.stockUpgradeLevel);
        Assert.True(second.areas[1].moneyPiles[1].data.isUsed);
        Assert.Equal(4, second.gm.currentDay);
        Assert.True(second.gm.doesIceCreamMatch);
        Assert.True(second.cashCounter.isCashierUnlocked);
        Assert.Equal(3, second.gm.workerUpgradeData.workerSpeedLevel);
        Assert.Same(second.gm.saveFile.workerUpgradeData, second.gm.workerUpgradeData);
        Assert.Same(second.gm.saveFile.customerUpgradeData, second.gm.customerUpgradeData);
        var scene = second.SceneRecords();
        var tree = second.TreeRecords();
        for (int i = 0; i < scene.Count; i++) Assert.Same(tree[i], scene[i]);
        Assert.Equal(0, second.Warnings);
    }

    [Fact]
    public void PayingAtABoundSellingPointChangesTheTreeWithoutACopyStep()
    {
        // Stores and reloads first, so that the records under test come out of the JSON and not
        // straight from the scene.
        var first = new ShopFixture();
        first.gm.LoadSaveFile();
        first.gm.isOnboardingDone = true;
        first.gm.StoreSaveFile();
        using var shop = new ShopFixture(first);
        shop.gm.LoadSaveFile();
        shop.gm.isOnboardingDone = true;

        // Changes only the scene object's record. The tree shows the 10 because both refer to one
        // instance, and the pause then writes it out.
        shop.areas[1].sellingPoints[0].data.moneyPaid += 10;
        shop.areas[0].moneyPiles[0].data.isUsed = true;

        Assert.Equal(10, shop.gm.saveFile.allAreas[1].sellingPoints[0].moneyPaid);
        Assert.True(shop.gm.saveFile.allAreas[0].moneyPiles[0].isUsed);
        shop.world.SetPaused(true);
        var stored = RecordJson.FromJson<SavedData>(shop.Store.GetString("SaveFile"))!;
        Assert.Equal(10, stored.allAreas[1].sellingPoints[0].moneyPaid);
        Assert.True(stored.allAreas[0].moneyPiles[0].isUsed);
    }

    [Fact]
    public void DestroyingTheGameManagerStoresTheTree()
    {
        using var shop = new ShopFixture();
        shop.gm.LoadSaveFile();
        shop.gm.isOnboardingDone = true;
        shop.areas[0].data.moneyPaid = 7;

        Object.Destroy(shop.gm.gameObject);
        // One frame is stepped so that the destruction is carried out before the store is read.
        shop.world.Step(1f / 60f);

        var stored = RecordJson.FromJson<SavedData>(shop.Store.GetString("SaveFile"))!;
        Assert.Equal(7, stored.allAreas[0].areaData.moneyPaid);
    }

    [Fact]
    public void DestroyingAGameManagerThatNeverLoadedStoresNothing()
    {
        using var shop = new ShopFixture(wake: false);
        // With the flag on, the missing tree is the only thing left that can prevent a write. The
        // error count below shows that the manager also goes away without logging an error.
        shop.gm.isOnboardingDone = true;

        Object.Destroy(shop.gm.gameObject);
        shop.world.Step(1f / 60f);

        Assert.False(shop.Store.HasKey("SaveFile"));
        Assert.Equal(0, shop.world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void CreatingATreeStoresItAtOnceWhenTheOnboardingIsAlreadyDone()
    {
        using var shop = new ShopFixture();
        // The flag is set before the tree is created, so the write comes from CreateNewData itself
        // with no pause or explicit save.
        shop.gm.isOnboardingDone = true;

        shop.gm.CreateNewData();

        Assert.Equal(ShopFixture.NewTreeJson, shop.Store.GetString("SaveFile"));
    }

    [Fact]
    public void StoredTreeWithMoreSellingPointsThanTheSceneKeepsTheExtraEntries()
    {
        var tree = RecordJson.FromJson<SavedData>(ShopFixture.NewTreeJson)!;
        // The second area of the scene has one selling point and two piles, so these entries have
        // no object to bind to. They must still come through a load and a store unchanged, or
        // progress held in them would be lost.
        tree.allAreas[1].sellingPoints.Add(new SellingPointData { isUnlocked = true, moneyPaid = 5, maxMoneyToUnlock = 77, currentCapacity = 3, maxCapacity = 9 });
        tree.allAreas[1].moneyPiles.Add(new MoneyPileData { amount = 12 });
        string json = RecordJson.ToJson(tree);
        using var shop = new ShopFixture();
        shop.Store.SetString("SaveFile", json);
        shop.Store.SetInt("Onboarding_Basic", 1);
        shop.gm.ReadOnboardingFlags();

        shop.gm.LoadSaveFile();
        shop.gm.StoreSaveFile();

        Assert.Equal(json, shop.Store.GetString("SaveFile"));
        Assert.Equal(0, shop.Warnings);
    }

    /// <summary>
    /// The number is how many scene records find no stored partner. The fixture has nine: five in
    /// the first area (its own, two selling points, one shop, one pile) and four in the second (its
    /// own, one selling point, two piles). Losing the second area therefore gives 4, a null first
    /// area 5 and no areas 9.
    /// </summary>
    public static TheoryData<string, Func<SavedData, SavedData>, int> ShortTrees => new()
    {
        { "the second area is missing", t => { t.allAreas.RemoveAt(1); return t; }, 4 },
        { "a selling point is missing", t => { t.allAreas[0].sellingPoints.RemoveAt(1); return t; }, 1 },
        { "an area has no pile list", t => { t.allAreas[1].moneyPiles = null!; return t; }, 2 },
        { "an area has no own record", t => { t.allAreas[0].areaData = null!; return t; }, 1 },
        { "an area entry is null", t => { t.allAreas[0] = null!; return t; }, 5 },
        { "an online shop entry is null", t => { t.allAreas[0].onlineShops[0] = null!; return t; }, 1 },
        { "there are no areas at all", t => { t.allAreas = null!; return t; }, 9 },
    };

    [Theory]
    [MemberData(nameof(ShortTrees))]
    public void StoredTreeShorterThanTheSceneFallsBackToTheAuthoredRecords(string fault, Func<SavedData, SavedData> shorten, int missing)
    {
        // The text only names the case in the test results.
        _ = fault;
        var first = new ShopFixture();
        first.gm.LoadSaveFile();
        foreach (var sp in first.areas[0].sellingPoints) sp.data.moneyPaid = 11; // stored values differ from authored
        foreach (var p in first.areas[1].moneyPiles) p.data.isUsed = true;
        first.areas[0].data.moneyPaid = 11;
        first.areas[0].onlineShops[0].data.moneyPaid = 11;
        // The trip through JSON makes a separate tree, so cutting pieces out of it leaves the
        // records of the first fixture alone.
        string json = RecordJson.ToJson(shorten(RecordJson.FromJson<SavedData>(RecordJson.ToJson(first.gm.saveFile))!));
        using var shop = new ShopFixture(first);
        var authored = shop.SceneRecords();
        shop.Store.SetString("SaveFile", json);

        shop.gm.LoadSaveFile();

        var scene = shop.SceneRecords();
        var tree = shop.TreeRecords();
        Assert.Equal(scene.Count, tree.Count);
        int fellBack = 0;
        for (int i = 0; i < scene.Count; i++)
        {
            Assert.Same(scene[i], tree[i]);
            // A record that is still the instance seen before the load was kept from the scene;
            // one read from the store is a different object.
            if (ReferenceEquals(scene[i], authored[i])) fellBack++;
        }
        Assert.Equal(missing, fellBack);
        // One warning covers the whole load, whether one record is missing or all nine.
        Assert.Equal(1, shop.Warnings);

        // Saving now writes the completed tree, so the gaps are gone from the store and the next
        // load finds a partner for each scene record.
        shop.gm.isOnboardingDone = true;
        shop.gm.StoreSaveFile();
        var stored = RecordJson.FromJson<SavedData>(shop.Store.GetString("SaveFile"))!;
        Assert.Equal(2, stored.allAreas.Count);
        Assert.Equal(2, stored.allAreas[0].sellingPoints.Count);
        Assert.Single(stored.allAreas[0].onlineShops);
        Assert.Equal(2, stored.allAreas[1].moneyPiles.Count);
        Assert.NotNull(stored.allAreas[0].areaData);
    }

    /// <summary>
    /// The cases differ in kind: cut-off or plain text fails to parse, "null" is valid JSON but
    /// yields no tree, and the last two parse but have the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{\"allAreas\":[{\"areaData\":")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"allAreas\":\"many\"}")]
    public void UnreadableSaveFileIsKeptAsideAndANewTreeIsBuilt(string broken)
    {
        using var shop = new ShopFixture();
        shop.Store.SetString("SaveFile", broken);
        shop.Store.SetInt("Onboarding_Basic", 1);
        var authored = shop.SceneRecords();

        shop.gm.LoadSaveFile();

        Assert.Equal(broken, shop.Store.GetString("SaveFile_corrupt"));
        Assert.Equal(1, shop.Warnings);
        var tree = shop.TreeRecords();
        for (int i = 0; i < authored.Count; i++) Assert.Same(authored[i], tree[i]);
        Assert.Equal(1, shop.gm.currentDay);

        // With the flag read, the pause may store the new tree over the broken text. The copy kept
        // aside must not be touched by that write.
        shop.gm.ReadOnboardingFlags();
        shop.world.SetPaused(true);
        Assert.Equal(ShopFixture.NewTreeJson, shop.Store.GetString("SaveFile"));
        Assert.Equal(broken, shop.Store.GetString("SaveFile_corrupt"));
    }

    [Fact]
    public void StoredTreeWithoutUpgradeRecordsStartsTheirLevelsAtZero()
    {
        using var shop = new ShopFixture();
        // Neither upgrade record is in the text, so the load has to create both and share them
        // between the tree and the manager.
        shop.Store.SetString("SaveFile", "{\"allAreas\":[],\"currentDay\":3,\"unlockedAssistants\":2}");

        shop.gm.LoadSaveFile();

        Assert.NotNull(shop.gm.workerUpgradeData);
        Assert.Same(shop.gm.saveFile.workerUpgradeData, shop.gm.workerUpgradeData);
        Assert.Same(shop.gm.saveFile.customerUpgradeData, shop.gm.customerUpgradeData);
        Assert.Equal(0, shop.gm.customerUpgradeData.customerMoneyLevel);
        Assert.Equal(3, shop.gm.currentDay);
        Assert.Equal(2, shop.gm.saveFile.unlockedAssistants);
    }

    [Fact]
    public void UnknownKeysAreIgnoredAndMissingKeysKeepNewRecordValues()
    {
        using var shop = new ShopFixture();
        shop.Store.SetString("SaveFile",
            "{\"version\":7,\"allAreas\":[{\"areaData\":{\"isUnlocked\":true,\"colour\":\"red\"},\"sellingPoints\":[{\"maxCapacity\":4}]}]," +
            "\"workerUpgradeData\":{\"playerCapcityLevel\":2},\"customerUpgradeData\":{}}");

        shop.gm.LoadSaveFile();

        var area = shop.gm.saveFile.allAreas[0];
        Assert.True(area.areaData.isUnlocked);
        Assert.Equal(0, area.areaData.maxMoneyToUnlock);
        Assert.Equal(4, shop.areas[0].sellingPoints[0].data.maxCapacity);
        // The authored table is unlocked, but the stored record does not mention that key and so
        // reads as false. A stored record replaces the authored one as a whole; the two are not
        // merged field by field.
        Assert.False(shop.areas[0].sellingPoints[0].data.isUnlocked);
        Assert.Equal(2, shop.gm.workerUpgradeData.playerCapcityLevel);
        Assert.Equal(1, shop.gm.saveFile.currentDay); // missing reads as 0, which is before the first day
    }
}
