namespace Creamery.Desktop;

/// <summary>
/// A small scene that shows every part of the renderer, built only through the platform: a floor, lit pastel
/// primitives, a two-colour cream spiral on a cone, a half-filled flavour container, 300 instanced coins and an
/// off-screen picture of the scene taken once.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color Peach = new(1.00f, 0.76f, 0.66f);
    public static readonly Color Mint = new(0.62f, 0.88f, 0.78f);
    public static readonly Color Sky = new(0.62f, 0.78f, 0.97f);
    public static readonly Color Lavender = new(0.77f, 0.69f, 0.95f);
    public static readonly Color Butter = new(1.00f, 0.88f, 0.52f);
    public static readonly Color Pink = new(1.00f, 0.66f, 0.76f);
    public static readonly Color Vanilla = new(1.00f, 0.96f, 0.86f);
    public static readonly Color Waffle = new(0.86f, 0.64f, 0.42f);
    public static readonly Color Floor = new(0.96f, 0.89f, 0.81f);

    public static void Build(World world, GameOptions options)
    {
        world.MakeCurrent();
        Time.targetFrameRate = 60;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 8.6f, -8.2f);
        camGo.transform.LookAt(new Vector3(0f, 0.3f, 0.9f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100f;
        cam.backgroundColor = new Color(0.99f, 0.90f, 0.84f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 1f;
        light.ambient = 0.5f;

        var floor = Solid("Floor", Primitives.Plane(40f, 40f), Lit(Floor), Vector3.Zero);
        floor.GetComponent<MeshRenderer>()!.castShadows = false;

        // the primitives in a row across the front, then the cream, the container and the coins behind
        Solid("Cube", Primitives.RoundedBox(new Vector3(1f, 1f, 1f), 0.12f), Lit(Peach), new Vector3(-1.5f, 0.5f, -2.7f))
            .AddComponent<Spinner>().degreesPerSecond = 25f;
        Solid("Sphere", Primitives.Sphere(0.5f, 24, 16), Lit(Sky), new Vector3(0f, 0.5f, -2.9f));
        Solid("Cylinder", Primitives.Cylinder(0.4f, 1.2f, 20), Lit(Mint), new Vector3(-1.75f, 0.6f, -1.0f));
        Solid("Cone", Primitives.Cone(0.45f, 1.1f, 20), Lit(Lavender), new Vector3(1.5f, 0f, -2.7f));
        Solid("Capsule", Primitives.Capsule(0.3f, 1.2f, 16, 4), Lit(Pink), new Vector3(1.75f, 0.6f, -1.0f));
        Solid("Torus", Primitives.Torus(0.35f, 0.12f), Lit(Butter), new Vector3(-1.45f, 0.12f, 1.3f));

        BuildSign(new Vector3(-1.55f, 0.75f, 2.0f));
        BuildIceCream(new Vector3(0f, 0f, -0.5f));
        BuildContainer(new Vector3(1.35f, 0f, 1.4f));
        BuildCoins(new Vector3(0f, 0f, 3.0f), 300);

        // a camera for the off-screen picture, looking at the ice cream from the front right
        var picGo = new GameObject("Picture Camera");
        picGo.transform.position = new Vector3(2.0f, 2.7f, -3.6f);
        picGo.transform.LookAt(new Vector3(0f, 1.3f, -0.5f));
        var picCam = picGo.AddComponent<Camera>();
        picCam.fieldOfView = 40f;
        picCam.backgroundColor = new Color(0.85f, 0.93f, 0.99f);
        picGo.AddComponent<ShowcasePicture>().pictureCamera = picCam;

        ShowcaseUi.Build(world);
    }

    private static Material Lit(Color c) => new("Lit") { color = c };

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A standing sign with a texture showing an "F" and a dot at its bottom left: it reads correctly only
    /// when handedness and texture orientation are right.
    /// </summary>
    private static void BuildSign(Vector3 at)
    {
        const int n = 64;
        var tex = new Texture2D(n, n) { name = "sign" };
        var paper = Vanilla; var ink = new Color(0.55f, 0.35f, 0.45f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool stem = x >= 18 && x < 28 && y >= 10 && y < 54;
                bool top = y >= 44 && y < 54 && x >= 18 && x < 48;
                bool middle = y >= 28 && y < 36 && x >= 18 && x < 42;
                bool dot = (x - 8) * (x - 8) + (y - 8) * (y - 8) < 16;
                bool border = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                tex.SetPixel(x, y, stem || top || middle || dot || border ? ink : paper);
            }
        tex.Apply();
        var mat = new Material("Lit") { color = Color.white, mainTexture = tex };
        var sign = Solid("Sign", Primitives.Plane(0.9f, 0.9f), mat, at);
        sign.transform.rotation = Quaternion.Euler(-70f, 0f, 0f); // stood up, leaning back, facing the camera
        sign.GetComponent<MeshRenderer>()!.castShadows = false;
        var post = Solid("Post", Primitives.Cylinder(0.04f, 0.8f, 8), Lit(Waffle), at + new Vector3(0f, -0.35f, 0.12f));
        post.GetComponent<MeshRenderer>()!.castShadows = true;
    }

    /// <summary>A waffle cone with a two-colour cream strand spiralling up a cone above it.</summary>
    private static void BuildIceCream(Vector3 at)
    {
        var root = new GameObject("Ice Cream");
        root.transform.position = at;
        root.AddComponent<Spinner>().degreesPerSecond = -20f;

        var cone = Solid("Waffle", Primitives.Cone(0.42f, 1.3f, 18), Lit(Waffle), Vector3.Zero);
        cone.transform.SetParent(root.transform, false);
        cone.transform.localPosition = new Vector3(0f, 1.3f, 0f);
        cone.transform.localRotation = Quaternion.Euler(180f, 0f, 0f); // tip down

        var path = new List<Vector3>();
        const int steps = 160;
        const float turns = 4.2f, height = 1.25f, baseRadius = 0.46f, tubeRadius = 0.13f;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            float a = t * turns * MathF.PI * 2f;
            float r = baseRadius * (1f - t) + 0.02f;
            path.Add(new Vector3(MathF.Sin(a) * r, 1.38f + t * height, MathF.Cos(a) * r));
        }
        var cream = new Material("Cream");
        cream.SetColor("_Color1", Pink);
        cream.SetColor("_Color2", Vanilla);
        var strand = Solid("Cream", Primitives.Tube(path.GetRange(0, 2), tubeRadius, 12), cream, Vector3.Zero);
        strand.transform.SetParent(root.transform, false);
        var grower = strand.AddComponent<StrandGrower>();
        grower.path = path;
        grower.radius = tubeRadius;
    }

    /// <summary>A flavour tub filled to half, with a rim marking its top.</summary>
    private static void BuildContainer(Vector3 at)
    {
        var mat = new Material("Container");
        mat.SetFloat("_FillAmount", 0.5f);
        mat.SetColor("_Tint", Mint);
        mat.SetColor("_TopColor", new Color(0.80f, 0.96f, 0.88f));
        var tub = Solid("Container", Primitives.Cylinder(0.55f, 1.4f, 28), mat, at + new Vector3(0f, 0.7f, 0f));
        // a see-through vessel around the liquid, drawn after the opaque objects
        var glass = Solid("Glass", Primitives.Cylinder(0.58f, 1.42f, 28), Lit(new Color(0.92f, 0.97f, 1f, 0.28f)), at + new Vector3(0f, 0.71f, 0f));
        glass.GetComponent<MeshRenderer>()!.castShadows = false;
        var rim = Solid("Rim", Primitives.Torus(0.58f, 0.05f, 32, 8), Lit(Vanilla), at + new Vector3(0f, 1.42f, 0f));
        rim.GetComponent<MeshRenderer>()!.castShadows = false;
        var foot = Solid("Foot", Primitives.Cylinder(0.6f, 0.08f, 28), Lit(Vanilla), at + new Vector3(0f, 0.04f, 0f));
        foot.GetComponent<MeshRenderer>()!.castShadows = false;
        tub.GetComponent<MeshRenderer>()!.castShadows = true;
    }

    /// <summary>Stacks of coins sharing one mesh and equal materials, so they draw as one instanced batch.</summary>
    private static void BuildCoins(Vector3 at, int count)
    {
        var mesh = Primitives.Cylinder(0.16f, 0.05f, 14);
        var mat = Lit(Butter);
        int placed = 0;
        for (int s = 0; placed < count; s++)
        {
            int col = s % 7, row = s / 7;
            var basePos = at + new Vector3(col * 0.42f - 1.26f, 0.025f, row * 0.42f);
            int n = Math.Min(6 + s * 5 % 11, count - placed); // stacks of 6 to 16 coins
            for (int k = 0; k < n; k++, placed++)
            {
                var coin = Solid("Coin", mesh, mat, basePos + new Vector3(0f, k * 0.055f, 0f));
                coin.transform.rotation = Quaternion.Euler(0f, k * 17f, 0f);
                var r = coin.GetComponent<MeshRenderer>()!;
                r.castShadows = k == 0;
                // every coin reads its own copy, as game code does before recolouring; equal copies still batch
                r.material!.SetColor("_Color", Butter);
            }
        }
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 30f;
    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
}

/// <summary>
/// Pours the strand: rebuilds its tube along a growing part of the path in the same mesh each frame, the way
/// the designer's strands change, until the whole path is covered.
/// </summary>
public sealed class StrandGrower : Behaviour
{
    public List<Vector3> path = new();
    public float radius = 0.1f;
    public float seconds = 1.5f;
    [NonSerialized] private float _t;

    protected override void Update()
    {
        if (_t >= seconds || path.Count < 2) return;
        _t = MathF.Min(seconds, _t + Time.deltaTime);
        int n = Math.Max(2, (int)(path.Count * _t / seconds));
        var tube = Primitives.Tube(path.GetRange(0, n), radius, 12);
        var mesh = GetComponent<MeshFilter>()!.sharedMesh!;
        mesh.Clear();
        mesh.vertices = tube.vertices;
        mesh.normals = tube.normals;
        mesh.uv = tube.uv;
        mesh.triangles = tube.triangles;
    }
}

/// <summary>
/// Renders its camera once into a picture, <see cref="delay"/> seconds after the scene starts (when the cream
/// has been poured), and keeps it for the interface.
/// </summary>
public sealed class ShowcasePicture : Behaviour
{
    public Camera? pictureCamera;
    public int size = 1024;
    public float delay = 1.6f;
    [NonSerialized] public Texture2D? picture;

    protected override void Start() => Invoke(nameof(Take), delay);

    private void Take()
    {
        if (pictureCamera is null) return;
        picture = world.Render.RenderToTexture(pictureCamera, size, size);
    }
}
