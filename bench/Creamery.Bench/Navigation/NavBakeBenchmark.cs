using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Navigation;

/// <summary>Baking the 30 × 30 m shop with a dozen obstacles: what adding or removing an obstacle costs on the next frame.</summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class NavBakeBenchmark
{
    private World _world = null!;
    private NavBakeSettings _settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _settings = TestFloors.ClutteredShop();
    }

    [Benchmark]
    public bool BakeTheShop() => _world.Navigation.Bake(_settings);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
