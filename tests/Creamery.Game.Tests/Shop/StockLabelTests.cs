using Creamery.Game.Tests.Characters;

namespace Creamery.Game.Tests.Shop;

/// <summary>A table's stock label shows while the player stands at the table and goes when the player walks away.</summary>
public class StockLabelTests
{
    [Theory]
    [InlineData(false)] // one table: in, then away
    [InlineData(true)]  // from one table straight on to the next in one step, then away
    public void TheStockLabelOfEveryTableLeftBehindHides(bool viaSecondTable)
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -12f));
        var a = f.AddSellingPoint(Vector3.Zero, places: 6, stocked: 2);
        var b = f.AddSellingPoint(new Vector3(2.2f, 0f, 0f), places: 6, stocked: 2);
        f.tw.Step();

        f.player.transform.position = Vector3.Zero;
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == a, 1f));
        f.tw.RunFor(0.3f);
        Assert.True(a.capacityContainer.activeSelf);
        if (viaSecondTable)
        {
            f.player.transform.position = new Vector3(2.2f, 0f, 0f); // straight on to the next table in one step
            f.tw.RunFor(0.5f);
            Assert.False(a.capacityContainer.activeSelf, "the first table's stock label stayed after the player moved on");
        }

        f.player.transform.position = new Vector3(0f, 0f, -12f);
        f.tw.RunFor(0.5f);
        Assert.False(a.capacityContainer.activeSelf, "the first table's stock label stayed");
        Assert.False(b.capacityContainer.activeSelf, "the second table's stock label stayed");
    }

    [Fact]
    public void StockShownAgainWhileItsHideIsStillRunningStaysShown()
    {
        using var f = new CharacterFixture(capacityLevel: 1, playerAt: new Vector3(0f, 0f, -12f));
        var sp = f.AddSellingPoint(Vector3.Zero, places: 6, stocked: 2);
        f.tw.Step();
        sp.ShowStock();
        f.tw.RunFor(0.2f);

        sp.StopInteraction(false); // the player steps off ...
        f.tw.RunFor(0.05f);
        sp.ShowStock();            // ... and back on before the display has shrunk away
        f.tw.RunFor(0.5f);

        Assert.True(sp.capacityContainer.activeSelf);
        Assert.Equal(Vector3.One, sp.capacityContainer.transform.localScale);
    }
}
