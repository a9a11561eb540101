using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Shop;

/// <summary>
/// A small shop floor on a baked navigation grid: the game manager stub (so only what a test calls runs),
/// an inactive player standing nowhere, the cash counter, a coin magnet, the cash bundle, tip and ice cream
/// templates, a door path with its spawner, and selling points added per test. Customers come from the content's
/// templates with upgrade tables made here.
/// </summary>
internal sealed class ShopLoopFixture : IDisposable
{
    public readonly TestWorld tw;
    public readonly GameManager gm;
    public readonly PlayerController player;
    public readonly CashCounter counter;
    public readonly NPCManager spawner;
    public readonly UpgradeSO capacity, speed, money, vipPopularity, vipTips;
    public readonly GameObject customerTemplate, vipTemplate;

    public static readonly Vector3 SpawnAt = new(0f, 0f, -14f);
    public static readonly Vector3 DoorAt = new(0f, 0f, -11f);

    /// <param name="activeSpawner">
    /// Whether the spawner starts its tick at the first frame; off, it waits for <see cref="StartSpawner"/> and
    /// customers come only from <see cref="SpawnCustomer"/>.
    /// </param>
    public ShopLoopFixture(int customerCapacity = 2, int moneyPerIceCream = 1, bool activeSpawner = false,
        float vipChance = 0f, Action<GameManager>? variant = null, float spawnDelay = 1f)
    {
        tw = new TestWorld();
        Assert.True(tw.World.Navigation.Bake(new NavBakeSettings(0.25f, 0.35f, new NavArea(-16f, -16f, 16f, 16f))));

        gm = GameManagerStub.Create();
        gm.doesIceCreamMatch = true;
        gm.customerDislikeFeedbackList = new[] { "Not today's flavour!", "Where is the new one?" };
        variant?.Invoke(gm);

        gm.iceCreamPrefab = IceCreamTemplate();
        gm.cashStackPrefab = CashCounterContent.BuildCashBundleTemplate();
        gm.tipStackPrefab = CustomerContent.BuildTipStackTemplate();
        gm.cashIcon = new GameObject("CashIcon").transform;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 14f, -12f);
        camGo.transform.LookAt(new Vector3(0f, 0f, 2f));
        gm.mainCam = camGo.AddComponent<Camera>();
        var coins = UiBuild.ScreenCanvas("Coins");
        var coinTemplate = GameObject.CreateTemplate("Coin");
        coinTemplate.AddComponent<RectTransform>();
        var magnet = new GameObject("GemMagnet").AddComponent<GemMagnetEffect>();
        magnet.Gemprefab = coinTemplate;
        magnet._gemparent = coins.transform;
        magnet.Gemcollector = UiBuild.Rect("Collector", coins.transform, new Vector2(0f, 1f), new Vector2(120f, -80f), new Vector2(60f, 60f)).transform;
        gm.gemMagnetScript = magnet;

        player = BuildPlayer();
        gm.player = player;

        counter = CashCounterContent.Build(null);
        counter.transform.position = new Vector3(0f, 0f, 8f);
        gm.cashCounter = counter;

        capacity = Table(customerCapacity);
        speed = Table(3.5f);
        money = Table(moneyPerIceCream);
        vipPopularity = Table(vipChance);
        vipTips = Table(25);
        customerTemplate = CustomerContent.BuildTemplate(false, capacity, speed, money).gameObject;
        vipTemplate = CustomerContent.BuildTemplate(true, capacity, speed, money, slots: 4).gameObject;

        spawner = CustomerContent.BuildSpawner(null, customerTemplate, vipTemplate, vipPopularity, vipTips,
            new[] { DoorAt }, new[] { SpawnAt }, spawnDelay);
        if (!activeSpawner) spawner.gameObject.SetActive(false);
        gm.npcManager = spawner;
    }

    public World world => tw.World;

    /// <summary>Wakes the spawner after the tables it is to count (the scene starts them first).</summary>
    public void StartSpawner()
    {
        tw.Step();
        spawner.gameObject.SetActive(true);
    }

    /// <summary>A one-level upgrade table holding <paramref name="value"/>.</summary>
    public static UpgradeSO Table(float value) => new() { info = new[] { new UpgradeData { value = value } } };

    /// <summary>An unlocked (or locked) selling point at <paramref name="at"/> with its record; it starts next frame.</summary>
    public SellingPoint Table(Vector3 at, int stock, int max = 6, bool unlocked = true, int price = 100, int places = 6)
    {
        var sp = SellingPointContent.Build(null, new SellingPointData
        {
            isUnlocked = unlocked,
            currentCapacity = stock,
            maxCapacity = max,
            maxMoneyToUnlock = price,
        }, places);
        sp.transform.position = at;
        return sp;
    }

    /// <summary>Clones a customer at the spawn point, lists it and sends it along the door path, as the spawner does.</summary>
    public NPC SpawnCustomer(bool vip = false)
    {
        var npc = Object.Instantiate(vip ? vipTemplate : customerTemplate, SpawnAt, Quaternion.Identity).GetComponent<NPC>()!;
        spawner.npcList.Add(npc);
        spawner.npcCount++;
        npc.SetPaths(spawner.customerSpawnPoints[0], spawner.doorPoints);
        return npc;
    }

    /// <summary>A quest pointer on an inactive object, set on the game manager (a reveal switches it on).</summary>
    public QuestPointer AddQuestPointer()
    {
        var go = new GameObject("QuestPointer");
        go.SetActive(false);
        return gm.questPointer = go.AddComponent<QuestPointer>();
    }

    /// <summary>The content's pantry at <paramref name="at"/>, set on the game manager, with a hidden quest pointer.</summary>
    public Pantry AddPantry(Vector3 at)
    {
        AddQuestPointer();
        var pantry = PantryContent.Build(null);
        pantry.transform.position = at;
        gm.pantry = pantry;
        return pantry;
    }

    /// <summary>The player steps onto the counter (or off it).</summary>
    public void PlayerAtCounter(bool there) => player.currentInteractionPoint = there ? counter : null;

    /// <summary>The cash bundles lying in the world (clones of the bundle template).</summary>
    public int LyingBundles()
    {
        int n = 0;
        foreach (var b in gm.cashList) if (Object.IsAlive(b)) n++;
        return n;
    }

    public int Count(string tag)
    {
        int n = 0;
        foreach (var go in world.Roots) if (go.CompareTag(tag) && Object.IsAlive(go)) n++;
        return n;
    }

    private static GameObject IceCreamTemplate()
    {
        var go = GameObject.CreateTemplate("IceCream");
        var cone = new GameObject("Cone");
        cone.transform.SetParent(go.transform, false);
        cone.AddComponent<MeshFilter>().sharedMesh = Primitives.Cone(0.1f, 0.3f, 8);
        cone.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
        return go;
    }

    private static PlayerController BuildPlayer()
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        var p = go.AddComponent<PlayerController>();
        var tray = new GameObject("Tray");
        tray.transform.SetParent(go.transform, false);
        var tray2 = new GameObject("Tray2");
        tray2.transform.SetParent(go.transform, false);
        var ik = new GameObject("Model").AddComponent<CharacterIK>();
        ik.transform.SetParent(go.transform, false);
        p.animator = go.AddComponent<Animator>();
        p.tray = tray;
        p.tray_2 = tray2;
        p.ikController = ik;
        p.stackPoint = go.transform;
        p.data.maxCapacity = 8;
        p.data.fillingSpeed = 0.5f;
        return p;
    }

    public void Dispose() => tw.Dispose();
}
