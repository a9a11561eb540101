using Creamery.Game;

namespace Creamery.Desktop;

/// <summary>The shop and its variants: the same authored shop with the game manager's variant flags set.</summary>
public static class ShopScene
{
    public static void Build(World world, GameOptions options) => ShopContent.Build(world, ShopVariant.Regular);

    public static void BuildVipOnly(World world, GameOptions options) =>
        ShopContent.Build(world, new ShopVariant(spawnOnlyVIPs: true));

    public static void BuildCrowd(World world, GameOptions options) =>
        ShopContent.Build(world, new ShopVariant(isGlowingScene: true));

    public static void BuildTwoKinds(World world, GameOptions options) =>
        ShopContent.Build(world, new ShopVariant(isPoopScene: true));
}
