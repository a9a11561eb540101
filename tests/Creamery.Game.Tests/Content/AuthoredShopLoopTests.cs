using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Content;

/// <summary>The shop loop in the authored shop, built by the shop's own builder.</summary>
public class AuthoredShopLoopTests
{
    [Fact]
    public void CustomersComeTakeIceCreamsAndPayThePlayerStandingAtTheCounter()
    {
        using var shop = new AuthoredShop(s => s.SetInt("Onboarding_Basic", 1));
        var gm = shop.gm;
        Vector3 volume = Vector3.Zero;
        foreach (var box in gm.cashCounter.GetComponentsInChildren<BoxCollider>())
            if (box.isTrigger && box.CompareTag("InteractionPoint")) volume = box.transform.TransformPoint(box.center);
        gm.player.transform.position = volume;
        double before = gm.moneyOwned;
        int stockBefore = gm.npcManager.GetAvailableStock();

        Assert.True(shop.tw.RunUntil(() => gm.moneyOwned > before, 90f), "nobody paid");
        Assert.Same(gm.cashCounter, gm.player.currentInteractionPoint);
        Assert.True(gm.npcManager.GetAvailableStock() < stockBefore);
        shop.tw.RunFor(3f);
        Assert.Equal(0, (gm.moneyOwned - before) % 10);
    }
}
