/*
 * Checks that a shop with the VIP-only variant lets in VIP customers.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Spine;

public class VariantShopTests
{
    [Fact]
    public void TheVipOnlyShopSendsVipCustomersIn()
    {
        using var shop = new SpineShop(variant: new ShopVariant(spawnOnlyVIPs: true));
        // Waiting comes first because Assert.All passes on an empty array.
        Assert.True(shop.tw.RunUntil(() => shop.world.FindObjectsOfType<NPC>().Length > 0, 20f), "no customer came");
        Assert.All(shop.world.FindObjectsOfType<NPC>(), npc => Assert.True(npc.isVip));
    }
}
