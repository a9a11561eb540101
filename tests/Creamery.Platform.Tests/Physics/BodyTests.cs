/*
 * Runs small physics scenes and checks how bodies and colliders move, collide, respond to forces,
 * follow their transforms and fall asleep. Game objects and Physics queries take no world
 * argument, so each test creates its world first and then fills it. Tests change a body or
 * transform, advance the world with Step or RunFor, and read the result afterwards, because
 * several changes show only after a step. Motion tests first run a short settling phase and
 * measure from there.
 */
using static Creamery.Platform.Tests.Simulation.PhysicsFixture;

namespace Creamery.Platform.Tests.Simulation;

public class BodyTests
{
    [Theory]
    [InlineData(0f, 2.97f, 3.03f)]   // frictionless character: full tangential speed
    [InlineData(0.6f, 0f, 2.8f)]     // with friction the wall bleeds speed (shows the override is what keeps it)
    public void CapsuleDrivenBySettingVelocitySlidesAlongAWallAndNeverTips(float playerFriction, float minSpeed, float maxSpeed)
    {
        using var world = new World();
        Floor();
        var wall = StaticBox("Wall", new Vector3(0f, 1.5f, 2.5f), new Vector3(40f, 3f, 1f)); // face at z = 2
        wall.friction = 0.6f;
        var player = Player(Vector3.Zero);
        player.GetComponent<CapsuleCollider>()!.friction = playerFriction;
        // Drives the player diagonally, into the wall along z and along it on x, so the x distance
        // shows how much tangential speed survives the contact.
        player.gameObject.AddComponent<VelocityDriver>().planar = new Vector3(3f, 0f, 3f);

        float maxTilt = 0f;
        // The first second lets the player reach the wall and settle; only the second one is
        // measured. Sixty steps of 1/60 s last one second, so the distance covered equals the
        // speed in m/s.
        for (int i = 0; i < 60; i++) { world.Step(Dt); maxTilt = MathF.Max(maxTilt, TiltDegrees(player.transform)); }
        float x0 = player.position.X;
        for (int i = 0; i < 60; i++) { world.Step(Dt); maxTilt = MathF.Max(maxTilt, TiltDegrees(player.transform)); }
        float speed = player.position.X - x0;

        Assert.InRange(speed, minSpeed, maxSpeed);
        Assert.InRange(player.position.Z, 1.65f, 1.72f); // radius 0.3 from the face (within the solver's margin), never through it
        Assert.True(maxTilt < 0.01f, $"tilted {maxTilt}°");
    }

    [Fact]
    public void FrictionlessCapsuleOnTheFloorCoversExactlyVelocityTimesTime()
    {
        using var world = new World();
        Floor();
        var player = Player(Vector3.Zero);
        player.gameObject.AddComponent<VelocityDriver>().planar = new Vector3(4f, 0f, 0f);
        // Leaves the start-up out of the measurement, so that 4 m/s for one second must give 4 m
        // to two decimals.
        world.RunFor(0.2f);
        float x0 = player.position.X;
        world.RunFor(1f);
        Assert.Equal(4f, player.position.X - x0, 2);
    }

    /// <summary>
    /// Stands in for the layer masks in the test data: attribute arguments must be constants, while
    /// the player's mask is known only once its layer is registered at run time.
    /// </summary>
    public enum Mask { AllButPlayer, DefaultLayers }

    [Theory]
    [InlineData(Mask.AllButPlayer)]
    [InlineData(Mask.DefaultLayers)] // the ray starts inside the player, which is then skipped
    public void GroundRayFromThePlayerHitsTheFloorAndNotThePlayer(Mask mask)
    {
        using var world = new World();
        var floor = Floor();
        // Puts the floor on a layer that both masks include, so that only the handling of the
        // player differs between the cases.
        floor.gameObject.layer = LayerMask.NameToLayer("Default");
        var player = Player(Vector3.Zero);
        player.gameObject.layer = LayerMask.Register("Player");
        world.RunFor(0.5f);

        int layers = mask == Mask.AllButPlayer ? ~LayerMask.GetMask("Player") : Physics.DefaultRaycastLayers;
        var origin = player.position;
        Assert.True(Physics.Raycast(origin, Vector3.down, out var hit, 2f, layers));
        Assert.Same(floor, hit.collider);
        Assert.Same(floor.transform, hit.transform);
        // The floor's surface is at y = 0, so a ray straight down travels exactly the height it
        // started from.
        Assert.Equal(origin.Y, hit.distance, 3);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-3f);
        Assert.False(Physics.Raycast(origin, Vector3.down, origin.Y - 0.05f, layers)); // too short to reach the floor
    }

    [Fact]
    public void RaysPassThroughTriggersAndIgnoreRaycastLayer()
    {
        using var world = new World();
        Floor();
        StaticBox("Zone", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 2f), trigger: true);
        var hidden = StaticBox("Hidden", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 1f));
        hidden.gameObject.layer = LayerMask.IgnoreRaycast;
        var wall = StaticBox("Wall", new Vector3(0f, 1f, 9f), new Vector3(2f, 2f, 1f));

        // Along z the trigger spans 2..4, the hidden box 5.5..6.5 and the wall starts at 8.5. The
        // default mask skips the hidden box's layer, so the first hit is the wall at 8.5 m.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.forward, out var hit));
        Assert.Same(wall, hit.collider);
        Assert.Equal(8.5f, hit.distance, 3);
        // Asking for every layer brings the hidden box back but still not the trigger, which is
        // nearer: triggers are passed over whatever the mask.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.forward, out hit, 100f, Physics.AllLayers));
        Assert.Same(hidden, hit.collider);
    }

    /// <summary>
    /// Hangs a ball in empty space without gravity or angular drag, so that a velocity measured
    /// later comes from what the test applied. The radius matters for torque, since a solid
    /// sphere's inertia is 2/5 · m · r².
    /// </summary>
    private static Rigidbody FloatingSphere(float mass, float radius = 0.5f)
    {
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 8f, 2f, false)]        // 8 N·s / 4 kg, at once
    [InlineData(ForceMode.VelocityChange, 8f, 8f, false)]
    [InlineData(ForceMode.Force, 100f, 0.5f, true)]      // 100 N / 4 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 100f, 2f, true)] // 100 m/s² over 0.02 s
    public void ForcesChangeVelocityByTheirModeAndMass(ForceMode mode, float amount, float expectedSpeed, bool needsStep)
    {
        using var world = new World();
        var rb = FloatingSphere(4f);
        world.Step(0.02f);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        if (needsStep)
        {
            // Force and Acceleration act over time, so nothing may change until a step supplies
            // the duration. Impulse and VelocityChange must show at once, without a step.
            Assert.Equal(0f, rb.velocity.X);
            world.Step(0.02f);
        }
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Y, 5);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 0.1f, 0.5f, false)]   // I = 2/5 · 2 kg · 0.25 m² = 0.2
    [InlineData(ForceMode.VelocityChange, 0.1f, 0.1f, false)]
    [InlineData(ForceMode.Force, 10f, 1f, true)]         // 10 N·m / 0.2 over 0.02 s
    public void TorquesChangeAngularVelocityThroughTheInertia(ForceMode mode, float amount, float expectedSpin, bool needsStep)
    {
        using var world = new World();
        var rb = FloatingSphere(2f);
        world.Step(0.02f);
        rb.AddTorque(new Vector3(0f, amount, 0f), mode);
        // Only the continuous mode needs time to act. VelocityChange ignores inertia, so its 0.1
        // arrives as 0.1 rad/s, while the same amount as an impulse is divided by 0.2 and gives
        // 0.5.
        if (needsStep) world.Step(0.02f);
        Assert.Equal(expectedSpin, rb.angularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(7f)]
    public void MaxAngularVelocityCapsTheSpin(float max)
    {
        using var world = new World();
        var rb = FloatingSphere(1f);
        rb.maxAngularVelocity = max;
        world.Step(0.02f);
        // Asks for a spin of about 85.4 rad/s, far above either limit. Capped at 3 it should
        // become roughly (1.05, 2.81, 0): both components shrink by one factor instead of being
        // clamped separately.
        rb.AddTorque(new Vector3(30f, 80f, 0f), ForceMode.VelocityChange);
        world.Step(0.02f);
        Assert.InRange(rb.angularVelocity.Length(), max - 1e-3f, max + 1e-3f);
        var dir = Vector3.Normalize(rb.angularVelocity);
        Assert.True(Vector3.Distance(dir, Vector3.Normalize(new Vector3(30f, 80f, 0f))) < 1e-3f); // same axis, only shorter
    }

    [Fact]
    public void DragSlowsAsOneOverOnePlusDragTimesDt()
    {
        using var world = new World();
        var rb = FloatingSphere(1f);
        rb.drag = 5f;
        rb.velocity = new Vector3(1f, 0f, 0f);
        world.Step(0.02f);
        // Gives 1 / 1.1 = 0.9091. Four decimals are enough to tell this from the linear form 1 −
        // 0.1 = 0.9 and from exponential decay, 0.9048.
        Assert.Equal(1f / (1f + 5f * 0.02f), rb.velocity.X, 4);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesADynamicBody()
    {
        using var world = new World();
        Floor();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(2f, 0.25f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<Rigidbody>();
        var pusher = StaticBox("Pusher", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f));
        var rb = pusher.gameObject.AddComponent<Rigidbody>();
        // Kinematic: the body goes where its transform is put and is not pushed back by the crate.
        rb.isKinematic = true;
        for (int i = 0; i < 90; i++)
        {
            // Moves 2 m/s by hand, so 90 steps of 1/60 s cover 3 m. The faces start 1.5 m apart,
            // and contact comes about halfway through.
            pusher.transform.position += new Vector3(2f * Dt, 0f, 0f);
            world.Step(Dt);
        }
        Assert.Equal(3f, pusher.transform.position.X, 3);
        Assert.Equal(3f, rb.position.X, 3);
        // The pusher's front face ends at x = 3.25 and the crate is 0.25 m deep from its centre,
        // so a pushed crate is near 3.5; the limit leaves 0.1 m for contact tolerance.
        Assert.True(crate.transform.position.X > 3.4f, $"crate at {crate.transform.position.X}");
    }

    [Fact]
    public void StaticColliderFollowsItsTransformWhenItScalesAndMoves()
    {
        using var world = new World();
        Floor();
        var table = StaticBox("Table", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        // Scaled to nothing, the table must offer no surface, so the ray reaches the floor.
        table.transform.localScale = Vector3.Zero;
        var down = Vector3.down;
        world.Step(Dt);
        Assert.True(Physics.Raycast(new Vector3(0.2f, 5f, 0f), down, out var hit));
        Assert.Equal("Floor", hit.collider.name);

        // Grows the table back in tenths with a step after each, so the collider has to follow
        // repeated changes. At full size its top is at y = 1, 4 m below the ray's origin.
        for (int i = 1; i <= 10; i++) { table.transform.localScale = Vector3.One * (i / 10f); world.Step(Dt); }
        Assert.True(Physics.Raycast(new Vector3(0.2f, 5f, 0f), down, out hit));
        Assert.Same(table, hit.collider);
        Assert.Equal(4f, hit.distance, 3);

        table.transform.position = new Vector3(3f, 0.5f, 0f);
        world.Step(Dt);
        // Checks both places: the old one must be vacated as well as the new one occupied.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), down, out hit));
        Assert.Equal("Floor", hit.collider.name);
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 0f), down, out hit));
        Assert.Same(table, hit.collider);
    }

    [Fact]
    public void ClonesOfATemplateFallAsBodiesOfTheirOwn()
    {
        using var world = new World();
        Floor();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        template.AddComponent<Rigidbody>().mass = 3f;
        // The two clones start at different places and heights, so shared state between them would
        // show in where they land. Both come to rest with their centres at half the box height,
        // 0.25 m.
        var a = Object.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var b = Object.Instantiate(template, new Vector3(2f, 4f, 0f), Quaternion.Identity);
        world.RunFor(2f);
        Assert.Equal(0.25f, a.transform.position.Y, 1);
        Assert.Equal(0.25f, b.transform.position.Y, 1);
        Assert.Equal(2f, b.transform.position.X, 2);
        // The template itself is not simulated: it has a Rigidbody but stays at y = 0 while its
        // clones fall.
        Assert.Equal(0f, template.transform.position.Y);
        Assert.Equal(3f, a.GetComponent<Rigidbody>()!.mass);
    }

    [Fact]
    public void RemovingTheRigidbodyLeavesItsColliderStatic()
    {
        using var world = new World();
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0f, 3f, 0f);
        var box = go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Lets the crate start falling, so that the body is in motion when it is removed.
        world.RunFor(0.1f);
        Assert.Same(rb, box.attachedRigidbody);
        Object.Destroy(rb);
        // The removal is given one step to take effect before the height is read. From then on the
        // height must stay exactly equal, since a static collider is not moved by gravity.
        world.Step(Dt);
        float y = go.transform.position.Y;
        world.RunFor(0.5f);
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(y, go.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.down, out var hit));
        Assert.Same(box, hit.collider);
    }
}

/// <summary>
/// Follows one collider as it changes owner: static on its own, part of the player's body while
/// parented under it, and static again once taken out.
/// </summary>
public class ReparentingTests
{
    [Fact]
    public void ColliderPutUnderARigidbodyRidesWithItAndLeavesAgainWhenTakenOut()
    {
        using var world = new World();
        PhysicsFixture.Floor();
        var player = PhysicsFixture.Player(Vector3.Zero);
        player.gameObject.AddComponent<VelocityDriver>().planar = new Vector3(1f, 0f, 0f);
        var cone = PhysicsFixture.StaticBox("Cone", new Vector3(5f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        world.RunFor(0.2f);
        Assert.Null(cone.attachedRigidbody);

        // False keeps the local values instead of the world pose; the next line then places the
        // cone relative to the player, above its origin and slightly forward.
        cone.transform.SetParent(player.transform, false);
        cone.transform.localPosition = new Vector3(0f, 1.2f, 0.4f);
        world.RunFor(1f);
        Assert.Same(player, cone.attachedRigidbody);
        Assert.InRange(player.velocity.X, 0.99f, 1.01f); // carried, not pushing against the carrier

        // True keeps the world pose, so the cone stays where it was carried to. The run that
        // follows gives the collider time to drop its link to the body.
        cone.transform.SetParent(null, true);
        world.RunFor(0.2f);
        Assert.Null(cone.attachedRigidbody);
    }
}

/// <summary>
/// Checks that bodies at rest go to sleep and, above all, what wakes them or keeps them awake.
/// </summary>
public class SleepTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SleepingBodyFallsWhenTheTableUnderItMovesAwayOrGoes(bool removeTable)
    {
        using var world = new World();
        PhysicsFixture.Floor();
        var table = PhysicsFixture.StaticBox("Table", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 1.3f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var rb = crate.AddComponent<Rigidbody>();
        // The crate starts 0.1 m above the table top, so three seconds cover the short drop and
        // the rest needed to fall asleep. The assertion makes sure the later fall really starts
        // from sleep.
        world.RunFor(3f);
        Assert.True(rb.IsSleeping());

        // Nothing touches the crate itself, so losing its support must be what wakes it, whether
        // the table is switched off or moved; otherwise it would hang in the air.
        if (removeTable) table.gameObject.SetActive(false);
        else table.transform.position = new Vector3(5f, 0.5f, 0f);
        world.RunFor(1.5f);
        Assert.InRange(crate.transform.position.Y, 0.15f, 0.25f); // on the floor now
    }

    [Fact]
    public void KeptAwakeBodyNeverSleeps()
    {
        using var world = new World();
        PhysicsFixture.Floor();
        var rb = PhysicsFixture.Player(Vector3.Zero);
        rb.keepAwake = true;
        // Runs longer than the three seconds that are enough for sleep once the flag is cleared
        // below.
        world.RunFor(4f);
        Assert.False(rb.IsSleeping());
        rb.keepAwake = false;
        world.RunFor(3f);
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        // A woken body must not drop back to sleep on the very next step, even though it is still
        // at rest.
        world.Step(0.02f);
        Assert.False(rb.IsSleeping());
    }
}
