using Creamery.Game;

namespace Creamery.Game.Tests.Autoplay;

public class BotPickupTests
{
    /// <summary>
    /// In a shop with every place open, customers streaming in and tips lying about, the bot picks up the tips it can
    /// reach and leaves the one it cannot (past the right wall) after trying once or twice.
    /// </summary>
    [Fact]
    public void InABusyShopTheBotPicksUpTheTipsItCanReachAndGivesUpTheOneItCannot()
    {
        using var shop = new BotShop(seed: 11);
        shop.gm.UnlockEverything();
        shop.gm.StoreSaveFile();
        shop.tw.World.LoadScene();
        shop.tw.Step();
        var gm = shop.gm;

        var spots = new[] { new Vector3(-3f, 0f, -3f), new Vector3(2.5f, 0f, -3.5f), new Vector3(0f, 0f, 4.2f), new Vector3(3f, 0f, 8.2f), new Vector3(-5f, 0f, -6f) };
        var tips = new List<GameObject>();
        foreach (var at in spots) tips.Add(Object.Instantiate(gm.tipStackPrefab, at, Quaternion.Identity));
        var walledOff = Object.Instantiate(gm.tipStackPrefab, new Vector3(7.5f, 0f, 0f), Quaternion.Identity);
        shop.tw.Step();

        shop.tw.RunFor(120f);

        int left = 0;
        foreach (var t in tips) if (Object.IsAlive(t)) left++;
        Assert.True(left == 0, $"{left} of {tips.Count} reachable tips left\n{shop.LastTrace(30)}");
        Assert.True(Object.IsAlive(walledOff));
        int gaveUp = shop.trace.Count(l => l.Contains("gave up Pickup"));
        Assert.True(gaveUp <= 2, $"gave up a pickup {gaveUp} times\n{shop.LastTrace(30)}");
    }
}
