using Creamery.Game;

namespace Creamery.Game.Tests.Core;

/// <summary>
/// The authored shop in a headless world. Keys can be stored before the shop is built (a returning player), and
/// <see cref="Restart"/> rebuilds the scene over the same store, as a reload does.
/// </summary>
internal sealed class AuthoredShop : IDisposable
{
    public readonly TestWorld tw;

    public AuthoredShop(Action<PreferenceStore>? stored = null, int screenWidth = 1080, int screenHeight = 1920,
        ShopVariant variant = default, int seed = 12345)
    {
        tw = new TestWorld(seed: seed);
        tw.World.Input.screenWidth = screenWidth;
        tw.World.Input.screenHeight = screenHeight;
        stored?.Invoke(tw.Store);
        tw.World.SceneLoader = w => ShopContent.Build(w, variant);
        tw.World.LoadScene();
        // one frame, so every place has run its start step
        tw.Step();
    }

    public World world => tw.World;
    public PreferenceStore Store => tw.Store;
    public GameManager gm => GameManager.Instance;
    public UnlockableArea Area(int i) => gm.unlockableAreas[i];
    public SellingPoint FirstSellingPoint => Area(0).sellingPoints[0];
    public SellingPoint SecondSellingPoint => Area(0).sellingPoints[1];

    /// <summary>The middle of the counter's place volume, where the player stands to be paid.</summary>
    public Vector3 CounterVolume()
    {
        foreach (var box in gm.cashCounter.GetComponentsInChildren<BoxCollider>())
            if (box.isTrigger && box.CompareTag("InteractionPoint")) return box.transform.TransformPoint(box.center);
        throw new InvalidOperationException("the counter has no place volume");
    }

    /// <summary>Puts the player (body and all) in the middle of the counter's volume.</summary>
    public void StandAtCounter()
    {
        var volume = CounterVolume();
        gm.player.transform.position = volume;
        gm.player.rb.position = volume;
    }

    /// <summary>Rebuilds the scene from the store at the end of a frame, as the game's reload does.</summary>
    public void Restart()
    {
        world.RequestSceneReload();
        tw.Step();
    }

    /// <summary>A returning player who has finished every onboarding step.</summary>
    public static void AllStepsDone(PreferenceStore s)
    {
        s.SetInt("Onboarding_Basic", 1);
        s.SetInt("Onboarding_Zone", 1);
        s.SetInt("Onboarding_Upgrade", 1);
    }

    public void Dispose() => tw.Dispose();
}
