/*
 * Follows customers through a whole visit in a simulated shop: in by the door, taking ice creams
 * at a table, queueing at the counter, paying or complaining, and leaving. A test adds its tables
 * and sets the counter up, steps one frame, and only then spawns customers. It then polls the
 * world until a condition holds, mostly with a timeout, and checks stock, queue places, money
 * bundles and the customer's task. Payment has two stages: bundles first fly to the counter, and
 * the money owned grows only once the player collects them.
 */
using Creamery.Game;
using Creamery.Game.Tests.Shop;

namespace Creamery.Game.Tests.Characters;

public class CustomerTests
{
    private static readonly Vector3 TableAt = new(-4f, 0f, 0f);

    /// <summary>Runs until the stock of <paramref name="sp"/> has dropped <paramref name="takes"/> times; the times of the drops.</summary>
    private static List<float> TakeTimes(ShopLoopFixture f, SellingPoint sp, int takes, float timeout = 20f)
    {
        // Only drops from the stock at the time of the call are recorded; a rise just moves the
        // reference value. On a timeout the list comes back short, so callers check its count
        // before using the times.
        var times = new List<float>();
        int last = sp.data.currentCapacity;
        f.tw.RunUntil(() =>
        {
            if (sp.data.currentCapacity < last) times.Add(f.world.Clock.time);
            last = sp.data.currentCapacity;
            return times.Count >= takes;
        }, timeout);
        return times;
    }

    [Fact]
    public void ARegularCustomerTakesItsFillOneAtATimeAndHeadsForTheCounter()
    {
        using var f = new ShopLoopFixture(customerCapacity: 2);
        var sp = f.Table(TableAt, stock: 5);
        f.tw.Step();
        var npc = f.SpawnCustomer();

        var times = TakeTimes(f, sp, 2);
        Assert.Equal(2, times.Count);
        // A regular customer takes one ice cream every 1.2 s. The tolerance of 0.04 s is a little
        // over two frames, since the polling sees a drop only at frame ends.
        Assert.InRange(times[1] - times[0], 1.2f - 0.04f, 1.2f + 0.04f);
        f.tw.RunFor(1.5f);

        Assert.Equal(3, sp.data.currentCapacity);
        Assert.Equal(2, npc.data.currentCapacity);
        Assert.Equal(NPCTask.QueueOnCounter, npc.currentTask);
        Assert.Same(f.counter, npc.currentInteractionPoint);
        Assert.True(npc.tray!.activeSelf);
        Assert.True(npc.trayPoints[0].isOccupied && npc.trayPoints[1].isOccupied && !npc.trayPoints[2].isOccupied);
        Assert.Equal(1, npc.trayPoints[0].point.childCount);
        Assert.Equal(Vector3.Zero, npc.trayPoints[1].point.GetChild(0).localPosition);
        // A stock of five fills slots 0 to 4 of six. Two are taken from the lowest slot up, which
        // leaves 2, 3 and 4.
        Assert.Equal(new[] { false, false, true, true, true, false }, Occupied(sp));
        Assert.Equal(0, sp.iceCreamPoints[0].point.childCount);
    }

    [Fact]
    public void ACustomerAtATableWithFewerThanItWantsTakesWhatThereIsAndQueues()
    {
        using var f = new ShopLoopFixture(customerCapacity: 3);
        var sp = f.Table(TableAt, stock: 1);
        f.tw.Step();
        var npc = f.SpawnCustomer();

        // Wanting three and finding one, the customer must go on to the counter instead of waiting
        // at the table for more.
        Assert.True(f.tw.RunUntil(() => npc.currentTask == NPCTask.QueueOnCounter, 20f));
        Assert.Equal(1, npc.data.currentCapacity);
        Assert.Equal(0, sp.data.currentCapacity);
        Assert.True(sp.alert.activeSelf);
        Assert.Equal(0, npc.queuePosition);
        Assert.True(f.counter.queuePositions[0].isOccupied);
    }

    [Fact]
    public void WithEveryTableEmptyACustomerWaitsAndTakesSoonAfterStockAppearsElsewhere()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1);
        var empty = f.Table(TableAt, stock: 0);
        var other = f.Table(new Vector3(4f, 0f, 0f), stock: 0);
        f.tw.Step();
        var npc = f.SpawnCustomer();
        // Long enough to reach the table and look around several times. It must still be in the
        // picking task with nothing on its tray, and not give up or queue.
        f.tw.RunFor(12f);
        Assert.Equal(NPCTask.PickItem, npc.currentTask);
        Assert.Equal(0, npc.data.currentCapacity);

        // put one ice cream on the other table, as the player does
        other.iceCreamPoints[0].isOccupied = true;
        Object.Instantiate(f.gm.iceCreamPrefab, other.iceCreamPoints[0].point);
        other.data.currentCapacity = 1;
        // The slot flag, the ice cream object and the count are separate facts that must agree, so
        // the table is told to refresh only after the three are set.
        other.UpdateStock();
        float put = f.world.Clock.time;

        Assert.True(f.tw.RunUntil(() => other.data.currentCapacity == 0, 15f));
        Assert.Equal(1, npc.data.currentCapacity);
        // at most one 2 s re-check, the walk of 8 m across and the taking
        Assert.True(f.world.Clock.time - put < 6f, $"took {f.world.Clock.time - put} s");
        Assert.Equal(0, empty.data.currentCapacity);
    }

    [Fact]
    public void WithoutACashierCustomersWaitForThePlayerAndAllPayWhenItComes()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1, moneyPerIceCream: 2);
        f.Table(TableAt, stock: 5);
        f.tw.Step();
        var a = f.SpawnCustomer();
        // The delay keeps the two apart, so that a reaches the counter first and gets place 0.
        f.tw.RunFor(1.2f);
        var b = f.SpawnCustomer();

        Assert.True(f.tw.RunUntil(() => a.isWaitingInQueue && b.isWaitingInQueue, 30f));
        f.tw.RunFor(2f);
        Assert.Equal(0, f.gm.moneyOwned);
        Assert.Equal(0, f.LyingBundles());
        Assert.Equal(new[] { 0, 1 }, new[] { a.queuePosition, b.queuePosition });
        // each faces the counter the way its queue place does
        Assert.True(a.transform.forward.Z > 0.99f && b.transform.forward.Z > 0.99f);

        f.PlayerAtCounter(true);
        // Paying customers remove themselves from npcList, so the loop runs over a copy; changing
        // the list during enumeration would throw.
        foreach (var npc in f.spawner.npcList.ToArray()) npc.PayAndLeave();
        Assert.False(a.isWaitingInQueue);

        f.tw.RunFor(3f);
        // Two customers, two bundles each, ten per bundle: 40.
        Assert.Equal(2 * 2 * 10, f.gm.moneyOwned);
        Assert.True(a.hasGivenMoney && b.hasGivenMoney);
        Assert.Empty(f.spawner.npcList);
        Assert.Equal(0, f.spawner.npcCount);
        Assert.Equal(NPCTask.Exit, a.currentTask);
        // Leaving must free the queue places, or later customers would find the counter full.
        Assert.False(f.counter.queuePositions[0].isOccupied || f.counter.queuePositions[1].isOccupied);

        Assert.True(f.tw.RunUntil(() => !Object.IsAlive(a) && !Object.IsAlive(b), 30f));
    }

    [Fact]
    public void ACustomerReachingTheCounterWhileThePlayerIsThereGoesAheadAndPays()
    {
        using var f = new ShopLoopFixture(customerCapacity: 3, moneyPerIceCream: 2);
        f.Table(TableAt, stock: 5);
        // The player stands at the counter before the customer arrives, so paying needs no call
        // from the test and isWaitingInQueue must not be left set.
        f.PlayerAtCounter(true);
        f.tw.Step();
        var npc = f.SpawnCustomer();

        Assert.True(f.tw.RunUntil(() => npc.hasGivenMoney, 30f));
        Assert.False(npc.isWaitingInQueue);
        // 3 ice creams × 2 bundles, each worth 10 once it lands
        Assert.Equal(6, f.LyingBundles());
        // six launches 0.05 s apart, 0.5 s jumps, then the coins' flight of at most 1 s
        f.tw.RunFor(2.5f);
        Assert.Equal(60, f.gm.moneyOwned);
        Assert.Equal(0, f.LyingBundles());
        // collected bundles leave the list of lying ones (without a cashier nothing else would empty it)
        Assert.Empty(f.gm.cashList);
        Assert.All(f.counter.cashStacks, s => Assert.False(s.isFull));
        // The index of each cash point must fall back to 0 once its bundles are collected, so that
        // the next ones pile up from the bottom again.
        Assert.All(f.counter.cashStacks, s => Assert.All(s.cashPoints, r => Assert.All(r.points, p => Assert.Equal(0, p.index))));
    }

    [Fact]
    public void WithACashierCustomersPayOnArrivalAndTheirBundlesStayUntilThePlayerComes()
    {
        using var f = new ShopLoopFixture(customerCapacity: 2, moneyPerIceCream: 3);
        f.Table(TableAt, stock: 6);
        f.counter.isCashierUnlocked = true;
        f.tw.Step();
        var a = f.SpawnCustomer();
        f.tw.RunFor(1.5f);
        var b = f.SpawnCustomer();

        Assert.True(f.tw.RunUntil(() => a.hasGivenMoney && b.hasGivenMoney, 40f));
        // Either place is right for either customer: if a has paid and left before b looks for a
        // place, b gets 0 as well. The number stays readable on the customer after the place
        // itself has been freed.
        Assert.InRange(a.queuePosition, 0, 1);
        Assert.InRange(b.queuePosition, 0, 1);
        Assert.All(f.counter.queuePositions, p => Assert.False(p.isOccupied));
        f.tw.RunFor(3f);

        // The cashier takes the payment but does not collect it. Two customers × two ice creams ×
        // three bundles leave 12 lying and no money owned.
        Assert.Equal(0, f.gm.moneyOwned);
        Assert.Equal(12, f.LyingBundles());
        int stacked = 0;
        // Each point's index counts the bundles piled on it, so the sum must match the number
        // lying about.
        foreach (var s in f.counter.cashStacks) foreach (var r in s.cashPoints) foreach (var p in r.points) stacked += p.index;
        Assert.Equal(12, stacked);
        foreach (var bundle in f.gm.cashList)
        {
            var t = bundle.transform;
            Assert.True(t.position.Z > 7f, "a lying bundle is on the counter");
            Assert.Equal(Vector3.One, t.localScale);
            // the columns are unturned; a bundle keeps only its random twist of −8..7 degrees after its extra turn
            float yaw = t.eulerAngles.Y > 180f ? t.eulerAngles.Y - 360f : t.eulerAngles.Y;
            Assert.InRange(yaw, -8.01f, 7.01f);
        }
    }

    [Fact]
    public void WhenEveryStackIsFullBundlesLandOnTheDefaultTargetWithoutReservingAPlace()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1, moneyPerIceCream: 2);
        f.Table(TableAt, stock: 3);
        f.counter.isCashierUnlocked = true;
        // Only the full flags are set, while the points' counts stay 0. Any place reserved by
        // mistake would therefore show in the last loop.
        foreach (var s in f.counter.cashStacks) s.isFull = true;
        f.tw.Step();
        var npc = f.SpawnCustomer();
        Assert.True(f.tw.RunUntil(() => npc.hasGivenMoney, 30f));
        f.tw.RunFor(1.5f);

        Assert.Equal(2, f.LyingBundles());
        var target = f.counter.defaultCashTarget.position;
        foreach (var bundle in f.gm.cashList)
            Assert.True(Vector3.Distance(target, bundle.transform.position) < 1e-3f);
        foreach (var s in f.counter.cashStacks)
            foreach (var r in s.cashPoints) foreach (var p in r.points) Assert.Equal(0, p.index);
    }

    [Fact]
    public void WhenTheIceCreamDoesNotMatchCustomersComplainPayNothingAndStillLeave()
    {
        using var f = new ShopLoopFixture(customerCapacity: 2, moneyPerIceCream: 3);
        // Set before the customer spawns, with the player at the counter, so the mismatch is the
        // only thing that keeps it from paying.
        f.gm.doesIceCreamMatch = false;
        f.Table(TableAt, stock: 4);
        f.PlayerAtCounter(true);
        f.tw.Step();
        var npc = f.SpawnCustomer();

        // Stops after the first of two ice creams: the complaint must come with the first one
        // taken, not at the counter.
        Assert.True(f.tw.RunUntil(() => npc.data.currentCapacity == 1, 20f));
        Assert.True(npc.feedbackHolder.gameObject.activeSelf);
        Assert.True(npc.textFeedback.gameObject.activeSelf);
        Assert.Contains(npc.textFeedback.text, f.gm.customerDislikeFeedbackList);
        Assert.Contains(npc.emoji.sprite, npc.sadEmojis);

        // hasGivenMoney turns true here although nothing is paid. It marks the dealings at the
        // counter as over, so it must not be read as proof of income.
        Assert.True(f.tw.RunUntil(() => npc.hasGivenMoney, 30f));
        Assert.Contains(npc.emoji.sprite, npc.sadEmojis);
        f.tw.RunFor(2f);
        Assert.Equal(0, f.gm.moneyOwned);
        Assert.Empty(f.gm.cashList);
        Assert.Equal(NPCTask.Exit, npc.currentTask);
        Assert.True(f.tw.RunUntil(() => !Object.IsAlive(npc), 30f));
    }

    [Fact]
    public void AHappyCustomerShowsAHappyFaceWithoutTextThatPopsAwayAfterItsStay()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1);
        f.Table(TableAt, stock: 4);
        f.PlayerAtCounter(true);
        f.tw.Step();
        var npc = f.SpawnCustomer();
        // the bubble's canvas is on only while the bubble shows: hidden ones are not laid out or drawn every frame
        var bubble = npc.feedbackHolder.parent!.GetComponent<Canvas>()!;
        f.tw.Step();
        Assert.False(bubble.isActiveAndEnabled);
        Assert.DoesNotContain(bubble, f.tw.World.Ui.Canvases);
        Assert.True(f.tw.RunUntil(() => npc.hasGivenMoney, 30f));
        Assert.Contains(npc.emoji.sprite, npc.happyEmojis);
        Assert.False(npc.textFeedback.gameObject.activeSelf);
        Assert.True(npc.feedbackHolder.gameObject.activeSelf);
        Assert.Contains(bubble, f.tw.World.Ui.Canvases);
        // The bubble stays for about 3 s: it still shows after 2.9 s and is gone after 3.1 s. The
        // canvas must leave the list of active ones at the same time.
        f.tw.RunFor(2.9f);
        Assert.True(npc.feedbackHolder.gameObject.activeSelf);
        f.tw.RunFor(0.2f);
        Assert.False(npc.feedbackHolder.gameObject.activeSelf);
        Assert.DoesNotContain(bubble, f.tw.World.Ui.Canvases);
    }

    [Fact]
    public void ACustomerAtAFarPlaceMovesUpWhenANearerOneIsFreeAsItArrives()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1);
        var sp = f.Table(TableAt, stock: 3);
        f.tw.Step();
        // Places 0 to 4 are blocked by hand, so the customer is given place 5. Place 2 is freed
        // while it is still walking, which makes it choose again on arrival.
        for (int i = 0; i < 5; i++) f.counter.queuePositions[i].isOccupied = true;
        var npc = f.SpawnCustomer();
        Assert.True(f.tw.RunUntil(() => npc.currentTask == NPCTask.QueueOnCounter, 20f));
        Assert.Equal(5, npc.queuePosition);
        f.counter.queuePositions[2].isOccupied = false;

        Assert.True(f.tw.RunUntil(() => npc.isWaitingInQueue, 20f));
        Assert.Equal(2, npc.queuePosition);
        // Moving up has to release the old place, otherwise it would stay taken with nobody in it.
        Assert.False(f.counter.queuePositions[5].isOccupied);
        Assert.True(f.counter.queuePositions[2].isOccupied);
        var place = f.counter.queuePositions[2].point.position;
        // Only X and Z are compared, since the height of the place marker and that of the customer
        // need not agree.
        Assert.True(Vector2.Distance(new Vector2(place.X, place.Z), new Vector2(npc.transform.position.X, npc.transform.position.Z)) < 0.3f);
    }

    [Fact]
    public void HiringTheCashierWhileTwoWaitMakesBothPayAtOnce()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1);
        f.Table(TableAt, stock: 4);
        f.tw.Step();
        var a = f.SpawnCustomer();
        f.tw.RunFor(1.2f);
        var b = f.SpawnCustomer();
        Assert.True(f.tw.RunUntil(() => a.isWaitingInQueue && b.isWaitingInQueue, 30f));

        // Unlocking does the whole change in one call: it records the cashier in the save data,
        // switches the entry and colliders, and makes the waiting customers pay without the player
        // coming.
        f.counter.Unlock();
        Assert.True(f.gm.saveFile.isCashierUnlocked);
        Assert.False(f.counter.entryPoint.activeSelf);
        Assert.True(f.counter.unlockedCollider.activeSelf);
        f.tw.RunFor(0.6f);
        Assert.True(a.hasGivenMoney && b.hasGivenMoney);
        f.tw.RunFor(2f);
        Assert.Empty(f.spawner.npcList);
        // One ice cream each gives one bundle each. They stay on the counter because the player is
        // not there to collect them.
        Assert.Equal(2, f.LyingBundles());
    }

    [Fact]
    public void TheDoorOpensAtTheFirstDoorPointOnTheWayInAndOnTheWayOut()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1);
        f.Table(TableAt, stock: 4);
        f.PlayerAtCounter(true);
        f.tw.Step();
        var door = f.spawner.doorPivot;
        var npc = f.SpawnCustomer();

        // An index of 1 means the door point has been reached. On the way in that ends the path,
        // so the task changes to picking.
        Assert.True(f.tw.RunUntil(() => npc.pathIndex == 1, 10f));
        Assert.Equal(NPCTask.PickItem, npc.currentTask);
        // After 0.35 s the door must be fully open, and 2 s later shut again.
        f.tw.RunFor(0.35f);
        Assert.Equal(90f, door.localEulerAngles.Y, 1);
        f.tw.RunFor(2.0f);
        Assert.Equal(0f, door.localEulerAngles.Y, 1);

        // The way out counts its index from the start again and has the door as its first point,
        // so 1 stands for the same spot as before.
        Assert.True(f.tw.RunUntil(() => npc.currentTask == NPCTask.Exit && npc.pathIndex == 1, 40f));
        f.tw.RunFor(0.35f);
        Assert.Equal(90f, door.localEulerAngles.Y, 1);
        Assert.True(f.tw.RunUntil(() => !Object.IsAlive(npc), 20f));
    }

    [Fact]
    public void InTheVipOnlyVariantAVipRushesPaysTenPerIceCreamAndDropsThreeTips()
    {
        using var f = new ShopLoopFixture(variant: gm => gm.spawnOnlyVIPs = true);
        var sp = f.Table(TableAt, stock: 6);
        f.PlayerAtCounter(true);
        f.tw.Step();
        var vip = f.SpawnCustomer(vip: true);
        Assert.Equal(20f, vip.agent.speed);

        var times = TakeTimes(f, sp, 3);
        Assert.Equal(3, times.Count);
        // The rush shortens the time between ice creams from 1.2 s to 0.4 s. The second gap is
        // measured, with the same tolerance as for regular customers.
        Assert.InRange(times[2] - times[1], 0.4f - 0.04f, 0.4f + 0.04f);
        Assert.True(f.tw.RunUntil(() => f.Count("TipStack") == 3, 5f));
        Assert.True(f.tw.RunUntil(() => vip.hasGivenMoney, 20f));
        Assert.Equal(4, vip.data.currentCapacity);
        // forty launches 0.05 s apart, 0.5 s jumps, then the coins' flight of at most 1 s
        f.tw.RunFor(4.5f);
        // Four ice creams × ten bundles × ten each: 400.
        Assert.Equal(4 * 10 * 10, f.gm.moneyOwned);
    }

    [Fact]
    public void ARegularVipDropsOneTipAwayFromTheTable()
    {
        using var f = new ShopLoopFixture();
        var sp = f.Table(TableAt, stock: 6);
        f.tw.Step();
        var vip = f.SpawnCustomer(vip: true);
        Assert.True(f.tw.RunUntil(() => f.Count("TipStack") == 1, 30f));
        // Lets the tip finish its flight before its position is read.
        f.tw.RunFor(0.6f);
        Assert.Equal(4, vip.data.currentCapacity);
        GameObject? tip = null;
        // The tip is searched among the root objects, so it must not be parented to the table or
        // the customer.
        foreach (var go in f.world.Roots) if (go.CompareTag("TipStack")) tip = go;
        var fromTable = tip!.transform.position - sp.transform.position;
        var npcFromTable = vip.transform.position - sp.transform.position;
        // Both distances are taken from the table on the ground plane, so the height of the tip
        // plays no part.
        Assert.True(new Vector2(fromTable.X, fromTable.Z).Length() > new Vector2(npcFromTable.X, npcFromTable.Z).Length(),
            "the tip lands beyond the customer, seen from the table");
    }

    [Fact]
    public void InStackModeACustomerPilesItsIceCreamsOnItsStackPoint()
    {
        using var f = new ShopLoopFixture(customerCapacity: 3, variant: gm => { gm.stackIceCream = true; gm.stackOffset = 0.2f; });
        f.Table(TableAt, stock: 5);
        f.tw.Step();
        var npc = f.SpawnCustomer();
        Assert.True(f.tw.RunUntil(() => npc.currentTask == NPCTask.QueueOnCounter, 20f));
        f.tw.RunFor(0.5f);
        var pile = npc.stackPoint;
        Assert.Equal(3, pile.childCount);
        // With an offset of 0.2 the three ice creams sit at heights 0, 0.2 and 0.4, in the order
        // they were taken and without any turn.
        for (int k = 0; k < 3; k++)
        {
            Assert.True(Vector3.Distance(new Vector3(0f, 0.2f * k, 0f), pile.GetChild(k).localPosition) < 1e-4f, $"ice cream {k} at {pile.GetChild(k).localPosition}");
            Assert.Equal(Quaternion.Identity, pile.GetChild(k).localRotation);
        }
        // The tray stays hidden in this mode, yet both hands must still be held up by the IK to
        // carry the pile.
        Assert.False(npc.tray.activeSelf);
        Assert.True(npc.ikController.ikActive && npc.ikController.leftHandIK && npc.ikController.rightHandIK);
    }

    /// <summary>
    /// Copies the slot flags into a new array, so that a test can compare the whole row at once.
    /// </summary>
    private static bool[] Occupied(SellingPoint sp)
    {
        var r = new bool[sp.iceCreamPoints.Length];
        for (int i = 0; i < r.Length; i++) r[i] = sp.iceCreamPoints[i].isOccupied;
        return r;
    }
}
