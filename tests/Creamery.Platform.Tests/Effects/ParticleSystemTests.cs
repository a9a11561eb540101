/*
 * Checks particle emission, motion, drawing data and array reuse by stepping a world with a fixed
 * time step and reading the system's counters and particles. NewSystem builds each system from a
 * setup callback, and the tests then advance time in whole frames, so frame counts stand for exact
 * durations. New particles appear during the first step and have not moved or aged when it ends,
 * so the age of a first-frame particle is the number of later steps times Dt. Long lifetimes and
 * high caps keep deaths and the limit out of tests that count emission.
 */
namespace Creamery.Platform.Tests;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Runs the setup while the object is still inactive, so activation finds rate, bursts and
    /// capacity already in place. With active set to false the caller has to activate the object
    /// itself.
    /// </summary>
    private static ParticleSystem NewSystem(World world, Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("fx", world, active: false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        if (active) go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The expected count is the rate times the emitting time, which ends with the cycle: 10 x 1 s
    /// = 10, 30 x 0.5 s = 15, and 12 x 0.5 s = 6 although 120 frames last 2 s. The 100 s lifetime
    /// keeps everything alive, so the live count must equal the emitted count.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 60, 10)]    // one whole cycle
    [InlineData(30f, 1f, 30, 15)]    // half a cycle
    [InlineData(12f, 0.5f, 120, 6)]  // a short cycle that does not loop stops emitting
    public void RateEmitsEvenlyOverTheCycle(float rate, float duration, int frames, int expected)
    {
        using var world = new World();
        var ps = NewSystem(world, p => { p.rateOverTime = rate; p.duration = duration; p.startLifetime = 100f; p.maxParticles = 500; });
        for (int i = 0; i < frames; i++) world.Step(Dt);
        Assert.Equal(expected, ps.emittedCount);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void LoopingSystemFiresItsBurstsEveryCycle()
    {
        using var world = new World();
        var ps = NewSystem(world, p =>
        {
            p.looping = true; p.duration = 0.5f; p.startLifetime = 100f; p.maxParticles = 100;
            p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 2) };
        });
        world.Step(Dt);
        Assert.Equal(5, ps.emittedCount); // the first burst on the first frame
        for (int i = 1; i < 50; i++) world.Step(Dt); // 0.83 s: bursts at 0, 0.25, 0.5 and 0.75
        // Two cycles have fired both of their bursts: 2 x (5 + 2) = 14.
        Assert.Equal(14, ps.emittedCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheSystemEnds()
    {
        using var world = new World();
        var ps = NewSystem(world, p => { p.duration = 0.1f; p.bursts = new[] { new ParticleBurst(0f, 8) }; p.startLifetime = 0.5f; });
        world.Step(Dt);
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Seven steps in all make 0.117 s, just past the cycle, while the particles still have
        // most of their 0.5 s ahead.
        for (int i = 0; i < 6; i++) world.Step(Dt);
        Assert.False(ps.isPlaying); // not looping: emission ends with the 0.1 s cycle
        for (int i = 0; i < 22; i++) world.Step(Dt); // 0.483 s of age
        Assert.Equal(8, ps.particleCount);
        world.Step(Dt);
        world.Step(Dt); // past 0.5 s
        Assert.Equal(0, ps.particleCount);
        // isPlaying turned false when emission ended; this property also waits for the last live
        // particle to go.
        Assert.False(ps.IsAliveOrPlaying);
    }

    [Fact]
    public void EmissionOffStopsNewParticlesButLetsTheLiveOnesFly()
    {
        using var world = new World();
        // At 60 particles a second each step emits one, so 30 steps add exactly 30. The 10 s
        // lifetime and the cap of 200 are out of reach in the 90 steps of this test.
        var ps = NewSystem(world, p => { p.looping = true; p.rateOverTime = 60f; p.startLifetime = 10f; p.maxParticles = 200; });
        for (int i = 0; i < 30; i++) world.Step(Dt);
        long before = ps.emittedCount;
        ps.emissionEnabled = false;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.Equal(before, ps.emittedCount);
        Assert.Equal((int)before, ps.particleCount);
        ps.emissionEnabled = true;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        // Only the 30 steps since switching on count; the half second spent with emission off
        // leaves no backlog to catch up on.
        Assert.Equal(before + 30, ps.emittedCount);
    }

    [Fact]
    public void MaximumCountCapsTheLiveParticles()
    {
        using var world = new World();
        // The burst asks for 25 but only 10 fit, and the other 15 are not kept for later. The
        // manual Emit below meets the same limit.
        var ps = NewSystem(world, p => { p.maxParticles = 10; p.bursts = new[] { new ParticleBurst(0f, 25) }; p.startLifetime = 5f; });
        world.Step(Dt);
        Assert.Equal(10, ps.particleCount);
        ps.Emit(3);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void GravityPullsDownAndSpeedFollowsTheCone()
    {
        using var world = new World();
        var ps = NewSystem(world, p =>
        {
            // Zero radius and zero angle shrink the cone to a line, so the particle starts exactly
            // at the emitter and flies straight up, with no random part in the result.
            p.shape = ParticleEmitShape.Cone; p.radius = 0f; p.angle = 0f; p.startSpeed = 2f; p.gravity = 10f;
            p.bursts = new[] { new ParticleBurst(0f, 1) }; p.startLifetime = 5f;
        });
        // Moved before the first step, because the emitter's position is read when the particle is
        // emitted.
        ps.transform.position = new Vector3(1f, 2f, 3f);
        world.Step(Dt); // emitted at rest position with velocity (0, 2, 0)
        var p0 = ps.particles[0];
        Assert.Equal(new Vector3(1f, 2f, 3f), p0.position);
        for (int i = 0; i < 60; i++) world.Step(Dt);
        var p1 = ps.particles[0];
        // v(t) = 2 - 10 t; after 1 s the velocity is -8 (explicit steps: exactly)
        Assert.Equal(-8f, p1.velocity.Y, 3);
        // The exact path gives 2 + 2 x 1 - 10 x 1 / 2 = -1. Stepping at 1/60 s strays from it by
        // about 10 x 1 x (1/60) / 2 = 0.083, which the margin of 0.2 covers.
        Assert.InRange(p1.position.Y, 2f + 2f - 5f - 0.2f, 2f + 2f - 5f + 0.2f);
        Assert.Equal(1f, p1.position.X, 4);
    }

    [Theory]
    [InlineData(ParticleEmitShape.Sphere)]
    [InlineData(ParticleEmitShape.Hemisphere)]
    [InlineData(ParticleEmitShape.Box)]
    [InlineData(ParticleEmitShape.Cone)]
    public void ShapesStartParticlesInsideTheirVolume(ParticleEmitShape shape)
    {
        using var world = new World();
        var ps = NewSystem(world, p =>
        {
            // One setup serves all four shapes. The box size holds full edge lengths, so the
            // limits checked below are its halves: 0.5, 0.2 and 1.
            p.shape = shape; p.radius = 0.5f; p.boxSize = new Vector3(1f, 0.4f, 2f); p.angle = 30f;
            p.startSpeed = 1f; p.bursts = new[] { new ParticleBurst(0f, 200) }; p.maxParticles = 200; p.startLifetime = 5f;
        });
        world.Step(Dt);
        Assert.Equal(200, ps.particleCount);
        foreach (var p in ps.particles)
        {
            var v = p.velocity;
            // With a length of 1, the Y component of the velocity is the cosine of its angle to
            // the up axis, which the cone case relies on.
            Assert.Equal(1f, v.Length(), 3);
            switch (shape)
            {
                case ParticleEmitShape.Sphere: Assert.True(p.position.Length() <= 0.5001f); break;
                case ParticleEmitShape.Hemisphere: Assert.True(p.position.Length() <= 0.5001f && p.position.Y >= 0f && v.Y >= 0f); break;
                case ParticleEmitShape.Box:
                    Assert.True(MathF.Abs(p.position.X) <= 0.5f && MathF.Abs(p.position.Y) <= 0.2f && MathF.Abs(p.position.Z) <= 1f);
                    break;
                // Cone particles start on the flat base at Y = 0 and lean at most 30 degrees from
                // up, so Y of the velocity is at least cos 30 = 0.866, less a little for rounding.
                case ParticleEmitShape.Cone:
                    Assert.Equal(0f, p.position.Y);
                    Assert.True(v.Y >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
                    break;
            }
        }
    }

    [Fact]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStay()
    {
        using var world = new World();
        // A start speed of zero means that a change of position can only come from the emitter,
        // which is moved after both particles exist.
        ParticleSystem Make(ParticleSimulationSpace space) => NewSystem(world, p =>
        {
            p.simulationSpace = space; p.startSpeed = 0f; p.bursts = new[] { new ParticleBurst(0f, 1) }; p.startLifetime = 5f;
        });
        var local = Make(ParticleSimulationSpace.Local);
        var fixedInWorld = Make(ParticleSimulationSpace.World);
        world.Step(Dt);
        local.transform.position = new Vector3(5f, 0f, 0f);
        fixedInWorld.transform.position = new Vector3(5f, 0f, 0f);
        world.Step(Dt);
        // Both calls pass the emitter's own matrix. The local particle at the origin is carried to
        // (5, 0, 0) by it, while the world particle must come out where it was emitted.
        local.GetDrawData(0, local.transform.localToWorldMatrix, out var lp, out _, out _, out _);
        fixedInWorld.GetDrawData(0, fixedInWorld.transform.localToWorldMatrix, out var wp, out _, out _, out _);
        Assert.Equal(new Vector3(5f, 0f, 0f), lp);
        Assert.Equal(Vector3.Zero, wp);
    }

    [Fact]
    public void OverLifetimeCurvesShapeSizeAndColour()
    {
        using var world = new World();
        var ps = NewSystem(world, p =>
        {
            p.startSize = 2f; p.startColor = new Color(1f, 0.5f, 0f, 1f); p.startLifetime = 1f; p.startSpeed = 0f;
            // The size factor climbs from 0 to 1 at a quarter of the lifetime and falls back to 0
            // at its end. With a lifetime of 1 s, the age in seconds is also the fraction of life
            // used.
            p.sizeOverLifetime = new ParticleCurve(0f, 1f, 0f, 0.25f);
            p.colorOverLifetime = ParticleGradient.FadeOut(0.25f, 0f);
            p.bursts = new[] { new ParticleBurst(0f, 1) };
        });
        world.Step(Dt);
        for (int i = 0; i < 15; i++) world.Step(Dt); // age 0.25 s: the peak
        ps.GetDrawData(0, Matrix4x4.Identity, out _, out var size, out var colour, out _);
        Assert.Equal(2f, size, 3);
        Assert.Equal(1f, colour.a, 3);
        Assert.Equal(0.5f, colour.g, 3);
        // The fall spans 0.25 to 1, so at 0.75 it is (0.75 - 0.25) / 0.75 = 2/3 done and 1/3 is
        // left: size 2 x 1/3 = 0.667 and alpha 0.333.
        for (int i = 0; i < 30; i++) world.Step(Dt); // age 0.75 s: two thirds of the way down
        ps.GetDrawData(0, Matrix4x4.Identity, out _, out size, out colour, out _);
        Assert.Equal(2f / 3f, size, 2);
        Assert.Equal(1f / 3f, colour.a, 2);
    }

    [Fact]
    public void HidingClearsAndShowingPlaysAgain()
    {
        using var world = new World();
        var ps = NewSystem(world, p => { p.bursts = new[] { new ParticleBurst(0f, 4) }; p.startLifetime = 5f; });
        world.Step(Dt);
        Assert.Equal(4, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.Empty(world.Particles.Systems);
        ps.gameObject.SetActive(true);
        world.Step(Dt);
        Assert.Equal(4, ps.particleCount);
        // Hiding clears the live particles but not the running total, so the replayed burst makes
        // it 4 + 4. The world's own total goes on in the same way.
        Assert.Equal(8, ps.emittedCount);
        Assert.Equal(8, world.Particles.EmittedCount);
    }

    [Fact]
    public void DestroyedSystemsGiveTheirArrayBackForTheNextOne()
    {
        using var world = new World();
        var first = NewSystem(world, p => { p.maxParticles = 32; p.bursts = new[] { new ParticleBurst(0f, 3) }; });
        world.Step(Dt);
        // Destruction is carried out at the end of a frame, so the array reaches the pool only
        // after the next step.
        Object.Destroy(first.gameObject);
        world.Step(Dt);
        Assert.Equal(1, world.Particles.PooledArrays);
        // The same capacity as the first system lets the pooled array fit. The empty pool shows
        // that it was taken, and a count of 3 that no old particles came with it.
        var second = NewSystem(world, p => { p.maxParticles = 32; p.bursts = new[] { new ParticleBurst(0f, 3) }; });
        world.Step(Dt);
        Assert.Equal(0, world.Particles.PooledArrays);
        Assert.Equal(3, second.particleCount);
    }

    [Fact]
    public void ClonesGetTheirOwnParticles()
    {
        using var world = new World();
        var template = NewSystem(world, p => { p.bursts = new[] { new ParticleBurst(0f, 2) }; p.startLifetime = 5f; });
        world.Step(Dt);
        var copy = Object.Instantiate(template.gameObject).GetComponent<ParticleSystem>()!;
        // Cloning carries over the settings but not the live particles; the copy fires its own
        // burst on the next step, while the template does not fire again.
        Assert.Equal(0, copy.particleCount);
        world.Step(Dt);
        Assert.Equal(2, copy.particleCount);
        Assert.Equal(2, template.particleCount);
    }

    [Fact]
    public void SteadyStateAllocatesNothing()
    {
        using var world = new World();
        // Each system settles at 100 a second x 1 s = 100 live particles, below its cap of 120, so
        // 20 systems hold about 2000.
        for (int s = 0; s < 20; s++)
            NewSystem(world, p => { p.looping = true; p.rateOverTime = 100f; p.startLifetime = 1f; p.maxParticles = 120; p.gravity = 3f; p.shape = ParticleEmitShape.Cone; });
        // These 2 s of warm-up bring the population to its plateau and get one-time allocations
        // out of the way. Particles.Update is called directly so that the rest of the frame loop
        // stays out of the measurement, and the allocation counter covers this thread only, so
        // tests running in parallel do not disturb it.
        for (int i = 0; i < 120; i++) world.Particles.Update(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) world.Particles.Update(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(world.Particles.LiveCount, 1900, 2100);
    }
}
