using BenchmarkDotNet.Running;

namespace Creamery.Bench;

public static class Program
{
    public static void Main(string[] args) { if (args.Length > 0 && args[0] == "--alloc") { AllocTrace.Run(args.Length > 1 ? int.Parse(args[1]) : 60000); return; } BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); }
}
