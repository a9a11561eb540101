/*
 * Checks what the player gets by touching things or by arriving at a place: tips, money piles,
 * lying cash, waiting customers and the pantry's display. The tests put the object in a
 * CharacterFixture world, run a step, move the player onto it and let time pass. Collected money
 * may travel as coins that pay only on landing, so the balance is read after a wait.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class PickUpTests
{
    [Theory]
    [InlineData(0, 20)]
    [InlineData(3, 60)]
    public void TouchingATipStackYieldsOneCoinWorthTheTipOfItsLevel(int level, int worth)
    {
        using var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        // The tip's worth is looked up by level in this upgrade table, so table and level have to
        // be in place before the pick-up: level 0 gives 20, level 3 gives 60.
        f.npcManager.vipTipData = UpgradeSO.Load("VipTips")!;
        f.gm.customerUpgradeData.vipTipsLevel = level;
        f.gm.moneyOwned = 100;
        var tip = Object.Instantiate(CustomerContent.BuildTipStackTemplate(), new Vector3(0f, 0f, 3f), Quaternion.Identity);
        tip.SetActive(true);
        tip.transform.JumpTo(new Vector3(0f, 0f, 3.1f), 1f, 1, 5f); // still settling when it is picked up
        f.tw.Step();

        f.player.transform.position = new Vector3(0f, 0f, 3f);
        f.tw.Step(3);
        Assert.False(Object.IsAlive(tip));
        // The jump was to last 5 s, so it must be stopped with the object, or it would go on
        // moving a destroyed transform.
        Assert.False(Tweens.IsTweening(tip.transform));
        Assert.Equal(100, f.gm.moneyOwned); // not before the coin lands
        f.tw.RunFor(2f);
        Assert.Equal(100 + worth, f.gm.moneyOwned);
    }

    [Fact]
    public void TouchingAMoneyPileCollectsItOnce()
    {
        using var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        var pile = MoneyPileContent.Build(null, new MoneyPileData { amount = 1000 }, pieces: 3);
        pile.transform.position = new Vector3(4f, 0f, 0f);
        f.tw.Step();
        f.player.transform.position = new Vector3(4f, 0f, 0f);
        // The player stays on the pile for 2 s, long enough for a second collection to show as
        // more than 1000.
        f.tw.RunFor(2f);
        Assert.Equal(1000, f.gm.moneyOwned);
        Assert.True(pile.data.isUsed);
        Assert.False(pile.gameObject.activeSelf);
    }

    [Fact]
    public void WithACashierTheLyingCashTurnsIntoCoinsOfTenAndTheStacksEmpty()
    {
        using var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        f.cashCounter.isCashierUnlocked = true;
        var template = CashCounterContent.BuildCashBundleTemplate();
        for (int i = 0; i < 4; i++)
        {
            var bundle = Object.Instantiate(template, new Vector3(25f, 1f, 25f + 0.2f * i), Quaternion.Identity);
            bundle.SetActive(true);
            f.gm.cashList.Add(bundle.GetComponent<Move3DObjectTowardsUI>()!);
        }
        // The destroyed bundle keeps its entry in the list, so collecting has to skip it: three
        // bundles of 10 remain and give 30.
        Object.Destroy(f.gm.cashList[1].gameObject); // collected elsewhere already
        var stack = f.cashCounter.cashStacks[0];
        // Asking for a position uses up a place in the stack, so the indexes checked at the end
        // have something to be reset from.
        stack.GetCashTargetPosition();
        f.tw.Step();

        f.player.transform.position = f.cashCounter.transform.position + new Vector3(0f, 0f, 1.2f);
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == f.cashCounter, 1f));
        // The list is emptied on arrival, before the coins have landed and the money is added.
        Assert.Empty(f.gm.cashList);
        f.tw.RunFor(2f);
        Assert.Equal(30, f.gm.moneyOwned);
        Assert.False(stack.isFull);
        foreach (var row in stack.cashPoints)
            foreach (var column in row.points) Assert.Equal(0, column.index);
    }
}

/// <summary>
/// Covers two arrivals: at a counter without a cashier, where the player's coming releases the
/// waiting customers, and at the pantry with a tray that is already full.
/// </summary>
public class CounterAndPantryArrivalTests
{
    [Fact]
    public void WithoutACashierEveryWaitingCustomerIsToldToPay()
    {
        using var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        var template = CustomerContent.BuildTemplate(false, UpgradeSO.Load("CustomerCapacity")!, UpgradeSO.Load("CustomerSpeed")!,
            UpgradeSO.Load("CustomerMoney")!);
        var waiting = new List<NPC>();
        for (int i = 0; i < 3; i++)
        {
            var npc = Object.Instantiate(template, new Vector3(-5f + i, 0f, 5f), Quaternion.Identity);
            npc.gameObject.SetActive(true);
            // The waiting state is set by hand, so the customers need no table or walk to the
            // counter before the player arrives.
            npc.isWaitingInQueue = true;
            f.npcManager.npcList.Add(npc);
            waiting.Add(npc);
        }
        f.tw.Step();

        f.player.transform.position = f.cashCounter.transform.position + new Vector3(0f, 0f, 1.2f);
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == f.cashCounter, 1f));
        // One arrival has to release the three together, not just the first in the queue.
        foreach (var npc in waiting) Assert.False(npc.isWaitingInQueue);
        Assert.Null(f.player.interactionRoutine); // the customers' routine is not kept
    }

    [Fact]
    public void EnteringThePantryWithAFullTrayLoadsNothingButShowsTheDisplay()
    {
        using var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f), fillSpeedLevel: 5);
        var pantry = f.AddPantry(Vector3.Zero);
        // The tray is filled before the player arrives, so loading never has room to begin.
        f.GiveIceCreams(4); // capacity 4 at level 0
        f.tw.RunFor(0.3f);
        f.player.transform.position = Vector3.Zero;
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == pantry, 1f));
        f.tw.RunFor(1f);
        Assert.Equal(4, f.player.data.currentCapacity);
        Assert.Equal(4, f.CarriedObjects());
        // The display comes on although nothing is loaded, so it depends on arrival and not on a
        // change of the count.
        Assert.True(pantry.canvas.activeSelf);
        Assert.Equal("4/4", pantry.capacityText.text);
    }
}
