/*
 * Plays the shop loop with a live player that is moved from place to place: loading at the pantry,
 * stocking a table and taking money at the counter. LivePlayer builds that player and puts it into
 * the game manager in place of the fixture's own; a test then moves its transform into a trigger
 * volume and waits until currentInteractionPoint names the place. From there on the interaction
 * runs by itself, and the tests read money, stock and displays.
 */
using Creamery.Game;
using Creamery.Game.Tests.Shop;

namespace Creamery.Game.Tests.Characters;

/// <summary>The player's controller reaching the shop loop's places through their trigger volumes.</summary>
public class PlayerAtTheShopLoopTests
{
    /// <summary>Replaces the fixture's inactive player with a live one: a body, a capsule and a one-tray model.</summary>
    private static PlayerController LivePlayer(ShopLoopFixture f, Vector3 at)
    {
        var go = new GameObject("LivePlayer");
        // The object stays inactive while it is put together and is switched on last, so the
        // controller does not start before its references are set.
        go.SetActive(false);
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the body keeps the height it is placed at.
        rb.useGravity = false;
        rb.freezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.6f;
        // The centre lies at half the height of 1.6, so the capsule stands on the object's origin.
        capsule.center = new Vector3(0f, 0.8f, 0f);
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var tray = new GameObject("Tray");
        tray.transform.SetParent(model.transform, false);
        var slots = new IceCreamPoints[4];
        // The number of slots matches the capacity of 4 set below; a larger capacity would leave
        // ice creams without a place.
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("Slot" + i).transform;
            p.SetParent(tray.transform, false);
            slots[i] = new IceCreamPoints(p);
        }
        var controller = go.AddComponent<PlayerController>();
        controller.rb = rb;
        controller.raycastPoint = go.transform;
        controller.stackPoint = go.transform;
        controller.capacityUpgradeData = ShopLoopFixture.Table(4);
        controller.speedUpgradeData = ShopLoopFixture.Table(0.5f);
        controller.detailedManData = new PlayerModelData
        {
            model = model,
            animator = model.AddComponent<Animator>(),
            ikController = model.AddComponent<CharacterIK>(),
            tray_1 = tray,
            trayPoints = slots,
        };
        // Both fields share one model description, so whichever the controller reads leads to the
        // same tray and slots.
        controller.stickManData = controller.detailedManData;
        f.gm.player = controller;
        go.SetActive(true);
        return controller;
    }

    [Fact]
    public void SteppingIntoTheCountersVolumeMakesTheWaitingCustomersPay()
    {
        using var f = new ShopLoopFixture(customerCapacity: 1, moneyPerIceCream: 1);
        f.Table(new Vector3(-4f, 0f, 0f), stock: 4);
        var player = LivePlayer(f, new Vector3(8f, 0f, 12f));
        f.tw.Step();
        var a = f.SpawnCustomer();
        f.tw.RunFor(1.2f);
        var b = f.SpawnCustomer();
        // Both customers have to be waiting before the player steps in, as it is the arrival that
        // makes them pay.
        Assert.True(f.tw.RunUntil(() => a.isWaitingInQueue && b.isWaitingInQueue, 30f));

        player.transform.position = f.counter.transform.position + new Vector3(0f, 0f, 1.2f);
        Assert.True(f.tw.RunUntil(() => player.currentInteractionPoint == f.counter, 1f));
        Assert.True(f.tw.RunUntil(() => a.hasGivenMoney && b.hasGivenMoney, 2f));
        f.tw.RunFor(3f);
        // Two customers with one ice cream each leave one bundle apiece, and a bundle is worth 10.
        Assert.Equal(20, f.gm.moneyOwned);
    }

    [Fact]
    public void WithACashierThePlayerCollectsEveryLyingBundleAndEmptiesTheStacks()
    {
        using var f = new ShopLoopFixture(customerCapacity: 2, moneyPerIceCream: 2);
        f.Table(new Vector3(-4f, 0f, 0f), stock: 4);
        f.counter.isCashierUnlocked = true;
        var player = LivePlayer(f, new Vector3(8f, 0f, 12f));
        f.tw.Step();
        var npc = f.SpawnCustomer();
        // With a cashier the customer pays while the player is still far away.
        Assert.True(f.tw.RunUntil(() => npc.hasGivenMoney, 30f));
        f.tw.RunFor(1.5f);
        // Two ice creams at two bundles each make four. They lie at the counter and add nothing to
        // the balance until the player collects them, and then give 40.
        Assert.Equal(4, f.LyingBundles());
        Assert.Equal(0, f.gm.moneyOwned);

        player.transform.position = f.counter.transform.position + new Vector3(0f, 0f, 1.2f);
        Assert.True(f.tw.RunUntil(() => player.currentInteractionPoint == f.counter, 1f));
        f.tw.RunFor(2f);
        Assert.Equal(40, f.gm.moneyOwned);
        Assert.Empty(f.gm.cashList);
        // The stacks must be free from the first place again, or later bundles would be laid as if
        // the collected ones were still there.
        foreach (var s in f.counter.cashStacks)
        {
            Assert.False(s.isFull);
            foreach (var r in s.cashPoints) foreach (var p in r.points) Assert.Equal(0, p.index);
        }
    }

    [Fact]
    public void StandingAtThePantryFillsTheTrayAndTheDisplayCountsUp()
    {
        using var f = new ShopLoopFixture();
        var pantry = f.AddPantry(new Vector3(-8f, 0f, 10f));
        var player = LivePlayer(f, new Vector3(8f, 0f, 12f));
        f.tw.Step();
        // The display is hidden until the player arrives, so its showing afterwards is caused by
        // the entry.
        Assert.False(pantry.canvas.activeSelf);

        player.transform.position = pantry.transform.position + new Vector3(0f, 0f, -0.9f);
        Assert.True(f.tw.RunUntil(() => player.currentInteractionPoint == pantry, 1f));
        Assert.True(pantry.canvas.activeSelf);
        Assert.True(f.tw.RunUntil(() => player.data.currentCapacity == 4, 3f));
        // The ice creams are counted before their flights end, so the display gets a moment to
        // catch up with the count.
        f.tw.RunFor(0.3f);
        Assert.Equal("4/4", pantry.capacityText.text);
        Assert.Equal(1f, pantry.progressBarImage.fillAmount);
    }

    [Fact]
    public void IceCreamsFromThePantryEndUpOnATableAndACustomerTakesThem()
    {
        using var f = new ShopLoopFixture(customerCapacity: 2);
        var pantry = f.AddPantry(new Vector3(-8f, 0f, 10f));
        var sp = f.Table(new Vector3(-4f, 0f, 0f), stock: 0);
        var player = LivePlayer(f, new Vector3(8f, 0f, 12f));
        f.tw.Step();

        player.transform.position = pantry.transform.position + new Vector3(0f, 0f, -0.9f);
        Assert.True(f.tw.RunUntil(() => player.data.currentCapacity == 4, 4f));
        // The last flight gets time to land on the tray before the player leaves for the table.
        f.tw.RunFor(0.3f);
        player.transform.position = sp.transform.position + new Vector3(0f, 0f, 0.8f);
        Assert.True(f.tw.RunUntil(() => sp.data.currentCapacity == 4, 3f));
        Assert.True(sp.capacityContainer.activeSelf);
        f.tw.RunFor(0.6f);
        // The four delivered ice creams stand against the table's six places, and the alert of the
        // empty table is gone.
        Assert.Equal("4/6", sp.capacityText.text);
        Assert.False(sp.alert.activeSelf);
        for (int i = 0; i < 4; i++) Assert.Equal(1, sp.iceCreamPoints[i].point.childCount);

        var npc = f.SpawnCustomer();
        // A customer heads for the counter only after taking its ice creams, so the table's stock
        // can be read now: four less the customer's capacity of two leaves two.
        Assert.True(f.tw.RunUntil(() => npc.currentTask == NPCTask.QueueOnCounter, 20f));
        Assert.Equal(2, sp.data.currentCapacity);
        Assert.Equal("2/6", sp.capacityText.text);
    }
}
