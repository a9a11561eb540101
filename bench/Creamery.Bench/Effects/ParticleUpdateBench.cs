using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Effects;

/// <summary>
/// One particle frame with 2,000 live particles: 20 looping emitters of a hundred a second and a second's life each,
/// with gravity, drag and a cone, half simulated in world space and half in local space. Warmed up so that the
/// count is steady (as many die as are born each frame).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ParticleUpdateBench
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int s = 0; s < 20; s++)
        {
            var go = new GameObject("fx" + s, _world, active: false);
            go.transform.position = new Vector3(s, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.looping = true;
            ps.rateOverTime = 100f;
            ps.startLifetime = new ParticleRange(0.98f, 1f);
            ps.maxParticles = 100;
            ps.startSpeed = new ParticleRange(1f, 3f);
            ps.gravity = 4f;
            ps.drag = 0.5f;
            ps.shape = ParticleEmitShape.Cone;
            ps.simulationSpace = s % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            go.SetActive(true);
        }
        for (int i = 0; i < 180; i++) _world.Particles.Update(1f / 60f);
        if (_world.Particles.LiveCount < 1950) throw new InvalidOperationException($"only {_world.Particles.LiveCount} live particles");
    }

    [Benchmark]
    public void Frame() => _world.Particles.Update(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
