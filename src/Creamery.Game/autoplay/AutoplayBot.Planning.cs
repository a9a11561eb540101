/*
 * Chooses the bot's next goal and judges when the current one is finished. Decide walks down a
 * fixed list of priorities and stops at the first destination that Head accepts, while GoalDone
 * checks the stay at that place against the shop's state and a time limit. The static helpers
 * survey tables, prices, customers and panels without changing the game. NearestPickup also
 * refills the list of tips that Decide reads straight afterwards. The visit times compared here
 * are pushed forward when a panel is closed, which keeps the bot from returning at once.
 */
namespace Creamery.Game;

// Planning: which place to go to next, and when the goal at a place is done.
public sealed partial class AutoplayBot
{
    /// <summary>
    /// The tip stacks found by the latest NearestPickup call, without those marked unreachable;
    /// money piles are not included.
    /// </summary>
    private readonly List<GameObject> _tips = new();

    /// <summary>
    /// The order of the rules is the priority. A rule ends the search only when Head returns true,
    /// so a refused destination falls through to the next rule, and the method can end without a
    /// new goal.
    /// </summary>
    private void Decide(GameManager gm)
    {
        var player = gm.player;
        var counter = gm.cashCounter;
        bool cashier = counter is not null && counter.isCashierUnlocked;

        // the quest pointer leads while it shows
        var qp = gm.questPointer;
        // The pointer may aim at a child object, so the interaction point is looked for among its
        // parents. When FollowPointer declines, the ordinary priorities below apply.
        if (qp is not null && qp.gameObject.activeSelf && qp.currentTarget is not null
            && qp.currentTarget.GetComponentInParent<InteractionPoint>() is { } pointed && pointed.gameObject.activeInHierarchy
            && FollowPointer(gm, pointed))
            return;

        // customers pay nothing for a flavour that does not match: the pantry leads to the designer
        if (!gm.doesIceCreamMatch && gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy)
        {
            // the pantry sends to the designer on entering: already inside, step out and come back in
            bool inside = player.currentInteractionPoint == gm.pantry;
            if (Head(Goal.Pantry, gm.pantry))
            {
                if (inside) StepOff(player.transform.position);
                return;
            }
        }
        // a tip close by, or several lying about, is picked up on the way even in a busy shop
        if (NearestPickup(gm) is { } near && (Flat(near.transform.position, player.transform.position) < 3f || _tips.Count >= 3))
        {
            // NearestPickup runs first in the condition, so the tip count is fresh when it is
            // read. The target is the nearest pickup of either kind, which may be a money pile
            // even when three tips triggered the rule.
            StartPickup(near);
            return;
        }
        // Carried stock goes out before anything is fetched; passing true accepts a table with any
        // room at all.
        if (player.data.currentCapacity > 0 && EmptiestSellingPoint(gm, true) is { } table)
        {
            if (Head(Goal.Stock, table)) return;
        }
        // Without a hired cashier the bot has to serve the queue itself. With one, the counter
        // matters only for the cash that piles up there.
        if (!cashier && counter is not null && CustomersWaiting(gm))
        {
            if (Head(Goal.Counter, counter)) return;
        }
        if (cashier && counter is not null && gm.cashList.Count >= cashToCollect)
        {
            if (Head(Goal.CollectCash, counter)) return;
        }
        // The same search again, now without the distance or count limit, because the more
        // pressing work has been ruled out.
        if (NearestPickup(gm) is { } pickup)
        {
            StartPickup(pickup);
            return;
        }
        // The call on the left fills in the place before the null test reads it. With nothing
        // locked the price is infinity, which no ordinary sum of money reaches.
        if (CheapestLockedPrice(gm, out var locked) <= gm.moneyOwned && locked is not null)
        {
            if (Head(Goal.Pay, locked)) return;
        }
        if (UpgradeCentreWorthVisiting(gm) is { } centre)
        {
            if (Head(Goal.Upgrades, centre)) return;
        }
        // A shop at least half full is emptied before the pantry trip; any smaller revenue waits
        // for the second call below.
        if (OnlineShopWithRevenue(gm, 0.5f) is { } fullShop)
        {
            if (Head(Goal.OnlineShop, fullShop)) return;
        }
        // Passing false makes the trip worthwhile only when some table is under 75% full, so the
        // bot does not fetch for nearly full tables.
        if (gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy && EmptiestSellingPoint(gm, false) is not null
            && player.data.currentCapacity < player.data.maxCapacity)
        {
            if (Head(Goal.Pantry, gm.pantry)) return;
        }
        if (OnlineShopWithRevenue(gm, 0f) is { } shop)
        {
            if (Head(Goal.OnlineShop, shop)) return;
        }
        // Sweeps up cash that stayed below the cashToCollect threshold tested earlier.
        if (cashier && counter is not null && gm.cashList.Count > 0)
        {
            if (Head(Goal.CollectCash, counter)) return;
        }
        if (!cashier && counter is not null)
        {
            if (Head(Goal.Counter, counter)) return;
        }
        // The last resort is to wait at the pantry. Head's answer is ignored because no rule
        // follows.
        if (gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy) Head(Goal.Idle, gm.pantry);
    }

    /// <summary>
    /// Turns the place the quest pointer shows into a goal. It returns false when going there would
    /// achieve nothing, or when the place has no case here, such as an online shop or an area
    /// already unlocked.
    /// </summary>
    private bool FollowPointer(GameManager gm, InteractionPoint p)
    {
        switch (p)
        {
            case Pantry pantry:
                return Head(Goal.Pantry, pantry);
            // The guarded case must stay above the plain one: an unlocked table needs stock, a
            // locked one needs money.
            case SellingPoint sp when sp.data.isUnlocked:
                if (gm.player.data.currentCapacity == 0) return false;
                return Head(Goal.Stock, sp);
            case SellingPoint sp:
                if (gm.moneyOwned <= 0) return false;
                return Head(Goal.Pay, sp);
            case CashCounter cc:
                return Head(Goal.Counter, cc);
            case UnlockableArea area when !area.data.isUnlocked:
                if (gm.moneyOwned <= 0) return false;
                return Head(Goal.Pay, area);
            case UpgradeCenter centre:
                return Head(Goal.Upgrades, centre);
        }
        return false;
    }

    /// <summary>
    /// One queued customer is enough. A missing manager or list counts as nobody waiting.
    /// </summary>
    private static bool CustomersWaiting(GameManager gm)
    {
        var list = gm.npcManager?.npcList;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var npc = list[i];
            if (npc.isWaitingInQueue) return true;
        }
        return false;
    }

    /// <summary>The open selling point with the least stock that has room (only ones with room for the carried stack when carrying).</summary>
    private static SellingPoint? EmptiestSellingPoint(GameManager gm, bool carrying)
    {
        SellingPoint? best = null;
        // The limit is strict. When not carrying, a table holding 15 of 20 (0.75) is passed over
        // and one holding 14 (0.7) qualifies; when carrying, anything below full does. Equal fills
        // keep the earlier table.
        float bestFill = carrying ? 1f : 0.75f;
        var list = gm.unlockedSellingPoints;
        for (int i = 0; i < list.Count; i++)
        {
            var sp = list[i];
            if (!Object.IsAlive(sp) || !sp.gameObject.activeInHierarchy || !sp.data.isUnlocked) continue;
            if (sp.data.currentCapacity >= sp.data.maxCapacity) continue;
            // The cast keeps the fraction; integer division would give 0 for every table that is
            // not full.
            float fill = sp.data.currentCapacity / (float)Math.Max(1, sp.data.maxCapacity);
            if (fill < bestFill)
            {
                bestFill = fill;
                best = sp;
            }
        }
        return best;
    }

    /// <summary>The remaining price of the cheapest locked place whose pay spot shows; infinity without one.</summary>
    private static double CheapestLockedPrice(GameManager gm, out InteractionPoint? place)
    {
        // Both results start as "nothing found", so callers must be ready for a null place
        // together with an infinite price.
        place = null;
        double best = double.PositiveInfinity;
        for (int a = 0; a < gm.unlockableAreas.Length; a++)
        {
            var area = gm.unlockableAreas[a];
            if (!area.data.isUnlocked)
            {
                if (area.unlockSection is not null && area.unlockSection.activeInHierarchy)
                    Consider(area, area.data.maxMoneyToUnlock - area.data.moneyPaid, ref best, ref place);
                // A locked area competes only with its own price; the tables and shops inside it
                // are considered once it is open. Prices are what remains to pay, so 500 with 200
                // already paid counts as 300.
                continue;
            }
            for (int i = 0; i < area.sellingPoints.Length; i++)
            {
                var sp = area.sellingPoints[i];
                if (!sp.data.isUnlocked && sp.gameObject.activeInHierarchy)
                    Consider(sp, sp.data.maxMoneyToUnlock - sp.data.moneyPaid, ref best, ref place);
            }
            for (int i = 0; i < area.onlineShops.Length; i++)
            {
                var shop = area.onlineShops[i];
                if (!shop.data.isUnlocked && shop.gameObject.activeInHierarchy)
                    Consider(shop, shop.data.maxMoneyToUnlock - shop.data.moneyPaid, ref best, ref place);
            }
        }
        return best;
    }

    /// <summary>
    /// Keeps the running minimum in the caller's two variables. At equal prices the place seen
    /// first stays.
    /// </summary>
    private static void Consider(InteractionPoint p, double price, ref double best, ref InteractionPoint? place)
    {
        if (price < best)
        {
            best = price;
            place = p;
        }
    }

    /// <summary>
    /// Checks the general centre first, then customer centres in unlocked content. Each kind has
    /// its own cooldown, and a centre is returned only if its panel holds a purchase that passes
    /// Worth, so the bot does not walk there for nothing.
    /// </summary>
    private UpgradeCenter? UpgradeCentreWorthVisiting(GameManager gm)
    {
        float now = Time.time;
        if (gm.upgradeCenter is not null && gm.upgradeCenter.gameObject.activeInHierarchy && now >= _nextGeneralVisit
            && PanelHasPurchase(gm, gm.upgradePanel, null))
            return gm.upgradeCenter;
        if (now >= _nextCustomerVisit && gm.customerUpgradePanel is not null)
        {
            for (int a = 0; a < gm.unlockableAreas.Length; a++)
            {
                var content = gm.unlockableAreas[a].unlockedArea;
                if (content is null || !content.activeInHierarchy) continue;
                var centre = content.GetComponentInChildren<UpgradeCenter>();
                if (centre is not null && centre.isCustomerUpgradeCenter && PanelHasPurchase(gm, gm.customerUpgradePanel, null))
                    return centre;
            }
        }
        return null;
    }

    /// <summary>Whether the panel offers something affordable and worth it, read from the levels the items show.</summary>
    private static bool PanelHasPurchase(GameManager gm, UpgradePanel? panel, OnlineShop? shop)
    {
        if (panel is null) return false;
        // Passing true includes inactive items, which is needed because the panel is normally
        // closed while this is asked.
        var items = panel.GetComponentsInChildren<UpgradeItem>(true);
        int assistants = gm.saveFile.unlockedAssistants;
        bool nextAssistantSeen = false;
        for (int i = 0; i < items.Length; i++)
        {
            var so = items[i].data;
            var type = so.upgradeType;
            double cost;
            if (type == UpgradeTypes.Unlock_Cashier)
            {
                if (gm.saveFile.isCashierUnlocked) continue;
                // Hiring is priced from entry 1, the step up from level 0, or from entry 0 when
                // the table has just one.
                cost = so.info[Math.Min(1, so.info.Length - 1)].cost;
            }
            else if (type == UpgradeTypes.Unlock_Assistant)
            {
                // the items are in hiring order: the first one not yet hired is the next
                if (nextAssistantSeen || assistants >= 3) continue;
                nextAssistantSeen = true;
                // Skips items for assistants already hired. With one hired, the first item has 0
                // before it, and 0 < 1 clears the flag and moves on; the second has 1 before it
                // and is priced; the third is then stopped by the flag.
                if (CountAssistantItemsBefore(items, i) < assistants) { nextAssistantSeen = false; continue; }
                cost = so.info[Math.Min(1, so.info.Length - 1)].cost;
            }
            else
            {
                int level = UpgradeLevels.GetLevel(type, gm.workerUpgradeData, gm.customerUpgradeData, shop?.data);
                // The next level's entry holds the price. At level 4 of a table with 5 entries
                // there is no entry 5, so the upgrade is at its maximum.
                if (level + 1 >= so.info.Length) continue;
                cost = so.info[level + 1].cost;
            }
            if (Worth(gm, type, cost)) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the item's zero-based place in the hiring order, which the caller compares with the
    /// number already hired.
    /// </summary>
    private static int CountAssistantItemsBefore(UpgradeItem[] items, int index)
    {
        int n = 0;
        for (int i = 0; i < index; i++)
            if (items[i].data.upgradeType == UpgradeTypes.Unlock_Assistant) n++;
        return n;
    }

    /// <summary>The online shop holding the most revenue, at least <paramref name="fill"/> of its store (and some).</summary>
    private OnlineShop? OnlineShopWithRevenue(GameManager gm, float fill)
    {
        OnlineShop? best = null;
        int most = 0;
        for (int a = 0; a < gm.unlockableAreas.Length; a++)
        {
            var area = gm.unlockableAreas[a];
            if (!area.data.isUnlocked) continue;
            for (int i = 0; i < area.onlineShops.Length; i++)
            {
                var shop = area.onlineShops[i];
                if (!shop.data.isUnlocked || !shop.gameObject.activeInHierarchy) continue;
                int n = shop.data.currentCapacity;
                // Starting from 0, the strict comparison rules out empty shops even when fill is
                // 0. Fewer than 5 units are fetched only after the visit cooldown has passed. With
                // fill 0.5 and room for 40, at least 20 are needed.
                if (n > most && n >= fill * shop.data.maxCapacity && (n >= 5 || Time.time >= _nextOnlineShopVisit))
                {
                    most = n;
                    best = shop;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest tip stack or money pile lying on open floor that the bot has not failed to reach.</summary>
    private GameObject? NearestPickup(GameManager gm)
    {
        // Destroyed objects are dropped from the set first, so it does not keep growing as pickups
        // vanish.
        _unreachable.RemoveWhere(go => !Object.IsAlive(go));
        _tips.Clear();
        var from = gm.player.transform.position;
        GameObject? best = null;
        float bestD = float.PositiveInfinity;
        for (int a = 0; a < gm.unlockableAreas.Length; a++)
        {
            var area = gm.unlockableAreas[a];
            // Piles in locked areas are left out. The tip search below goes through the colliders
            // of the whole world instead.
            if (!area.data.isUnlocked) continue;
            for (int i = 0; i < area.moneyPiles.Length; i++)
            {
                var pile = area.moneyPiles[i];
                if (pile.data.isUsed || !pile.gameObject.activeInHierarchy || _unreachable.Contains(pile.gameObject)) continue;
                Closer(pile.gameObject, from, ref best, ref bestD);
            }
        }
        var colliders = _colliders;
        world.FindObjectsOfType(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A tip stack is recognised by being a trigger with the tip tag; both are needed.
            if (!c.isTrigger || !c.CompareTag(PlayerController.TipStackTag) || _unreachable.Contains(c.gameObject)) continue;
            _tips.Add(c.gameObject);
            Closer(c.gameObject, from, ref best, ref bestD);
        }
        return best;
    }

    /// <summary>
    /// Scratch list for the tip search, kept as a field so its storage is reused from call to call.
    /// </summary>
    private readonly List<Collider> _colliders = new();

    /// <summary>
    /// Squared distances order the same way as real ones and save the square root.
    /// </summary>
    private static void Closer(GameObject go, Vector3 from, ref GameObject? best, ref float bestD)
    {
        float d = Vector3.DistanceSquared(go.transform.position, from);
        if (d < bestD)
        {
            bestD = d;
            best = go;
        }
    }

    /// <summary>
    /// Says whether the current goal can be dropped. Most goals wait for a result but also have a
    /// time limit, so a result that never comes cannot hold the bot forever.
    /// </summary>
    private bool GoalDone(GameManager gm)
    {
        var player = gm.player;
        // walked out of the volume (pushed by a customer): go back in
        if (_point is not null && player.currentInteractionPoint != _point && _goal != Goal.Pickup)
        {
            // A stay of more than half a second counts as a finished visit. After a shorter one,
            // clearing the arrival flag resumes the approach with the same goal.
            if (_standTime > 0.5f) return true;
            _arrived = false;
            return false;
        }
        switch (_goal)
        {
            case Goal.Pantry:
                return player.data.currentCapacity >= player.data.maxCapacity || _standTime > 25f;
            case Goal.Stock:
            {
                // The cast holds because Goal.Stock is given only with selling points here. The
                // 0.4 second minimum gives the transfer time to start before an empty hand or a
                // full table ends the goal.
                var sp = (SellingPoint)_point!;
                return (_standTime > 0.4f && (player.data.currentCapacity == 0 || sp.data.currentCapacity >= sp.data.maxCapacity))
                       || _standTime > 10f;
            }
            case Goal.Counter:
                // The && binds first: after 1.5 seconds the bot leaves if nobody waits or a table
                // has run empty, and after 30 seconds it leaves regardless.
                return _standTime > 1.5f && (!CustomersWaiting(gm) || NeedsStock(gm)) || _standTime > 30f;
            case Goal.CollectCash:
                return _standTime > 0.3f;
            case Goal.Pay:
                // Paying ends when the place opens, when the money has run out, or after 60
                // seconds. The sum paid so far lowers the remaining price the next time prices are
                // compared.
                return Unlocked(_point!) || (gm.moneyOwned <= 0 && _standTime > 0.2f) || _standTime > 60f;
            case Goal.Upgrades:
                // the panel opens on entering; once it has been handled the bot chooses again
                return _standTime > 1.5f;
            case Goal.OnlineShop:
                return _standTime > 1.2f;
            case Goal.Idle:
                return _standTime > 1f;
            default:
                // Goals without a case, such as Goal.None, are done at once.
                return true;
        }
    }

    /// <summary>An open table stands empty while the bot could carry ice cream to it.</summary>
    private static bool NeedsStock(GameManager gm)
    {
        // With no pantry in reach an empty table is no reason to leave the counter, as there is
        // nowhere to fetch stock.
        if (gm.pantry is null || !gm.pantry.gameObject.activeInHierarchy) return false;
        var list = gm.unlockedSellingPoints;
        for (int i = 0; i < list.Count; i++)
            if (Object.IsAlive(list[i]) && list[i].data.currentCapacity == 0) return true;
        return false;
    }

    /// <summary>
    /// Places with no lock count as unlocked, so a Goal.Pay aimed at one would end immediately
    /// instead of waiting out its limit.
    /// </summary>
    private static bool Unlocked(InteractionPoint p) => p switch
    {
        SellingPoint sp => sp.data.isUnlocked,
        OnlineShop shop => shop.data.isUnlocked,
        UnlockableArea area => area.data.isUnlocked,
        _ => true,
    };
}
