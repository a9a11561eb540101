using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Creamery.Desktop;

/// <summary>
/// Sees every mouse button change as it happens. Raylib keeps only the button's state at the end of each event
/// poll, so a press and release inside one frame leave no trace; its window library does report both. The
/// library's functions are not exported from the shipped native file, but the file keeps its symbol table, so they
/// are found there (relative to an exported function) and our callback is put in front of raylib's, which it
/// still calls. Where that cannot be done safely (another platform, a stripped or different build) nothing is
/// installed and the caller falls back to the per-frame state.
/// </summary>
internal static unsafe class WindowCallbacks
{
    private static delegate* unmanaged<nint, int, int, int, void> _previous;
    private static Action<int, bool>? _onButton;

    public static bool Installed { get; private set; }

    /// <summary>Installs the mouse button callback once the window is open; false (and why) when it cannot.</summary>
    public static bool TryInstall(Action<int, bool> onButton, out string why)
    {
        why = "";
        if (Installed) { _onButton = onButton; return true; }
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        try
        {
            string? path = LoadedLibraryPath("libraylib");
            if (path is null) { why = "the native library is not mapped"; return false; }
            string[] names = { "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "GetKeyPressed", "IsKeyPressed", "GetMousePosition" };
            var values = FindSymbols(path, names);
            for (int i = 0; i < names.Length; i++)
                if (values[i] == 0) { why = $"{names[i]} is not in the library's symbol table"; return false; }
            var lib = NativeLibrary.Load(path);
            long baseAddr = (long)NativeLibrary.GetExport(lib, "GetKeyPressed") - (long)values[2];
            // two more exports must sit where the table says, or the table is not this file's
            if ((long)NativeLibrary.GetExport(lib, "IsKeyPressed") - (long)values[3] != baseAddr
                || (long)NativeLibrary.GetExport(lib, "GetMousePosition") - (long)values[4] != baseAddr)
            {
                why = "the symbol table does not match the loaded library";
                return false;
            }
            var getContext = (delegate* unmanaged<nint>)(baseAddr + (long)values[0]);
            var setButton = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(baseAddr + (long)values[1]);
            nint window = getContext();
            if (window == 0) { why = "no current window"; return false; }
            _onButton = onButton;
            _previous = setButton(window, &OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            why = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try { _onButton?.Invoke(button, action != 0); }
        catch (Exception e) { Console.Error.WriteLine($"input: {e.Message}"); }
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var p = line[slash..];
            if (Path.GetFileName(p).StartsWith(name + ".so", StringComparison.Ordinal)) return p;
        }
        return null;
    }

    /// <summary>The values of the named symbols in an ELF64 file's symbol table (0 where absent).</summary>
    internal static ulong[] FindSymbols(string path, string[] names)
    {
        var f = File.ReadAllBytes(path);
        var values = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int k = 0; k < names.Length; k++) wanted[k] = System.Text.Encoding.ASCII.GetBytes(names[k]);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException("not a little-endian 64-bit ELF file");
        var s = f.AsSpan();
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice(checked((int)shoff + i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strh = s.Slice(checked((int)shoff + link * shentsize), shentsize);
            long stroff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]);
            for (long at = off; at + 24 <= off + size; at += 24)
            {
                var sym = s.Slice((int)at, 24);
                int nameOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var nameStart = s[(int)(stroff + nameOff)..];
                int len = nameStart.IndexOf((byte)0);
                if (len <= 0) continue;
                var nm = nameStart[..len];
                for (int k = 0; k < names.Length; k++)
                    if (values[k] == 0 && nm.SequenceEqual(wanted[k]))
                        values[k] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return values;
    }
}
