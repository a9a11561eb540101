namespace Creamery.Desktop;

/// <summary>
/// The one place that maps scene names of the command line to the code that builds them. The game registers
/// its shop variants here; a known name without a builder falls back to the showcase.
/// </summary>
public static class SceneRegistry
{
    public const string DefaultScene = "shop";

    public static readonly string[] KnownNames = { "shop", "vip-only", "crowd", "two-kinds", "showcase", "characters", "designer" };

    private static readonly Dictionary<string, Action<World, GameOptions>> Builders = new()
    {
        ["showcase"] = ShowcaseScene.Build,
        ["shop"] = ShopScene.Build,
        ["vip-only"] = ShopScene.BuildVipOnly,
        ["crowd"] = ShopScene.BuildCrowd,
        ["two-kinds"] = ShopScene.BuildTwoKinds,
        ["characters"] = CharactersScene.Build,
        ["designer"] = DesignerTourScene.Build,
    };

    public static bool IsKnown(string name) => Array.IndexOf(KnownNames, name) >= 0;

    public static void Register(string name, Action<World, GameOptions> builder) => Builders[name] = builder;

    /// <summary>The builder for a scene, or the default scene (with a note on stderr) when it does not exist yet.</summary>
    public static Action<World, GameOptions> Resolve(string name)
    {
        if (Builders.TryGetValue(name, out var b)) return b;
        Console.Error.WriteLine($"scene \"{name}\" not available yet; showing \"{DefaultScene}\"");
        return Builders[DefaultScene];
    }
}
