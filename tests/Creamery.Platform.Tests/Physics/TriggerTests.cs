/*
 * Drives trigger colliders through fixed physics steps and checks which Enter, Stay and Exit calls
 * reach each side. A test creates its World first, builds objects with PhysicsFixture helpers or
 * by hand, attaches TriggerLog where calls are to be counted, runs the world and reads the logs.
 * WalkScene supplies the shared scene of a player and a trigger box. Other scenes cover sleeping,
 * static and kinematic objects, removal during an overlap, pairs of triggers and overlap queries.
 * Times turn into step counts at 0.02 s a step, so 0.1 s is five steps.
 */
using static Creamery.Platform.Tests.Simulation.PhysicsFixture;

namespace Creamery.Platform.Tests.Simulation;

public class TriggerTests
{
    /// <summary>
    /// The trigger box spans x 4 to 6, y 0 to 2 and z -1 to 1. Feet at the origin start the player
    /// outside it, and feet at (5, 0, 0) start the player inside, so Enter comes without any
    /// walking. Both objects carry a log, which lets a test compare the two sides.
    /// </summary>
    private static (Rigidbody player, TriggerLog playerLog, BoxCollider trigger, TriggerLog triggerLog) WalkScene(World world, Vector3 playerFeet)
    {
        Floor();
        var player = Player(playerFeet);
        var playerLog = player.gameObject.AddComponent<TriggerLog>();
        var trigger = StaticBox("Point", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        trigger.tag = "InteractionPoint";
        var triggerLog = trigger.gameObject.AddComponent<TriggerLog>();
        return (player, playerLog, trigger, triggerLog);
    }

    [Fact]
    public void BodyWalkingThroughATriggerGetsOneEnterStaysEveryStepInsideAndOneExit()
    {
        using var world = new World();
        var (player, playerLog, _, triggerLog) = WalkScene(world, Vector3.Zero);
        player.gameObject.AddComponent<VelocityDriver>().planar = new Vector3(2f, 0f, 0f);

        // The walk to x = 8 takes about 4 s, so the 10 s limit only matters when the player is
        // held up.
        Assert.True(world.RunUntil(() => player.position.X > 8f, 10f));

        Assert.Equal(1, playerLog.Count("Enter", "Point"));
        Assert.Equal(1, playerLog.Count("Exit", "Point"));
        var enter = playerLog.calls.Find(c => c.kind == "Enter");
        var exit = playerLog.calls.Find(c => c.kind == "Exit");
        // the capsule (radius 0.3) touches the box x in [4, 6] for x in (3.7, 6.3); one fixed step moves it 0.04
        Assert.InRange(enter.where.X, 3.7f, 3.7f + 0.045f);
        // The tolerance of 0.045 is one step of travel, 0.04, plus a little for rounding.
        Assert.InRange(exit.where.X, 6.3f, 6.3f + 0.045f);
        // The Enter and Exit steps carry no Stay of their own. An Enter on step 93 and an Exit on
        // step 158 would leave 158 - 93 - 1 = 64 stays.
        Assert.Equal(exit.step - enter.step - 1, playerLog.Count("Stay", "Point"));
        foreach (var c in playerLog.calls)
            if (c.kind == "Stay") Assert.InRange(c.step, enter.step + 1, exit.step - 1);

        // the trigger's side hears the same story about the player
        Assert.Equal(new[] { 1, 1 }, new[] { triggerLog.Count("Enter", "Player"), triggerLog.Count("Exit", "Player") });
        Assert.Equal(playerLog.Count("Stay"), triggerLog.Count("Stay", "Player"));
    }

    [Fact]
    public void HandlerReadsTheOtherCollidersTag()
    {
        using var world = new World();
        var (player, playerLog, _, _) = WalkScene(world, new Vector3(5f, 0f, 0f));
        string? seen = null;
        // The tag is read inside the callback, so the test also shows that the other collider is
        // usable at that moment. Without an Enter, seen stays null and the assertion fails.
        playerLog.onCall = (kind, other) => { if (kind == "Enter") seen = other.tag; };
        world.RunFor(0.1f);
        Assert.Equal("InteractionPoint", seen);
    }

    [Fact]
    public void RestingBodyThatFallsAsleepInsideATriggerStillGetsStayEveryStep()
    {
        using var world = new World();
        Floor();
        // The zone reaches from the floor to y = 2, so the crate is inside it from its start at y
        // = 1 down to its rest at about 0.25, and the fall causes no Exit.
        StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 1f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = crate.AddComponent<Rigidbody>();
        var log = crate.AddComponent<TriggerLog>();

        world.RunFor(3f);
        Assert.True(rb.IsSleeping());
        // The count is taken once the body sleeps, so the later difference holds only stays sent
        // during sleep.
        int before = log.Count("Stay");
        world.RunFor(3f);

        // Still asleep after the second run, so the calls did not come from a body that had woken
        // up.
        Assert.True(rb.IsSleeping());
        Assert.Equal(1, log.Count("Enter"));
        Assert.Equal(0, log.Count("Exit"));
        Assert.Equal(150, log.Count("Stay") - before); // 3 s of 0.02 s steps
    }

    /// <summary>
    /// The order matters: the test below treats members up to DestroyPlayer as acting on the player
    /// and the later ones as acting on the trigger. A new member must go into the matching half.
    /// </summary>
    public enum Removal { DeactivatePlayer, DisablePlayerCollider, DestroyPlayer, DisableTriggerCollider, DeactivateTrigger, DestroyTrigger }

    [Theory]
    [InlineData(Removal.DeactivatePlayer)]
    [InlineData(Removal.DisablePlayerCollider)]
    [InlineData(Removal.DestroyPlayer)]
    [InlineData(Removal.DisableTriggerCollider)]
    [InlineData(Removal.DeactivateTrigger)]
    [InlineData(Removal.DestroyTrigger)]
    public void SwitchingOffOneSideInsideATriggerSendsOneExitToTheSideThatStays(Removal removal)
    {
        using var world = new World();
        var (player, playerLog, trigger, triggerLog) = WalkScene(world, new Vector3(5f, 0f, 0f));
        // Lets the Enter arrive first, as an Exit is only expected for an overlap already
        // reported.
        world.RunFor(0.5f);
        Assert.Equal(1, triggerLog.Count("Enter"));

        bool playerGoes = removal <= Removal.DestroyPlayer;
        switch (removal)
        {
            case Removal.DeactivatePlayer: player.gameObject.SetActive(false); break;
            case Removal.DisablePlayerCollider: player.GetComponent<CapsuleCollider>()!.enabled = false; break;
            case Removal.DestroyPlayer: Object.Destroy(player.gameObject); break;
            case Removal.DisableTriggerCollider: trigger.enabled = false; break;
            case Removal.DeactivateTrigger: trigger.gameObject.SetActive(false); break;
            case Removal.DestroyTrigger: Object.Destroy(trigger.gameObject); break;
        }
        // These 25 further steps would reveal a second Exit or a Stay sent after the removal.
        world.RunFor(0.5f);

        // Reads the log of the object that was left alone: the trigger's when the player goes, the
        // player's otherwise.
        var stays = playerGoes ? triggerLog : playerLog;
        Assert.Equal(1, stays.Count("Exit"));
        int exitAt = stays.calls.FindIndex(c => c.kind == "Exit");
        Assert.Equal(exitAt, stays.calls.Count - 1); // nothing after the exit
        if (removal == Removal.DisablePlayerCollider || removal == Removal.DisableTriggerCollider)
            Assert.Equal(1, (playerGoes ? playerLog : triggerLog).Count("Exit")); // an active object with a disabled collider hears it too
    }

    [Fact]
    public void DeactivatingTheOtherObjectFromOnTriggerEnterSendsTheExitInTheSameStep()
    {
        using var world = new World();
        var (player, _, _, triggerLog) = WalkScene(world, new Vector3(5f, 0f, 0f));
        // Changes the scene from within a physics callback. TriggerLog stores a call before it
        // invokes onCall, so Enter keeps index 0 even if the Exit is sent while SetActive is still
        // running.
        triggerLog.onCall = (kind, other) => { if (kind == "Enter") other.gameObject.SetActive(false); };
        world.RunFor(0.2f);

        // The exact list also rules out a Stay between the two calls or in the steps that follow.
        Assert.Equal(new[] { "Enter", "Exit" }, triggerLog.calls.ConvertAll(c => c.kind));
        Assert.Equal(triggerLog.calls[0].step, triggerLog.calls[1].step);
        Assert.False(player.gameObject.activeSelf);
    }

    [Fact]
    public void ReactivatedObjectEntersAgain()
    {
        using var world = new World();
        var (player, _, _, triggerLog) = WalkScene(world, new Vector3(5f, 0f, 0f));
        world.RunFor(0.2f);
        player.gameObject.SetActive(false);
        world.RunFor(0.2f);
        player.gameObject.SetActive(true);
        world.RunFor(0.2f);
        // The second Enter follows the reactivation, although the player has not moved away. It is
        // still inside at the end, hence a single Exit.
        Assert.Equal(2, triggerLog.Count("Enter"));
        Assert.Equal(1, triggerLog.Count("Exit"));
    }

    [Fact]
    public void TwoStaticCollidersNeverReportEachOther()
    {
        using var world = new World();
        Floor();
        // The zone spans y -1 to 1 and the floor's top is at y = 0, so the two do overlap. Neither
        // has a Rigidbody, and that is why no call is expected.
        var zone = StaticBox("Zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var log = zone.gameObject.AddComponent<TriggerLog>();
        world.RunFor(0.5f);
        Assert.Empty(log.calls);
    }

    [Fact]
    public void TriggerOnAKinematicBodyFindsWhatItIsMovedOnto()
    {
        using var world = new World();
        Floor();
        var crate = StaticBox("Crate", new Vector3(3f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var stack = new GameObject("TipStack");
        stack.transform.position = new Vector3(0f, 0.5f, 0f);
        stack.AddComponent<SphereCollider>().isTrigger = true;
        // The kinematic body makes this trigger report a crate that has no body of its own.
        stack.AddComponent<Rigidbody>().isKinematic = true;
        var stackLog = stack.AddComponent<TriggerLog>();
        var crateLog = crate.gameObject.AddComponent<TriggerLog>();

        world.RunFor(0.2f);
        // Counting by name keeps any contact between the stack and the floor out of the result.
        Assert.Equal(0, stackLog.Count("Enter", "Crate"));
        // Moved by its transform in one jump, with no path in between. The new centre lies on the
        // crate's top face at y = 0.5, so the two touch.
        stack.transform.position = new Vector3(3f, 0.5f, 0f);
        world.RunFor(0.2f);

        Assert.Equal(1, stackLog.Count("Enter", "Crate"));
        Assert.Equal(1, crateLog.Count("Enter", "TipStack"));
        Assert.Equal(0, stackLog.Count("Exit"));
    }

    [Fact]
    public void TriggerDoesNotPushTheBodyThatWalksThroughIt()
    {
        using var world = new World();
        var (player, _, trigger, _) = WalkScene(world, Vector3.Zero);
        player.gameObject.AddComponent<VelocityDriver>().planar = new Vector3(2f, 0f, 0f);
        world.RunFor(3f);
        // Three seconds at 2 units a second give x = 6. A trigger that acted as a solid would hold
        // the player back before x = 4 or shift it in z.
        Assert.InRange(player.position.X, 5.9f, 6.1f);
        Assert.InRange(player.position.Z, -1e-3f, 1e-3f);
    }
}

/// <summary>
/// Covers two triggers meeting each other, and the sphere query that looks for colliders without
/// waiting for callbacks.
/// </summary>
public class TriggerPairTests
{
    [Fact]
    public void MovingTriggerMeetsAStaticTriggerOnceFromEachSide()
    {
        using var world = new World();
        // There is no floor here, so the two triggers are the only colliders and the counts below
        // need no name filter.
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(3f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var stack = new GameObject("TipStack");
        stack.transform.position = new Vector3(0f, 1f, 0f);
        stack.AddComponent<SphereCollider>().isTrigger = true;
        stack.AddComponent<Rigidbody>().isKinematic = true;
        var stackLog = stack.AddComponent<TriggerLog>();

        world.RunFor(0.1f);
        stack.transform.position = new Vector3(3f, 1f, 0f);
        world.RunFor(0.1f);
        // At x = 7 the stack is 3 units past the zone's far side at x = 4, which ends the overlap.
        stack.transform.position = new Vector3(7f, 1f, 0f);
        world.RunFor(0.1f);

        foreach (var log in new[] { zoneLog, stackLog })
        {
            Assert.Equal(1, log.Count("Enter"));
            Assert.Equal(1, log.Count("Exit"));
            Assert.Equal(4, log.Count("Stay")); // 0.1 s at 0.02 s a step: enter, then four stays
        }
    }

    [Fact]
    public void OverlapSphereFindsSolidsAndTriggersOnTheMaskedLayers()
    {
        using var world = new World();
        var floor = PhysicsFixture.Floor();
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var far = PhysicsFixture.StaticBox("Far", new Vector3(10f, 1f, 0f), new Vector3(1f, 1f, 1f));
        var hits = Physics.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.5f);
        // The comparison covers order as well: the floor, created first, comes before the zone.
        // The sphere's centre is 0.2 above the floor and inside the zone, and Far begins at x =
        // 9.5.
        Assert.Equal(new Collider[] { floor, zone }, hits);
        // No step runs between this change and the next query, so the new layer has to count at
        // once.
        zone.gameObject.layer = LayerMask.IgnoreRaycast;
        Assert.Equal(new Collider[] { floor }, Physics.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.5f, Physics.DefaultRaycastLayers));
        Assert.DoesNotContain(far, hits);
    }
}

/// <summary>
/// Checks that switching off an object which holds both a body and a trigger ends its overlap,
/// whichever of the two components was added first.
/// </summary>
public class TriggerOnBodyRemovalTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingAnObjectWithABodyAndATriggerExitsWhateverTheComponentOrder(bool bodyFirst)
    {
        using var world = new World();
        var crate = PhysicsFixture.StaticBox("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var crateLog = crate.gameObject.AddComponent<TriggerLog>();
        var stack = new GameObject("TipStack");
        stack.transform.position = new Vector3(0f, 0.5f, 0f);
        // Only the position of this line relative to the collider differs between the cases; the
        // finished object has the same components.
        if (bodyFirst) stack.AddComponent<Rigidbody>().isKinematic = true;
        stack.AddComponent<SphereCollider>().isTrigger = true;
        if (!bodyFirst) stack.AddComponent<Rigidbody>().isKinematic = true;

        world.RunFor(0.1f);
        Assert.Equal(1, crateLog.Count("Enter"));
        stack.SetActive(false);
        world.RunFor(0.1f);
        Assert.Equal(1, crateLog.Count("Exit"));
        // The last call being Exit shows that no Stay followed while the stack was inactive.
        Assert.Equal("Exit", crateLog.calls[^1].kind);
        stack.SetActive(true);
        world.RunFor(0.1f);
        // Reactivating the stack on the same spot counts as a new overlap and gives a second
        // Enter.
        Assert.Equal(2, crateLog.Count("Enter"));
    }
}
