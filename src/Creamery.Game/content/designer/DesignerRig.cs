namespace Creamery.Game;

/// <summary>
/// Builds the pouring machinery of the designer in the current world: the dispenser with its nozzle, taps, flavour
/// containers and tap buttons (its first three children, so the poured strands follow from index 3), the particle
/// and strand templates, the cream machine and renderer, the cone on its stand, the tray, the target's place, and
/// the design game controller wired to all of them. The shop scene adds the interface around it; the target
/// generator and the tests use it as it is.
/// </summary>
public sealed class DesignerRig
{
    /// <summary>Tube radius of the strands, and the rise of the cream per full turn.</summary>
    public const float Thickness = 1.2f;

    public readonly CreamDispenser dispenser;
    public readonly CreamMachine machine;
    public readonly CreamRenderer renderer;
    public readonly iceCreamManager manager;
    public readonly Transform cone;
    public readonly Transform tray;

    /// <param name="position">Where the dispenser's centre (and the cone) stand.</param>
    /// <param name="levels">Design levels; null loads the authored ones.</param>
    /// <param name="flavors">Flavour list; null loads the authored one.</param>
    /// <param name="shapes">Shape list; null loads the authored one.</param>
    public DesignerRig(Vector3 position, levelConfig? levels = null, flavorConfig? flavors = null, iceCreamConfig? shapes = null)
    {
        var particleTemplate = GameObject.CreateTemplate("CreamParticle");
        var particle = particleTemplate.AddComponent<CreamParticle>();

        var strandTemplate = GameObject.CreateTemplate("CreamStrand");
        strandTemplate.AddComponent<MeshFilter>();
        strandTemplate.AddComponent<MeshRenderer>();
        var skin = strandTemplate.AddComponent<CreamSkin>();
        skin.sides = 6;
        skin.longitudinalResolution = 1.5f;
        skin.updateFrequency = 10;

        var root = new GameObject("CreamDispenser");
        root.transform.position = position;
        dispenser = root.AddComponent<CreamDispenser>();
        machine = root.AddComponent<CreamMachine>();
        renderer = root.AddComponent<CreamRenderer>();
        machine.dispenser = dispenser;
        renderer.dispenser = dispenser;

        var nozzle = Child("Nozzle", root.transform);
        var tapsNode = Child("Taps", root.transform);
        var containersNode = Child("Containers", root.transform);
        dispenser.creamTap = nozzle;
        dispenser.creamParticlePrefab = particle;
        dispenser.creamStrandPrefab = strandTemplate;
        dispenser.creamRenderer = renderer;
        dispenser.creamMachineScript = machine;
        dispenser.thickness = Thickness;
        dispenser.pourGravity = 0f;
        dispenser.pourInitialSpeed = 100f;
        dispenser.flavorMats = new[] { new Material("Cream") { name = "Cream" } };
        dispenser.taps = new Transform[3];
        dispenser.container = new Transform[3];
        dispenser.tapBtns = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var tap = Child("Tap" + i, tapsNode);
            tap.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
            dispenser.taps[i] = tap;
            var box = Child("Container" + i, containersNode);
            var boxMaterial = new Material("Container");
            boxMaterial.SetFloat("_FillAmount", 0f);
            box.gameObject.AddComponent<MeshRenderer>().sharedMaterial = boxMaterial;
            dispenser.container[i] = box;
            var button = Child("TapButton" + i, tapsNode);
            button.localPosition = new Vector3(0f, 12.5f, 0f);
            dispenser.tapBtns[i] = button;
        }
        if (flavors is not null) dispenser._flavorConfig = flavors;

        var stand = new GameObject("ConeStand");
        stand.transform.position = position;
        cone = Child("Cone", stand.transform);
        tray = new GameObject("Tray").transform;
        tray.position = position + new Vector3(56f, 0f, 0f);
        var target = new GameObject("TargetPosition").transform;
        target.position = position + new Vector3(-30f, 0f, 0f);

        // the controller reads its configs when it wakes, so it wakes after they are in place
        var holder = new GameObject("IceCreamManager");
        holder.SetActive(false);
        manager = holder.AddComponent<iceCreamManager>();
        manager.dispenerScript = dispenser;
        manager._levelConfig = levels;
        manager._iceCreamConfig = shapes;
        manager.cone = cone;
        manager.tray = tray;
        manager.targetIcecreamPosition = target;
        dispenser.iceCreamManagerScript = manager;
        holder.SetActive(true);
    }

    private static Transform Child(string name, Transform parent) => SceneBuild.Node(name, parent, Vector3.Zero).transform;
}
