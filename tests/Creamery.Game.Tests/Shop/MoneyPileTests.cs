/*
 * Checks that collecting a money pile pays its exact amount and uses it up, and that a used pile
 * is hidden at the start. The payout is followed in two stages: the coins under the magnet's
 * parent right after CollectMoney, then the balance once they have had time to arrive.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Shop;

public class MoneyPileTests
{
    [Theory]
    [InlineData(1000, 3)]
    [InlineData(250, 1)]
    [InlineData(10, 4)]
    public void CollectingAPilePaysExactlyItsAmountThenHidesIt(int amount, int pieces)
    {
        using var f = new ShopLoopFixture();
        var pile = MoneyPileContent.Build(null, new MoneyPileData { amount = amount }, pieces);
        f.tw.Step();
        Assert.True(pile.gameObject.activeSelf);

        var coinParent = f.gm.gemMagnetScript._gemparent;
        // Counted beforehand, so coins already under the parent don't distort the difference.
        int before = coinParent.childCount;
        pile.CollectMoney();
        // one coin per piece is in the air; the remainder of the split is paid at once
        Assert.Equal(pieces, coinParent.childCount - before);
        Assert.Equal(amount % pieces, f.gm.moneyOwned);
        f.tw.RunFor(2f);

        // For 1000 in 3 pieces, 1 is paid at once and the three coins bring the other 999.
        Assert.Equal(amount, f.gm.moneyOwned);
        Assert.True(pile.data.isUsed);
        Assert.False(pile.gameObject.activeSelf);
    }

    [Fact]
    public void APileTakenBeforeStaysHiddenAtStart()
    {
        using var f = new ShopLoopFixture();
        var taken = MoneyPileContent.Build(null, new MoneyPileData { amount = 50, isUsed = true });
        var fresh = MoneyPileContent.Build(null, new MoneyPileData { amount = 50 });
        f.tw.Step();
        Assert.False(taken.gameObject.activeSelf);
        Assert.True(fresh.gameObject.activeSelf);
        Assert.Equal("MoneyPile", fresh.gameObject.tag);
        Assert.True(fresh.GetComponent<BoxCollider>()!.isTrigger);
    }
}
