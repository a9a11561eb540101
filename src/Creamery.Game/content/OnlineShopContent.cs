/*
 * Assembles an online shop from simple shapes and wires each part into the fields of one
 * OnlineShop component. Build makes the parts of the locked and the unlocked state together and
 * switches neither on or off; that choice is left to the component. Measures are in metres from
 * the shop's origin on the floor, and the shapes, triggers and marker points are fitted to each
 * other, so moving one often means moving its neighbours. BuildStack lays out the grid of cash
 * places and can be used without the rest.
 */
using static Creamery.Game.ShopGeometry;
using static Creamery.Platform.SceneBuild;
namespace Creamery.Game;

/// <summary>
/// Builds an online shop: while locked, a grey footprint with its price; once bought, a desk with a laptop and
/// parcels, a sky-blue "ONLINE" banner and the revenue label, with a cash stack beside the desk where revenue
/// bundles land. The front, where the player stands, faces −Z. Both states have their own trigger volume tagged "InteractionPoint".
/// </summary>
public static class OnlineShopContent
{
    public static readonly Color Sky = new(0.66f, 0.82f, 0.97f, 1f);
    public static readonly Color Desk = new(0.93f, 0.80f, 0.66f, 1f);
    public static readonly Color Parcel = new(0.86f, 0.70f, 0.52f, 1f);
    public static readonly Color Screen = new(0.78f, 0.74f, 0.95f, 1f);
    /// <summary>
    /// The only see-through colour here, so the floor shows through the footprint of a shop not yet
    /// bought.
    /// </summary>
    public static readonly Color Silhouette = new(0.75f, 0.75f, 0.78f, 0.55f);
    public static readonly Color Ink = new(0.36f, 0.25f, 0.22f, 1f);

    /// <summary>The shop at the parent's origin with its record and its two upgrade assets.</summary>
    public static OnlineShop Build(Transform parent, OnlineShopData? data = null)
    {
        var root = new GameObject("OnlineShop");
        // With false the local position is kept, so the shop lands on the parent's origin and
        // turns with it.
        root.transform.SetParent(parent, false);
        var shop = root.AddComponent<OnlineShop>();
        shop.type = InteractionPointType.OnlineShop;
        // Without a record the component keeps whatever data it already has.
        if (data is not null) shop.data = data;
        // Both assets must exist under these names; the exclamation mark only quiets the compiler
        // and checks nothing at run time.
        shop.speedUpgradeData = UpgradeSO.Load("OnlineShop_Speed")!;
        shop.stockUpgradeData = UpgradeSO.Load("OnlineShop_Stock")!;
        shop.poofFX = EffectsContent.UnlockPoof(root.transform, new Vector3(0f, 0.4f, 0f), 1.2f);

        // locked
        shop.silhouette = Solid("Silhouette", root.transform, Primitives.RoundedBox(new Vector3(2.2f, 0.05f, 1.6f), 0.1f), Silhouette, new Vector3(0f, 0.03f, 0f));
        shop.cashToUnlock = Label(root.transform, "PriceLabel", new Vector3(0f, 0.6f, 0f), "<sprite=0> 0", 90f);
        // Covers the same 2.2 by 1.6 metres as the silhouette, so the player triggers it by
        // stepping onto the footprint.
        shop.lockedCollider = Volume(root.transform, "LockedCollider", new Vector3(2.2f, 1f, 1.6f));

        // unlocked
        var table = Node("Table", root.transform, Vector3.Zero);
        // The desk's top is at 0.85 + 0.06 = 0.91, and everything on it is placed from there: the
        // first parcel reaches from 0.91 to 1.19, and the second stands on it from 1.19 to 1.39.
        // Raising the desk means raising them all.
        Solid("Desk", table.transform, Primitives.RoundedBox(new Vector3(2f, 0.12f, 1f), 0.05f), Desk, new Vector3(0f, 0.85f, 0.2f));
        Solid("LegLeft", table.transform, Primitives.RoundedBox(new Vector3(0.12f, 0.8f, 0.9f), 0.04f), Desk, new Vector3(-0.9f, 0.4f, 0.2f));
        Solid("LegRight", table.transform, Primitives.RoundedBox(new Vector3(0.12f, 0.8f, 0.9f), 0.04f), Desk, new Vector3(0.9f, 0.4f, 0.2f));
        Solid("Laptop", table.transform, Primitives.RoundedBox(new Vector3(0.6f, 0.03f, 0.42f), 0.01f), Ink, new Vector3(-0.3f, 0.93f, 0.15f));
        Solid("LaptopScreen", table.transform, Primitives.RoundedBox(new Vector3(0.6f, 0.4f, 0.03f), 0.02f), Screen, new Vector3(-0.3f, 1.13f, 0.38f), new Vector3(12f, 0f, 0f));
        Solid("Parcel0", table.transform, Primitives.RoundedBox(new Vector3(0.36f, 0.28f, 0.3f), 0.03f), Parcel, new Vector3(0.45f, 1.05f, 0.25f));
        Solid("Parcel1", table.transform, Primitives.RoundedBox(new Vector3(0.26f, 0.2f, 0.24f), 0.03f), Parcel, new Vector3(0.5f, 1.29f, 0.25f), new Vector3(0f, 18f, 0f));
        // One box stands for desk and legs: 2 metres wide, from the floor to 1 metre, and from
        // -0.3 to 0.7 in depth like the desk top. It also serves as the shop's visibility
        // collider.
        var bodyCollider = table.AddComponent<BoxCollider>();
        bodyCollider.center = new Vector3(0f, 0.5f, 0.2f);
        bodyCollider.size = new Vector3(2f, 1f, 1f);
        shop.table = table;
        shop.visibilityCollider = bodyCollider;

        var banner = Solid("Banner", root.transform, Primitives.RoundedBox(new Vector3(1.8f, 0.45f, 0.08f), 0.12f), Sky, new Vector3(0f, 2.1f, 0.8f));
        // The posts are children of the banner and move with it. Centred 1.05 below it and 2.1
        // long, they just reach the floor, so a new banner height needs a new post length.
        Solid("PostLeft", banner.transform, Primitives.Cylinder(0.05f, 2.1f), Desk, new Vector3(-0.8f, -1.05f, 0.06f));
        Solid("PostRight", banner.transform, Primitives.Cylinder(0.05f, 2.1f), Desk, new Vector3(0.8f, -1.05f, 0.06f));
        // The banner is 0.08 thick, so its front face is at -0.04; the text sits 0.02 before it to
        // stay visible.
        Label(banner.transform, "BannerText", new Vector3(0f, 0f, -0.06f), "ONLINE", 64f);
        shop.banner = banner;
        shop.capacityText = Label(root.transform, "CapacityLabel", new Vector3(0f, 3f, 0.8f), "0/0", 80f);
        // Larger than the locked volume: it reaches to -1.2 in front, 0.9 beyond the desk's edge,
        // and so takes in the place where customers stop at -0.9.
        shop.unlockedCollider = Volume(root.transform, "UnlockedCollider", new Vector3(2.6f, 1f, 2.4f));

        // Bundles start just above the laptop. The default target lies on the floor in front of
        // the cash tray, whose front edge is at -0.15.
        shop.cashSpawnPoint = Node("CashSpawnPoint", root.transform, new Vector3(-0.3f, 1.1f, 0.2f)).transform;
        shop.defaultCashTarget = Node("DefaultCashTarget", root.transform, new Vector3(1.55f, 0.05f, -0.6f)).transform;
        // Three columns make a tray 1 metre wide, from 1.05 to 2.05, which just clears the desk's
        // right edge at 1.0.
        shop.cashStacks = new[] { BuildStack(root.transform, new Vector3(1.55f, 0.02f, 0.2f), rows: 2, columns: 3, maxStack: 6) };

        shop.npcDestination = Node("NpcDestination", root.transform, new Vector3(0f, 0f, -0.9f)).transform;
        shop.questPointerTarget = Node("QuestPointerTarget", root.transform, new Vector3(0f, 1.5f, 0f)).transform;
        shop.onboardingArrow = ShopLoopBuild.Arrow(root.transform, new Vector3(0f, 1.8f, -0.8f));
        return shop;
    }

    /// <summary>A grid of columns 0.3 m apart on a small tray; bundles pile 0.07 m apart.</summary>
    public static CashStack BuildStack(Transform parent, Vector3 position, int rows, int columns, int maxStack)
    {
        var go = Solid("CashStack", parent, Primitives.RoundedBox(new Vector3(0.3f * columns + 0.1f, 0.04f, 0.3f * rows + 0.1f), 0.02f), Desk, position);
        var stack = go.AddComponent<CashStack>();
        stack.maxStack = maxStack;
        stack.yOffset = 0.07f;
        stack.cashPoints = new CashStack.CashPoints[rows];
        for (int r = 0; r < rows; r++)
        {
            var row = new CashStack.Points[columns];
            // Centres the grid on the tray: three columns lie at -0.3, 0 and 0.3, two rows at
            // -0.15 and 0.15, and a single one at 0. Row 0 is the one nearest the front.
            for (int c = 0; c < columns; c++)
                row[c] = new CashStack.Points { position = Node("Column" + r + c, go.transform, new Vector3(0.3f * (c - (columns - 1) * 0.5f), 0.05f, 0.3f * (r - (rows - 1) * 0.5f))).transform };
            stack.cashPoints[r] = new CashStack.CashPoints { points = row };
        }
        return stack;
    }

    private static GameObject Volume(Transform parent, string name, Vector3 size) =>
        InteractionVolume(name, parent, size, OnFloor(Vector3.Zero, size)).gameObject;

    /// <summary>A world-space label (drawn facing the camera).</summary>
    private static Text Label(Transform parent, string name, Vector3 position, string text, float size)
    {
        var canvas = UiBuild.WorldCanvas(name, Vector3.Zero, new Vector2(400f, 120f), 100f, parent);
        // Set as a local position after parenting, so callers give places relative to the parent,
        // be it the shop or the banner.
        canvas.transform.localPosition = position;
        var rt = UiBuild.Fill("Text", canvas.transform);
        var label = UiBuild.Label(rt, text, size, Color.white, bold: true);
        label.outlineWidth = 4f;
        label.outlineColor = Ink;
        return label;
    }


}
