using Creamery.Game;

namespace Creamery.Game.Tests.Core;

/// <summary>
/// The authored shop of a returning player whose day cycle is unlocked (every onboarding step done), in a headless
/// world; <see cref="Restart"/> rebuilds it over the same store as a reload does.
/// </summary>
internal sealed class DayCycleShop : IDisposable
{
    public readonly TestWorld tw;

    public DayCycleShop(Action<PreferenceStore>? stored = null, bool unlocked = true)
    {
        tw = new TestWorld(seed: 4242);
        tw.World.Input.screenWidth = 540;
        tw.World.Input.screenHeight = 960;
        tw.Store.SetInt("Onboarding_Basic", 1);
        tw.Store.SetInt("Onboarding_Zone", 1);
        if (unlocked) tw.Store.SetInt("Onboarding_Upgrade", 1);
        tw.Store.SetString("MoneyOwned", "500");
        stored?.Invoke(tw.Store);
        tw.World.SceneLoader = w => ShopContent.Build(w);
        tw.World.LoadScene();
        tw.Step();
    }

    public GameManager gm => GameManager.Instance;

    /// <summary>Stands the player on the pantry's pad, as walking there does.</summary>
    public void StandInPantry()
    {
        var spot = gm.pantry.transform.TransformPoint(new Vector3(0f, 0f, -0.9f));
        gm.player.transform.position = new Vector3(spot.X, 0.05f, spot.Z);
        gm.player.rb.position = gm.player.transform.position;
    }

    /// <summary>The designer is on screen and takes touches (its cover has gone).</summary>
    public bool DesignerShown => gm.iceCreamSceneUI is { activeSelf: true } && !gm.touchBlocker.activeSelf;

    /// <summary>The shop is on screen and takes touches again.</summary>
    public bool ShopShown => gm.mainSceneUI is { activeSelf: true } && gm.iceCreamSceneUI is { activeSelf: false } && !gm.touchBlocker.activeSelf;

    /// <summary>The designer bot, playing the current order and answering the result panel.</summary>
    public DesignerAutoplay StartBot()
    {
        var bot = new GameObject("DesignerBot").AddComponent<DesignerAutoplay>();
        bot.manager = gm.iceCreamManager;
        bot.serveResult = true;
        bot.Begin();
        return bot;
    }

    /// <summary>Every shop ice cream but the daily display, which shows the day's target instead.</summary>
    public List<IceCream> ShopIceCreams()
    {
        var list = new List<IceCream>();
        foreach (var ice in gm.iceCreamList)
            if (ice != gm.dailyIceCream) list.Add(ice);
        return list;
    }

    public void Restart()
    {
        tw.World.RequestSceneReload();
        tw.Step();
    }

    public void Dispose() => tw.Dispose();
}
