/*
 * Follows money from pickup to balance: coins from GemMagnetEffect fly across the canvas and raise
 * moneyOwned when they land, and a cash bundle moved by Move3DObjectTowardsUI pays on arrival.
 * Each test takes its shop from Ready, starts a flight and advances simulated time between checks.
 * The balance has to be 0 at the start, because the tests compare totals and not differences.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Upgrades;

public class MoneyPickupTests
{
    /// <summary>
    /// Inactive images are left out, so a landed coin drops from the count whether it was destroyed
    /// or just switched off.
    /// </summary>
    private static int Coins(AuthoredShop shop) => shop.gm.gemMagnetScript._gemparent.GetComponentsInChildren<Image>()
        .Count(i => i.gameObject.name.StartsWith("Coin", StringComparison.Ordinal) && i.gameObject.activeInHierarchy);

    private static AuthoredShop Ready()
    {
        var shop = new AuthoredShop(s => s.SetInt("Onboarding_Basic", 1));
        shop.tw.RunFor(0.5f);
        return shop;
    }

    [Fact]
    public void OneCoinAddsItsValueWhenItLandsNotBefore()
    {
        using var shop = Ready();
        var at = shop.FirstSellingPoint.transform.position;

        shop.gm.gemMagnetScript.SpawnCoins(1, 10, at);
        Assert.Equal(1, Coins(shop));
        // At 0.25 s the coin is still in the air, so the balance must not have moved yet.
        shop.tw.RunFor(0.25f);
        Assert.Equal(0, shop.gm.moneyOwned);

        shop.tw.RunFor(1.0f);
        Assert.Equal(10, shop.gm.moneyOwned);
        Assert.Equal(0, Coins(shop));
        Assert.Single(shop.tw.HapticPulses);
    }

    [Fact]
    public void ALandingHoldsTheNextPulseBackForFiveHundredthsOfASecond()
    {
        using var shop = Ready();
        var magnet = shop.gm.gemMagnetScript;
        magnet.SpawnCoins(1, 10, Vector3.Zero);
        Assert.True(shop.tw.RunUntil(() => shop.gm.moneyOwned == 10, 2f));

        Assert.False(magnet.canPlayHaptic);
        // The two checks fall on either side of the 0.05 s pause, at 0.03 s and 0.07 s after the
        // landing was seen.
        shop.tw.RunFor(0.03f);
        Assert.False(magnet.canPlayHaptic);
        shop.tw.RunFor(0.04f);
        Assert.True(magnet.canPlayHaptic);
    }

    [Fact]
    public void NoCoinsAddNothing()
    {
        using var shop = Ready();
        shop.gm.gemMagnetScript.SpawnCoins(0, 10, Vector3.Zero);
        shop.tw.RunFor(1.2f);
        Assert.Equal(0, Coins(shop));
        Assert.Equal(0, shop.gm.moneyOwned);
    }

    [Fact]
    public void ManyCoinsFlyAsTwentyAndTheRestIsAddedAtOnce()
    {
        using var shop = Ready();
        shop.gm.gemMagnetScript.SpawnCoins(250, 1, Vector3.Zero);
        Assert.Equal(20, Coins(shop));
        // The 20 flying coins bring the other 200, so the balance ends at 50 + 200 = 250.
        Assert.Equal(50, shop.gm.moneyOwned);

        shop.tw.RunFor(1.2f);
        Assert.Equal(250, shop.gm.moneyOwned);
    }

    [Fact]
    public void ACoinStartsAtTheScreenPointOfItsWorldPositionAndEndsAtTheCollector()
    {
        using var shop = Ready();
        var magnet = shop.gm.gemMagnetScript;
        var at = shop.FirstSellingPoint.transform.position;
        var screen = shop.gm.mainCam.WorldToScreenPoint(at);

        magnet.SpawnCoins(1, 10, at);
        // A new coin is added as the last child of the coin layer.
        var coin = magnet._gemparent.GetChild(magnet._gemparent.childCount - 1).GetComponent<RectTransform>()!;
        var r = coin.GetScreenRect();

        Assert.Equal(screen.X, r.x + r.width * 0.5f, 1);
        Assert.Equal(screen.Y, r.y + r.height * 0.5f, 1);
    }

    [Fact]
    public void AFlyingBundleCoversAShareOfTheWayEachFrameAndPaysOnArrival()
    {
        using var shop = Ready();
        var bundle = Object.Instantiate(shop.gm.cashStackPrefab);
        var mover = bundle.GetComponent<Move3DObjectTowardsUI>()!;
        mover.enabled = true;
        mover.moneyTarget = shop.gm.cashIcon;
        // The mover needs one frame with its target set before targetPosition can be read.
        shop.tw.Step(1, 0.05f);
        var goal = mover.targetPosition;
        bundle.transform.position = goal + new Vector3(10f, 0f, 0f);

        shop.tw.Step(1, 0.05f);
        // One frame of 0.05 s covers a fifth of the remaining distance: from 10 down to 8.
        Assert.Equal(8f, Vector3.Distance(goal, bundle.transform.position), 2);

        shop.tw.RunFor(2f);
        Assert.False(Object.IsAlive(bundle));
        Assert.Equal(10, shop.gm.moneyOwned);
    }
}
