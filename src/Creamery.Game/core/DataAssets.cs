using System.Collections.Concurrent;

namespace Creamery.Game;

/// <summary>
/// Loads authored data assets: JSON files in the data folder next to the binaries, named by path without the
/// extension ("Upgrades/Player_Capacity"). Each asset is read once and then shared by reference, as its readers
/// expect; nothing may write a loaded asset.
/// </summary>
public static class DataAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data");

    private static readonly ConcurrentDictionary<(Type, string), object> Cache = new();

    /// <summary>The asset at <paramref name="path"/>, or null (with one warning line) when it is missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (Cache.TryGetValue((typeof(T), path), out var cached)) return (T)cached;
        string file = Path.Combine(Folder, path + ".json");
        T asset;
        try
        {
            asset = RecordJson.FromJson<T>(File.ReadAllText(file));
        }
        catch (Exception e)
        {
            string message = $"data asset \"{path}\" could not be loaded from {file}: {e.Message}";
            if (World.CurrentOrNull is { } world) world.Log.Warning(message);
            else Console.Error.WriteLine("warning: " + message);
            return null;
        }
        return (T)Cache.GetOrAdd((typeof(T), path), asset);
    }
}
