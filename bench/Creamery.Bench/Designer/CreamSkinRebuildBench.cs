using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Creamery.Game;

namespace Creamery.Bench.Designer;

/// <summary>
/// Rebuilds of the tube of a strand of up to 300 particles, circular rings of 8 sides, both caps: the same strand
/// again (nothing changed), a strand that grew by one particle since the last rebuild (as a pour grows, restarting
/// at 300), and a strand with nothing in common with the last one (everything built anew).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class CreamSkinRebuildBench
{
    private World _world = null!;
    private CreamSkin _skin = null!;
    private readonly List<Vector3> _spiral = new();
    private readonly List<Vector3> _shifted = new();
    private int _grown;
    private bool _flip;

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
            _spiral.Add(new Vector3(MathF.Cos(a) * r, i * 0.004f, MathF.Sin(a) * r));
            _shifted.Add(_spiral[i] + new Vector3(0f, 0.001f, 0f));
        }
        _skin.particles.AddRange(_spiral);
        _skin.UpdateMesh(); // the strand's mesh and the skin's pools exist from here on
    }

    [Benchmark(Baseline = true)]
    public int Unchanged()
    {
        _skin.UpdateMesh();
        return _skin.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount;
    }

    [Benchmark]
    public int GrownByOne()
    {
        _grown = _grown >= 300 ? 2 : _grown + 1;
        var particles = _skin.particles;
        if (_grown == 2) particles.Clear();
        while (particles.Count < _grown) particles.Add(_spiral[particles.Count]);
        _skin.UpdateMesh();
        return _skin.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount;
    }

    [Benchmark]
    public int AllNew()
    {
        _flip = !_flip;
        _skin.particles.Clear();
        _skin.particles.AddRange(_flip ? _shifted : _spiral);
        _skin.UpdateMesh();
        return _skin.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
