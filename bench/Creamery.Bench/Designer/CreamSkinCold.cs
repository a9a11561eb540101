using System.Diagnostics;
using Creamery.Game;

namespace Creamery.Bench.Designer;

/// <summary>
/// <c>--skin-cold</c>: the cream skin's rebuilds as the first design of a fresh process makes them: a strand that
/// grows to 300 particles while it is rebuilt after every few new ones, each rebuild timed, reported as median,
/// 95th percentile and slowest, for the first 200 rebuilds and for all of them, with the page faults (first touches
/// of memory) that fell inside rebuilds. Run it in a process of its own.
/// </summary>
public static class CreamSkinCold
{
    public static void Run(int rebuilds)
    {
        long start = Stopwatch.GetTimestamp();
        using var world = new World();
        world.MakeCurrent();
        var dispenser = new GameObject("Dispenser");
        dispenser.transform.position = new Vector3(0, 1, 0);
        var strand = new GameObject("Strand");
        strand.transform.SetParent(dispenser.transform, false);
        strand.AddComponent<MeshFilter>();
        var skin = strand.AddComponent<CreamSkin>();
        skin.sides = 8;
        skin.radius = 0.3f;
        var us = new double[rebuilds];
        long faults = 0, faultsFirst = 0;
        for (int r = 0; r < rebuilds; r++)
        {
            // a pour of 300 particles, then a new pour on the next strand: the design's rebuilds in turn
            int n = 2 + r % 300;
            skin.particles.Clear();
            for (int i = 0; i < n; i++)
            {
                float a = i * 0.05f;
                float rad = 2f - i * 0.002f;
                skin.particles.Add(new Vector3(MathF.Cos(a) * rad, i * 0.004f, MathF.Sin(a) * rad));
            }
            long f0 = PageFaults.Minor();
            long t0 = Stopwatch.GetTimestamp();
            skin.UpdateMesh();
            us[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long f = PageFaults.Minor() - f0;
            faults += f;
            if (r < 200) faultsFirst += f;
        }
        Console.WriteLine($"process start to the end of the rebuilds: {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms (JIT mode: {Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") ?? "default"})");
        Console.WriteLine($"page faults per rebuild (first touches of memory): {faultsFirst / (double)Math.Min(200, rebuilds):F1} in the first 200, {faults / (double)rebuilds:F1} in all");
        Report("first 200", us.AsSpan(0, Math.Min(200, rebuilds)).ToArray());
        Report($"all {rebuilds}", (double[])us.Clone());
        Report($"last 300", us.AsSpan(Math.Max(0, rebuilds - 300)).ToArray());
    }

    private static void Report(string label, double[] us)
    {
        Array.Sort(us);
        Console.WriteLine($"{label,-10} rebuilds: median {us[us.Length / 2]:F1} us  p95 {us[(int)(us.Length * 0.95)]:F1} us  slowest {us[^1]:F1} us");
    }
}
