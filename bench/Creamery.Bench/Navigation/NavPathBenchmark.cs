/*
 * Times path queries over one baked floor, separately for each named route. BenchmarkDotNet takes
 * the names from RouteNames, puts one in Route and calls Setup, which bakes the floor and looks up
 * the two end points. The benchmark then solves between those points repeatedly, writing into the
 * same path object.
 */
using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Navigation;

/// <summary>One path solved across the 30 × 30 m shop (0.2 m cells, 150 × 150) around a dozen obstacles, into a reused path.</summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class NavPathBenchmark
{
    private World _world = null!;
    private readonly NavPath _path = new();

    public static IEnumerable<(Vector3 from, Vector3 to, string name)> Routes() =>
        new[]
        {
            (new Vector3(-14f, 0f, -14f), new Vector3(14f, 0f, 14f), "corner to corner"),
            (new Vector3(-14f, 0f, 5f), new Vector3(14f, 0f, -6f), "side to side"),
            (new Vector3(0f, 0f, -14f), new Vector3(1f, 0f, 14f), "front to back"),
        };

    [ParamsSource(nameof(RouteNames))]
    public string Route { get; set; } = "";

    public static IEnumerable<string> RouteNames()
    {
        foreach (var r in Routes()) yield return r.name;
    }

    private Vector3 _from, _to;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Navigation.Bake(TestFloors.ClutteredShop());
        // Route must equal a name from Routes exactly: with no match both points stay at zero, and
        // with a duplicate the last one wins.
        foreach (var r in Routes())
            if (r.name == Route) { _from = r.from; _to = r.to; }
        // Solving once here supplies the printed figures and keeps the first query's cost out of
        // the measurement.
        _world.Navigation.CalculatePath(_from, _to, _path);
        Console.WriteLine($"// {Route}: {_path.corners.Count} corners, {_path.length:F2} m, {_world.Navigation.Finder!.LastExpanded} cells expanded");
    }

    [Benchmark]
    public bool PathAcrossTheShop() => _world.Navigation.CalculatePath(_from, _to, _path);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
