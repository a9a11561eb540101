namespace Creamery.Game;

/// <summary>The game manager's variant flags that a scene of the same shop sets.</summary>
public readonly record struct ShopVariant(bool spawnOnlyVIPs = false, bool isGlowingScene = false, bool isPoopScene = false)
{
    public static readonly ShopVariant Regular = new();
}
