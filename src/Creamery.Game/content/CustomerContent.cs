namespace Creamery.Game;

using static ShopLoopBuild;

/// <summary>
/// Customer templates (regular and VIP), the tip stack template, and the customer spawner with the shop door, its
/// door path and the spawn points outside.
/// </summary>
public static class CustomerContent
{
    private static readonly Color[] Skins = { Peach, Mint, Sky, Lavender, Pink };
    private const int SlotsPerTray = 4;

    /// <summary>
    /// A customer template: a capsule body with a head, two trays of slots held in front, the pile point, the speech
    /// bubble, skins and the navigation agent. A VIP wears a crown and takes as many ice creams as it has slots.
    /// </summary>
    public static NPC BuildTemplate(bool vip, UpgradeSO capacity, UpgradeSO speed, UpgradeSO money, int slots = 8)
    {
        var root = GameObject.CreateTemplate(vip ? "VipCustomer" : "Customer");
        var renderers = new List<MeshRenderer>();
        var detailed = BuildModel("DetailedModel", root.transform, vip, slots, detailedBody: true, renderers);
        var stick = BuildModel("StickManModel", root.transform, vip, slots, detailedBody: false, renderers);
        stick.model.SetActive(false);

        var bubble = LabelCanvas("Feedback", root.transform, new Vector3(0f, 2.2f, 0f), new Vector2(260f, 70f));
        var holder = UiBuild.Rect("Bubble", bubble.transform, UiBuild.Centre, Vector2.Zero, new Vector2(260f, 70f));
        UiBuild.Image(holder, Vanilla, 20f);
        var row = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8f;
        var face = UiBuild.Image(UiBuild.Rect("Emoji", holder.transform, UiBuild.Centre, Vector2.Zero, new Vector2(56f, 56f)), Color.white, 28f);
        var text = UiBuild.Label(UiBuild.Rect("Text", holder.transform, UiBuild.Centre, Vector2.Zero, new Vector2(180f, 56f)), "", 22f, Ink);
        holder.gameObject.SetActive(false);

        var npc = root.AddComponent<NPC>();
        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        agent.stoppingDistance = 0.1f;
        npc.agent = agent;
        npc.detailedManData = detailed;
        npc.stickManData = stick;
        // the detailed model's parts are also the authored ones, so the customer can set off before its first frame
        npc.animator = detailed.animator;
        npc.ikController = detailed.ikController;
        npc.tray = detailed.tray_1;
        npc.tray_2 = detailed.tray_2;
        npc.trayPoints = detailed.trayPoints;
        npc.stackPoint = Node("StackPoint", root.transform, new Vector3(0f, 1.0f, 0.45f)).transform;
        npc.cashSpawnPoint = Node("CashSpawnPoint", root.transform, new Vector3(0f, 1.0f, 0.4f)).transform;
        npc.capacityUpgradeData = capacity;
        npc.speedUpgradeData = speed;
        npc.customerMoneyData = money;
        npc.isVip = vip;
        npc.data.maxCapacity = slots;
        npc.data.walkingSpeed = vip ? 4f : 3.5f;
        agent.speed = npc.data.walkingSpeed;
        npc.feedbackHolder = holder.transform;
        npc.emoji = face;
        npc.textFeedback = text;
        npc.renderers = renderers.ToArray();
        npc.skinOptions = new Material[Skins.Length];
        for (int i = 0; i < Skins.Length; i++) npc.skinOptions[i] = Lit(vip ? Color.Lerp(Skins[i], Gold, 0.5f) : Skins[i]);
        npc.happyEmojis = new[] { Face(true, Butter), Face(true, Mint) };
        npc.sadEmojis = new[] { Face(false, Sky), Face(false, Lavender) };
        return npc;
    }

    /// <summary>
    /// One selectable model: a capsule body (round for the detailed one, thin for the stick-man) with a head, the
    /// hand-pose component and two trays of slots held in front, four slots on the first.
    /// </summary>
    private static PlayerModelData BuildModel(string name, Transform parent, bool vip, int slots, bool detailedBody, List<MeshRenderer> renderers)
    {
        var model = Node(name, parent, Vector3.Zero);
        var animator = model.AddComponent<Animator>();
        var ik = model.AddComponent<CharacterIK>();
        float r = detailedBody ? 0.3f : 0.14f;
        renderers.Add(Solid("Body", Primitives.Capsule(r, 1.2f, 12, 3), Peach, model.transform, new Vector3(0f, 0.6f, 0f)).GetComponent<MeshRenderer>()!);
        Solid("Head", Primitives.Sphere(detailedBody ? 0.24f : 0.2f, 14, 8), Vanilla, model.transform, new Vector3(0f, 1.42f, 0f));
        if (vip) Solid("Crown", Primitives.Cone(0.14f, 0.2f, 6), Gold, model.transform, new Vector3(0f, 1.6f, 0f));

        var tray1 = BuildTray("Tray", model.transform, new Vector3(0f, 0.95f, 0.42f));
        var tray2 = BuildTray("Tray2", model.transform, new Vector3(0f, 0.95f, 0.78f));
        var trayPoints = new IceCreamPoints[slots];
        for (int i = 0; i < slots; i++)
        {
            var tray = i < SlotsPerTray ? tray1 : tray2;
            int j = i % SlotsPerTray;
            var p = Node("Slot" + i, tray.transform, new Vector3((j % 2) * 0.2f - 0.1f, 0.04f, (j / 2) * 0.16f - 0.08f));
            trayPoints[i] = new IceCreamPoints { point = p.transform };
        }
        tray1.SetActive(false);
        tray2.SetActive(false);
        return new PlayerModelData
        {
            model = model,
            animator = animator,
            ikController = ik,
            tray_1 = tray1,
            tray_2 = tray2,
            trayPoints = trayPoints,
        };
    }

    /// <summary>The tip stack a VIP drops: a few gold coins with a trigger tagged "TipStack".</summary>
    public static GameObject BuildTipStackTemplate()
    {
        var go = GameObject.CreateTemplate("TipStack");
        go.tag = "TipStack";
        for (int i = 0; i < 3; i++)
            Solid("Coin", Primitives.Cylinder(0.16f, 0.05f, 12), Gold, go.transform, new Vector3(0f, 0.03f + i * 0.055f, 0f));
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = 0.4f;
        trigger.isTrigger = true;
        return go;
    }

    /// <summary>
    /// The customer spawner with the door: spawn points outside, a door path of <paramref name="doorPath"/> points
    /// (local to <paramref name="parent"/>, in walking-in order) and the door's hinge at the first of them.
    /// </summary>
    public static NPCManager BuildSpawner(Transform? parent, GameObject customerPrefab, GameObject vipPrefab,
        UpgradeSO vipPopularity, UpgradeSO vipTips, Vector3[] doorPath, Vector3[] spawnPoints, float spawnDelay = 1f)
    {
        var root = Node("NPCManager", parent, Vector3.Zero);
        var manager = root.AddComponent<NPCManager>();
        manager.customerPrefab = customerPrefab;
        manager.vipPrefab = vipPrefab;
        manager.vipPopularityData = vipPopularity;
        manager.vipTipData = vipTips;
        manager.spawnDelay = spawnDelay;
        manager.doorPoints = new Transform[doorPath.Length];
        for (int i = 0; i < doorPath.Length; i++) manager.doorPoints[i] = Node("DoorPoint" + i, root.transform, doorPath[i]).transform;
        manager.customerSpawnPoints = new Transform[spawnPoints.Length];
        for (int i = 0; i < spawnPoints.Length; i++) manager.customerSpawnPoints[i] = Node("SpawnPoint" + i, root.transform, spawnPoints[i]).transform;

        var hinge = Node("DoorPivot", root.transform, doorPath.Length > 0 ? doorPath[0] + new Vector3(-0.8f, 0f, 0f) : Vector3.Zero);
        Solid("Door", Primitives.RoundedBox(new Vector3(1.5f, 2.2f, 0.08f), 0.04f), Mint, hinge.transform, new Vector3(0.75f, 1.1f, 0f));
        Solid("Handle", Primitives.Sphere(0.06f, 8, 6), Gold, hinge.transform, new Vector3(1.3f, 1.05f, -0.07f));
        manager.doorPivot = hinge.transform;
        return manager;
    }

    private static GameObject BuildTray(string name, Transform parent, Vector3 at)
    {
        var tray = Node(name, parent, at);
        Solid("Board", Primitives.RoundedBox(new Vector3(0.5f, 0.04f, 0.36f), 0.02f), Vanilla, tray.transform, Vector3.Zero);
        return tray;
    }

    /// <summary>A round face drawn into a small texture: a smile or a frown.</summary>
    private static Sprite Face(bool happy, Color skin)
    {
        const int n = 32;
        var tex = new Texture2D(n, n) { name = happy ? "happy" : "sad" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 15.5f, dy = y - 15.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool eye = (MathF.Abs(dx - 5f) < 2f || MathF.Abs(dx + 5f) < 2f) && MathF.Abs(dy - 4f) < 2.5f;
                float mouthY = happy ? -6f + 0.05f * dx * dx : -9f - 0.05f * dx * dx + 3f;
                bool mouth = MathF.Abs(dx) < 7f && MathF.Abs(dy - mouthY) < 1.2f;
                var c = r > 15f ? Color.clear : eye || mouth ? Ink : skin;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
