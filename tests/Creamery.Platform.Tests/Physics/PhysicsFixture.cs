namespace Creamery.Platform.Tests.Simulation;

/// <summary>A small room: a floor, a player capsule and helpers that record trigger calls.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 1f / 60f;

    public static BoxCollider Floor(string name = "Floor")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 1f, 60f);
        return box;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A frictionless, upright character capsule (radius 0.3, height 1.6) standing on the floor at <paramref name="feet"/>.</summary>
    public static Rigidbody Player(Vector3 feet, string name = "Player")
    {
        var go = new GameObject(name);
        go.transform.position = feet + new Vector3(0f, 0.8f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.6f;
        capsule.friction = 0f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.freezeRotation = true;
        return rb;
    }

    public static float TiltDegrees(Transform t) => Vector3.Angle(t.up, Vector3.UnitY);
}

/// <summary>Sets the horizontal velocity of its rigidbody every fixed step, keeping the vertical part.</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector3 planar;
    private Rigidbody _rb = null!;

    protected internal override void Awake() => _rb = GetComponent<Rigidbody>()!;

    protected internal override void FixedUpdate()
    {
        var v = _rb.velocity;
        _rb.velocity = new Vector3(planar.X, v.Y, planar.Z);
    }
}

/// <summary>Records every trigger call its object receives, with the fixed step it came in.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<(string kind, string other, int step, Vector3 where)> calls = new();
    public Action<string, Collider>? onCall;

    public int Count(string kind, string? other = null)
    {
        int n = 0;
        foreach (var c in calls) if (c.kind == kind && (other is null || c.other == other)) n++;
        return n;
    }

    private void Record(string kind, Collider other)
    {
        calls.Add((kind, other.name, (int)MathF.Round(Time.fixedTime / Time.fixedDeltaTime), transform.position));
        onCall?.Invoke(kind, other);
    }

    protected internal override void OnTriggerEnter(Collider other) => Record("Enter", other);
    protected internal override void OnTriggerStay(Collider other) => Record("Stay", other);
    protected internal override void OnTriggerExit(Collider other) => Record("Exit", other);
}
