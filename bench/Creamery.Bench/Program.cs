using BenchmarkDotNet.Running;
using Creamery.Bench.Game;

namespace Creamery.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        int Arg(int fallback) => args.Length > 1 ? int.Parse(args[1]) : fallback;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "--time": AllocTrace.Time(Arg(30)); return;
            case "--tweens": AllocTrace.TweenKinds(Arg(ShopFrameBenchmark.TweenLoad), args.Length > 2 ? int.Parse(args[2]) : -1, args.Length > 3 ? int.Parse(args[3]) : 20); return;
            case "--alloc": AllocTrace.Run(Arg(60000)); return;
            case "--recording": Creamery.Bench.Core.RecordingBenchmark.Quick(Arg(24000)); return;
            default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); return;
        }
    }
}
