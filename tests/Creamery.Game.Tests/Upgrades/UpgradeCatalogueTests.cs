/*
 * Checks how an upgrade asset turns a stored level into a stat value and a price, and how
 * UpgradeLevels maps an upgrade type to one persisted counter. The asset tests build small entry
 * arrays in memory, where the array index is the level, and read them through GetValue, GetCount,
 * GetPrice and IsMaxLevel. The level tests pass fresh data holders to RaiseLevel and GetLevel and
 * then look at the counters directly. The Capacity asset is shared between tests, so no test may
 * change it.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Upgrades;

public class UpgradeCatalogueTests
{
    /// <summary>
    /// Tuple order becomes entry order, so the position of a pair is the level at which its value
    /// applies. Its cost is the price of reaching that level from the one before.
    /// </summary>
    private static UpgradeSO Asset(UpgradeTypes type, params (float value, float cost)[] levels) => new()
    {
        upgradeType = type,
        info = levels.Select(l => new UpgradeData { value = l.value, cost = l.cost }).ToArray(),
    };

    /// <summary>
    /// Five entries give levels 0 to 4. The leading cost of 0 belongs to the starting level, and
    /// GetPrice(0) skips it and returns 150.
    /// </summary>
    private static readonly UpgradeSO Capacity = Asset(UpgradeTypes.Player_Capacity, (4, 0), (6, 150), (8, 400), (10, 900), (12, 1800));

    [Fact]
    public void AtLevelZeroTheStatIsTheFirstEntryAndTheFirstPurchaseCostsTheSecond()
    {
        Assert.Equal(4, Capacity.GetValue(0));
        Assert.Equal(150, Capacity.GetPrice(0));
    }

    [Fact]
    public void AnAssetWithNEntriesCanBeBoughtNMinusOneTimes()
    {
        int level = 0, purchases = 0;
        double spent = 0;
        // The price has to be read before the level goes up: levels 0, 1, 2 and 3 charge 150, 400,
        // 900 and 1800, and IsMaxLevel ends the loop at 4, the last index.
        while (!Capacity.IsMaxLevel(level))
        {
            spent += Capacity.GetPrice(level);
            level++;
            purchases++;
        }

        Assert.Equal(4, purchases);
        Assert.Equal(150 + 400 + 900 + 1800, spent);
        Assert.Equal(12, Capacity.GetCount(level));
        Assert.Equal(1800, Capacity.GetPrice(level)); // the last entry again; nothing is offered at this level
    }

    [Theory]
    [InlineData(2.99f, 2)]
    [InlineData(4.9f, 4)]
    [InlineData(3f, 3)]
    [InlineData(0.5f, 0)]
    public void CountsAreTruncatedTowardZero(float value, int count)
    {
        // The cases 2.99 and 4.9 would become 3 and 5 if the value were rounded, so they pin down
        // truncation.
        var asset = Asset(UpgradeTypes.CustomerCapacity, (value, 0));

        Assert.Equal(count, asset.GetCount(0));
    }

    [Theory]
    [InlineData(UpgradeTypes.Unlock_Cashier, 0, 500)]
    [InlineData(UpgradeTypes.Unlock_Assistant, 0, 500)]
    [InlineData(UpgradeTypes.Unlock_Assistant, 1, 500)]
    [InlineData(UpgradeTypes.Unlock_Cashier, 7, 500)]
    public void AOneTimeUnlockCostsItsSecondEntryWhateverTheLevel(UpgradeTypes type, int level, double price)
    {
        // The three costs differ so that a wrong index shows. A levelled lookup would give 900 at
        // level 1, and level 7 lies beyond the array, yet 500 is expected each time.
        var asset = Asset(type, (0, 20), (1, 500), (2, 900));

        Assert.Equal(price, asset.GetPrice(level));
    }

    [Fact]
    public void AOneTimeUnlockWithASingleEntryCostsThatEntry()
    {
        // There is no second entry to charge here, so the price has to fall back to index 0
        // instead of reading past the array.
        var asset = Asset(UpgradeTypes.Unlock_Cashier, (0, 350));

        Assert.Equal(350, asset.GetPrice(0));
    }

    [Fact]
    public void AStoredLevelPastTheLastEntryReadsTheLastEntry()
    {
        // Level 9 is held to index 4 for the value. The price, which normally looks one entry
        // further, is held to the same index.
        Assert.Equal(12, Capacity.GetValue(9));
        Assert.Equal(1800, Capacity.GetPrice(9));
    }

    /// <summary>
    /// Pairs each levelled type with the counter it should own. The selectors take all three
    /// holders so that one signature fits every row; the one-time unlocks are absent because they
    /// have no counter.
    /// </summary>
    public static TheoryData<UpgradeTypes, Func<WorkerUpgradeData, CustomerUpgradeData, OnlineShopData, int>> LevelFields => new()
    {
        { UpgradeTypes.Player_Capacity, (w, c, s) => w.playerCapcityLevel },
        { UpgradeTypes.Player_FillSpeed, (w, c, s) => w.playerFillSpeedLevel },
        { UpgradeTypes.Worker_Capacity, (w, c, s) => w.workerCapacityLevel },
        { UpgradeTypes.Worker_WalkSpeed, (w, c, s) => w.workerSpeedLevel },
        { UpgradeTypes.OnlineShop_Stock, (w, c, s) => s.stockUpgradeLevel },
        { UpgradeTypes.OnlineShop_Speed, (w, c, s) => s.speedUpgradeLevel },
        { UpgradeTypes.VipPopularity, (w, c, s) => c.vipPopularityLevel },
        { UpgradeTypes.VipTips, (w, c, s) => c.vipTipsLevel },
        { UpgradeTypes.CustomerCapacity, (w, c, s) => c.customerCapacityLevel },
        { UpgradeTypes.CustomerSpeed, (w, c, s) => c.customerSpeedLevel },
        { UpgradeTypes.CustomerMoney, (w, c, s) => c.customerMoneyLevel },
    };

    [Theory]
    [MemberData(nameof(LevelFields))]
    public void RaisingALevelledStatAddsOneToItsOwnPersistedLevelOnly(UpgradeTypes type, Func<WorkerUpgradeData, CustomerUpgradeData, OnlineShopData, int> field)
    {
        // The holders must be new for each case, because the total below is compared with an
        // absolute number.
        var w = new WorkerUpgradeData();
        var c = new CustomerUpgradeData();
        var s = new OnlineShopData();

        // Two raises tell adding one apart from setting the level to one.
        Assert.True(UpgradeLevels.RaiseLevel(type, w, c, s));
        Assert.True(UpgradeLevels.RaiseLevel(type, w, c, s));

        Assert.Equal(2, field(w, c, s));
        Assert.Equal(2, UpgradeLevels.GetLevel(type, w, c, s));
        // The expected field already holds 2, so a total of 2 means nothing was added to the other
        // counters. A new levelled counter has to join this sum to be covered.
        int total = w.playerCapcityLevel + w.playerFillSpeedLevel + w.workerCapacityLevel + w.workerSpeedLevel
            + c.vipPopularityLevel + c.vipTipsLevel + c.customerCapacityLevel + c.customerSpeedLevel + c.customerMoneyLevel
            + s.stockUpgradeLevel + s.speedUpgradeLevel;
        Assert.Equal(2, total);
    }

    [Theory]
    [InlineData(UpgradeTypes.Unlock_Cashier)]
    [InlineData(UpgradeTypes.Unlock_Assistant)]
    public void OneTimeUnlocksHaveNoLevelToRaise(UpgradeTypes type)
    {
        var w = new WorkerUpgradeData();
        var c = new CustomerUpgradeData();

        // The null shop holder shows that an unlock type is answered without touching shop data.
        // False reports that no level was raised.
        Assert.False(UpgradeLevels.RaiseLevel(type, w, c, null));
        Assert.Equal(0, UpgradeLevels.GetLevel(type, w, c, null));
    }
}
