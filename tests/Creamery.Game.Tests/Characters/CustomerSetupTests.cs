/*
 * Checks the state a customer has right after it is instantiated: capacity, speed, skin, slots and
 * paths, together with the counter's display and queue places. The fixture supplies the templates
 * and upgrade tables, and the tests change these before instantiating, because a customer reads
 * them as it is set up. Most checks therefore need no frames.
 */
using Creamery.Game;
using Creamery.Game.Tests.Shop;

namespace Creamery.Game.Tests.Characters;

public class CustomerSetupTests
{
    /// <summary>
    /// A value of 2.9 must give 2, where rounding would give 3; 4 shows that a whole value passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(4f, 4)]
    public void ARegularCustomerTakesItsCapacityTruncatedAndASpeedNearTheUpgradedOne(float capacity, int expected)
    {
        using var f = new ShopLoopFixture();
        f.capacity.info[0].value = capacity;
        f.speed.info[0].value = 3f;
        // The speed varies from customer to customer, so twenty are made to test the range of 0.5
        // either side of the upgraded 3.
        for (int i = 0; i < 20; i++)
        {
            var npc = Object.Instantiate(f.customerTemplate, ShopLoopFixture.SpawnAt, Quaternion.Identity).GetComponent<NPC>()!;
            Assert.Equal(expected, npc.data.maxCapacity);
            Assert.InRange(npc.data.walkingSpeed, 2.5f, 3.5f);
            Assert.Equal(npc.data.walkingSpeed, npc.agent.speed);
        }
    }

    [Fact]
    public void TheCustomerUpgradeLevelsPickTheEntries()
    {
        using var f = new ShopLoopFixture();
        // Level 1 is an index counted from zero and picks the second entry, so the capacity is 3
        // and not 1.
        f.capacity.info = new[] { new UpgradeData { value = 1 }, new UpgradeData { value = 3 } };
        f.gm.customerUpgradeData.customerCapacityLevel = 1;
        var npc = Object.Instantiate(f.customerTemplate, ShopLoopFixture.SpawnAt, Quaternion.Identity).GetComponent<NPC>()!;
        Assert.Equal(1, npc.data.capacityUpgradeLevel);
        Assert.Equal(3, npc.data.maxCapacity);
    }

    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 20f)]
    public void AVipKeepsItsTemplatesStatsAndRushesOnlyInTheVipOnlyVariant(bool vipOnly, float speed)
    {
        // The upgrade capacity of 1 is there to be ignored: a VIP's capacity must equal its number
        // of tray slots.
        using var f = new ShopLoopFixture(customerCapacity: 1, variant: gm => gm.spawnOnlyVIPs = vipOnly);
        var vip = Object.Instantiate(f.vipTemplate, ShopLoopFixture.SpawnAt, Quaternion.Identity).GetComponent<NPC>()!;
        Assert.Equal(speed, vip.agent.speed);
        Assert.Equal(vip.trayPoints.Length, vip.data.maxCapacity);
    }

    [Fact]
    public void EveryBodyPartOfACustomerWearsTheSameSkinFromItsOptions()
    {
        using var f = new ShopLoopFixture();
        var seen = new HashSet<Color>();
        for (int i = 0; i < 30; i++)
        {
            var npc = Object.Instantiate(f.customerTemplate, ShopLoopFixture.SpawnAt, Quaternion.Identity).GetComponent<NPC>()!;
            var skin = npc.renderers[0].sharedMaterial!;
            Assert.Contains(skin, npc.skinOptions);
            Assert.All(npc.renderers, r => Assert.Same(skin, r.sharedMaterial));
            seen.Add(skin.color);
        }
        // Thirty customers make it very unlikely that a random choice gives one colour throughout.
        Assert.True(seen.Count > 1, "skins are chosen at random");
    }

    [Fact]
    public void ACloneCarriesItsOwnSlotsAndTheWayBackEndsAtItsSpawnPoint()
    {
        using var f = new ShopLoopFixture();
        f.Table(new Vector3(-4f, 0f, 0f), stock: 2);
        f.tw.Step();
        var a = f.SpawnCustomer();
        var b = f.SpawnCustomer();
        Assert.NotSame(a.trayPoints[0].point, b.trayPoints[0].point);
        Assert.True(a.trayPoints[0].point.IsChildOf(a.transform));
        // The way in is the door alone. The way out passes the same door first and then goes on to
        // the spawn point.
        Assert.Equal(new[] { f.spawner.doorPoints[0] }, a.inPath);
        Assert.Equal(new[] { f.spawner.doorPoints[0], f.spawner.customerSpawnPoints[0] }, a.outPath);
        Assert.Equal(NPCTask.Enter, a.currentTask);
        // Already heading for the door without a further step, which shows that the destination is
        // set during spawning.
        Assert.Equal(f.spawner.doorPoints[0].position.Z, a.agent.destination.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCounterShowsItsEntryAndCollidersForTheCashierState(bool hired)
    {
        using var f = new ShopLoopFixture();
        f.counter.isCashierUnlocked = hired;
        // The counter gets its cashier state before the first frame, so it starts in that state
        // instead of being unlocked later.
        f.tw.Step();
        Assert.Equal(!hired, f.counter.entryPoint.activeSelf);
        Assert.Equal(!hired, f.counter.lockedCollider.activeSelf);
        Assert.Equal(hired, f.counter.unlockedCollider.activeSelf);
    }

    [Fact]
    public void TheCounterHandsOutTheLowestFreeQueuePlace()
    {
        using var f = new ShopLoopFixture();
        var q = f.counter.queuePositions;
        Assert.Equal(0, f.counter.GetEmptyPosition());
        // With places 0 and 2 taken the answer is the gap at 1, not the place after the last one
        // taken. A full queue gives -1, which callers must not use as an index.
        q[0].isOccupied = true;
        q[2].isOccupied = true;
        Assert.Equal(1, f.counter.GetEmptyPosition());
        foreach (var p in q) p.isOccupied = true;
        Assert.Equal(-1, f.counter.GetEmptyPosition());
    }
}
