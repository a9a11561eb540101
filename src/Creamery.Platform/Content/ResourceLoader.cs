namespace Creamery.Platform;

/// <summary>Loads authored data by path from the data folder next to the binaries.</summary>
public sealed class ResourceLoader
{
    public static string DefaultDataFolder => Path.Combine(AppContext.BaseDirectory, "data");
    public readonly string Folder;
    private readonly Log _log;

    public ResourceLoader(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }
}
