namespace Creamery.Game;

using static ShopLoopBuild;
using static ShopGeometry;
using static Creamery.Platform.SceneBuild;

/// <summary>A selling point: a table with ice cream places, its silhouette while locked, stock and price labels.</summary>
public static class SellingPointContent
{
    /// <summary>Distance between neighbouring places on the table.</summary>
    public const float PlaceSpacing = 0.36f;
    /// <summary>How far the player's volume stays in from the table's ends.</summary>
    public const float VolumeInset = 0.2f;
    /// <summary>Half the depth of the player's volume: the table's half depth and a strip of 0.85 m on either side.</summary>
    public const float VolumeHalfDepth = 1.35f;

    /// <summary>
    /// Builds a selling point under <paramref name="parent"/> with <paramref name="places"/> places (two rows) and the
    /// authored record <paramref name="data"/>. Customers stand on its −Z side facing the table. The player's trigger
    /// covers the table and a strip on either side of it, 0.2 m in from its ends, so that the volumes of two tables set
    /// side by side never hold the player's body at once; a locked point marks its pay spot with a pad on its −Z
    /// side, the one the camera sees.
    /// </summary>
    public static SellingPoint Build(Transform? parent, SellingPointData data, int places = 6)
    {
        var root = Node("SellingPoint", parent, Vector3.Zero);
        int perRow = (places + 1) / 2;
        float width = MathF.Max(1.2f, perRow * PlaceSpacing + 0.3f);

        var table = Node("Table", root.transform, Vector3.Zero);
        Block("Top", table.transform, new Vector3(width, 0.12f, 1.0f), Wood, new Vector3(0f, 0.8f, 0f));
        Block("Apron", table.transform, new Vector3(width - 0.1f, 0.6f, 0.9f), Peach, new Vector3(0f, 0.44f, 0f));
        var slots = new IceCreamPoints[places];
        for (int i = 0; i < places; i++)
        {
            int row = i / perRow, col = i % perRow;
            float x = (col - (perRow - 1) * 0.5f) * PlaceSpacing;
            float z = row == 0 ? -0.22f : 0.22f;
            Solid("Holder", table.transform, Primitives.Cylinder(0.12f, 0.04f, 10), Vanilla, new Vector3(x, 0.88f, z))
                .GetComponent<MeshRenderer>()!.castShadows = false;
            slots[i] = new IceCreamPoints { point = Node("Place" + i, table.transform, new Vector3(x, 0.9f, z)).transform };
        }

        var silhouette = Solid("Silhouette", root.transform, Primitives.RoundedBox(new Vector3(width, 0.9f, 1.0f), 0.08f), Ghost, new Vector3(0f, 0.45f, 0f));
        // the pay spot in front of the silhouette; it goes with the silhouette once the point is bought
        var pad = Solid("PayPad", silhouette.transform, Primitives.RoundedBox(new Vector3(width - 2f * VolumeInset, 0.05f, 0.8f), 0.03f), Butter, new Vector3(0f, 0.025f - 0.45f, -0.95f));
        pad.GetComponent<MeshRenderer>()!.castShadows = false;
        var alert = Node("Alert", root.transform, new Vector3(0f, 1.9f, 0f));
        Solid("Bar", alert.transform, Primitives.Cylinder(0.07f, 0.35f, 8), Pink, new Vector3(0f, 0.2f, 0f));
        Solid("Dot", alert.transform, Primitives.Sphere(0.09f, 8, 6), Pink, new Vector3(0f, -0.1f, 0f));
        alert.SetActive(false);

        var uiHolder = Node("UiHolder", root.transform, new Vector3(0f, 1.5f, 0f));
        // the labels lean back toward the camera so they read at the shop's viewing angle
        var canvas = LabelCanvas("Labels", uiHolder.transform, Vector3.Zero, new Vector2(240f, 80f));
        canvas.transform.localRotation = Quaternion.Euler(40f, 0f, 0f);
        var stock = UiBuild.Rect("Stock", canvas.transform, UiBuild.Centre, Vector2.Zero, new Vector2(140f, 62f));
        UiBuild.Image(stock, Vanilla, 20f);
        var stockText = UiBuild.Label(UiBuild.Fill("Count", stock.transform), "0/0", 40f, Ink, bold: true);
        var price = UiBuild.Rect("Price", canvas.transform, UiBuild.Centre, Vector2.Zero, new Vector2(240f, 70f));
        var priceText = UiBuild.Label(price, "<sprite=0> 0", 48f, Color.white, bold: true);
        priceText.outlineWidth = 4f;
        priceText.outlineColor = Ink;

        var sp = root.AddComponent<SellingPoint>();
        sp.type = InteractionPointType.SellingPoint;
        sp.data = data;
        sp.npcDestination = Node("NpcDestination", root.transform, new Vector3(0f, 0f, -1.1f)).transform;
        sp.onboardingArrow = Arrow(root.transform, new Vector3(0f, 2.6f, 0f));
        sp.onboardingCamera = Node("OnboardingCamera", root.transform, new Vector3(0f, 7f, -7f)).transform;
        sp.onboardingCamera.localRotation = Quaternion.Euler(45f, 0f, 0f);
        sp.poofFX = Poof(root.transform, new Vector3(0f, 0.5f, 0f));
        sp.visibilityCollider = InteractionVolume("Trigger", root.transform, new Vector3(width - 2f * VolumeInset, 1f, 2f * VolumeHalfDepth), new Vector3(0f, 0.5f, 0f));
        sp.questPointerTarget = Node("QuestPointerTarget", root.transform, new Vector3(0f, 1f, 0f)).transform;
        sp.capacityContainer = stock.gameObject;
        sp.capacityText = stockText;
        sp.table = table;
        sp.alert = alert;
        sp.silhouette = silhouette;
        sp.cashToUnlock = priceText;
        sp.uiHolder = uiHolder.transform;
        sp.iceCreamPoints = slots;
        return sp;
    }
}
