namespace Creamery.Platform;

/// <summary>The resource loader of the current world, for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
    public static string? LoadText(string path) => World.Current.Resources.LoadText(path);
    public static bool Exists(string path) => World.Current.Resources.Exists(path);
}
