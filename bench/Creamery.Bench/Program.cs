/*
 * Picks what the bench executable runs from its first argument. A recognised switch starts one
 * hand-written measurement and returns; anything else, including no arguments, goes to
 * BenchmarkDotNet. Most switches take a count as the second argument, with a default suited to
 * that run.
 */
using BenchmarkDotNet.Running;
using Creamery.Bench.Game;

namespace Creamery.Bench;

public static class Program
{
    /// <summary><c>--fuzz N</c>: N mutations each of the preference file reader and the mesh reader, with their figures.</summary>
    private static void Fuzz(int cases)
    {
        Console.WriteLine(Creamery.Platform.InputFuzzer.Run("preferences", Creamery.Platform.InputFuzzer.PreferenceSeeds(), cases, 1, Creamery.Platform.InputFuzzer.ReadPreferences));
        Console.WriteLine(Creamery.Platform.InputFuzzer.Run("mesh", Creamery.Platform.InputFuzzer.MeshSeeds(), cases, 1, Creamery.Platform.InputFuzzer.ReadMesh));
        // The peak belongs to the whole process, so it covers both fuzz runs together and not the
        // mesh reader alone.
        Console.WriteLine($"process peak working set {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    public static void Main(string[] args)
    {
        // Reads the second argument, or the fallback when it is absent; text that isn't an integer
        // makes int.Parse throw.
        int Arg(int fallback) => args.Length > 1 ? int.Parse(args[1]) : fallback;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "--time": AllocTrace.Time(Arg(30)); return;
            case "--tweens": AllocTrace.TweenKinds(Arg(ShopFrameBenchmark.TweenLoad), args.Length > 2 ? int.Parse(args[2]) : -1, args.Length > 3 ? int.Parse(args[3]) : 20); return;
            case "--scale": AllocTrace.Scale(Arg(15), args.Length > 2 ? int.Parse(args[2]) : -1); return;
            case "--scale-hash": AllocTrace.ScaleHash(Arg(10_000), args.Length > 2 ? int.Parse(args[2]) : 100); return;
            case "--clone": AllocTrace.CloneCost(Arg(2000)); return;
            case "--skin-cold": Designer.CreamSkinCold.Run(Arg(1500)); return;
            case "--skin-session": Designer.CreamSkinSession.Run(Arg(3)); return;
            case "--alloc": AllocTrace.Run(Arg(60000)); return;
            case "--recording": Creamery.Bench.Core.RecordingBenchmark.Quick(Arg(24000)); return;
            case "--fuzz": Fuzz(Arg(100_000)); return;
            case "--store": Core.StoreAlloc.Run(Arg(600)); return;
            // The arguments are passed on untouched, so BenchmarkDotNet's own options, such as
            // --filter, work from the same command line.
            default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); return;
        }
    }
}
