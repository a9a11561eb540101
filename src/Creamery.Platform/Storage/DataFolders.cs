namespace Creamery.Platform;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolders
{
    public const string AppFolderName = "creamery";

    /// <summary>
    /// The given folder if there is one (the <c>--data-dir</c> option), else <c>$XDG_DATA_HOME/creamery</c>, else
    /// <c>~/.local/share/creamery</c>. A relative <c>XDG_DATA_HOME</c> is ignored, as the base-directory rules say.
    /// </summary>
    public static string Default(string? dataDir = null) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for a command line: the value after <c>--data-dir</c> (or <c>--data-dir=DIR</c>), else the default.</summary>
    public static string FromArgs(IReadOnlyList<string> args)
    {
        string? dir = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) dir = args[++i];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) dir = args[i]["--data-dir=".Length..];
        }
        return Default(dir);
    }

    /// <summary>The rule of <see cref="Default"/> over explicit inputs, so that it can be checked without touching the environment.</summary>
    public static string Resolve(string? dataDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath(); // no home at all (a bare service account)
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
