using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Game;

/// <summary>
/// One headless frame of the full shop without the synthetic tween load (the game logic alone), with the customers
/// the spawner lets in (0) or kept topped up to 50 or 100 so the crowd's cost per customer shows.
/// </summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class ShopScaleBenchmark
{
    private ShopFrameBenchmark _shop = null!;

    [Params(0, 50, 100)]
    public int Customers;

    [GlobalSetup]
    public void Setup()
    {
        _shop = new ShopFrameBenchmark { tweens = 0, customers = Customers };
        _shop.Setup();
    }

    [Benchmark]
    public void Frame() => _shop.Frame();

    [GlobalCleanup]
    public void Cleanup() => _shop.Cleanup();
}
