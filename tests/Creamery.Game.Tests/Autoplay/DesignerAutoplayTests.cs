/*
 * Drives the ice cream designer with DesignerAutoplay on top of a DesignerFixture. Each test adds
 * the bot to the manager's object and wires its manager by hand; the bot then stays in Waiting
 * until Begin is called.
 */
using Creamery.Game;
using Xunit.Abstractions;
using Creamery.Game.Tests.Designer;

namespace Creamery.Game.Tests.Autoplay;

public class DesignerAutoplayTests
{
    private readonly ITestOutputHelper _output;

    public DesignerAutoplayTests(ITestOutputHelper output) => _output = output;

    public static IEnumerable<object[]> Days()
    {
        for (int day = 1; day <= 12; day++) yield return new object[] { day };
        yield return new object[] { 17 };
        yield return new object[] { 40 };
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void TheBotPoursEveryTargetAtTheGamesFrameRateAndCompletesAMatchingOrder(int day)
    {
        using var f = new DesignerFixture(day: day);
        f.Load(-1);
        // Cleared first, so the assertion at the end holds only if this run sets it again.
        f.gm.doesIceCreamMatch = false;
        var bot = f.manager.gameObject.AddComponent<DesignerAutoplay>();
        bot.manager = f.manager;
        bot.Begin();

        // The match is read as soon as the bot reports Done, with 40 seconds as the limit for
        // getting there.
        Assert.True(f.world.RunUntil(() => bot.phase == DesignerAutoplay.Phase.Done, 40f));
        Assert.True(f.manager.percentage > 85f, $"day {day}: {f.manager.percentage}% of {string.Join(",", f.manager.Targets)} with {string.Join(",", f.manager.curTargets)}");
        _output.WriteLine($"day {day}: level {f.manager.levelId + 1}, match {f.manager.percentage:F2}%");
        // The order flag, the three stars and the next button are checked after the result has had
        // 5 seconds to play out.
        f.world.RunFor(5f);
        Assert.True(f.gm.doesIceCreamMatch);
        Assert.Equal(3, f.LitStars);
        Assert.True(f.nextButton.activeSelf);
        Assert.False(f.rig.dispenser.IsPouring);
    }

    [Fact]
    public void TheBotWaitsUntilItIsStarted()
    {
        using var f = new DesignerFixture();
        f.Load(1);
        var bot = f.manager.gameObject.AddComponent<DesignerAutoplay>();
        bot.manager = f.manager;
        // Begin is left out here, so a second of frames must pour nothing.
        f.world.RunFor(1f);
        Assert.Equal(DesignerAutoplay.Phase.Waiting, bot.phase);
        Assert.Equal(0, f.Emitted);
    }
}
