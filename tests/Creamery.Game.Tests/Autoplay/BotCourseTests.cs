using Creamery.Game;
using Xunit.Abstractions;

namespace Creamery.Game.Tests.Autoplay;

public class BotCourseTests
{
    private readonly ITestOutputHelper _output;
    public BotCourseTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void FromAFreshSaveTheBotEndsTheBasicOnboardingWithinTenMinutes()
    {
        using var shop = new BotShop();
        bool done = shop.tw.RunUntil(() => shop.Store.GetInt("Onboarding_Basic", 0) == 1, 600f);
        Assert.True(done, shop.LastTrace(20));
        Assert.Equal(80, shop.gm.moneyOwned);

        // from the next change on the money is stored
        Assert.True(shop.tw.RunUntil(() => shop.Store.HasKey("MoneyOwned"), 600f - shop.tw.Clock.time), shop.LastTrace(20));
        Assert.Equal(shop.gm.moneyOwned.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Store.GetString("MoneyOwned"));
        // it got there by walking to the places: the pantry was used on the way
        Assert.Contains(shop.trace, l => l.Contains(" Pantry "));
    }

    /// <summary>
    /// The designer's controller is off while the shop shows (the bot takes it for the open designer otherwise), and
    /// in the two-kinds variant the bot chooses a kind in the designer like a player.
    /// </summary>
    [Fact]
    [Trait("Duration", "Long")]
    public void InTheTwoKindsSceneTheBotEndsTheOnboardingAndStoresADesignWithinFifteenMinutes()
    {
        using var shop = new BotShop(variant: new ShopVariant(isPoopScene: true));
        Assert.False(shop.gm.iceCreamManager.enabled);
        var s = shop.Store;
        bool done = shop.tw.RunUntil(() => s.GetInt("Onboarding_Basic", 0) == 1 && s.HasKey("IceCreamMeshData") && s.HasKey("IceCreamMaterialData"), 900f);
        Assert.True(done, shop.LastTrace(30));
        Assert.Contains(shop.trace, l => l.Contains("designer order"));
    }

    /// <summary>About 30 simulated minutes at most; a few seconds of real time headless.</summary>
    [Fact]
    [Trait("Duration", "Long")]
    public void FromAFreshSaveTheBotStoresEveryOnboardingStepAndADesignedIceCreamWithinThirtyMinutes()
    {
        using var shop = new BotShop();
        var s = shop.Store;
        bool done = shop.tw.RunUntil(() =>
            s.GetInt("Onboarding_Basic", 0) == 1 && s.GetInt("Onboarding_Zone", 0) == 1 && s.GetInt("Onboarding_Upgrade", 0) == 1
            && s.HasKey("IceCreamMeshData") && s.HasKey("IceCreamMaterialData"), 1800f);
        _output.WriteLine($"at {shop.tw.Clock.time:F0} s: money {shop.gm.moneyOwned}, cashier {shop.gm.saveFile.isCashierUnlocked}, assistants {shop.gm.saveFile.unlockedAssistants}");

        Assert.True(done, shop.LastTrace(30));
        Assert.NotEmpty(s.GetString("IceCreamMeshData"));
        // designs leave nothing behind: after the next day's design the only particles alive are the current attempt's
        var first = s.GetString("IceCreamMeshData");
        Assert.True(shop.tw.RunUntil(() => s.GetString("IceCreamMeshData") != first, 900f), shop.LastTrace(30));
        var dispenser = shop.gm.iceCreamManager!.dispenerScript!;
        int current = dispenser.strands.Sum(st => st.Particles.Count(p => Object.IsAlive(p)));
        Assert.Equal(current, shop.tw.World.FindObjectsOfType<CreamParticle>().Length);
        Assert.Null(shop.tw.World.Find("CombinedMeshObject"));
    }

    [Fact]
    [Trait("Duration", "Long")]
    public void TheBotHiresTheCashierThroughThePanelButtonsOnceItCanAffordIt()
    {
        using var shop = new BotShop();
        bool hired = shop.tw.RunUntil(() => shop.gm.saveFile.isCashierUnlocked, 1800f);

        Assert.True(hired, shop.LastTrace(30));
        Assert.True(shop.bot.pressCount > 0);
        Assert.True(shop.gm.cashCounter.isCashierUnlocked);
    }
}
