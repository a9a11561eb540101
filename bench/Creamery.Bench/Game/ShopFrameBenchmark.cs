using BenchmarkDotNet.Attributes;
using Creamery.Game;

namespace Creamery.Bench.Game;

/// <summary>
/// One headless 1/60 s frame of the whole shop: every area, selling point and online shop open, the cashier and three
/// assistants at work, customers coming and paying, coins flying to the counter, and about 3,000 live tweens: the
/// shop's own and a load of endlessly looping moves, scales and turns on plain objects beside it.
/// </summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class ShopFrameBenchmark
{
    private TestWorld _tw = null!;
    private GameManager _gm = null!;

    /// <summary>Looping tweens added to the shop's own.</summary>
    public const int TweenLoad = 3000;

    /// <summary>Looping tweens this run adds (<see cref="TweenLoad"/>, or 0 for the shop alone).</summary>
    public int tweens = TweenLoad;

    /// <summary>Customers kept in the shop: 0 for as many as the spawner lets in, else topped up to this many.</summary>
    public int customers;

    [GlobalSetup]
    public void Setup()
    {
        _tw = new TestWorld(seed: 7);
        var s = _tw.Store;
        s.SetInt("Onboarding_Basic", 1);
        s.SetInt("Onboarding_Zone", 1);
        s.SetInt("Onboarding_Upgrade", 1);
        s.SetString("MoneyOwned", "100000");
        _tw.World.SceneLoader = w => ShopContent.Build(w);
        _tw.World.LoadScene();
        _tw.Step();
        _gm = GameManager.Instance;
        foreach (var area in _gm.unlockableAreas)
        {
            if (!area.data.isUnlocked) area.UnlockArea();
            _tw.Step();
            foreach (var sp in area.sellingPoints) if (!sp.data.isUnlocked) sp.UnlockSellingPoint();
            foreach (var shop in area.onlineShops) if (!shop.data.isUnlocked) shop.UnlockOnlineShop();
            _tw.Step();
        }
        for (int i = 0; i < 4; i++) _gm.upgradePanel.UnlockWorker(i);
        // the bought tables start full, and the shop fills up: customers at the tables and in the queue, the
        // assistants carrying; the spawner lets in one customer per open table (six in the authored shop)
        int customers = _gm.unlockedSellingPoints.Count;
        for (int i = 0; i < 60 * 300 && (i < 60 * 60 || _gm.npcManager.npcList.Count < customers); i++)
        {
            _gm.doesIceCreamMatch = true;
            _tw.World.Step(1f / 60f);
        }
        if (customers > 0)
        {
            // the extra customers walk in over a minute and a half and go about their visit as any other
            for (int i = 0; i < 90 * 60; i++) Frame();
        }
        if (tweens > 0) AddTweenLoad(count: tweens);
        for (int i = 0; i < 60; i++) Frame();
        Console.WriteLine($"setup: {_gm.npcManager.npcList.Count} customers, {_gm.assistants.Count} assistants, cashier {_gm.cashCounter.isCashierUnlocked}, {_gm.unlockedSellingPoints.Count} selling points, {Tweens.ActiveCount} live tweens");
    }

    /// <summary>The looping load: moves, scales and turns in turn (or only the kind given).</summary>
    internal static void AddTweenLoad(int onlyKind = -1, int count = TweenLoad)
    {
        var root = new GameObject("TweenLoad").transform;
        root.position = new Vector3(0f, -20f, 0f);
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("load" + i).transform;
            t.SetParent(root, false);
            float d = 0.5f + i % 7 * 0.25f;
            switch (onlyKind >= 0 ? onlyKind : i % 3)
            {
                case 0: t.LocalMoveTo(new Vector3(i % 10, 1f, i / 10 % 10), d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.ScaleTo(1.2f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                default: t.LocalRotateTo(new Vector3(0f, 180f, 0f), d).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart); break;
            }
        }
    }

    [Benchmark]
    public void Frame()
    {
        _gm.doesIceCreamMatch = true;
        if (customers > 0) TopUp();
        _tw.World.Step(1f / 60f);
    }

    /// <summary>Sends one more customer in the way the spawner does, while fewer than <see cref="customers"/> are in the shop.</summary>
    private void TopUp()
    {
        var npcs = _gm.npcManager;
        if (npcs.npcList.Count >= customers || ++_topUpTick % 20 != 0) return;
        var spawn = npcs.customerSpawnPoints[Random.Range(0, npcs.customerSpawnPoints.Length)];
        var npc = Object.Instantiate(npcs.customerPrefab, spawn.position, spawn.rotation).GetComponent<NPC>()!;
        npcs.npcCount++;
        npcs.npcList.Add(npc);
        npc.SetPaths(spawn, npcs.doorPoints);
    }

    private int _topUpTick;

    /// <summary>Customers in the shop now, walking out ones included.</summary>
    public int CustomersPresent => _tw.World.FindObjectsOfType<NPC>().Length;

    [GlobalCleanup]
    public void Cleanup() => _tw.Dispose();
}
