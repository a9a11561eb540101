/*
 * Checks the move from the shop to the designer and back, and what the shop's ice creams show as a
 * result. Shop adds to the DesignerFixture the two interface roots, the cover panel and the camera
 * positions, and starts the day. Three tests then call StartIceCreamDesign and ReturnToGameplay,
 * running the world between the calls because the swap of interface and camera happens part way
 * through a timed transition. The last test uses the plain fixture and only loads levels.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class DesignerSwitchTests
{
    /// <summary>The fixture with the shop's interface roots, the transition panel, cameras and a running day.</summary>
    private static DesignerFixture Shop(int width = 540, int height = 960)
    {
        var f = new DesignerFixture();
        f.world.World.Input.screenWidth = width;
        f.world.World.Input.screenHeight = height;
        var gm = f.gm;
        gm.touchBlocker = new GameObject("TouchBlocker");
        gm.touchBlocker.SetActive(false);
        gm.iceCreamTransitionPanel = new GameObject("Transition").AddComponent<Image>();
        gm.iceCreamTransitionPanel.gameObject.SetActive(false);
        gm.mainSceneUI = new GameObject("ShopUI");
        gm.iceCreamSceneUI = new GameObject("DesignerUI");
        gm.iceCreamSceneUI.SetActive(false);
        var camera = new GameObject("MainCamera").AddComponent<Camera>();
        camera.fieldOfView = 30f;
        // Replaces the fixture's own camera, so the switch moves this one, whose field of view
        // starts at 30.
        gm.mainCam = camera;
        gm.defaultCamPosition = new GameObject("ShopCamera").transform;
        gm.defaultCamPosition.position = new Vector3(0f, 30f, -30f);
        f.manager.camPosition = new GameObject("DesignerCamera").transform;
        f.manager.camPosition.position = new Vector3(0f, 60f, -40f);
        gm.isDayCycleUnlocked = true;
        gm.saveFile.currentTimeElapsed = 0;
        gm.CalculateDay();
        // 2.3 s gives two counts of the day clock and stops between counts, so small timing
        // differences do not change the 2 that the switch test expects.
        f.world.RunFor(2.3f);
        return f;
    }

    [Fact]
    public void TheHostGetsAQuietMomentEachWayWhileTheCoverFillsTheScreen()
    {
        using var f = Shop();
        var gm = f.gm;
        var seen = new List<(bool shown, float scale, bool designerUi)>();
        // Each call records the state at that instant, so the list shows both how many quiet
        // moments came and what was on screen.
        f.world.World.QuietMoment = () =>
        {
            var panel = gm.iceCreamTransitionPanel;
            seen.Add((panel.gameObject.activeSelf, panel.transform.localScale.X, gm.iceCreamSceneUI!.activeSelf));
        };

        gm.StartIceCreamDesign();
        f.world.RunFor(0.3f);
        Assert.Empty(seen); // still growing over the screen
        f.world.RunFor(1f);
        // Full scale with the designer's interface already on: the moment comes after the swap,
        // under the cover.
        Assert.Equal(new[] { (true, 1f, true) }, seen);

        gm.ReturnToGameplay();
        f.world.RunFor(1.5f);
        Assert.Equal(new[] { (true, 1f, true), (true, 1f, false) }, seen);
    }

    /// <summary>
    /// The taller screen, 540/1080 = 0.5 against 540/960 = 0.5625, expects 10 degrees more in both
    /// views.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 80f, 30f)]
    [InlineData(540, 1080, 90f, 40f)]
    public void SwitchingToTheDesignerPausesTheDayAndReturningStoresTheDesignAndResumes(int width, int height, float designFov, float shopFov)
    {
        using var f = Shop(width, height);
        var gm = f.gm;
        Assert.Equal(2, gm.saveFile.currentTimeElapsed);

        gm.StartIceCreamDesign();
        Assert.True(gm.touchBlocker.activeSelf);
        // The interface and camera have swapped by 0.45 s; the blocker and cover are checked at
        // 1.05 s, when the transition is over.
        f.world.RunFor(0.45f);
        Assert.False(gm.mainSceneUI!.activeSelf);
        Assert.True(gm.iceCreamSceneUI!.activeSelf);
        Assert.Equal(designFov, gm.mainCam.fieldOfView);
        Assert.Equal(f.manager.camPosition!.position, gm.mainCam.transform.position);
        Assert.Equal(1, f.manager.level);
        f.world.RunFor(0.6f);
        Assert.False(gm.touchBlocker.activeSelf);
        Assert.False(gm.iceCreamTransitionPanel.gameObject.activeSelf);
        Assert.True(f.manager.enabled);

        // Three more seconds would add three counts if the day were still running.
        f.world.RunFor(3f);
        Assert.Equal(2, gm.saveFile.currentTimeElapsed);

        f.manager.startPouring(0);
        f.world.RunFor(2f);
        f.manager.stopPouring(0);
        f.world.RunFor(0.5f);
        gm.ReturnToGameplay();
        // Checked without a step: the manager is disabled and the mesh stored inside the call
        // itself, before the transition back.
        Assert.False(f.manager.enabled);
        Assert.True(f.world.Store.HasKey(IceCreamStorage.KEY_ICE_CREAM_MESH));
        Assert.NotNull(gm.iceCreamMesh);
        f.world.RunFor(1.0f);
        Assert.True(gm.mainSceneUI.activeSelf);
        Assert.False(gm.iceCreamSceneUI.activeSelf);
        Assert.Equal(shopFov, gm.mainCam.fieldOfView);
        Assert.Equal(gm.defaultCamPosition.position, gm.mainCam.transform.position);
        Assert.False(gm.touchBlocker.activeSelf);
        Assert.NotNull(gm.dayCycleRoutine);
        // Exactly one more count, from 2 to 3: the time spent in the designer is not caught up.
        f.world.RunFor(1.1f);
        Assert.Equal(3, gm.saveFile.currentTimeElapsed);
    }

    private static IceCream ShopIceCream(string name)
    {
        var go = new GameObject(name);
        var ice = go.AddComponent<IceCream>();
        ice.meshFilter = go.AddComponent<MeshFilter>();
        ice.meshRenderer = go.AddComponent<MeshRenderer>();
        var cream = new GameObject("DefaultCream");
        cream.transform.SetParent(go.transform, false);
        ice.defaultCream = cream;
        return ice;
    }

    [Fact]
    public void ReturningShowsThePouredDesignOnEveryShopIceCreamAndTheDailyOne()
    {
        using var f = Shop();
        var onTable = ShopIceCream("OnTable");
        var daily = ShopIceCream("Daily");
        f.gm.dailyIceCream = daily;
        // A frame has to pass before the manager's list is checked, since nothing here adds the
        // ice creams to it by hand.
        f.Frames(1);
        Assert.Contains(onTable, f.gm.iceCreamList);
        Assert.Contains(daily, f.gm.iceCreamList);

        f.gm.StartIceCreamDesign();
        f.world.RunFor(1.1f);
        f.manager.startPouring(0);
        f.world.RunFor(1f);
        f.manager.startPouring(1);
        f.world.RunFor(1f);
        f.manager.stopPouring(0);
        f.manager.stopPouring(1);
        f.world.RunFor(0.5f);
        int strands = f.manager.creamStrands.Count;
        Assert.True(strands >= 2);
        f.gm.ReturnToGameplay();

        Assert.Same(f.gm.iceCreamMesh, onTable.meshFilter!.sharedMesh);
        Assert.Same(f.gm.iceCreamMesh, daily.meshFilter!.sharedMesh);
        Assert.Equal(f.gm.iceCreamMaterials!.Count, onTable.meshRenderer!.sharedMaterials.Length);
        Assert.Equal(f.gm.iceCreamMesh!.subMeshCount, f.gm.iceCreamMaterials.Count);

        // Made after the return call, so that call cannot have set its mesh; it takes the design
        // within its first frame.
        var later = ShopIceCream("Later");
        f.Frames(1);
        Assert.Same(f.gm.iceCreamMesh, later.meshFilter!.sharedMesh);
        // the design is kept as stored text: the object that carried the combined mesh does not stay behind
        Assert.Null(f.world.World.Find("CombinedMeshObject"));
    }

    [Fact]
    public void LoadingALevelPutsASmallCopyOfTheTargetOnTheDailyIceCream()
    {
        using var f = new DesignerFixture();
        var daily = new GameObject("DailyIceCream");
        var cream = new GameObject("DefaultCream");
        cream.transform.SetParent(daily.transform, false);
        var holder = new GameObject("Holder");
        holder.transform.SetParent(daily.transform, false);
        // The copy is expected under Holder as the first child; Holder was added after
        // DefaultCream and has to be moved ahead of it.
        holder.transform.SetAsFirstSibling();
        var ice = daily.AddComponent<IceCream>();
        ice.defaultCream = cream;
        f.gm.dailyIceCream = ice;
        f.Frames(1);

        f.Load(2);
        var first = f.gm.spawnedDailyIceCream;
        Assert.NotNull(first);
        Assert.False(cream.activeSelf);
        Assert.Same(holder.transform, first!.transform.parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), first.transform.localPosition);
        Assert.Equal(new Vector3(0.05f), first.transform.localScale);

        f.Load(3);
        // The next load destroys the earlier copy rather than leaving two on the ice cream.
        Assert.False(Object.IsAlive(first));
        Assert.NotSame(first, f.gm.spawnedDailyIceCream);
    }
}
