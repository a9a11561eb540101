/*
 * Builds a display of posed characters for looking over models, skins and animations. Build sets
 * up the camera, light, floor and turntable, makes one ice cream template, then calls Add for each
 * character, which hangs it on the turntable and sets its pose. Walking and ready poses are
 * animator parameters set once; thanking and crying need a trigger fired repeatedly, so Add
 * attaches a MoodLoop. Characters that carry something get a HoldTrays, which sets the hand flags
 * in each Update. Both behaviours depend on Add filling in their references right after attaching
 * them, before their first Update.
 */
using Creamery.Game;

namespace Creamery.Desktop;

/// <summary>
/// A look at the character models: the player carrying a full load on both trays, a stick-man, customers in
/// varied skins, a VIP and a worker, each in one of the poses (walking, idle, ready, thanking, crying), on a slow
/// turntable so that a run of frames shows them from every side.
/// </summary>
public static class CharactersScene
{
    private static readonly Color Floor = new(0.96f, 0.89f, 0.81f);
    private static readonly Color Waffle = new(0.86f, 0.64f, 0.42f);
    private static readonly Color Strawberry = new(1.00f, 0.66f, 0.76f);

    public static void Build(World world, GameOptions options)
    {
        // The objects below are created without being handed a world, so this one has to be
        // current before the first of them.
        world.MakeCurrent();
        Time.targetFrameRate = 60;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // CHARACTERS_VIEW picks the camera: front (default), back (the shop camera's side) or close (the player)
        switch (Environment.GetEnvironmentVariable("CHARACTERS_VIEW"))
        {
            case "back":
                camGo.transform.position = new Vector3(0f, 4.2f, -6.8f);
                camGo.transform.LookAt(new Vector3(0f, 0.8f, 0f));
                break;
            // Looks through the gap in the front row at x = -0.6, midway between the thanking
            // customer (-1.2) and the crying one (0). Like the other close views it is aimed at
            // fixed world positions, so it frames its subject only while the turntable is near its
            // starting angle.
            case "moods":
                camGo.transform.position = new Vector3(-1.0f, 1.5f, 1.2f);
                camGo.transform.LookAt(new Vector3(-0.6f, 0.9f, -0.9f));
                break;
            // Aimed at the right-hand side, where the characters built with model 1 stand (x from
            // 1.2 to 2.4).
            case "stick":
                camGo.transform.position = new Vector3(2.4f, 1.9f, 3.6f);
                camGo.transform.LookAt(new Vector3(1.5f, 0.9f, 0f));
                break;
            case "close":
                camGo.transform.position = new Vector3(-0.4f, 1.9f, 3.4f);
                camGo.transform.LookAt(new Vector3(-1.4f, 1.0f, 0.6f));
                break;
            default:
                camGo.transform.position = new Vector3(0f, 2.6f, 7.4f);
                camGo.transform.LookAt(new Vector3(0f, 0.95f, 0f));
                break;
        }
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 60f;
        cam.backgroundColor = new Color(0.99f, 0.92f, 0.86f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, 150f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.ambient = 0.55f;

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(30f, 30f);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { color = Floor };

        var turntable = new GameObject("Turntable");
        // A positive frame count holds the turntable still, so captured frames keep the layout the
        // camera views are aimed at; otherwise 15 degrees a second gives a full turn in 24
        // seconds.
        turntable.AddComponent<Spinner>().degreesPerSecond = options.Frames > 0 ? 0f : 15f;
        var t = turntable.transform;

        var iceCream = BuildIceCreamTemplate();

        // front row
        Add(t, 0, CharacterSkin.Player(), new Vector3(-1.8f, 0f, 0.6f), 0f, Pose.Carry, iceCream, 12);
        Add(t, 0, CharacterSkin.Vip(3), new Vector3(-0.6f, 0f, 0.6f), 0f, Pose.Idle, iceCream, 0);
        Add(t, 0, CharacterSkin.Customer(1), new Vector3(0.6f, 0f, 0.6f), 0f, Pose.Walk, iceCream, 2);
        Add(t, 1, CharacterSkin.Player(), new Vector3(1.8f, 0f, 0.6f), 0f, Pose.Carry, iceCream, 4);
        // back row
        Add(t, 0, CharacterSkin.Worker(), new Vector3(-2.4f, 0f, -0.9f), 20f, Pose.Ready, iceCream, 0);
        Add(t, 0, CharacterSkin.Customer(7), new Vector3(-1.2f, 0f, -0.9f), 0f, Pose.Thank, iceCream, 0);
        Add(t, 0, CharacterSkin.Customer(12), new Vector3(0f, 0f, -0.9f), 0f, Pose.Sad, iceCream, 0);
        Add(t, 1, CharacterSkin.Vip(5), new Vector3(1.2f, 0f, -0.9f), 0f, Pose.Walk, iceCream, 0);
        Add(t, 1, CharacterSkin.Customer(4), new Vector3(2.4f, 0f, -0.9f), -20f, Pose.Thank, iceCream, 0);
    }

    private enum Pose { Idle, Walk, Carry, Ready, Thank, Sad }

    private static void Add(Transform parent, int model, CharacterSkin skin, Vector3 at, float yaw, Pose pose, GameObject iceCream, int carried)
    {
        var root = new GameObject($"Character {model} {pose}");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        root.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var data = CharacterContent.BuildModel(model, root.transform, skin);
        var a = data.animator;
        // Idle and Carry set no parameter here; Thank and Sad are handled by the MoodLoop below.
        switch (pose)
        {
            case Pose.Walk: a.SetBool("Moving", true); break;
            case Pose.Ready: a.SetFloat("IdleBlend", 1f); break;
        }
        if (pose is Pose.Thank or Pose.Sad)
        {
            var mood = root.AddComponent<MoodLoop>();
            mood.animator = a;
            mood.trigger = pose == Pose.Thank ? "Thank" : "Sad";
        }
        if (carried > 0)
        {
            data.tray_1.SetActive(true);
            // The second tray appears only when the load exceeds the first tray's slots and the
            // model has a second tray; the same flag decides whether the left hand is held to it.
            bool both = carried > CharacterContent.FirstTraySlots && data.tray_2 is not null;
            if (both) data.tray_2!.SetActive(true);
            var hold = root.AddComponent<HoldTrays>();
            hold.ik = data.ikController;
            hold.both = both;
            // Stops at the smaller of the load and the number of slots, so a load larger than the
            // trays is cut short rather than running past the array.
            for (int i = 0; i < carried && i < data.trayPoints.Length; i++)
            {
                var ic = Object.Instantiate(iceCream, data.trayPoints[i].point);
                ic.SetActive(true);
                ic.transform.localPosition = Vector3.Zero;
                ic.transform.localScale = new Vector3(CharacterBase.CarriedIceCreamScale);
                data.trayPoints[i].isOccupied = true;
            }
        }
    }

    /// <summary>A small cone with a scoop, standing on its slot.</summary>
    private static GameObject BuildIceCreamTemplate()
    {
        var root = GameObject.CreateTemplate("IceCream");
        var cone = new GameObject("Cone");
        cone.transform.SetParent(root.transform, false);
        cone.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        // Turned tip down: the 0.2 high cone is raised by its own height, so the tip rests at the
        // slot's origin and the open rim is at 0.2.
        cone.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);
        cone.AddComponent<MeshFilter>().sharedMesh = Primitives.Cone(0.07f, 0.2f, 10);
        cone.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { color = Waffle };
        var scoop = new GameObject("Scoop");
        scoop.transform.SetParent(root.transform, false);
        // With radius 0.085 the scoop reaches down to 0.155, below the rim at 0.2, so no gap shows
        // between them.
        scoop.transform.localPosition = new Vector3(0f, 0.24f, 0f);
        scoop.AddComponent<MeshFilter>().sharedMesh = Primitives.Sphere(0.085f, 12, 8);
        scoop.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { color = Strawberry };
        return root;
    }
}

/// <summary>Keeps the hands on the trays (the hand-pose helper clears them when it starts).</summary>
public sealed class HoldTrays : Behaviour
{
    public CharacterIK ik = null!;
    public bool both;

    protected override void Update()
    {
        ik.ikActive = true;
        ik.rightHandIK = true;
        // With one tray the left hand is released every frame, leaving it to the animation.
        ik.leftHandIK = both;
    }
}

/// <summary>Fires a mood trigger now and then, so the pose plays over and over.</summary>
public sealed class MoodLoop : Behaviour
{
    public Animator animator = null!;
    public string trigger = "Thank";
    public float every = 3.2f;
    /// <summary>
    /// The first trigger comes after about 0.3 seconds, later ones after the full interval.
    /// </summary>
    private float _next = 0.3f;

    protected override void Update()
    {
        _next -= Time.deltaTime;
        if (_next > 0f) return;
        // The countdown restarts from the full interval without carrying over the overshoot, so
        // firings are at least that far apart and drift by up to a frame each time.
        _next = every;
        animator.SetTrigger(trigger);
    }
}
