using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

/// <summary>
/// A floor, a game manager with the references the characters read, the player built from the real content, and
/// helpers that place interaction points, walls and carried ice creams. The game manager sits on an inactive
/// object: only its fields are used.
/// </summary>
internal sealed class CharacterFixture : IDisposable
{
    public readonly TestWorld tw;
    public readonly GameManager gm;
    public readonly PlayerController player;
    public readonly GameObject iceCreamPrefab;
    public readonly NPCManager npcManager;
    public readonly CashCounter cashCounter;

    public CharacterFixture(int capacityLevel = 0, int fillSpeedLevel = 0, bool stack = false, float stackOffset = 0.3f,
        Vector3? playerAt = null, bool spawnPlayer = true)
    {
        tw = new TestWorld();
        tw.World.MakeCurrent();

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);

        var gmGo = new GameObject("GameManager");
        gmGo.SetActive(false);
        gm = gmGo.AddComponent<GameManager>();
        GameManager.Instance = gm;
        gm.workerUpgradeData = new WorkerUpgradeData { playerCapcityLevel = capacityLevel, playerFillSpeedLevel = fillSpeedLevel };
        gm.customerUpgradeData = new CustomerUpgradeData();
        gm.doesIceCreamMatch = true;
        gm.stackIceCream = stack;
        gm.stackOffset = stackOffset;

        iceCreamPrefab = GameObject.CreateTemplate("IceCream");
        var scoop = new GameObject("Scoop");
        scoop.transform.SetParent(iceCreamPrefab.transform, false);
        gm.iceCreamPrefab = iceCreamPrefab;

        npcManager = new GameObject("NPCManager").AddComponent<NPCManager>();
        gm.npcManager = npcManager;
        cashCounter = CashCounterContent.Build(null);
        cashCounter.transform.position = new Vector3(25f, 0f, 25f);
        gm.cashCounter = cashCounter;
        gm.isOnboardingDone = true;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 10f, -8f);
        camGo.transform.LookAt(Vector3.Zero);
        gm.mainCam = camGo.AddComponent<Camera>();

        // coins fly in screen space from their world point to a collector, then add their worth
        var magnet = new GameObject("CoinMagnet").AddComponent<GemMagnetEffect>();
        magnet.Gemprefab = GameObject.CreateTemplate("Coin");
        magnet._gemparent = new GameObject("Coins").transform;
        magnet.Gemcollector = new GameObject("Collector").transform;
        magnet.Gemcollector.localPosition = new Vector3(400f, 900f, 0f);
        gm.gemMagnetScript = magnet;

        if (spawnPlayer)
        {
            player = CharacterContent.BuildPlayer(null, playerAt ?? Vector3.Zero);
            gm.player = player;
        }
        else player = null!;
    }

    public World world => tw.World;

    /// <summary>A trigger volume tagged "InteractionPoint" with the point on the same object.</summary>
    public T AddPoint<T>(string name, Vector3 centre, Vector3 size) where T : InteractionPoint, new()
    {
        var go = new GameObject(name) { tag = PlayerController.InteractionPointTag };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var point = go.AddComponent<T>();
        point.type = typeof(T).Name switch
        {
            nameof(Pantry) => InteractionPointType.Pantry,
            nameof(SellingPoint) => InteractionPointType.SellingPoint,
            nameof(CashCounter) => InteractionPointType.CashCounter,
            nameof(UpgradeCenter) => InteractionPointType.UpgradeCenter,
            nameof(OnlineShop) => InteractionPointType.OnlineShop,
            _ => InteractionPointType.UnlockableArea,
        };
        return point;
    }

    /// <summary>The pantry from the shop's content; the player stands in its volume at <paramref name="standingSpot"/>.</summary>
    public Pantry AddPantry(Vector3 standingSpot)
    {
        var pantry = PantryContent.Build(null);
        pantry.transform.position = standingSpot - PantryStandingOffset;
        gm.pantry = pantry;
        return pantry;
    }

    /// <summary>Where the pantry's volume lies, from its root: in front of the shelf.</summary>
    public static readonly Vector3 PantryStandingOffset = new(0f, 0f, -0.9f);

    /// <summary>Where the selling point's volume lies clear of its table, from its root.</summary>
    public static readonly Vector3 SellingPointStandingOffset = new(0f, 0f, 1.1f);

    /// <summary>
    /// An unlocked selling point from the shop's content with <paramref name="places"/> places and a stock of
    /// <paramref name="stocked"/>, which it lays out itself when it starts; the player stands at <paramref name="standingSpot"/>.
    /// </summary>
    public SellingPoint AddSellingPoint(Vector3 standingSpot, int places, int stocked)
    {
        var data = new SellingPointData { isUnlocked = true, maxCapacity = places, currentCapacity = stocked };
        var sp = SellingPointContent.Build(null, data, places);
        sp.transform.position = standingSpot - SellingPointStandingOffset;
        return sp;
    }

    /// <summary>A static wall: a box collider without a body.</summary>
    public GameObject AddWall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>
    /// Puts <paramref name="count"/> ice creams on the player's slots, trays shown and hands on them, as if loaded.
    /// Runs the first frame before, so that the hand-pose helper's start does not clear the hands again.
    /// </summary>
    public void GiveIceCreams(int count)
    {
        tw.Step();
        for (int i = 0; i < count; i++)
        {
            var ic = Object.Instantiate(iceCreamPrefab, player.trayPoints[i].point);
            ic.SetActive(true);
            player.trayPoints[i].isOccupied = true;
        }
        player.data.currentCapacity = count;
        player.tray.SetActive(true);
        if (count > 4) player.tray_2!.SetActive(true);
        player.ikController.ikActive = true;
        player.ikController.rightHandIK = true;
        player.ikController.leftHandIK = count > 4;
    }

    public int CarriedObjects()
    {
        int n = 0;
        foreach (var slot in player.trayPoints) n += slot.point.childCount;
        return n + player.stackPoint.childCount;
    }

    public void Dispose() => tw.Dispose();
}
