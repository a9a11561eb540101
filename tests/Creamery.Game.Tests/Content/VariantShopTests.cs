/*
 * Builds the shop with the variant that spawns only VIPs, waits for the first customers and checks
 * that each one is a VIP.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Content;

public class VariantShopTests
{
    [Fact]
    public void TheVipOnlyShopSendsVipCustomersIn()
    {
        using var shop = new AuthoredShop(variant: new ShopVariant(spawnOnlyVIPs: true));
        Assert.True(shop.tw.RunUntil(() => shop.world.FindObjectsOfType<NPC>().Length > 0, 20f), "no customer came");
        Assert.All(shop.world.FindObjectsOfType<NPC>(), npc => Assert.True(npc.isVip));
    }
}
