/*
 * Runs the customer spawner in a simulated shop and checks when customers come, how many, of which
 * kind, and how the shop door moves with them. A test builds a ShopLoopFixture, adds tables with
 * stock, lets simulated time pass through f.tw and then reads the spawner's public state. Two
 * numbers matter: npcCount rises when a spawn starts, npcList grows only when the customer exists,
 * so the count can run ahead of the list. The spawner is either active from the fixture on or
 * started by StartSpawner() once the tables stand.
 */
using Creamery.Game;
using Creamery.Game.Tests.Shop;

namespace Creamery.Game.Tests.Characters;

public class NPCManagerTests
{
    [Fact]
    public void WithoutAnUnlockedSellingPointNoCustomerEverComes()
    {
        using var f = new ShopLoopFixture(activeSpawner: true);
        // The table holds five ice creams, so only its being locked can explain that nobody comes.
        f.Table(new Vector3(-4f, 0f, 0f), stock: 5, unlocked: false);
        f.tw.RunFor(20f);
        Assert.Equal(0, f.spawner.npcCount);
        Assert.Empty(f.spawner.npcList);
    }

    [Theory]
    [InlineData(new[] { 3, 2 }, 2)]
    [InlineData(new[] { 2, 0, 0 }, 2)]
    [InlineData(new[] { 1, 0 }, 1)]
    public void CustomersCountedStayBelowBothTheTablesAndTheStock(int[] stocks, int cap)
    {
        // The cap is the smaller of the number of tables and the total stock: stocks 3 and 2 give
        // two tables and five ice creams, so 2; stocks 2, 0 and 0 give three tables but two ice
        // creams, again 2; stocks 1 and 0 give 1.
        using var f = new ShopLoopFixture(customerCapacity: 1, activeSpawner: true);
        for (int i = 0; i < stocks.Length; i++) f.Table(new Vector3(-6f + i * 6f, 0f, 0f), stock: stocks[i]);
        int most = 0, mostListed = 0;
        // The condition returns false on purpose, so the run lasts the full 25 seconds and samples
        // both numbers on the way. A brief overshoot is caught this way, where a look at the end
        // would miss it.
        f.tw.RunUntil(() =>
        {
            most = Math.Max(most, f.spawner.npcCount);
            mostListed = Math.Max(mostListed, f.spawner.npcList.Count);
            Assert.True(f.spawner.npcCount >= f.spawner.npcList.Count);
            return false;
        }, 25f);
        Assert.Equal(cap, most);
        Assert.True(mostListed <= cap);
    }

    [Fact]
    public void NoFurtherCustomerComesUntilStockIsAddedOrOneLeaves()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1, activeSpawner: true);
        var a = f.Table(new Vector3(-4f, 0f, 0f), stock: 1);
        f.Table(new Vector3(4f, 0f, 0f), stock: 1);
        // The empty third table raises the table limit to three while the stock stays at two, so
        // it is the stock that holds the count at two.
        f.Table(new Vector3(0f, 0f, -4f), stock: 0);
        Assert.True(f.tw.RunUntil(() => f.spawner.npcCount == 2, 20f));
        // both customers wait at the counter for the player, so nobody leaves
        bool ok = f.tw.RunUntil(() => f.spawner.npcList.Count == 2 && f.spawner.npcList.TrueForAll(n => n.isWaitingInQueue), 40f);
        Assert.True(ok, string.Join("; ", f.spawner.npcList.ConvertAll(n => $"{n.currentTask} {n.data.currentCapacity} {n.isWaitingInQueue} {n.queuePosition} {n.transform.position} {n.agent.remainingDistance} {n.agent.isStopped}")));
        f.tw.RunFor(10f);
        Assert.Equal(2, f.spawner.npcCount);

        // the stock has to exceed the customers counted, those waiting with their ice creams included
        Stock(f, a, 2);
        f.tw.RunFor(10f);
        Assert.Equal(2, f.spawner.npcCount);
        // Three in stock exceed the two customers counted, and with three tables a third customer
        // is allowed; two in stock only equalled the count.
        Stock(f, a, 3);
        Assert.True(f.tw.RunUntil(() => f.spawner.npcCount == 3, 10f));
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 1.2f, 1.8f)]
    public void TheTickRunsEveryHalfSecondDuringTheOnboardingAndEveryOneAndAHalfOrSoAfter(bool onboardingDone, float min, float max)
    {
        using var f = new ShopLoopFixture(variant: gm => gm.isOnboardingDone = onboardingDone, spawnDelay: 0.1f);
        // No table is added, so no customer can come and the changes of canSpawnNPC show the bare
        // ticks.
        f.StartSpawner();
        var attempts = new List<float>();
        bool was = true;
        f.tw.RunUntil(() =>
        {
            // An attempt shows as canSpawnNPC falling from true to false between two checks. The
            // flag must be back at true before the next tick, or that attempt would go unseen.
            if (was && !f.spawner.canSpawnNPC) attempts.Add(f.world.Clock.time);
            was = f.spawner.canSpawnNPC;
            return attempts.Count >= 5;
        }, 12f);
        Assert.Equal(5, attempts.Count);
        // Five attempts give four gaps, with 0.02 s of slack because times are read only when the
        // condition is checked.
        for (int i = 1; i < attempts.Count; i++)
            Assert.InRange(attempts[i] - attempts[i - 1], min - 0.02f, max + 0.02f);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 2.5f, 4.5f)]
    public void ACustomerIsCreatedOneSecondAfterItsSpawnStartsDuringTheOnboardingAndLaterAfter(bool onboardingDone, float min, float max)
    {
        using var f = new ShopLoopFixture(variant: gm => gm.isOnboardingDone = onboardingDone);
        f.Table(new Vector3(-4f, 0f, 0f), stock: 5);
        f.StartSpawner();
        // The count rises as the spawn starts while the list is still empty, so the time taken
        // here marks the start of the delay being measured.
        Assert.True(f.tw.RunUntil(() => f.spawner.npcCount == 1, 2f));
        Assert.Empty(f.spawner.npcList);
        float counted = f.world.Clock.time;
        Assert.True(f.tw.RunUntil(() => f.spawner.npcList.Count == 1, 6f));
        Assert.InRange(f.world.Clock.time - counted, min - 0.02f, max + 0.05f);
    }

    [Fact]
    public void ACustomerLeavingTriggersASpawnAttemptAtOnce()
    {
        using var f = new ShopLoopFixture(activeSpawner: true, spawnDelay: 0.01f);
        f.tw.Step();
        // The pending tick is cancelled and the flag raised by hand, so the lowered flag and the
        // two pending calls found below can only come from DespawnNPC.
        f.spawner.CancelInvoke(nameof(NPCManager.SpawnNPC));
        f.spawner.canSpawnNPC = true;
        var npc = f.SpawnCustomer();
        f.spawner.DespawnNPC(npc);
        Assert.Empty(f.spawner.npcList);
        Assert.Equal(0, f.spawner.npcCount);
        Assert.False(f.spawner.canSpawnNPC);
        Assert.True(f.spawner.IsInvoking(nameof(NPCManager.SpawnNPC)));
        Assert.True(f.spawner.IsInvoking(nameof(NPCManager.ResetCanSpawnFlag)));
    }

    [Fact]
    public void InTheVipOnlyVariantOneVipPerUnlockedTableComesHalfASecondApart()
    {
        using var f = new ShopLoopFixture(variant: gm => gm.spawnOnlyVIPs = true);
        for (int i = 0; i < 4; i++) f.Table(new Vector3(-6f + i * 4f, 0f, 0f), stock: 2);
        // The spawner starts after the four tables stand, because the number of VIPs follows the
        // unlocked tables.
        f.StartSpawner();
        var created = new List<float>();
        // The inner loop adds one time per new list entry, so two customers created in the same
        // frame get equal times and fail the gap check below.
        f.tw.RunUntil(() =>
        {
            while (created.Count < f.spawner.npcList.Count) created.Add(f.world.Clock.time);
            return created.Count >= 4;
        }, 5f);
        Assert.True(4 == created.Count, $"{created.Count} created, {f.gm.unlockedSellingPoints.Count} tables, count {f.spawner.npcCount}, started {f.spawner.canSpawnNPC}");
        for (int i = 1; i < 4; i++) Assert.InRange(created[i] - created[i - 1], 0.5f - 0.02f, 0.5f + 0.02f);
        Assert.All(f.spawner.npcList, n => Assert.True(n.isVip));
        // One more interval passes to show that no fifth VIP follows.
        f.tw.RunFor(0.5f);
        Assert.Equal(4, f.spawner.npcList.Count);
    }

    /// <summary>A VIP's tip could jump over the money the basic onboarding waits for: none comes before it is done.</summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(101f, true, true)]
    [InlineData(101f, false, false)]
    public void TheVipChanceDecidesTheTemplateOnceTheOnboardingIsDone(float chance, bool onboardingDone, bool vip)
    {
        // The last case keeps the chance of 101 but leaves the onboarding undone, so only the
        // onboarding can account for the ordinary customer.
        using var f = new ShopLoopFixture(activeSpawner: true, vipChance: chance, variant: gm => gm.isOnboardingDone = onboardingDone);
        f.Table(new Vector3(-4f, 0f, 0f), stock: 5);
        Assert.True(f.tw.RunUntil(() => f.spawner.npcList.Count == 1, 10f));
        Assert.Equal(vip, f.spawner.npcList[0].isVip);
    }

    [Fact]
    public void TheDoorSwingsOpenAndShutsTwoSecondsAfterTheLastOpening()
    {
        using var f = new ShopLoopFixture(activeSpawner: true);
        var door = f.spawner.doorPivot;
        f.spawner.OpenDoor();
        f.tw.RunFor(0.15f);
        Assert.InRange(door.localEulerAngles.Y, 10f, 89f);
        f.tw.RunFor(0.2f);
        Assert.Equal(90f, door.localEulerAngles.Y, 1);

        f.tw.RunFor(1.0f);
        f.spawner.OpenDoor();
        // The second opening comes 1.35 s after the first. This point is 3.25 s after the first,
        // when a shutting timed from it would be over, yet only 1.9 s after the second, so the
        // door must still be open.
        f.tw.RunFor(1.9f);
        Assert.Equal(90f, door.localEulerAngles.Y, 1);
        f.tw.RunFor(0.45f);
        Assert.Equal(0f, door.localEulerAngles.Y, 1);
    }

    [Fact]
    public void AnOpeningDuringTheClosingSwingTurnsTheDoorBackAtOnce()
    {
        using var f = new ShopLoopFixture(activeSpawner: true);
        var door = f.spawner.doorPivot;
        f.spawner.OpenDoor();
        // Closing starts after 2 s, so 0.15 s later the door is partway through its swing.
        f.tw.RunFor(2.15f);
        float closing = door.localEulerAngles.Y;
        Assert.InRange(closing, 1f, 89f);
        f.spawner.OpenDoor();
        // A single step is enough to see the angle grow, which rules out a door that first
        // finishes closing.
        f.tw.Step();
        Assert.True(door.localEulerAngles.Y > closing);
        f.tw.RunFor(0.35f);
        Assert.Equal(90f, door.localEulerAngles.Y, 1);
    }

    /// <summary>Puts ice creams on the first <paramref name="n"/> places of a table, as the player does.</summary>
    private static void Stock(ShopLoopFixture f, SellingPoint sp, int n)
    {
        // Occupied places are skipped and nothing is removed. As the count is then set to n
        // outright, n must not exceed the number of places, and no place from n on may be
        // occupied.
        for (int i = 0; i < n; i++)
        {
            if (sp.iceCreamPoints[i].isOccupied) continue;
            sp.iceCreamPoints[i].isOccupied = true;
            Object.Instantiate(f.gm.iceCreamPrefab, sp.iceCreamPoints[i].point);
        }
        sp.data.currentCapacity = n;
        sp.UpdateStock();
    }
}
