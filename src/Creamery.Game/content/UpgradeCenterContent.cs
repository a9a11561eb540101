using static Creamery.Game.ShopGeometry;
using static Creamery.Platform.SceneBuild;
namespace Creamery.Game;

/// <summary>
/// Builds an upgrade centre: a rounded pastel kiosk with a striped awning and an up-arrow sign, a floor pad in front
/// whose trigger volume (tagged "InteractionPoint") opens the upgrade panel, the guidance arrow above it and the
/// nodes the onboarding and the quest pointer use. The customers' centre wears lavender, the general one mint.
/// </summary>
public static class UpgradeCenterContent
{
    public static readonly Color Mint = new(0.64f, 0.88f, 0.78f, 1f);
    public static readonly Color Lavender = new(0.78f, 0.73f, 0.95f, 1f);
    public static readonly Color Cream = new(1f, 0.96f, 0.90f, 1f);
    public static readonly Color Pink = new(0.98f, 0.72f, 0.78f, 1f);
    public static readonly Color Butter = new(1f, 0.88f, 0.55f, 1f);

    /// <summary>The centre at the parent's origin, facing −Z, the camera's side (the pad lies in front of the kiosk).</summary>
    public static UpgradeCenter Build(Transform parent, bool isCustomerUpgradeCenter = false)
    {
        var root = new GameObject(isCustomerUpgradeCenter ? "CustomerUpgradeCenter" : "UpgradeCenter");
        root.transform.SetParent(parent, false);
        var centre = root.AddComponent<UpgradeCenter>();
        centre.type = InteractionPointType.UpgradeCenter;
        centre.isCustomerUpgradeCenter = isCustomerUpgradeCenter;
        var body = isCustomerUpgradeCenter ? Lavender : Mint;

        var kiosk = Solid("Kiosk", root.transform, Primitives.RoundedBox(new Vector3(2.2f, 1.1f, 1.2f), 0.12f), body, new Vector3(0f, 0.55f, 0.6f));
        Solid("Counter", root.transform, Primitives.RoundedBox(new Vector3(2.4f, 0.12f, 1.35f), 0.05f), Cream, new Vector3(0f, 1.16f, 0.55f));
        Solid("PostLeft", root.transform, Primitives.Cylinder(0.06f, 1.2f), Cream, new Vector3(-1.0f, 1.8f, 0.05f));
        Solid("PostRight", root.transform, Primitives.Cylinder(0.06f, 1.2f), Cream, new Vector3(1.0f, 1.8f, 0.05f));
        for (int i = 0; i < 6; i++)
        {
            var stripe = i % 2 == 0 ? Pink : Cream;
            Solid("Awning" + i, root.transform, Primitives.RoundedBox(new Vector3(0.42f, 0.08f, 1.5f), 0.03f), stripe,
                new Vector3(-1.05f + 0.42f * i, 2.45f, 0.5f), new Vector3(12f, 0f, 0f));
        }
        var sign = Solid("Sign", root.transform, Primitives.RoundedBox(new Vector3(0.9f, 0.9f, 0.1f), 0.15f), Butter, new Vector3(0f, 3.05f, 0.6f));
        Solid("ArrowShaft", sign.transform, Primitives.RoundedBox(new Vector3(0.16f, 0.38f, 0.06f), 0.03f), Cream, new Vector3(0f, -0.1f, -0.06f));
        Solid("ArrowHead", sign.transform, Primitives.Cone(0.24f, 0.3f, 4), Cream, new Vector3(0f, 0.16f, -0.06f));

        var bodyCollider = kiosk.AddComponent<BoxCollider>();
        bodyCollider.size = new Vector3(2.2f, 1.1f, 1.2f);
        centre.visibilityCollider = bodyCollider;

        var pad = Solid("Pad", root.transform, Primitives.Cylinder(0.85f, 0.04f, 24), Cream, new Vector3(0f, 0.02f, -1.1f));
        Solid("PadRing", pad.transform, Primitives.Torus(0.8f, 0.05f, 32, 6), body, new Vector3(0f, 0.03f, 0f));
        InteractionVolume("Trigger", root.transform, new Vector3(1.6f, 1f, 1.6f), new Vector3(0f, 0.5f, -1.1f));

        centre.npcDestination = Node("NpcDestination", root.transform, new Vector3(0f, 0f, -1.1f)).transform;
        centre.questPointerTarget = Node("QuestPointerTarget", root.transform, new Vector3(0f, 1.5f, 0f)).transform;
        var camera = Node("OnboardingCamera", root.transform, new Vector3(0f, 9f, -8f)).transform;
        camera.localRotation = Quaternion.Euler(45f, 0f, 0f);
        centre.onboardingCamera = camera;

        centre.onboardingArrow = ShopLoopBuild.Arrow(root.transform, new Vector3(0f, 1.6f, -1.1f));
        return centre;
    }


}
