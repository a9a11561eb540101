using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Navigation;

/// <summary>
/// One navigation frame of 30 agents crossing the shop in both directions (so they meet and push each other).
/// Each iteration puts them back at their starts and runs 240 frames, all of them while the agents are still walking.
/// The iterations are short (a few milliseconds), so the warm-up is long enough for the JIT to reach its final code.
/// </summary>
[ShortRunJob]
[WarmupCount(80)]
[IterationCount(30)]
[MemoryDiagnoser]
[MedianColumn]
public class NavAgentsFrameBenchmark
{
    private const int Agents = 30;
    private World _world = null!;
    private readonly NavAgent[] _agents = new NavAgent[Agents];
    private readonly Vector3[] _starts = new Vector3[Agents];
    private readonly Vector3[] _goals = new Vector3[Agents];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Navigation.Bake(TestFloors.ClutteredShop());
        for (int i = 0; i < Agents; i++)
        {
            float lane = -13f + 26f * (i / 2) / (Agents / 2 - 1);
            bool east = i % 2 == 0;
            _starts[i] = new Vector3(east ? -14f : 14f, 0f, lane);
            _goals[i] = new Vector3(east ? 14f : -14f, 0f, -lane * 0.8f);
            var go = new GameObject($"agent{i}");
            go.transform.position = _starts[i];
            _agents[i] = go.AddComponent<NavAgent>();
            _agents[i].speed = 3f + 0.05f * i;
        }
        // a first walk so every buffer has reached its working size
        Reset();
        for (int f = 0; f < 600; f++) _world.Navigation.Update(1f / 60f);
    }

    [IterationSetup]
    public void Reset()
    {
        for (int i = 0; i < Agents; i++)
        {
            _agents[i].Warp(_starts[i]);
            _agents[i].SetDestination(_goals[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(240, 16)]
    public void ThirtyAgentsOneFrame() => _world.Navigation.Update(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
