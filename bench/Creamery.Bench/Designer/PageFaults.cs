using System.Runtime.InteropServices;

namespace Creamery.Bench.Designer;

/// <summary>
/// The calling thread's minor page faults so far (first touches of memory), read without allocating; 0 off Linux.
/// Only this thread's: the faults of workers that run beside a rebuild are not the rebuild's.
/// </summary>
internal static class PageFaults
{
    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, long[] usage);

    private const int RUsageThread = 1;

    private static readonly long[] Usage = new long[18];

    public static long Minor()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // struct rusage: two timevals, then ru_maxrss, ru_ixrss, ru_idrss, ru_isrss, ru_minflt, ...
        return GetRUsage(RUsageThread, Usage) == 0 ? Usage[8] : 0;
    }
}
