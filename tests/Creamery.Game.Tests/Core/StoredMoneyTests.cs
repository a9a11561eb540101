/*
 * Checks how GameManager writes the player's money to the store as text and reads it back. Each
 * test uses a fresh ShopFixture and also counts warnings, because a repaired value must be
 * reported while a missing or valid one must stay silent.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class StoredMoneyTests
{
    [Fact]
    public void MissingMoneyStartsWithTheDefault()
    {
        using var shop = new ShopFixture();

        Assert.Equal(75, shop.gm.ReadStoredMoney());
        Assert.Equal(0, shop.Warnings);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(1234.5678)]
    [InlineData(2.0 / 3.0)]
    [InlineData(GameManager.MaxMoney)]
    public void StoredMoneyReadsBackExactly(double amount)
    {
        using var shop = new ShopFixture();

        shop.gm.StoreMoney(amount);

        Assert.Equal(amount, shop.gm.ReadStoredMoney());
        Assert.Equal(0, shop.Warnings);
    }

    [Theory]
    [InlineData(-40.25, 0)]
    [InlineData(-1e9, 0)]
    [InlineData(1e20, GameManager.MaxMoney)]
    [InlineData(double.MaxValue, GameManager.MaxMoney)]
    public void NegativeOrAbsurdMoneyIsClampedWithAWarning(double amount, double clamped)
    {
        using var shop = new ShopFixture();

        shop.gm.StoreMoney(amount);

        Assert.Equal(clamped, shop.gm.ReadStoredMoney());
        // The count covers storing and reading together, so the two steps may not both warn.
        Assert.Equal(1, shop.Warnings);
    }

    [Theory]
    [InlineData("a lot")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("1e999")]
    [InlineData("12,5,3")]
    public void MoneyTextThatIsNotANumberFallsBackToTheDefaultWithAWarning(string text)
    {
        using var shop = new ShopFixture();
        shop.Store.SetString("MoneyOwned", text);

        Assert.Equal(75, shop.gm.ReadStoredMoney());
        Assert.Equal(1, shop.Warnings);
    }
}
