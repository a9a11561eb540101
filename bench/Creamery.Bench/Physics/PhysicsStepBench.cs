/*
 * Measures a fixed step and a single downward raycast in the same populated world. Setup builds
 * the floor, walls, tables, triggers and capsules, then steps the world so that both benchmarks
 * start from a scene already in motion. During each step the Walker components steer their bodies
 * and the Counter components tally trigger callbacks. Those tallies feed only the scene check
 * printed at the end of Setup.
 */
using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Physics;

/// <summary>
/// One fixed step of a shop-sized scene: 60 upright capsules walking circles (velocity set every fixed step),
/// 40 static boxes (4 walls, 36 tables), 30 triggers (boxes and spheres) and a floor.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private World _world = null!;
    private Rigidbody _probe = null!;
    private readonly List<Counter> _counters = new();

    private sealed class Walker : Behaviour
    {
        public float phase;
        public float speed = 2f;
        private Rigidbody _rb = null!;

        /// <summary>
        /// The body is looked up once, so the Rigidbody has to be on the object first; Setup adds
        /// it before the Walker.
        /// </summary>
        protected internal override void Awake() => _rb = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            // The heading turns at 0.5 radians a second, so at speed 2 an unobstructed walker
            // follows a circle of radius 2 / 0.5 = 4 m and takes about 12.6 s to go round.
            float a = phase + Time.fixedTime * 0.5f;
            var v = _rb.velocity;
            // Only the horizontal part is replaced; keeping v.Y leaves falling and floor contact
            // to the physics.
            _rb.velocity = new Vector3(MathF.Cos(a) * speed, v.Y, MathF.Sin(a) * speed);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int enters, stays, exits;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerStay(Collider other) => stays++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    private static BoxCollider Box(string name, Vector3 p, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = p;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Box("WallN", new Vector3(0f, 1.5f, 20.5f), new Vector3(42f, 3f, 1f));
        Box("WallS", new Vector3(0f, 1.5f, -20.5f), new Vector3(42f, 3f, 1f));
        Box("WallE", new Vector3(20.5f, 1.5f, 0f), new Vector3(1f, 3f, 42f));
        Box("WallW", new Vector3(-20.5f, 1.5f, 0f), new Vector3(1f, 3f, 42f));
        // Six columns by six rows, 6 m apart from -15 to 15: table 7 is in column 1, row 1, at x =
        // -9, z = -9.
        for (int i = 0; i < 36; i++)
            Box("Table" + i, new Vector3(-15f + 6f * (i % 6), 0.5f, -15f + 6f * (i / 6)), new Vector3(1.2f, 1f, 0.8f));
        // Six columns by five rows of triggers, even indices boxes and odd ones spheres. The
        // spacing differs from the tables' grid, and each trigger gets its own Counter.
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector3(-14f + 5.5f * (i % 6), 1f, -13f + 6.5f * (i / 6));
            Collider c;
            if (i % 2 == 0) c = Box("Point" + i, p, new Vector3(2f, 2f, 2f), trigger: true);
            else
            {
                var go = new GameObject("Pile" + i);
                go.transform.position = p;
                var s = go.AddComponent<SphereCollider>();
                s.radius = 1f;
                s.isTrigger = true;
                c = s;
            }
            _counters.Add(c.gameObject.AddComponent<Counter>());
        }
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("Walker" + i);
            // Ten columns by six rows. The height 0.8 is half the capsule's 1.6, so its bottom
            // starts level with the floor's top at y = 0.
            go.transform.position = new Vector3(-16f + 3.2f * (i % 10), 0.8f, -16f + 6.4f * (i / 10) + 1.5f);
            var cap = go.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f;
            cap.height = 1.6f;
            cap.friction = 0f;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 70f;
            rb.freezeRotation = true;
            rb.keepAwake = true;
            // A different phase for each walker spreads the headings, so the crowd doesn't move as
            // one block.
            go.AddComponent<Walker>().phase = i * 0.7f;
            if (i == 0) _probe = rb;
        }
        // 300 steps of 0.02 s are 6 simulated seconds, in which a walker's heading turns by 3
        // radians, nearly half a circle.
        for (int i = 0; i < 300; i++) _world.Step(0.02f); // settle and tier up
        int enters = 0, stays = 0;
        foreach (var c in _counters) { enters += c.enters; stays += c.stays; }
        // shows that the walkers really cross the triggers during the measured steps
        Console.WriteLine($"// scene check: {enters} trigger enters and {stays} stays in 300 warm-up steps; walker 0 at {_probe.position}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame of 0.02 s: exactly one fixed step (FixedUpdate, physics step, trigger calls).</summary>
    [Benchmark]
    public void FixedStep() => _world.Step(0.02f);

    [Benchmark]
    public bool GroundRay()
    {
        // The static Raycast is given no world, so this one is made current before the call.
        _world.MakeCurrent();
        return Creamery.Platform.Physics.Raycast(_probe.position, Vector3.down, out _, 2f, Creamery.Platform.Physics.DefaultRaycastLayers);
    }
}
