/*
 * Checks the game manager's level choice, reload, developer key, camera tweens, crowd animation
 * and save file by running them in a headless world. The level choice needs only a bare TestWorld;
 * the other tests build an AuthoredShop and advance its time with RunFor or Step before they look
 * at the result. Tests that reload keep the old manager in a local, because shop.gm gives the
 * rebuilt one afterwards.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class FlowTests
{
    [Fact]
    public void ALevelBeyondTheAuthoredOnesAlwaysMapsToTheSameOneAndLeavesOtherDrawsAlone()
    {
        // Both worlds share a seed, so the five draws noted here are what the second world must
        // still give after two level choices. A draw that LevelNumberFor took from the shared
        // generator would shift them and fail the loop.
        using var plain = new TestWorld(seed: 77);
        var expected = new float[5];
        for (int i = 0; i < expected.Length; i++) expected[i] = Random.Range(0f, 1f);

        using var chosen = new TestWorld(seed: 77);
        int first = GameManager.LevelNumberFor(12, 5);
        int again = GameManager.LevelNumberFor(12, 5);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Random.Range(0f, 1f));

        Assert.Equal(first, again);
        Assert.InRange(first, 1, 5);
    }

    /// <summary>
    /// The index counts from zero and the level number from one, so index 2 of 3 levels gives 3,
    /// the last authored one.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 3)]
    public void AnAuthoredLevelIndexLoadsTheNextLevelNumber(int index, int max, int expected)
    {
        using var w = new TestWorld();
        Assert.Equal(expected, GameManager.LevelNumberFor(index, max));
    }

    [Fact]
    public void LevelsBeyondTheAuthoredOnesSpreadOverThem()
    {
        using var w = new TestWorld();
        var seen = new HashSet<int>();
        // Indexes 5 to 59 all lie past the five authored levels. A mapping that collapsed onto one
        // or two of them would fail the count.
        for (int index = 5; index < 60; index++) seen.Add(GameManager.LevelNumberFor(index, 5));
        Assert.True(seen.Count >= 3);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void ReloadingFadesOutThenRebuildsTheShop(bool success, int storedIndex)
    {
        using var shop = new AuthoredShop(s => s.SetInt("LevelIndex", 4));
        var old = shop.gm;
        old.levelIndex = 4;
        shop.tw.RunFor(0.5f);

        old.ReloadGame(success);
        // The reload is checked in two stages: at 0.2 s the fade panel is up over the old shop,
        // and by 0.4 s the rebuilt one has replaced it.
        shop.tw.RunFor(0.2f);
        Assert.Same(old, shop.gm);
        Assert.True(old.transitionPanel.gameObject.activeSelf);
        shop.tw.RunFor(0.2f);

        Assert.NotSame(old, shop.gm);
        Assert.Equal(storedIndex, shop.Store.GetInt("LevelIndex", 0));
    }

    [Fact]
    public void ChangingTheCharacterModelStoresItAndRestarts()
    {
        using var shop = new AuthoredShop();
        var old = shop.gm;
        old.Dev_ChangeCharacterModels(1);
        shop.tw.RunFor(0.5f);

        Assert.Equal(1, shop.Store.GetInt("CharacterModel", 0));
        Assert.NotSame(old, shop.gm);
        Assert.Equal(1, shop.gm.characterModelsIndex);
    }

    /// <summary>The developer keys are live only where the desktop puts them in (its --dev option).</summary>
    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 0)]
    public void TheDeveloperMoneyKeyAddsAThousandOnlyWithTheDeveloperKeys(bool dev, double money)
    {
        using var shop = new AuthoredShop();
        if (dev) DevKeys.Attach();
        shop.tw.Step();
        // The button stays down over two steps, yet the money may rise by 1000 only once: the key
        // acts on the press, not on each frame it is held.
        shop.tw.Input.Buttons.Add(DevKeys.AddMoneyButton);
        shop.tw.Step();
        shop.tw.Step();
        shop.tw.Input.Buttons.Remove(DevKeys.AddMoneyButton);
        shop.tw.Step();

        Assert.Equal(money, shop.gm.moneyOwned);
    }

    [Fact]
    public void ACameraFlightMovesAndTurnsLinearlyAndCallsBackWhenTheTurnEnds()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        // the follower would pull the camera back to the player
        gm.camFollow.enabled = false;
        var cam = gm.mainCam.transform;
        var from = cam.position;
        var to = new GameObject("To").transform;
        to.position = from + new Vector3(4f, 0f, 0f);
        to.eulerAngles = new Vector3(30f, 0f, 0f);
        bool called = false;

        gm.TransitionCamera(to, 1f, 0.5f, () => called = true);
        // The flight waits 0.5 s and then takes 1 s, so after 1.0 s it is halfway: 2 of the 4
        // units, give or take 0.2. The next 0.55 s carries it past its end at 1.5 s.
        shop.tw.RunFor(1.0f);
        Assert.InRange(cam.position.X - from.X, 1.8f, 2.2f);
        Assert.False(called);
        shop.tw.RunFor(0.55f);
        Assert.True(called);
        Assert.True(Vector3.Distance(to.position, cam.position) < 1e-3f);
    }

    [Fact]
    public void ANewFieldOfViewTweenReplacesTheEarlierOneButNotTheFlight()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        gm.camFollow.enabled = false;
        var to = new GameObject("To").transform;
        to.position = gm.mainCam.transform.position + new Vector3(2f, 0f, 0f);
        to.rotation = gm.mainCam.transform.rotation;
        bool first = false, second = false;

        gm.TransitionCamera(to, 1f, 0f, null);
        gm.ChangeFOV(20f, 1f, 0f, () => first = true);
        gm.ChangeFOV(70f, 0.5f, 0f, () => second = true);
        // The second tween ends at 0.5 s and the first would have ended at 1 s. Running past both
        // shows that the first was dropped and not merely late, while the one-second flight still
        // arrives.
        shop.tw.RunFor(1.05f);

        Assert.False(first);
        Assert.True(second);
        Assert.Equal(70f, gm.mainCam.fieldOfView, 3);
        Assert.True(Vector3.Distance(to.position, gm.mainCam.transform.position) < 1e-3f);
    }

    [Fact]
    public void CryingCustomersOfTheCrowdGetAWholeRunBlend()
    {
        using var shop = new AuthoredShop(variant: new ShopVariant(isGlowingScene: true));
        var animators = new Animator[12];
        for (int i = 0; i < animators.Length; i++) animators[i] = new GameObject("Npc").AddComponent<Animator>();
        shop.gm.glowSceneNPCAnimators = animators;

        shop.gm.MakeNpcsCry();

        foreach (var a in animators)
        {
            // Only exactly 0 or 1 passes; a fraction such as 0.5 would fail.
            Assert.Contains(a.GetFloat("RunBlend"), new[] { 0f, 1f });
            Assert.True(a.GetTrigger("Sad"));
        }
    }

    [Fact]
    public void ASaveWrittenByTheGameReadsBackAndWritesAgainTheSame()
    {
        using var shop = new AuthoredShop(s => s.SetInt("Onboarding_Basic", 1));
        var gm = shop.gm;
        gm.unlockableAreas[1].data.moneyPaid = 40;
        gm.FirstSellingPoint().data.currentCapacity = 3;
        gm.StoreSaveFile();
        string written = shop.Store.GetString("SaveFile");

        // The rebuilt shop takes its state from the stored text, so a value changed by reading
        // shows up when it is written again.
        shop.Restart();
        Assert.Equal(40, shop.gm.unlockableAreas[1].data.moneyPaid);
        shop.gm.StoreSaveFile();

        Assert.Equal(written, shop.Store.GetString("SaveFile"));
    }
}

file static class Places
{
    public static SellingPoint FirstSellingPoint(this GameManager gm) => gm.unlockableAreas[0].sellingPoints[0];
}
