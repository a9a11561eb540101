/*
 * Runs the authored shop in its VIP-only variant with mismatched ice cream until a customer's
 * feedback text shows, then checks that the text comes from the manager's dislike list.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Characters;

public class ComplaintTests
{
    [Fact]
    public void AnUnhappyCustomerInTheAuthoredShopSaysWhatIsWrong()
    {
        // the variant shops open with full tables, so a customer soon takes an ice cream
        using var shop = new AuthoredShop(variant: new ShopVariant(spawnOnlyVIPs: true));
        shop.gm.doesIceCreamMatch = false;
        NPC? unhappy = null;
        Assert.True(shop.tw.RunUntil(() =>
        {
            // Set again at each poll, so the mismatch holds even if the running shop has changed
            // it.
            shop.gm.doesIceCreamMatch = false;
            foreach (var npc in shop.world.FindObjectsOfType<NPC>())
                if (npc.textFeedback.gameObject.activeInHierarchy) unhappy = npc;
            return unhappy is not null;
        }, 60f), "no customer complained");

        Assert.False(string.IsNullOrWhiteSpace(unhappy!.textFeedback.text));
        Assert.Contains(unhappy.textFeedback.text, shop.gm.customerDislikeFeedbackList);
    }
}
