namespace Creamery.Game;

using static ShopLoopBuild;
using static ShopGeometry;
using static Creamery.Platform.SceneBuild;

/// <summary>
/// Customer templates (regular and VIP), the tip stack template, and the customer spawner with the shop door, its
/// door path and the spawn points outside.
/// </summary>
public static class CustomerContent
{

    /// <summary>
    /// A customer template: both character models in a customer's (or a VIP's) look, the speech bubble, shirt skins
    /// to choose from and the navigation agent. The customer uses the first <paramref name="slots"/> slots of its
    /// model's trays; a VIP takes as many ice creams as that.
    /// </summary>
    public static NPC BuildTemplate(bool vip, UpgradeSO capacity, UpgradeSO speed, UpgradeSO money, int slots = 8, int look = 0)
    {
        var root = GameObject.CreateTemplate(vip ? "VipCustomer" : "Customer");
        var npc = root.AddComponent<NPC>();
        CharacterContent.BuildModels(npc, vip ? CharacterSkin.Vip(look) : CharacterSkin.Customer(look));
        npc.detailedManData.trayPoints = First(npc.detailedManData.trayPoints, slots);
        npc.stickManData.trayPoints = First(npc.stickManData.trayPoints, slots);
        npc.trayPoints = npc.detailedManData.trayPoints;

        var bubble = LabelCanvas("Feedback", root.transform, new Vector3(0f, 2.2f, 0f), new Vector2(260f, 70f));
        var holder = UiBuild.Rect("Bubble", bubble.transform, UiBuild.Centre, Vector2.Zero, new Vector2(260f, 70f));
        UiBuild.Image(holder, Vanilla, 20f);
        var row = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8f;
        var face = UiBuild.Image(UiBuild.Rect("Emoji", holder.transform, UiBuild.Centre, Vector2.Zero, new Vector2(56f, 56f)), Color.white, 28f);
        var text = UiBuild.Label(UiBuild.Rect("Text", holder.transform, UiBuild.Centre, Vector2.Zero, new Vector2(180f, 56f)), "", 22f, Ink);
        holder.gameObject.SetActive(false);
        // a hidden bubble's canvas is off as well, so the interface's passes do not visit a hundred empty canvases
        bubble.gameObject.SetActive(false);

        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        agent.stoppingDistance = 0.1f;
        npc.agent = agent;
        npc.cashSpawnPoint = Node("CashSpawnPoint", root.transform, new Vector3(0f, 1.0f, 0.4f)).transform;
        npc.capacityUpgradeData = capacity;
        npc.speedUpgradeData = speed;
        npc.customerMoneyData = money;
        npc.isVip = vip;
        npc.data.maxCapacity = npc.trayPoints.Length;
        npc.data.walkingSpeed = vip ? 4f : 3.5f;
        agent.speed = npc.data.walkingSpeed;
        npc.feedbackHolder = holder.transform;
        npc.emoji = face;
        npc.textFeedback = text;
        npc.renderers = CharacterContent.ShirtRenderers(npc);
        npc.skinOptions = CharacterContent.ShirtMaterials(vip);
        npc.happyEmojis = new[] { Face(true, Butter), Face(true, Mint) };
        npc.sadEmojis = new[] { Face(false, Sky), Face(false, Lavender) };
        return npc;
    }

    private static IceCreamPoints[] First(IceCreamPoints[] all, int n)
    {
        if (n >= all.Length) return all;
        var some = new IceCreamPoints[Math.Max(n, 1)];
        Array.Copy(all, some, some.Length);
        return some;
    }

    /// <summary>The tip stack a VIP drops: a few gold coins with a trigger tagged "TipStack".</summary>
    public static GameObject BuildTipStackTemplate()
    {
        var go = GameObject.CreateTemplate("TipStack");
        go.tag = "TipStack";
        for (int i = 0; i < 3; i++)
            Solid("Coin", go.transform, Primitives.Cylinder(0.16f, 0.05f, 12), Gold, new Vector3(0f, 0.03f + i * 0.055f, 0f));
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
        Solid("Door", hinge.transform, Primitives.RoundedBox(new Vector3(1.5f, 2.2f, 0.08f), 0.04f), Mint, new Vector3(0.75f, 1.1f, 0f));
        Solid("Handle", hinge.transform, Primitives.Sphere(0.06f, 8, 6), Gold, new Vector3(1.3f, 1.05f, -0.07f));
        manager.doorPivot = hinge.transform;
        return manager;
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
