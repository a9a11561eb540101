using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Core;

/// <summary>One 1/60 s frame of a world running 2,000 coroutines: half yield null, half wait on a cached WaitForSeconds.</summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class CoroutineFrameBenchmark
{
    private sealed class Host : Behaviour { }

    private static readonly WaitForSeconds Wait = new(0.1f);

    private World _world = null!;

    [Params(2000)]
    public int Routines;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int h = 0; h < Routines / 20; h++)
        {
            var host = new GameObject("host" + h).AddComponent<Host>();
            for (int i = 0; i < 20; i++) host.StartCoroutine(i % 2 == 0 ? EveryFrame() : EveryTenthOfASecond());
        }
        // steady state: the lists have grown, every routine has resumed at least once
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
        if (_world.Scheduler.RunningCoroutineCount != Routines) throw new InvalidOperationException("routines did not keep running");
    }

    private static IEnumerator EveryFrame()
    {
        int n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    private static IEnumerator EveryTenthOfASecond()
    {
        while (true) yield return Wait;
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
