/*
 * Guards the authored upgrade data: the Assets table names each asset with its type and the
 * direction of its values, and the tests load them by name through UpgradeSO.Load. The same table
 * feeds the coverage check, so a new UpgradeTypes value fails until a row for it is added. The
 * last tests cover Load itself. Tests that load assets open a World first, and its log receives
 * the warning for an unknown name.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Upgrades;

public class AuthoredUpgradeTests
{
    /// <summary>Every authored asset, its type, and whether its value grows (+1) or shrinks (−1) with the level.</summary>
    public static TheoryData<string, UpgradeTypes, int> Assets => new()
    {
        { "Player_Capacity", UpgradeTypes.Player_Capacity, +1 },
        { "Player_FillSpeed", UpgradeTypes.Player_FillSpeed, -1 }, // seconds per ice cream
        { "Worker_Capacity", UpgradeTypes.Worker_Capacity, +1 },
        { "Worker_WalkSpeed", UpgradeTypes.Worker_WalkSpeed, +1 },
        { "Unlock_Cashier", UpgradeTypes.Unlock_Cashier, 0 },
        { "OnlineShop_Stock", UpgradeTypes.OnlineShop_Stock, +1 },
        { "OnlineShop_Speed", UpgradeTypes.OnlineShop_Speed, -1 }, // seconds between revenue steps
        { "VipPopularity", UpgradeTypes.VipPopularity, +1 },
        { "VipTips", UpgradeTypes.VipTips, +1 },
        { "CustomerCapacity", UpgradeTypes.CustomerCapacity, +1 },
        { "CustomerSpeed", UpgradeTypes.CustomerSpeed, +1 },
        { "CustomerMoney", UpgradeTypes.CustomerMoney, +1 },
        { "Unlock_Assistant_1", UpgradeTypes.Unlock_Assistant, 0 },
        { "Unlock_Assistant_2", UpgradeTypes.Unlock_Assistant, 0 },
        { "Unlock_Assistant_3", UpgradeTypes.Unlock_Assistant, 0 },
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void AuthoredAssetsClimbInTheirStatsDirectionAtRisingPrices(string name, UpgradeTypes type, int direction)
    {
        using var world = new World();
        var asset = UpgradeSO.Load(name);

        Assert.NotNull(asset);
        Assert.Equal(type, asset.upgradeType);
        if (direction == 0)
        {
            // Direction 0 marks a one-off unlock: two levels mean a single purchase, whose price
            // is GetPrice(0). The climbing checks below do not apply to it.
            Assert.Equal(2, asset.info.Length);
            Assert.True(asset.GetPrice(0) > 0);
            return;
        }
        Assert.InRange(asset.info.Length, 5, 9); // 4 to 8 purchases
        // Level 0 is what the player starts with, so it costs nothing.
        Assert.Equal(0, asset.info[0].cost);
        for (int k = 1; k < asset.info.Length; k++)
        {
            Assert.True(asset.info[k].cost > asset.info[k - 1].cost, $"{name}: level {k} is not dearer than level {k - 1}");
            // Math.Sign gives −1, 0 or 1, so two neighbouring levels with equal values give 0 and
            // fail in either direction.
            Assert.True(Math.Sign(asset.info[k].value - asset.info[k - 1].value) == direction, $"{name}: level {k} does not improve the stat");
        }
        Assert.True(asset.info[0].value > 0);
    }

    [Fact]
    public void EveryUpgradeTypeHasAnAuthoredAsset()
    {
        // Column 1 is the type. The set folds the three Unlock_Assistant rows into one, and the
        // comparison then fails on a missing type.
        var covered = Assets.Select(row => (UpgradeTypes)row[1]).ToHashSet();

        Assert.Equal(Enum.GetValues<UpgradeTypes>().ToHashSet(), covered);
    }

    [Fact]
    public void AssistantsCostMoreTheLaterTheyAreHired()
    {
        using var world = new World();
        // The three assistants are separate assets of one type, so the price check within a single
        // asset says nothing about their order.
        double first = UpgradeSO.Load("Unlock_Assistant_1")!.GetPrice(0);
        double second = UpgradeSO.Load("Unlock_Assistant_2")!.GetPrice(0);
        double third = UpgradeSO.Load("Unlock_Assistant_3")!.GetPrice(0);

        Assert.True(first < second && second < third);
    }

    [Fact]
    public void AnAssetIsLoadedOnceAndSharedByReference()
    {
        using var world = new World();

        Assert.Same(UpgradeSO.Load("VipTips"), UpgradeSO.Load("VipTips"));
    }

    [Fact]
    public void AMissingAssetGivesNothingAndOneWarning()
    {
        using var world = new World();

        Assert.Null(UpgradeSO.Load("No_Such_Upgrade"));
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
    }
}
