namespace Creamery.Game;

/// <summary>
/// Plays the shop like a person with one thumb: it picks a place, walks there along a path on the navigation grid by
/// holding the joystick towards the next corner, lets go to stand still inside the place's trigger volume, and presses
/// the buttons of the upgrade panels with a finger on the screen. It follows the quest pointer while it shows; without
/// it, it stocks from the pantry, serves at the counter, picks up tips and money piles, pays for the cheapest locked
/// place it can afford, hires and upgrades at the upgrade centres, and empties the online shops. In the designer it
/// hands over to a <see cref="DesignerAutoplay"/> that pours, serves and comes back.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    public enum Goal { None, Pantry, Stock, Counter, CollectCash, Pay, Upgrades, OnlineShop, Pickup, Idle }

    /// <summary>Seconds before the same upgrade centre is visited again after its panel was closed.</summary>
    public float upgradeVisitCooldown = 15f;
    /// <summary>Distance at which a corner of the path counts as reached.</summary>
    public float cornerRadius = 0.3f;
    /// <summary>Bundles lying at the counter before the bot walks over to collect them (with a cashier hired).</summary>
    public int cashToCollect = 6;

    public Goal goal => _goal;
    /// <summary>Told of every new goal (for logs and tests): the time, the goal and the place's name.</summary>
    public Action<string>? trace;
    public DesignerAutoplay? designer => _designer;
    /// <summary>Panel buttons pressed so far (tabs, items and close).</summary>
    public int pressCount => _pressCount;

    private AutoplayInput? _input;
    private readonly NavPath _path = new();
    private readonly Vector3[] _corners = new Vector3[256];
    private int _cornerCount;
    private int _corner;

    private Goal _goal;
    private InteractionPoint? _point;
    private GameObject? _pickup;
    private Vector3 _target;
    private bool _arrived;
    private float _goalTime;
    private float _standTime;
    private float _stuckTime;
    private float _replanTime;
    private Vector3 _lastPosition;
    private bool _holding;
    private int _notTouchingFrames;

    private int _pressPhase;
    private float _pressCooldown;
    private int _pressCount;
    private UpgradePanel? _panel;
    private int _panelTab;
    private float _panelTime;
    private float _nextGeneralVisit;
    private float _nextCustomerVisit;
    private float _nextOnlineShopVisit;

    private float _backoffUntil;
    private Vector3 _backoffDirection;
    private InteractionPoint? _failed;
    private float _failedUntil;
    /// <summary>Pickups the bot could not reach; it leaves them be, as a person would.</summary>
    private readonly HashSet<GameObject> _unreachable = new();
    private readonly List<GameObject> _tips = new();

    private DesignerAutoplay? _designer;
    private bool _designerWasOn;
    private float _designerOnTime;

    /// <summary>Puts a bot into the current world's scene; it takes over the input from its first frame.</summary>
    public static AutoplayBot Attach()
    {
        var go = new GameObject("AutoplayBot");
        return go.AddComponent<AutoplayBot>();
    }

    protected override void Awake()
    {
        _input = new AutoplayInput(world.Input.Source);
        world.Input.Source = _input;
    }

    protected override void OnDestroy()
    {
        if (_input is not null && world.Input.Source == _input) world.Input.Source = _input.inner;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.player is null || _input is null) return;
        float dt = Time.deltaTime;
        if (_pressCooldown > 0f) _pressCooldown -= dt;

        if (_pressPhase == 1)
        {
            // the finger was down for one frame: lifting it over the button clicks it
            _input.pointerHeld = false;
            _pressPhase = 0;
            // the item's purchase runs when its button's bounce ends; the next press waits for it
            _pressCooldown = 0.8f;
            return;
        }

        if (InDesigner(gm, dt))
        {
            LetGo();
            return;
        }

        var panel = OpenPanel(gm);
        if (panel is not null)
        {
            LetGo();
            HandlePanel(gm, panel, dt);
            return;
        }
        _panel = null;

        if (_goal == Goal.None) Decide(gm);
        if (_goal == Goal.None)
        {
            LetGo();
            return;
        }

        _goalTime += dt;
        if (!_arrived)
        {
            if (ReachedGoal(gm))
            {
                _arrived = true;
                LetGo();
            }
            else
            {
                Walk(gm, dt);
                return;
            }
        }

        LetGo();
        _standTime += dt;
        if (GoalDone(gm)) _goal = Goal.None;
    }

    // ---- designer ----

    private bool InDesigner(GameManager gm, float dt)
    {
        var manager = gm.iceCreamManager;
        bool on = manager is not null && manager.enabled;
        if (!on)
        {
            _designerWasOn = false;
            return false;
        }
        if (_designer is null)
        {
            _designer = manager!.gameObject.GetComponent<DesignerAutoplay>() ?? manager.gameObject.AddComponent<DesignerAutoplay>();
            _designer.manager = manager;
            _designer.serveResult = true;
        }
        if (!_designerWasOn)
        {
            _designerWasOn = true;
            _designerOnTime = 0f;
            _goal = Goal.None;
        }
        _designerOnTime += dt;
        // a new order starts once the level had a moment to load; a served one waits for the shop to come back
        if (_designerOnTime >= 0.5f && _designer.phase is DesignerAutoplay.Phase.Waiting or DesignerAutoplay.Phase.Served
            && _designerOnTime - dt < 0.5f)
        {
            trace?.Invoke($"{Time.time:F1} designer order");
            _designer.Begin();
        }
        return true;
    }

    // ---- panels ----

    private static UpgradePanel? OpenPanel(GameManager gm)
    {
        if (gm.upgradePanel is not null && gm.upgradePanel.gameObject.activeSelf) return gm.upgradePanel;
        if (gm.customerUpgradePanel is not null && gm.customerUpgradePanel.gameObject.activeSelf) return gm.customerUpgradePanel;
        if (gm.onlineShopUpgradePanel is not null && gm.onlineShopUpgradePanel.gameObject.activeSelf) return gm.onlineShopUpgradePanel;
        return null;
    }

    /// <summary>Visits every tab, buys what is worth buying on it, then closes the panel.</summary>
    private void HandlePanel(GameManager gm, UpgradePanel panel, float dt)
    {
        if (_panel != panel)
        {
            _panel = panel;
            _panelTab = 0;
            _panelTime = 0f;
        }
        _panelTime += dt;
        // wait until it has scaled in (or out) and the last press has played out
        if (panel.popup.localScale.X < 0.99f || _pressCooldown > 0f) return;

        if (_panelTime > 20f || _panelTab >= panel.tabs.Length)
        {
            Close(gm, panel);
            return;
        }
        if (panel.currentActiveTab != _panelTab)
        {
            var tabButton = panel.tabs[_panelTab].tabBg.GetComponent<RectTransform>();
            if (tabButton is null || !Press(tabButton)) _panelTab++;
            return;
        }
        var items = panel.tabs[_panelTab].content.GetComponentsInChildren<UpgradeItem>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (!item.upgradeButton.activeSelf || !item.button.interactable) continue;
            if (!Worth(gm, item.data.upgradeType, item.cost)) continue;
            if (Press(item.button.GetComponent<RectTransform>()!)) return;
        }
        _panelTab++;
    }

    private void Close(GameManager gm, UpgradePanel panel)
    {
        if (panel == gm.upgradePanel) _nextGeneralVisit = Time.time + upgradeVisitCooldown;
        else if (panel == gm.customerUpgradePanel) _nextCustomerVisit = Time.time + upgradeVisitCooldown;
        else _nextOnlineShopVisit = Time.time + upgradeVisitCooldown;
        var close = panel.popup.Find("Close")?.GetComponent<RectTransform>();
        if (close is null || !Press(close)) panel.HidePopup();
        _goal = Goal.None;
    }

    /// <summary>Puts the finger down on the middle of a shown rectangle; it is lifted on the next frame.</summary>
    private bool Press(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        _input!.Release();
        _input.pointerPosition = r.center;
        _input.pointerHeld = true;
        _pressPhase = 1;
        _pressCount++;
        return true;
    }

    private static readonly string[] HireTables = { "Unlock_Cashier", "Unlock_Assistant_1", "Unlock_Assistant_2", "Unlock_Assistant_3" };
    [ThreadStatic] private static double[]? s_hirePrices;

    /// <summary>
    /// Hiring always; other upgrades only when the money left still pays for the cheapest locked place and the next
    /// hire, so the shop grows and gets its staff first.
    /// </summary>
    private static bool Worth(GameManager gm, UpgradeTypes type, double cost)
    {
        if (cost > gm.moneyOwned) return false;
        if (UpgradeSO.IsOneTime(type)) return true;
        double reserve = CheapestLockedPrice(gm, out _);
        if (double.IsInfinity(reserve)) reserve = 0;
        return gm.moneyOwned - cost >= reserve + NextHirePrice(gm);
    }

    private static double NextHirePrice(GameManager gm)
    {
        if (s_hirePrices is null)
        {
            s_hirePrices = new double[HireTables.Length];
            for (int i = 0; i < HireTables.Length; i++)
            {
                var so = UpgradeSO.Load(HireTables[i]);
                s_hirePrices[i] = so is null || so.info.Length == 0 ? 0 : so.info[Math.Min(1, so.info.Length - 1)].cost;
            }
        }
        if (!gm.saveFile.isCashierUnlocked) return s_hirePrices[0];
        int next = gm.saveFile.unlockedAssistants + 1;
        return next < s_hirePrices.Length ? s_hirePrices[next] : 0;
    }

    // ---- choosing what to do ----

    private void Decide(GameManager gm)
    {
        var player = gm.player;
        var counter = gm.cashCounter;
        bool cashier = counter is not null && counter.isCashierUnlocked;

        // the quest pointer leads while it shows
        var qp = gm.questPointer;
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
            StartPickup(near);
            return;
        }
        if (player.data.currentCapacity > 0 && EmptiestSellingPoint(gm, true) is { } table)
        {
            if (Head(Goal.Stock, table)) return;
        }
        if (!cashier && counter is not null && CustomersWaiting(gm))
        {
            if (Head(Goal.Counter, counter)) return;
        }
        if (cashier && counter is not null && gm.cashList.Count >= cashToCollect)
        {
            if (Head(Goal.CollectCash, counter)) return;
        }
        if (NearestPickup(gm) is { } pickup)
        {
            StartPickup(pickup);
            return;
        }
        if (CheapestLockedPrice(gm, out var locked) <= gm.moneyOwned && locked is not null)
        {
            if (Head(Goal.Pay, locked)) return;
        }
        if (UpgradeCentreWorthVisiting(gm) is { } centre)
        {
            if (Head(Goal.Upgrades, centre)) return;
        }
        if (OnlineShopWithRevenue(gm, 0.5f) is { } fullShop)
        {
            if (Head(Goal.OnlineShop, fullShop)) return;
        }
        if (gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy && EmptiestSellingPoint(gm, false) is not null
            && player.data.currentCapacity < player.data.maxCapacity)
        {
            if (Head(Goal.Pantry, gm.pantry)) return;
        }
        if (OnlineShopWithRevenue(gm, 0f) is { } shop)
        {
            if (Head(Goal.OnlineShop, shop)) return;
        }
        if (cashier && counter is not null && gm.cashList.Count > 0)
        {
            if (Head(Goal.CollectCash, counter)) return;
        }
        if (!cashier && counter is not null)
        {
            if (Head(Goal.Counter, counter)) return;
        }
        if (gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy) Head(Goal.Idle, gm.pantry);
    }

    private bool FollowPointer(GameManager gm, InteractionPoint p)
    {
        switch (p)
        {
            case Pantry pantry:
                return Head(Goal.Pantry, pantry);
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
        float bestFill = carrying ? 1f : 0.75f;
        var list = gm.unlockedSellingPoints;
        for (int i = 0; i < list.Count; i++)
        {
            var sp = list[i];
            if (!Object.IsAlive(sp) || !sp.gameObject.activeInHierarchy || !sp.data.isUnlocked) continue;
            if (sp.data.currentCapacity >= sp.data.maxCapacity) continue;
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
        place = null;
        double best = double.PositiveInfinity;
        for (int a = 0; a < gm.unlockableAreas.Length; a++)
        {
            var area = gm.unlockableAreas[a];
            if (!area.data.isUnlocked)
            {
                if (area.unlockSection is not null && area.unlockSection.activeInHierarchy)
                    Consider(area, area.data.maxMoneyToUnlock - area.data.moneyPaid, ref best, ref place);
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

    private static void Consider(InteractionPoint p, double price, ref double best, ref InteractionPoint? place)
    {
        if (price < best)
        {
            best = price;
            place = p;
        }
    }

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
                cost = so.info[Math.Min(1, so.info.Length - 1)].cost;
            }
            else if (type == UpgradeTypes.Unlock_Assistant)
            {
                // the items are in hiring order: the first one not yet hired is the next
                if (nextAssistantSeen || assistants >= 3) continue;
                nextAssistantSeen = true;
                if (CountAssistantItemsBefore(items, i) < assistants) { nextAssistantSeen = false; continue; }
                cost = so.info[Math.Min(1, so.info.Length - 1)].cost;
            }
            else
            {
                int level = UpgradeLevels.GetLevel(type, gm.workerUpgradeData, gm.customerUpgradeData, shop?.data);
                if (level + 1 >= so.info.Length) continue;
                cost = so.info[level + 1].cost;
            }
            if (Worth(gm, type, cost)) return true;
        }
        return false;
    }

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
        _unreachable.RemoveWhere(go => !Object.IsAlive(go));
        _tips.Clear();
        var from = gm.player.transform.position;
        GameObject? best = null;
        float bestD = float.PositiveInfinity;
        for (int a = 0; a < gm.unlockableAreas.Length; a++)
        {
            var area = gm.unlockableAreas[a];
            if (!area.data.isUnlocked) continue;
            for (int i = 0; i < area.moneyPiles.Length; i++)
            {
                var pile = area.moneyPiles[i];
                if (pile.data.isUsed || !pile.gameObject.activeInHierarchy || _unreachable.Contains(pile.gameObject)) continue;
                Closer(pile.gameObject, from, ref best, ref bestD);
            }
        }
        var colliders = world.FindObjectsOfType<Collider>();
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger || !c.CompareTag(PlayerController.TipStackTag) || _unreachable.Contains(c.gameObject)) continue;
            _tips.Add(c.gameObject);
            Closer(c.gameObject, from, ref best, ref bestD);
        }
        return best;
    }

    private static void Closer(GameObject go, Vector3 from, ref GameObject? best, ref float bestD)
    {
        float d = Vector3.DistanceSquared(go.transform.position, from);
        if (d < bestD)
        {
            bestD = d;
            best = go;
        }
    }

    // ---- walking ----

    /// <summary>Sets out for a place; false while that place rests after a failed attempt.</summary>
    private bool Head(Goal g, InteractionPoint p)
    {
        if (p == _failed && Time.time < _failedUntil && g != Goal.Counter) return false;
        _goal = g;
        _point = p;
        _pickup = null;
        _target = TargetOf(p);
        Begin();
        return true;
    }

    private void StartPickup(GameObject go)
    {
        _goal = Goal.Pickup;
        _point = null;
        _pickup = go;
        _target = go.transform.position;
        Begin();
    }

    private void Begin()
    {
        trace?.Invoke($"{Time.time:F1} {_goal} {(_point is not null ? _point.gameObject.name : _pickup?.name)} money {GameManager.Instance.moneyOwned}");
        _arrived = false;
        _goalTime = 0f;
        _standTime = 0f;
        _stuckTime = 0f;
        _replanTime = 0f;
        _lastPosition = GameManager.Instance.player.transform.position;
        Plan(_lastPosition);
    }

    /// <summary>The middle of the point's shown trigger volume on the floor.</summary>
    private Vector3 TargetOf(InteractionPoint p)
    {
        var colliders = p.GetComponentsInChildren<Collider>();
        Vector3 at = p.transform.position;
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger || !c.CompareTag(PlayerController.InteractionPointTag) || !c.gameObject.activeInHierarchy) continue;
            at = c.bounds.center;
            break;
        }
        at.Y = 0f;
        return at;
    }

    /// <summary>
    /// A path to the walkable point nearest the target, then straight on to the target itself: a volume may lie over
    /// floor the grid keeps free for furniture that is not there yet (a locked shop's desk).
    /// </summary>
    private void Plan(Vector3 from)
    {
        _corner = 0;
        _cornerCount = 0;
        var reachable = _target;
        if (world.Navigation.SamplePosition(_target, out Vector3 nearest, 3f)) reachable = new Vector3(nearest.X, 0f, nearest.Z);
        if (world.Navigation.CalculatePath(from, reachable, _path) && _path.status != NavPathStatus.Invalid)
            _cornerCount = _path.GetCorners(_corners);
        if (_cornerCount == 0)
        {
            _corners[0] = _target;
            _cornerCount = 1;
        }
        if (Flat(_corners[_cornerCount - 1], _target) > 0.05f && _cornerCount < _corners.Length)
            _corners[_cornerCount++] = _target;
    }

    private bool ReachedGoal(GameManager gm)
    {
        if (Time.time < _backoffUntil) return false;
        var pos = gm.player.transform.position;
        float d = Flat(pos, _target);
        if (_goal == Goal.Pickup) return _pickup is null || !Object.IsAlive(_pickup) || !_pickup.activeInHierarchy || d < 0.25f;
        bool inside = _point is not null && gm.player.currentInteractionPoint == _point;
        return inside && (d < 0.45f || _corner >= _cornerCount - 1);
    }

    private void Walk(GameManager gm, float dt)
    {
        var player = gm.player;
        var pos = player.transform.position;
        if (Time.time < _backoffUntil)
        {
            Hold(player, _backoffDirection.X, _backoffDirection.Z);
            return;
        }
        while (_corner < _cornerCount - 1 && Flat(pos, _corners[_corner]) < cornerRadius) _corner++;

        _replanTime += dt;
        if (Flat(pos, _lastPosition) < 0.02f) _stuckTime += dt;
        else _stuckTime = 0f;
        _lastPosition = pos;
        bool lastLeg = _corner >= _cornerCount - 1;
        if (_stuckTime > (lastLeg ? 1.5f : 4f) || _goalTime > 30f)
        {
            // given up: something blocks the way; that place rests a while and the bot chooses again
            trace?.Invoke($"{Time.time:F1} gave up {_goal} at {pos.X:F2},{pos.Z:F2} target {_target.X:F2},{_target.Z:F2} corner {_corner}/{_cornerCount} in {player.currentInteractionPoint?.gameObject.name}");
            if (_goal == Goal.Pickup && _pickup is not null) _unreachable.Add(_pickup);
            _failed = _point;
            _failedUntil = Time.time + (lastLeg ? 3f : 20f);
            _goal = Goal.None;
            LetGo();
            return;
        }
        if (_replanTime > 1.5f || (_stuckTime > 0.6f && _replanTime > 0.6f))
        {
            _replanTime = 0f;
            Plan(pos);
        }

        var to = _corners[_corner] - pos;
        to.Y = 0f;
        float len = to.Length();
        if (len < 0.02f)
        {
            LetGo();
            return;
        }
        var dir = to / len;
        if (_stuckTime > 0.6f)
        {
            // slide along whatever holds the body: a quarter turn off the line for a moment
            dir = new Vector3(dir.Z, 0f, -dir.X);
        }
        Hold(player, dir.X, dir.Z);
    }

    /// <summary>
    /// Walks straight away from the place's centre for a moment (out of its volume), then plans the way in again: the
    /// pantry sends to the designer only as the player walks in.
    /// </summary>
    private void StepOff(Vector3 from)
    {
        var centre = _point is not null ? _point.transform.position : _target;
        var away = from - centre;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = new Vector3(0f, 0f, -1f);
        _backoffDirection = Vector3.Normalize(away);
        _backoffUntil = Time.time + 0.6f;
        _replanTime = 10f;
        _stuckTime = 0f;
    }

    private void Hold(PlayerController player, float h, float v)
    {
        // after a camera flight or a panel drops the touch, the thumb is lifted for a frame and put down again
        if (_holding && !player.isTouching) _notTouchingFrames++;
        else _notTouchingFrames = 0;
        if (_notTouchingFrames >= 2 && player.canMove)
        {
            _notTouchingFrames = 0;
            LetGo();
            return;
        }
        _input!.Hold(h, v);
        _holding = true;
    }

    private void LetGo()
    {
        _input?.Release();
        _holding = false;
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    // ---- standing ----

    private bool GoalDone(GameManager gm)
    {
        var player = gm.player;
        // walked out of the volume (pushed by a customer): go back in
        if (_point is not null && player.currentInteractionPoint != _point && _goal != Goal.Pickup)
        {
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
                var sp = (SellingPoint)_point!;
                return (_standTime > 0.4f && (player.data.currentCapacity == 0 || sp.data.currentCapacity >= sp.data.maxCapacity))
                       || _standTime > 10f;
            }
            case Goal.Counter:
                return _standTime > 1.5f && (!CustomersWaiting(gm) || NeedsStock(gm)) || _standTime > 30f;
            case Goal.CollectCash:
                return _standTime > 0.3f;
            case Goal.Pay:
                return Unlocked(_point!) || (gm.moneyOwned <= 0 && _standTime > 0.2f) || _standTime > 60f;
            case Goal.Upgrades:
                // the panel opens on entering; once it has been handled the bot chooses again
                return _standTime > 1.5f;
            case Goal.OnlineShop:
                return _standTime > 1.2f;
            case Goal.Idle:
                return _standTime > 1f;
            default:
                return true;
        }
    }

    /// <summary>An open table stands empty while the bot could carry ice cream to it.</summary>
    private static bool NeedsStock(GameManager gm)
    {
        if (gm.pantry is null || !gm.pantry.gameObject.activeInHierarchy) return false;
        var list = gm.unlockedSellingPoints;
        for (int i = 0; i < list.Count; i++)
            if (Object.IsAlive(list[i]) && list[i].data.currentCapacity == 0) return true;
        return false;
    }

    private static bool Unlocked(InteractionPoint p) => p switch
    {
        SellingPoint sp => sp.data.isUnlocked,
        OnlineShop shop => shop.data.isUnlocked,
        UnlockableArea area => area.data.isUnlocked,
        _ => true,
    };
}
