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
        gm.player.transform.position = shop.CounterVolume();
        double before = gm.moneyOwned;
        int stockBefore = gm.npcManager.GetAvailableStock();

        Assert.True(shop.tw.RunUntil(() => gm.moneyOwned > before, 90f), "nobody paid");
        Assert.Same(gm.cashCounter, gm.player.currentInteractionPoint);
        Assert.True(gm.npcManager.GetAvailableStock() < stockBefore);
        shop.tw.RunFor(3f);
        Assert.Equal(0, (gm.moneyOwned - before) % 10);
    }

    [Fact]
    public void APlayerWhoWalksAlongTheWallOntoTheCountersMatIsServed()
    {
        // down to the back wall, along it to the counter, a step onto the mat: the way a person walks there by hand
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        var tw = shop.tw;
        void Hold(float h, float v, float seconds) { tw.Input.HoldAxes(h, v); tw.RunFor(seconds); tw.Input.Release(); tw.RunFor(0.3f); }
        tw.RunFor(3f);
        Hold(0f, -1f, 1.2f);
        Hold(1f, 0f, 1.5f);
        Hold(0f, -1f, 0.8f);
        Hold(-1f, 0f, 0.4f);
        tw.RunFor(1f);
        Hold(-1f, 0f, 0.3f);

        Assert.Same(gm.cashCounter, gm.player.currentInteractionPoint);
        Assert.True(tw.RunUntil(() => gm.moneyOwned > 0, 30f), "the first customer did not pay the player on the mat");
    }
}
