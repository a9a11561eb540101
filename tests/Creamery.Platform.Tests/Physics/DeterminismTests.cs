/*
 * Builds one physics scene several times and demands identical results, down to the bits of each
 * final pose. Run makes the scene in its own World, steps it for 3 s and returns a pose hash, a
 * horizontal spread and the trigger calls as text. The test calls Run twice on its own thread and
 * once on a new one, then compares the three results.
 */
using static Creamery.Platform.Tests.Simulation.PhysicsFixture;

namespace Creamery.Platform.Tests.Simulation;

public class DeterminismTests
{
    /// <summary>A pile of mixed bodies and a walking player through a trigger; a hash of every pose bit after 3 s and the trigger calls.</summary>
    private static (ulong hash, float spread, string triggerCalls) Run()
    {
        using var world = new World();
        Floor();
        var zone = StaticBox("Zone", new Vector3(1f, 0.5f, 0.5f), new Vector3(2f, 1f, 3f), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        StaticBox("Table", new Vector3(2f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Prop" + i);
            // The props start 0.6 apart in height with small sideways offsets, so they fall onto
            // the table and each other. Prop 4, for example, starts at (1.8, 4.4, 0) as a sphere.
            go.transform.position = new Vector3(1.5f + 0.3f * (i % 3), 2f + 0.6f * i, 0.2f * (i % 2));
            go.transform.rotation = Quaternion.Euler(13f * i, 29f * i, 7f * i);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.3f, 0.5f); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.25f; break;
                default: var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.15f; c.height = 0.6f; c.direction = 2; break;
            }
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        var player = Player(new Vector3(-2f, 0f, 0f));
        // At 2 units a second from x = -2, the player's 0.3 radius reaches the zone's near side at
        // x = 0 after about 0.85 s, well within the 3 s run.
        player.gameObject.AddComponent<VelocityDriver>().planar = new Vector3(2f, 0f, 0.5f);
        bodies.Add(player);
        world.RunFor(3f);

        ulong h = 1469598103934665603UL;
        float spread = 0f;
        foreach (var rb in bodies)
        {
            var p = rb.transform.position;
            var q = rb.transform.rotation;
            spread += MathF.Abs(p.X) + MathF.Abs(p.Z);
            // Folding raw bits rather than rounded values makes a difference in the last bit of a
            // float change the hash. Each step depends on the one before, so the order of bodies
            // and components counts too.
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        // The step number is part of the text, so a call that arrives one step late makes the runs
        // differ.
        var calls = string.Join(";", zoneLog.calls.ConvertAll(c => $"{c.kind}:{c.other}@{c.step}"));
        return (h, spread, calls);
    }

    [Fact]
    public void TwoRunsOfTheSameSceneEndBitForBitEqual()
    {
        var first = Run();
        var second = Run();
        (ulong hash, float spread, string triggerCalls) third = default;
        var thread = new Thread(() => third = Run());
        thread.Start();
        // Join must come before third is read, as the other thread assigns it.
        thread.Join();
        Assert.Equal(first.hash, second.hash);
        Assert.Equal(first.hash, third.hash);
        Assert.True(first.spread > 1f); // the bodies really moved and scattered
        Assert.Equal(first.triggerCalls, second.triggerCalls);
        Assert.Equal(first.triggerCalls, third.triggerCalls);
        Assert.Contains("Enter:Player", first.triggerCalls);
        Assert.Contains("Exit:", first.triggerCalls);
    }
}
