/*
 * Wires up a shop by hand: the constructor creates each object, fills the fields the tests need
 * and hands it to the GameManager stub, through which other code finds it. The TestWorld has to
 * come first, because the floor is baked in its World before anything is placed. Tests then add
 * selling points, hire assistants or make upgrade tables with the helpers, and step the world
 * through the test field. Disposing the fixture disposes that world.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Upgrades;

/// <summary>
/// A small shop for upgrades, hiring, workers and online shops: a baked 24 × 16 m floor, the game manager stub (it never
/// runs its own start-up; the later onboarding steps are marked done here), an inactive player that only marks
/// where it stands, a pantry with three assistant places, a cash counter with a cashier place, an upgrade centre,
/// the worker template and a cash bundle template. Selling points and online shops are added by the tests.
/// </summary>
internal sealed class ProgressionFixture : IDisposable
{
    public readonly TestWorld test;
    public readonly World world;
    public readonly GameManager gm;
    public readonly PlayerController player;
    public readonly Pantry pantry;
    public readonly CashCounter cashCounter;
    public readonly UpgradeCenter upgradeCenter;
    public readonly Transform canvas;

    public static readonly Vector3 PantryPosition = new(-8f, 0f, 0f);

    public ProgressionFixture()
    {
        test = new TestWorld();
        world = test.World;
        var settings = new NavBakeSettings(0.2f, 0.35f, new NavArea(-12f, -8f, 12f, 8f));
        // A failed bake stops the test here, instead of showing up later as workers that cannot
        // find a way.
        Assert.True(world.Navigation.Bake(settings));

        gm = GameManagerStub.Create();
        gm.isZoneUnlockOnboardingDone = true;
        gm.isUpgradeOnboardingDone = true;
        gm.isDayCycleUnlocked = true;

        var playerObject = new GameObject("Player");
        // Switched off before the component is added, so that PlayerController's life-cycle
        // methods do not run on half-filled fields. The pantry, the counter and the upgrade centre
        // are built in the same order for the same reason.
        playerObject.SetActive(false);
        player = playerObject.AddComponent<PlayerController>();
        player.capacityUpgradeData = UpgradeSO.Load("Player_Capacity")!;
        player.speedUpgradeData = UpgradeSO.Load("Player_FillSpeed")!;
        player.animator = playerObject.AddComponent<Animator>();
        gm.player = player;

        gm.joystick = new GameObject("Joystick").AddComponent<Joystick>();

        var pantryObject = new GameObject("Pantry");
        pantryObject.SetActive(false);
        pantryObject.transform.position = PantryPosition;
        pantry = pantryObject.AddComponent<Pantry>();
        pantry.spawnPoint = Node("SpawnPoint", pantryObject.transform, new Vector3(0f, 1f, 0f));
        // The order matters: the assistant with index k is placed at entry k. The offsets are
        // local to the pantry, so entry 0 lies at (−8 + 1.5, 0, −2) = (−6.5, 0, −2) in the world,
        // which is on the baked floor.
        pantry.assistantSpawnPoints = new[]
        {
            Node("Assistant0", pantryObject.transform, new Vector3(1.5f, 0f, -2f)),
            Node("Assistant1", pantryObject.transform, new Vector3(1.5f, 0f, 0f)),
            Node("Assistant2", pantryObject.transform, new Vector3(1.5f, 0f, 2f)),
        };
        gm.pantry = pantry;

        var counterObject = new GameObject("CashCounter");
        counterObject.SetActive(false);
        counterObject.transform.position = new Vector3(6f, 0f, -5f);
        cashCounter = counterObject.AddComponent<CashCounter>();
        // In the world this is (6, 0, −6), still inside the floor, whose Z runs from −8 to 8.
        cashCounter.cashierPosition = Node("CashierPosition", counterObject.transform, new Vector3(0f, 0f, -1f));
        gm.cashCounter = cashCounter;

        var centreObject = new GameObject("UpgradeCentre");
        centreObject.SetActive(false);
        upgradeCenter = centreObject.AddComponent<UpgradeCenter>();
        gm.upgradeCenter = upgradeCenter;

        gm.workerPrefab = WorkerContent.Build();
        // This template and the ice cream one are bare objects, so a test that needs a component
        // on their clones has to add it.
        var bundle = GameObject.CreateTemplate("CashBundle");
        gm.cashStackPrefab = bundle;
        gm.iceCreamPrefab = GameObject.CreateTemplate("IceCream");
        canvas = UiBuild.ScreenCanvas("Canvas").transform;
        var cameraObject = new GameObject("MainCamera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 14f, -10f);
        cameraObject.transform.eulerAngles = new Vector3(50f, 0f, 0f);
        gm.mainCam = cameraObject.AddComponent<Camera>();
        var coins = new GameObject("Coins").AddComponent<GemMagnetEffect>();
        var coin = GameObject.CreateTemplate("Coin");
        // Coins are placed under a canvas layer, so their template needs a RectTransform.
        coin.AddComponent<RectTransform>();
        coins.Gemprefab = coin;
        // The layer is set before the collector is made, because the collector becomes its child.
        coins._gemparent = UiBuild.Fill("CoinLayer", canvas).transform;
        coins.Gemcollector = UiBuild.Rect("Collector", coins._gemparent, UiBuild.Centre, new Vector2(-400f, 850f), new Vector2(80f, 80f)).transform;
        gm.gemMagnetScript = coins;
    }

    public static Transform Node(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name).transform;
        // The world position is not kept on attaching, and the offset is set afterwards, so it
        // counts from the parent's own position and rotation.
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>An unlocked selling point with <paramref name="places"/> places, a stock limit and a stock already on it.</summary>
    public SellingPoint AddSellingPoint(string name, Vector3 position, int maxCapacity, int stock = 0, int? places = null)
    {
        var go = new GameObject(name);
        // The object stays inactive after this method too, so nothing the selling point does at
        // start-up can be relied on; that is why its data, its places and its entry in
        // unlockedSellingPoints are all set by hand.
        go.SetActive(false);
        go.transform.position = position;
        var sp = go.AddComponent<SellingPoint>();
        sp.data = new SellingPointData { isUnlocked = true, maxCapacity = maxCapacity, currentCapacity = stock };
        sp.npcDestination = Node("NpcDestination", go.transform, new Vector3(0f, 0f, -1f));
        sp.capacityText = new GameObject("Stock").AddComponent<Text>();
        sp.capacityText.transform.SetParent(go.transform, false);
        sp.alert = new GameObject("Alert");
        sp.alert.transform.SetParent(go.transform, false);
        sp.alert.SetActive(false);
        // Without a given number there is one place for each unit of the stock limit. Passing
        // places lets a test make the two differ.
        int n = places ?? maxCapacity;
        sp.iceCreamPoints = new IceCreamPoints[n];
        for (int i = 0; i < n; i++)
        {
            var place = Node("Place" + i, go.transform, new Vector3(0.3f * i, 1f, 0f));
            // The first places are the filled ones: with 6 places and a stock of 2, places 0 and 1
            // are occupied and 2 to 5 are free. The flags and the stocked objects agree with
            // currentCapacity as long as stock is not above the number of places.
            sp.iceCreamPoints[i] = new IceCreamPoints { point = place, isOccupied = i < stock };
            if (i < stock) new GameObject("Stocked").transform.SetParent(place, false);
        }
        gm.unlockedSellingPoints.Add(sp);
        return sp;
    }

    /// <summary>An assistant as the upgrade panel hires one.</summary>
    public Worker HireAssistant()
    {
        upgradeCenter.SpawnWorker(1);
        // SpawnWorker adds the worker to the assistants list, while the count in the save file is
        // raised here, so both have to change together.
        gm.saveFile.unlockedAssistants += 1;
        // New assistants go to the end of the list, so the last entry is the one just hired.
        return gm.assistants[^1];
    }

    /// <summary>
    /// Entries become levels in the order given: (2, 0), (3, 50) makes level 0 with value 2 at no
    /// cost and level 1 with value 3 for 50. Without entries the info array is empty.
    /// </summary>
    public static UpgradeSO Asset(UpgradeTypes type, params (float value, float cost)[] entries)
    {
        var info = new UpgradeData[entries.Length];
        for (int i = 0; i < entries.Length; i++) info[i] = new UpgradeData { value = entries[i].value, cost = entries[i].cost };
        return new UpgradeSO { upgradeType = type, info = info };
    }

    public void Dispose() => test.Dispose();
}
