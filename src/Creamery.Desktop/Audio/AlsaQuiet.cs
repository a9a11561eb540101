using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Creamery.Desktop;

/// <summary>
/// On Linux the sound library prints a dozen lines of its own to stderr when the machine has no sound card, before
/// the game can say "no audio device" once. Installing an empty error handler keeps that to our one warning. Where
/// the library is absent (other systems, or no ALSA at all) nothing happens.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the handler is variadic in C; a callee that reads only the fixed arguments is safe on every ABI we ship for
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }
}
