namespace Creamery.Desktop;

/// <summary>
/// The one place that maps scene names of the command line to the code that builds them, in the order the usage
/// lists them. A name that is not listed falls back to the default scene.
/// </summary>
public static class SceneRegistry
{
    public const string DefaultScene = "shop";

    private static readonly (string name, Action<World, GameOptions> build)[] Scenes =
    {
        ("shop", ShopScene.Build),
        ("vip-only", ShopScene.BuildVipOnly),
        ("crowd", ShopScene.BuildCrowd),
        ("two-kinds", ShopScene.BuildTwoKinds),
        ("showcase", ShowcaseScene.Build),
        ("characters", CharactersScene.Build),
        ("designer", DesignerTourScene.Build),
    };

    public static readonly string[] KnownNames = Array.ConvertAll(Scenes, s => s.name);

    public static bool IsKnown(string name) => Array.IndexOf(KnownNames, name) >= 0;

    /// <summary>The builder for a scene, or the default scene (with a note on stderr) for a name not listed.</summary>
    public static Action<World, GameOptions> Resolve(string name)
    {
        foreach (var (n, build) in Scenes)
            if (n == name) return build;
        Console.Error.WriteLine($"scene \"{name}\" not available yet; showing \"{DefaultScene}\"");
        return Resolve(DefaultScene);
    }
}
