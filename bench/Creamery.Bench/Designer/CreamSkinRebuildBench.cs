using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Creamery.Game;

namespace Creamery.Bench.Designer;

/// <summary>One rebuild of the tube of a 300-particle strand: circular rings of 8 sides, both caps.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class CreamSkinRebuildBench
{
    private World _world = null!;
    private CreamSkin _skin = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var dispenser = new GameObject("Dispenser");
        dispenser.transform.position = new Vector3(0, 1, 0);
        var strand = new GameObject("Strand");
        strand.transform.SetParent(dispenser.transform, false);
        strand.AddComponent<MeshFilter>();
        _skin = strand.AddComponent<CreamSkin>();
        _skin.sides = 8;
        _skin.radius = 0.3f;
        for (int i = 0; i < 300; i++)
        {
            float a = i * 0.05f;
            float r = 2f - i * 0.002f;
            _skin.particles.Add(new Vector3(MathF.Cos(a) * r, i * 0.004f, MathF.Sin(a) * r));
        }
        _skin.UpdateMesh(); // the strand's mesh and the skin's pools exist from here on
    }

    [Benchmark]
    public int Rebuild()
    {
        _skin.UpdateMesh();
        return _skin.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
