using Creamery.Game;

namespace Creamery.Game.Tests.Core;

/// <summary>
/// A small shop: area 0 with two selling points, one online shop and one money pile; area 1 with one selling point
/// and two money piles; a cash counter and the game manager. Every authored record has its own values.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public readonly World world;
    public readonly GameManager gm;
    public readonly CashCounter cashCounter;
    public readonly UnlockableArea[] areas;

    /// <summary>The JSON of a new tree built from this fixture's authored records.</summary>
    public const string NewTreeJson =
        "{\"allAreas\":[" +
        "{\"areaData\":{\"isUnlocked\":true,\"moneyPaid\":0,\"maxMoneyToUnlock\":0}," +
        "\"sellingPoints\":[{\"isUnlocked\":true,\"moneyPaid\":0,\"maxMoneyToUnlock\":50,\"currentCapacity\":0,\"maxCapacity\":8}," +
        "{\"isUnlocked\":false,\"moneyPaid\":0,\"maxMoneyToUnlock\":120,\"currentCapacity\":0,\"maxCapacity\":10}]," +
        "\"onlineShops\":[{\"isUnlocked\":false,\"moneyPaid\":0,\"maxMoneyToUnlock\":300,\"currentCapacity\":0,\"maxCapacity\":100,\"stockUpgradeLevel\":0,\"speedUpgradeLevel\":0}]," +
        "\"moneyPiles\":[{\"isUsed\":false,\"amount\":250}]}," +
        "{\"areaData\":{\"isUnlocked\":false,\"moneyPaid\":0,\"maxMoneyToUnlock\":500}," +
        "\"sellingPoints\":[{\"isUnlocked\":false,\"moneyPaid\":0,\"maxMoneyToUnlock\":200,\"currentCapacity\":0,\"maxCapacity\":12}]," +
        "\"onlineShops\":[]," +
        "\"moneyPiles\":[{\"isUsed\":false,\"amount\":1000},{\"isUsed\":false,\"amount\":40}]}]," +
        "\"isCashierUnlocked\":false,\"unlockedAssistants\":0," +
        "\"workerUpgradeData\":{\"playerCapcityLevel\":0,\"playerFillSpeedLevel\":0,\"workerCapacityLevel\":0,\"workerSpeedLevel\":0}," +
        "\"customerUpgradeData\":{\"vipPopularityLevel\":0,\"vipTipsLevel\":0,\"customerCapacityLevel\":0,\"customerSpeedLevel\":0,\"customerMoneyLevel\":0}," +
        "\"currentDay\":1,\"currentTimeElapsed\":0,\"doesIceCreamMatch\":false}";

    /// <summary>A fresh world, or the scene rebuilt over the store of <paramref name="previous"/> (a restart).</summary>
    /// <param name="wake">False keeps the game manager's object inactive, so its start-up never runs.</param>
    public ShopFixture(ShopFixture? previous = null, bool wake = true)
    {
        previous?.world.Dispose();
        world = previous is null ? new World() : new World(new WorldOptions { Store = previous.world.Store });

        var area0 = NewArea("Area0", new UnlockableAreaData { isUnlocked = true });
        area0.sellingPoints = new[]
        {
            NewPlace<SellingPoint>(area0, "Table0").With(sp => sp.data = new SellingPointData { isUnlocked = true, maxMoneyToUnlock = 50, maxCapacity = 8 }),
            NewPlace<SellingPoint>(area0, "Table1").With(sp => sp.data = new SellingPointData { maxMoneyToUnlock = 120, maxCapacity = 10 }),
        };
        area0.onlineShops = new[]
        {
            NewPlace<OnlineShop>(area0, "Shop0").With(s => s.data = new OnlineShopData { maxMoneyToUnlock = 300, maxCapacity = 100 }),
        };
        area0.moneyPiles = new[]
        {
            NewPlace<MoneyPile>(area0, "Pile0").With(p => p.data = new MoneyPileData { amount = 250 }),
        };

        var area1 = NewArea("Area1", new UnlockableAreaData { maxMoneyToUnlock = 500 });
        area1.sellingPoints = new[]
        {
            NewPlace<SellingPoint>(area1, "Table2").With(sp => sp.data = new SellingPointData { maxMoneyToUnlock = 200, maxCapacity = 12 }),
        };
        area1.moneyPiles = new[]
        {
            NewPlace<MoneyPile>(area1, "Pile1").With(p => p.data = new MoneyPileData { amount = 1000 }),
            NewPlace<MoneyPile>(area1, "Pile2").With(p => p.data = new MoneyPileData { amount = 40 }),
        };
        areas = new[] { area0, area1 };

        var counter = new GameObject("CashCounter");
        counter.SetActive(false);
        cashCounter = counter.AddComponent<CashCounter>();
        var gmObject = new GameObject("GameManager");
        if (!wake) gmObject.SetActive(false);
        gm = gmObject.AddComponent<GameManager>();
        gm.unlockableAreas = areas;
        gm.cashCounter = cashCounter;
        gm.defaultMoney = 75;
    }

    public PreferenceStore Store => world.Store;

    /// <summary>All records the scene objects hold, in save-file order.</summary>
    public List<object> SceneRecords()
    {
        var all = new List<object>();
        foreach (var a in areas)
        {
            all.Add(a.data);
            foreach (var sp in a.sellingPoints) all.Add(sp.data);
            foreach (var s in a.onlineShops) all.Add(s.data);
            foreach (var p in a.moneyPiles) all.Add(p.data);
        }
        return all;
    }

    /// <summary>All records of the tree, in order.</summary>
    public List<object> TreeRecords()
    {
        var all = new List<object>();
        foreach (var a in gm.saveFile.allAreas)
        {
            all.Add(a.areaData);
            all.AddRange(a.sellingPoints);
            all.AddRange(a.onlineShops);
            all.AddRange(a.moneyPiles);
        }
        return all;
    }

    public int Warnings => world.Log.Count(LogLevel.Warning);

    // The places stay inactive: these tests are about the records they hold, not about their own start steps.
    private static UnlockableArea NewArea(string name, UnlockableAreaData data)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var area = go.AddComponent<UnlockableArea>();
        area.data = data;
        return area;
    }

    private static T NewPlace<T>(UnlockableArea area, string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(area.transform, false);
        return go.AddComponent<T>();
    }

    public void Dispose() => world.Dispose();
}

internal static class FixtureExtensions
{
    public static T With<T>(this T item, Action<T> set)
    {
        set(item);
        return item;
    }
}
