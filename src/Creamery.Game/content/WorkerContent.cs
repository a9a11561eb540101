namespace Creamery.Game;

/// <summary>
/// Builds the worker template that the upgrade centre clones for the cashier and the assistants: a navigation agent,
/// the worker's upgrade assets, and two low-poly models (0 detailed, 1 stick-man) in a mint uniform, each with two
/// trays of four slots, the first tray lowest.
/// </summary>
public static class WorkerContent
{
    public static readonly Color Uniform = new(0.62f, 0.86f, 0.78f, 1f);
    public static readonly Color Apron = new(1f, 0.96f, 0.90f, 1f);
    public static readonly Color Skin = new(0.98f, 0.82f, 0.70f, 1f);
    public static readonly Color Cap = new(0.98f, 0.70f, 0.76f, 1f);
    public static readonly Color TrayColour = new(0.80f, 0.66f, 0.55f, 1f);

    /// <summary>Seconds per ice cream while an assistant loads at the pantry.</summary>
    public const float FillingSpeed = 0.35f;
    public const int SlotsPerTray = 4;

    /// <summary>An inactive template under the world's template root (or under <paramref name="parent"/>).</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var root = GameObject.CreateTemplate("Worker");
        if (parent is not null) root.transform.SetParent(parent, false);

        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        agent.speed = 2.5f;
        agent.acceleration = 14f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.1f;

        var worker = root.AddComponent<Worker>();
        worker.agent = agent;
        worker.capacityUpgradeData = UpgradeSO.Load("Worker_Capacity")!;
        worker.speedUpgradeData = UpgradeSO.Load("Worker_WalkSpeed")!;
        worker.data.fillingSpeed = FillingSpeed;

        var stack = new GameObject("StackPoint").transform;
        stack.SetParent(root.transform, false);
        stack.localPosition = new Vector3(0f, 1.05f, 0.45f);
        worker.stackPoint = stack;

        worker.detailedManData = BuildModel(root.transform, "Detailed", detailed: true);
        worker.stickManData = BuildModel(root.transform, "StickMan", detailed: false);
        return root;
    }

    private static PlayerModelData BuildModel(Transform root, string name, bool detailed)
    {
        var model = new GameObject(name);
        model.transform.SetParent(root, false);
        var animator = model.AddComponent<Animator>();
        var ik = model.AddComponent<CharacterIK>();

        if (detailed)
        {
            Solid("Legs", model.transform, Primitives.Capsule(0.16f, 0.8f), Cocoa, new Vector3(0f, 0.4f, 0f));
            Solid("Body", model.transform, Primitives.Capsule(0.3f, 0.95f), Uniform, new Vector3(0f, 1.05f, 0f));
            Solid("Apron", model.transform, Primitives.RoundedBox(new Vector3(0.46f, 0.55f, 0.06f), 0.03f), Apron, new Vector3(0f, 0.95f, 0.27f));
            Solid("Head", model.transform, Primitives.Sphere(0.24f), Skin, new Vector3(0f, 1.72f, 0f));
            Solid("Cap", model.transform, Primitives.Cylinder(0.22f, 0.14f), Cap, new Vector3(0f, 1.92f, 0f));
            Solid("Brim", model.transform, Primitives.RoundedBox(new Vector3(0.3f, 0.03f, 0.18f), 0.01f), Cap, new Vector3(0f, 1.86f, 0.22f));
        }
        else
        {
            Solid("Legs", model.transform, Primitives.Cylinder(0.05f, 0.8f), Cocoa, new Vector3(0f, 0.4f, 0f));
            Solid("Body", model.transform, Primitives.Cylinder(0.06f, 0.7f), Uniform, new Vector3(0f, 1.15f, 0f));
            Solid("Head", model.transform, Primitives.Sphere(0.2f), Skin, new Vector3(0f, 1.7f, 0f));
        }
        Solid("ArmLeft", model.transform, Primitives.Capsule(0.07f, 0.55f), detailed ? Uniform : Cocoa, new Vector3(-0.3f, 1.1f, 0.22f), new Vector3(70f, 0f, 0f));
        Solid("ArmRight", model.transform, Primitives.Capsule(0.07f, 0.55f), detailed ? Uniform : Cocoa, new Vector3(0.3f, 1.1f, 0.22f), new Vector3(70f, 0f, 0f));

        var slots = new IceCreamPoints[SlotsPerTray * 2];
        var tray1 = BuildTray(model.transform, "Tray_1", 1.0f, slots, 0);
        var tray2 = BuildTray(model.transform, "Tray_2", 1.32f, slots, SlotsPerTray);
        tray1.SetActive(false);
        tray2.SetActive(false);
        model.SetActive(detailed);

        return new PlayerModelData
        {
            model = model,
            animator = animator,
            ikController = ik,
            tray_1 = tray1,
            tray_2 = tray2,
            trayPoints = slots,
        };
    }

    /// <summary>A tray held in front of the chest with four slots in a 2 × 2 grid.</summary>
    private static GameObject BuildTray(Transform model, string name, float height, IceCreamPoints[] slots, int first)
    {
        var tray = Solid(name, model, Primitives.RoundedBox(new Vector3(0.55f, 0.05f, 0.42f), 0.02f), TrayColour, new Vector3(0f, height, 0.5f));
        for (int i = 0; i < SlotsPerTray; i++)
        {
            var slot = new GameObject("Slot" + (first + i)).transform;
            slot.SetParent(tray.transform, false);
            slot.localPosition = new Vector3(i % 2 == 0 ? -0.13f : 0.13f, 0.03f, i < 2 ? -0.1f : 0.1f);
            slots[first + i] = new IceCreamPoints { point = slot };
        }
        return tray;
    }

    private static readonly Color Cocoa = new(0.45f, 0.33f, 0.30f, 1f);

    private static GameObject Solid(string name, Transform parent, Mesh mesh, Color colour, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localRotation = Quaternion.Euler(e);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { color = colour };
        return go;
    }
}
