using System.Diagnostics;

namespace Creamery.Platform;

public enum FontSystem { Linux, Windows, MacOS }

/// <summary>
/// Finds a sans-serif TrueType or OpenType font (a regular face and, where there is one, its bold) on Windows,
/// macOS or Linux: fontconfig's fc-match when it is installed, else a list of well-known families looked up in the
/// usual font folders. Finding none is reported once, so the caller can fall back to a built-in font.
/// </summary>
public static class FontSearch
{
    public readonly record struct Found(string regular, string? bold);

    /// <summary>Well-known families, best first, as (regular file, bold file) names (matched ignoring case).</summary>
    public static readonly (string regular, string bold)[] Families =
    {
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("OpenSans-Regular.ttf", "OpenSans-Bold.ttf"),
        ("Ubuntu-R.ttf", "Ubuntu-B.ttf"),
        ("Roboto-Regular.ttf", "Roboto-Bold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("Verdana.ttf", "Verdana Bold.ttf"),
        ("Verdana.ttf", "verdanab.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
        ("Arial.ttf", "arialbd.ttf"),
    };

    public static FontSystem Current =>
        OperatingSystem.IsWindows() ? FontSystem.Windows : OperatingSystem.IsMacOS() ? FontSystem.MacOS : FontSystem.Linux;

    /// <summary>The usual font folders of a system, from its environment (<paramref name="env"/> reads a variable).</summary>
    public static List<string> DefaultFolders(FontSystem system, Func<string, string?> env)
    {
        var list = new List<string>();
        string? home = env("HOME") ?? env("USERPROFILE");
        void Add(string? dir, params string[] parts)
        {
            if (string.IsNullOrEmpty(dir)) return;
            list.Add(parts.Length == 0 ? dir : Path.Combine(new[] { dir }.Concat(parts).ToArray()));
        }
        switch (system)
        {
            case FontSystem.Windows:
                Add(env("WINDIR") ?? env("SystemRoot") ?? @"C:\Windows", "Fonts");
                Add(env("LOCALAPPDATA"), "Microsoft", "Windows", "Fonts");
                break;
            case FontSystem.MacOS:
                Add("/System/Library/Fonts");
                Add("/Library/Fonts");
                Add(home, "Library", "Fonts");
                break;
            default:
                Add(env("XDG_DATA_HOME") ?? (home is null ? null : Path.Combine(home, ".local", "share")), "fonts");
                Add(home, ".fonts");
                var dataDirs = env("XDG_DATA_DIRS");
                var dirs = string.IsNullOrEmpty(dataDirs) ? new[] { "/usr/local/share", "/usr/share" } : dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries);
                foreach (var d in dirs) Add(d, "fonts");
                break;
        }
        return list;
    }

    /// <summary>
    /// The font to use: what <paramref name="fcMatch"/> (fontconfig, null when absent) answers for a sans-serif
    /// regular and bold face if those are TrueType/OpenType files that exist, else the best well-known family found
    /// in <paramref name="folders"/> (searched with their subfolders). On finding nothing, writes one warning to
    /// <paramref name="warnings"/> and returns null.
    /// </summary>
    public static Found? Find(IEnumerable<string> folders, Func<string, string?>? fcMatch, TextWriter? warnings)
    {
        if (fcMatch is not null)
        {
            var regular = Usable(fcMatch("sans-serif"));
            if (regular is not null)
            {
                var bold = Usable(fcMatch("sans-serif:bold"));
                return new Found(regular, bold == regular ? null : bold);
            }
        }
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in SafeFiles(folder))
                byName.TryAdd(Path.GetFileName(file), file);
        }
        Found? withoutBold = null;
        foreach (var (regular, bold) in Families)
        {
            if (!byName.TryGetValue(regular, out var r)) continue;
            if (byName.TryGetValue(bold, out var b)) return new Found(r, b);
            withoutBold ??= new Found(r, null);
        }
        if (withoutBold is not null) return withoutBold;
        warnings?.WriteLine("warning: no TrueType font found (looked for " + string.Join(", ", Families.Select(f => f.regular).Distinct(StringComparer.OrdinalIgnoreCase)) +
            (fcMatch is null ? "" : " and asked fc-match") + "); using the built-in pixel font");
        return null;
    }

    /// <summary>Finds the font of this machine: fc-match where it is installed (not on Windows), the usual folders otherwise.</summary>
    public static Found? FindForThisMachine(TextWriter? warnings)
    {
        var system = Current;
        return Find(DefaultFolders(system, Environment.GetEnvironmentVariable), system == FontSystem.Windows ? null : FcMatchIfInstalled(), warnings);
    }

    /// <summary>A way to ask fc-match for a pattern's file, or null when fc-match cannot be run here.</summary>
    public static Func<string, string?>? FcMatchIfInstalled()
    {
        if (RunFcMatch("sans-serif") is null) return null;
        return RunFcMatch;
    }

    private static string? RunFcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var file = output.Result.Trim();
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? Usable(string? file)
    {
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return null;
        var ext = Path.GetExtension(file);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
    }

    private static IEnumerable<string> SafeFiles(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}
