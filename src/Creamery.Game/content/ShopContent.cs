using System.Globalization;
using static Creamery.Game.ShopGeometry;
using static Creamery.Platform.SceneBuild;

namespace Creamery.Game;

/// <summary>
/// Builds the shop scene from the authored layout: floor, walls and door, the places of the shop floor with their
/// trigger volumes, guidance arrows, onboarding views, pointer targets and visibility colliders, the three areas, the
/// camera, light and interface, the navigation grid, and last the game manager, which wakes with everything wired.
/// </summary>
public static class ShopContent
{
    public const string LayoutPath = "Shop/ShopLayout";
    /// <summary>Money a collected cash bundle adds.</summary>
    public const int CashBundleValue = 10;

    /// <summary>Builds the shop in <paramref name="world"/> from the authored layout and returns its game manager.</summary>
    public static GameManager Build(World world, ShopVariant variant = default)
    {
        world.MakeCurrent();
        var layout = Resources.Load<ShopLayout>(LayoutPath);
        if (layout is null)
        {
            Debug.LogError($"shop layout \"{LayoutPath}\" could not be loaded; the shop is built from the layout in code");
            layout = ShopLayoutDefaults.Create();
        }
        return Build(world, layout, variant);
    }

    public static GameManager Build(World world, ShopLayout layout, ShopVariant variant)
    {
        world.MakeCurrent();
        var shop = new ShopBuild(layout);

        // the game manager wakes last, once every reference is in place
        var gmObject = new GameObject("GameManager");
        gmObject.SetActive(false);
        var gm = gmObject.AddComponent<GameManager>();
        gm.spawnOnlyVIPs = variant.spawnOnlyVIPs;
        gm.isGlowingScene = variant.isGlowingScene;
        gm.isPoopScene = variant.isPoopScene;
        gm.defaultMoney = layout.defaultMoney;
        gm.testLevel = -99;
        gm.maxLevels = 1;
        gm.customerDislikeFeedbackList = new[]
        {
            "Not today's flavour!", "Where's the new flavour?", "That's yesterday's!", "Not what I came for.", "I wanted the special!",
        };

        shop.BuildRoom();
        var cam = shop.BuildCamera();
        var player = shop.BuildPlayer();
        gm.player = player;
        var follower = cam.GetComponent<camFollow>()!;
        follower.target = player.transform;
        gm.pantry = shop.BuildPantry();
        gm.cashCounter = shop.BuildCounter();
        gm.upgradeCenter = shop.BuildUpgradeCenter(shop.Root, layout.upgradeCenter, false);
        // areas before the spawner: the selling points register before the spawner's first count of them
        gm.unlockableAreas = shop.BuildAreas();
        gm.npcManager = shop.BuildDoorAndSpawner();
        gm.defaultCamPosition = Node("DefaultCamPosition", shop.Root, Vector3.Zero).transform;
        gm.iceCreamPrefab = shop.IceCreamTemplate();
        gm.cashStackPrefab = CashCounterContent.BuildCashBundleTemplate();
        // a bundle is worth 10 wherever it is collected (the onboarding's arithmetic relies on it)
        gm.cashStackPrefab.GetComponent<Move3DObjectTowardsUI>()!.moneyEarned = CashBundleValue;
        gm.tipStackPrefab = CustomerContent.BuildTipStackTemplate();
        gm.workerPrefab = WorkerContent.Build();

        var ui = ShopUi.Build(world, gm);
        gm.questPointer = ui.questPointer;
        gm.gemMagnetScript = ui.gemMagnet;
        gm.joystick = ui.joystick;
        GuideUi.Build(gm);
        var panels = gm.mainSceneUI!.transform;
        EffectsContent.BuildShopEffects(shop.Root, panels, gm.cashPanel!);
        SoundContent.Install(world);
        gm.upgradePanel = UpgradePanelContent.BuildGeneralPanel(panels);
        gm.customerUpgradePanel = UpgradePanelContent.BuildCustomerPanel(panels);
        gm.onlineShopUpgradePanel = UpgradePanelContent.BuildOnlineShopPanel(panels);

        gm.iceCreamManager = DesignerStation.Build(world, gm);
        if (variant.isGlowingScene) shop.BuildCrowd(gm);

        shop.BakeNavigation(world);
        gmObject.SetActive(true);
        return gm;
    }
}

/// <summary>One build of the shop: the layout and the roots the parts go under.</summary>
internal sealed class ShopBuild
{
    private readonly ShopLayout L;
    public readonly Transform Root;
    private readonly Transform _views;
    private readonly Transform _templates;

    public ShopBuild(ShopLayout layout)
    {
        L = layout;
        Root = new GameObject("Shop").transform;
        _views = Node("OnboardingViews", Root, Vector3.Zero).transform;
        _templates = GameObject.CreateTemplate("ShopTemplates").transform;
    }

    // ---- room ----

    public void BuildRoom()
    {
        var room = Node("Room", Root, Vector3.Zero).transform;
        float w = L.floorMaxX - L.floorMinX, d = L.floorMaxZ - L.floorMinZ;
        float cx = (L.floorMinX + L.floorMaxX) * 0.5f, cz = (L.floorMinZ + L.floorMaxZ) * 0.5f;

        // ground outside, the floor with a checker of soft tiles, and the path to the door
        Plate("Ground", room, -30f, 30f, -30f, 40f, ShopPalette.Outside, -0.02f);
        Plate("Path", room, L.outsideMinX, L.outsideMaxX, L.doorPath.Count > 0 ? L.doorPath[0].Z - 0.9f : -5f,
            L.doorPath.Count > 0 ? L.doorPath[0].Z + 0.9f : -4f, ShopPalette.Path, -0.01f);
        // the floor box only collides: its top is drawn as one checkered sheet, so every floor pixel is shaded once
        var floor = Block("Floor", room, new Vector3(w, 0.2f, d), ShopPalette.Floor, OnFloor(new Vector3(cx, -0.2f, cz), new Vector3(w, 0.2f, d)), 0.02f);
        floor.GetComponent<MeshRenderer>()!.enabled = false;
        Solid("Tiles", room, CheckerSheet(L.floorMinX, L.floorMaxX, L.floorMinZ, L.floorMaxZ, ShopPalette.Floor, ShopPalette.FloorTile),
            Color.white, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = false;

        const float t = 0.3f;
        float h = L.wallHeight;
        Wall(room, "WallBack", new Vector3(w + 2 * t, h, t), new Vector3(cx, 0f, L.floorMaxZ + t * 0.5f));
        Wall(room, "WallRight", new Vector3(t, h, d), new Vector3(L.floorMaxX + t * 0.5f, 0f, cz));
        Wall(room, "WallFront", new Vector3(w + 2 * t, L.frontWallHeight, t), new Vector3(cx, 0f, L.floorMinZ - t * 0.5f));

        // the left wall leaves the doorway open
        float doorZ0 = L.door.position.Z, doorZ1 = doorZ0 + L.doorWidth;
        float frontLen = doorZ0 - L.floorMinZ, backLen = L.floorMaxZ - doorZ1;
        Wall(room, "WallLeftFront", new Vector3(t, h, frontLen), new Vector3(L.floorMinX - t * 0.5f, 0f, L.floorMinZ + frontLen * 0.5f));
        Wall(room, "WallLeftBack", new Vector3(t, h, backLen), new Vector3(L.floorMinX - t * 0.5f, 0f, doorZ1 + backLen * 0.5f));
        Deco("DoorLintel", room, new Vector3(t + 0.1f, 0.35f, L.doorWidth + 0.2f), ShopPalette.WallTrim,
            new Vector3(L.floorMinX - t * 0.5f, h - 0.17f, (doorZ0 + doorZ1) * 0.5f), 0.05f);

        // a striped awning over the back wall and a sign
        for (int i = 0; i < 12; i++)
        {
            var c = i % 2 == 0 ? ShopPalette.Pink : ShopPalette.Vanilla;
            Deco("Awning", room, new Vector3(w / 12f, 0.12f, 0.9f), c,
                new Vector3(L.floorMinX + (i + 0.5f) * w / 12f, h + 0.1f, L.floorMaxZ - 0.2f), 0.03f);
        }
        ShopDressing.Room(room, L);
        var sign = Label("ShopSign", room, new Vector3(cx, h + 0.75f, L.floorMaxZ), "Creamery", 72f, 520f);
        sign.color = ShopPalette.Vanilla;

        var sun = Node("Sun", Root, Vector3.Zero);
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 1f;
        light.ambient = 0.55f;
    }

    private static void Wall(Transform parent, string name, Vector3 size, Vector3 baseCentre)
    {
        Block(name, parent, size, ShopPalette.Wall, OnFloor(baseCentre, size), 0.04f);
        Deco(name + "Trim", parent, new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f), ShopPalette.WallTrim,
            baseCentre + new Vector3(0f, size.Y, 0f), 0.04f);
    }

    public Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.SetParent(Root, false);
        go.transform.position = L.camera.position;
        go.transform.rotation = Quaternion.Euler(L.camera.pitch, L.camera.yaw, 0f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = L.cameraFieldOfView;
        // a landscape window comes closer instead of showing mostly lawn around the shop
        cam.framingAspect = 1.25f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = new Color(0.99f, 0.90f, 0.84f);
        go.AddComponent<camFollow>();
        return cam;
    }

    public PlayerController BuildPlayer()
    {
        var player = CharacterContent.BuildPlayer(Root, L.player.position);
        player.transform.rotation = Quaternion.Euler(0f, L.player.yaw, 0f);
        return player;
    }

    // ---- places ----

    /// <summary>
    /// A place of the shop floor with everything the onboarding and the guidance use: its trigger volume, where
    /// customers stand, the arrow over it, its onboarding view, the unlock effect, the pointer target and the box that
    /// tells the pointer whether it is on screen.
    /// </summary>
    private T Point<T>(string name, Transform parent, PlaceLayout place, InteractionPointType type, Vector3 triggerSize,
        float npcDistance = 1.1f, float arrowHeight = 2.6f) where T : InteractionPoint, new()
    {
        var go = Node(name, parent, place.position, place.yaw);
        var p = go.AddComponent<T>();
        p.type = type;
        InteractionVolume("Trigger", go.transform, triggerSize, new Vector3(0f, 0.5f, 0f));
        p.npcDestination = Node("NpcDestination", go.transform, new Vector3(0f, 0f, -npcDistance)).transform;
        p.onboardingArrow = ShopLoopBuild.Arrow(go.transform, new Vector3(0f, arrowHeight, 0f));
        var view = Node(name + "View", _views, place.position + L.viewOffset);
        view.transform.rotation = Quaternion.Euler(L.viewPitch, 0f, 0f);
        p.onboardingCamera = view.transform;
        p.poofFX = Poof(go.transform);
        p.questPointerTarget = Node("PointerTarget", go.transform, new Vector3(0f, 1f, 0f)).transform;
        var vis = Trigger("Visibility", go.transform, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(0f, 0.8f, 0f), "Untagged");
        p.visibilityCollider = vis;
        return p;
    }

    /// <summary>A node on the floor at an authored place, under which an owner's builder puts the place.</summary>
    private static Transform Placement(string name, Transform parent, PlaceLayout place) =>
        Node(name, parent, place.position, place.yaw).transform;

    /// <summary>Every reveal frames its place the same way: the authored view offset and pitch.</summary>
    private InteractionPoint Framed(InteractionPoint p, string name)
    {
        var view = Node(name + "View", _views, p.transform.position + L.viewOffset);
        view.transform.rotation = Quaternion.Euler(L.viewPitch, 0f, 0f);
        p.onboardingCamera = view.transform;
        return p;
    }


    /// <summary>The unlock effect: the particle poof, and a ring that bursts outward on the floor and fades, once it is shown.</summary>
    private static GameObject Poof(Transform parent)
    {
        var poof = EffectsContent.UnlockPoof(parent, new Vector3(0f, 0.1f, 0f), 1.5f);
        var ring = Solid("Ring", poof.transform, Primitives.Torus(0.8f, 0.08f, 24, 8), ShopPalette.Butter, Vector3.Zero);
        ring.GetComponent<MeshRenderer>()!.castShadows = false;
        ring.AddComponent<PoofBurst>();
        return poof;
    }

    public Pantry BuildPantry()
    {
        var pantry = PantryContent.Build(Placement("PantryPlace", Root, L.pantry));
        Framed(pantry, "Pantry");
        return pantry;
    }

    public CashCounter BuildCounter()
    {
        var c = L.counter;
        var counter = CashCounterContent.Build(Placement("CashCounterPlace", Root, c.place), c.queueCount);
        Framed(counter, "CashCounter");
        return counter;
    }

    public UpgradeCenter BuildUpgradeCenter(Transform parent, PlaceLayout place, bool forCustomers)
    {
        var name = forCustomers ? "CustomerUpgradeCenter" : "UpgradeCenter";
        var centre = UpgradeCenterContent.Build(Placement(name + "Place", parent, place), forCustomers);
        Framed(centre, name);
        return centre;
    }

    public NPCManager BuildDoorAndSpawner()
    {
        var customer = CustomerContent.BuildTemplate(false, Upgrade("CustomerCapacity"), Upgrade("CustomerSpeed"), Upgrade("CustomerMoney"));
        var vip = CustomerContent.BuildTemplate(true, Upgrade("CustomerCapacity"), Upgrade("CustomerSpeed"), Upgrade("CustomerMoney"));
        // the customer templates have one look: both model choices take it, leaving it shown as built
        UseOneLook(customer);
        UseOneLook(vip);
        var spawner = CustomerContent.BuildSpawner(Root, customer.gameObject, vip.gameObject, Upgrade("VipPopularity"), Upgrade("VipTips"),
            L.doorPath.ToArray(), L.customerSpawnPoints.ToArray());
        // the doorway is in the left wall: the leaf hangs from the hinge along +z and swings into the shop
        var frame = Node("DoorFrame", Root, L.door.position, -90f).transform;
        spawner.doorPivot.SetParent(frame, false);
        spawner.doorPivot.localPosition = Vector3.Zero;
        spawner.doorPivot.localRotation = Quaternion.Identity;
        return spawner;
    }

    private static void UseOneLook(CharacterBase c)
    {
        var look = new PlayerModelData
        {
            model = null!, animator = c.animator, ikController = c.ikController, tray_1 = c.tray, tray_2 = c.tray_2,
            trayPoints = c.trayPoints,
        };
        c.detailedManData = look;
        c.stickManData = look;
        // the hands hold the tray by its sides
        if (c.ikController is { } ik && c.tray is { } tray)
        {
            ik.holdPos_Left ??= Node("HoldLeft", tray.transform, new Vector3(-0.25f, 0f, 0f)).transform;
            ik.holdPos_Right ??= Node("HoldRight", tray.transform, new Vector3(0.25f, 0f, 0f)).transform;
        }
    }

    private static UpgradeSO Upgrade(string name) =>
        UpgradeSO.Load(name) ?? throw new InvalidOperationException($"upgrade table \"Upgrades/{name}\" is missing from the data folder");

    // ---- areas ----

    public UnlockableArea[] BuildAreas()
    {
        var areas = new UnlockableArea[L.areas.Count];
        for (int i = 0; i < L.areas.Count; i++)
        {
            var a = L.areas[i];
            var parent = a.payParentArea >= 0 && a.payParentArea < i && areas[a.payParentArea].unlockedArea is { } content
                ? content.transform
                : Root;
            areas[i] = BuildArea(a, parent);
            // the zone of an area that waits behind another one looks locked while that one is
            if (parent != Root && areas[a.payParentArea].lockedArea is { } lockedThere)
                ShopDressing.LockedZone(lockedThere.transform, a.minX, a.maxX, a.minZ, a.maxZ, true);
        }
        return areas;
    }

    private UnlockableArea BuildArea(AreaLayout a, Transform parent)
    {
        var pay = new PlaceLayout { position = a.payPosition };
        var area = Point<UnlockableArea>(a.name, parent, pay, InteractionPointType.UnlockableArea,
            new Vector3(1.6f, 1f, 1.6f), 1.1f, 2.4f);
        var root = area.transform;
        // the area's own node is the pay spot; content hangs from a node at the origin so layout positions stay world
        var zone = Node("Zone", root, Vector3.Zero).transform;
        zone.position = Vector3.Zero;
        area.data = new UnlockableAreaData { isUnlocked = a.isUnlocked, maxMoneyToUnlock = a.price };
        if (!a.hasOnboardingView) area.onboardingCamera = null;

        if (!a.isUnlocked)
        {
            var section = Node("UnlockSection", root, Vector3.Zero);
            root.Find("Trigger")!.SetParent(section.transform, true);
            Solid("PayPad", section.transform, Primitives.RoundedBox(new Vector3(1.5f, 0.06f, 1.5f), 0.03f), ShopPalette.Butter,
                new Vector3(0f, 0.03f, 0f)).GetComponent<MeshRenderer>()!.castShadows = false;
            Solid("PayRing", section.transform, Primitives.Torus(0.55f, 0.05f, 24, 6), ShopPalette.Vanilla, new Vector3(0f, 0.07f, 0f));
            area.cashToUnlock = Label("CashToUnlock", section.transform, new Vector3(0f, 0.9f, 0f), "", 64f, 340f);
            area.cashToUnlock.transform.parent!.localRotation = Quaternion.Euler(40f, 0f, 0f);
            area.unlockSection = section;

            var locked = Node("Locked", zone, Vector3.Zero);
            ShopDressing.LockedZone(locked.transform, a.minX, a.maxX, a.minZ, a.maxZ, true);
            Fence(locked.transform, a);
            // greyed silhouettes of the tables to come
            foreach (var sp in a.sellingPoints)
                ShopDressing.GhostTable(locked.transform, sp.place.position, new Vector3(1.8f, 0.75f, 0.95f));
            foreach (var o in a.onlineShops)
                ShopDressing.GhostTable(locked.transform, o.place.position, new Vector3(1.6f, 0.8f, 0.9f));
            area.lockedArea = locked;
        }
        else
        {
            // an area that starts open has no pay spot
            var section = root.Find("Trigger")!.gameObject;
            section.SetActive(false);
            Object.Destroy(section);
        }

        var unlocked = Node("Unlocked", zone, Vector3.Zero);
        area.unlockedArea = unlocked;
        var sps = new SellingPoint[a.sellingPoints.Count];
        for (int i = 0; i < sps.Length; i++)
            sps[i] = BuildSellingPoint(unlocked.transform, a.name + "_SellingPoint_" + i.ToString(CultureInfo.InvariantCulture), a.sellingPoints[i]);
        area.sellingPoints = sps;
        var shops = new OnlineShop[a.onlineShops.Count];
        for (int i = 0; i < shops.Length; i++)
            shops[i] = BuildOnlineShop(unlocked.transform, a.name + "_OnlineShop_" + i.ToString(CultureInfo.InvariantCulture), a.onlineShops[i]);
        area.onlineShops = shops;
        var piles = new MoneyPile[a.moneyPiles.Count];
        for (int i = 0; i < piles.Length; i++)
            piles[i] = BuildMoneyPile(unlocked.transform, a.name + "_MoneyPile_" + i.ToString(CultureInfo.InvariantCulture), a.moneyPiles[i]);
        area.moneyPiles = piles;
        if (a.holdsCustomerUpgradeCenter) BuildUpgradeCenter(unlocked.transform, L.customerUpgradeCenter, true);
        // the content shows itself from the record once the game manager has bound it
        unlocked.SetActive(a.isUnlocked);
        return area;
    }

    /// <summary>Low posts with a rope along the zone's open sides.</summary>
    private static void Fence(Transform parent, AreaLayout a)
    {
        const float step = 1.0f;
        for (float x = a.minX + 0.3f; x <= a.maxX - 0.2f; x += step)
            Post(parent, new Vector3(x, 0f, a.minZ + 0.15f));
        Deco("Rope", parent, new Vector3(a.maxX - a.minX - 0.5f, 0.05f, 0.05f), ShopPalette.Pink,
            new Vector3((a.minX + a.maxX) * 0.5f, 0.55f, a.minZ + 0.15f), 0.02f);
    }

    private static void Post(Transform parent, Vector3 at)
    {
        Solid("Post", parent, Primitives.Cylinder(0.06f, 0.6f, 8), ShopPalette.Lavender, at + new Vector3(0f, 0.3f, 0f));
        Solid("PostTop", parent, Primitives.Sphere(0.09f, 8, 6), ShopPalette.Vanilla, at + new Vector3(0f, 0.64f, 0f));
    }

    private SellingPoint BuildSellingPoint(Transform parent, string name, SellingPointLayout s)
    {
        var data = new SellingPointData
        {
            isUnlocked = s.isUnlocked, maxMoneyToUnlock = s.price, maxCapacity = s.capacity, currentCapacity = s.stock,
        };
        var sp = SellingPointContent.Build(Placement(name, parent, s.place), data, s.capacity);
        Framed(sp, name);
        return sp;
    }

    private OnlineShop BuildOnlineShop(Transform parent, string name, OnlineShopLayout o)
    {
        var shop = OnlineShopContent.Build(Placement(name, parent, o.place), new OnlineShopData { maxMoneyToUnlock = o.price });
        Framed(shop, name);
        return shop;
    }

    private MoneyPile BuildMoneyPile(Transform parent, string name, MoneyPileLayout m) =>
        MoneyPileContent.Build(Placement(name, parent, new PlaceLayout { position = m.position }), new MoneyPileData { amount = m.amount });

    // ---- the crowd variant ----

    /// <summary>
    /// The crowd variant's standing customers: a row of customers along the right wall under a soft glow, each a
    /// character model in its own look with a solid box the player and the customers walk around, and its own
    /// animator so that the game manager can start their idles at random phases and make them cry.
    /// </summary>
    public void BuildCrowd(GameManager gm)
    {
        var crowd = Node("Crowd", Root, Vector3.Zero).transform;
        var animators = new Animator[8];
        for (int i = 0; i < animators.Length; i++)
        {
            var at = new Vector3(L.floorMaxX - 0.8f, 0f, -2.6f + i * 0.9f);
            var figure = Node("StandingCustomer_" + i.ToString(CultureInfo.InvariantCulture), crowd, at, -90f);
            // a box rather than a capsule: the navigation bake walks the customers around boxes
            var body = figure.AddComponent<BoxCollider>();
            body.size = new Vector3(0.6f, 1.5f, 0.6f);
            body.center = new Vector3(0f, 0.75f, 0f);
            var look = CharacterContent.BuildModel(CharacterContent.DetailedModel, figure.transform, CharacterSkin.Customer(i));
            look.tray_1.SetActive(false);
            look.tray_2?.SetActive(false);
            // empty-handed: nothing for the hands to hold
            look.ikController.ikActive = false;
            animators[i] = look.animator;
        }
        gm.glowSceneNPCAnimators = animators;
        var glow = Plate("Glow", crowd, L.floorMaxX - 1.6f, L.floorMaxX, -3.2f, 4.4f, new Color(1f, 0.95f, 0.70f, 0.6f), 0.008f);
        gm.glow = glow;
    }

    // ---- templates ----

    public GameObject IceCreamTemplate()
    {
        var go = GameObject.CreateTemplate("IceCream");
        go.transform.SetParent(_templates, false);
        var cone = Solid("Cone", go.transform, Primitives.Cone(0.09f, 0.26f, 12), ShopPalette.Waffle, new Vector3(0f, 0.26f, 0f));
        cone.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);
        var cream = Solid("DefaultCream", go.transform, Primitives.Sphere(0.11f, 12, 8), ShopPalette.Pink, new Vector3(0f, 0.31f, 0f));
        // carried on trays and set on tables: a blob on the floor below would be in the wrong place
        cone.GetComponent<MeshRenderer>()!.castShadows = false;
        cream.GetComponent<MeshRenderer>()!.castShadows = false;
        var ice = go.AddComponent<IceCream>();
        ice.defaultCream = cream;
        return go;
    }

    // ---- navigation ----

    /// <summary>
    /// Bakes the walkable floor and the strip outside the door, with every static solid box (inactive ones too, so
    /// tables revealed later are already walked around).
    /// </summary>
    public void BakeNavigation(World world)
    {
        var settings = new NavBakeSettings(0.2f, 0.35f,
            new NavArea(L.floorMinX, L.floorMinZ, L.floorMaxX, L.floorMaxZ),
            new NavArea(L.outsideMinX, L.outsideMinZ, L.outsideMaxX + 0.4f, L.outsideMaxZ));
        foreach (var box in world.FindObjectsOfType<BoxCollider>(includeInactive: true))
        {
            if (box.isTrigger || box.attachedRigidbody is not null || box.gameObject.name == "Floor") continue;
            settings.obstacles.Add(NavObstacle.FromLocalBox(box.transform.localToWorldMatrix, box.center, box.size));
        }
        world.Navigation.Bake(settings);
    }
}
