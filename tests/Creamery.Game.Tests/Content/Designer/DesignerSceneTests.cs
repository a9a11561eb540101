/*
 * Plays the ice cream designer from start to finish in a test world, once through simulated
 * pointer presses and once through DesignerAutoplay, and checks what the shop gets back. Portrait
 * sets up the screen, camera and game manager, DesignerScene.Build adds the designer, and
 * StartIceCreamDesign switches over to it. From there each test moves simulated time on with Step,
 * RunFor or RunUntil, so an assertion holds only at its own place in the sequence.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Content.Designer;

public class DesignerSceneTests
{
    /// <summary>
    /// Fails with the control's name when its rectangle is empty, so a press is not aimed at a
    /// collapsed control. A control at x 100 that is 40 wide gives a centre x of 120.
    /// </summary>
    private static Vector2 Centre(GameObject control)
    {
        var r = control.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(r.width > 0 && r.height > 0, $"{control.name} is not on the screen");
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    private static void Click(TestWorld world, GameObject control)
    {
        // Frames run between press and release; without them no frame would see the pointer down.
        world.PressPointer(Centre(control));
        world.Step(2);
        world.ReleasePointer();
        world.Step(2);
    }

    /// <summary>A portrait 540 × 960 screen, the tagged main camera and an active game manager on day <paramref name="day"/>.</summary>
    private static TestWorld Portrait(int day, out Camera camera, out GameManager gm)
    {
        var world = new TestWorld();
        world.World.Input.screenWidth = 540;
        world.World.Input.screenHeight = 960;
        // The camera is created and tagged before the manager: the first test expects to find it
        // in gm.mainCam, which nothing here assigns.
        camera = new GameObject("MainCamera").AddComponent<Camera>();
        camera.gameObject.tag = "MainCamera";
        gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.currentDay = day;
        return world;
    }

    [Fact]
    public void APlayerAtTheScreenPoursTheFirstOrderThroughTheTapButtonsAndServesAMatch()
    {
        using var world = Portrait(1, out var camera, out var gm);
        Assert.Same(camera, gm.mainCam);
        var shopUi = new GameObject("ShopUI");
        gm.mainSceneUI = shopUi;
        var scene = DesignerScene.Build(new Vector3(0f, 0f, 400f), gm);
        var m = scene.manager;
        world.Step(1);

        gm.StartIceCreamDesign();
        world.RunFor(1.2f);
        Assert.True(scene.canvas.gameObject.activeSelf);
        Assert.False(shopUi.activeSelf);
        Assert.Equal(1, m.level);
        Assert.Equal(m.camPosition!.position, camera.transform.position);
        Assert.Equal(80f, camera.fieldOfView);
        Assert.True(m.tutorials[0].activeSelf);
        Assert.NotNull(m.orderImg!.sprite);

        var tap = scene.controls.tapButtons[0].gameObject;
        // The press is held instead of clicked, because pouring has to go on over many frames. It
        // ends when the first target amount is reached or the machine reports completion, and 30
        // seconds without either fails the test.
        world.PressPointer(Centre(tap));
        Assert.True(world.RunUntil(() => m.curTargets[0] >= m.Targets[0] || scene.rig.machine.iceCreamCompleted, 30f));
        world.ReleasePointer();
        world.Step(2);
        Assert.False(m.tutorials[0].activeSelf);
        Assert.False(scene.rig.dispenser.IsPouring);
        Assert.True(m.completeOrderBtn!.activeSelf);
        Assert.True(m.percentage > 85f);

        Click(world, m.completeOrderBtn);
        Assert.True(m.matchPanel!.activeSelf);
        world.RunFor(4.5f);
        Assert.True(gm.doesIceCreamMatch);
        Assert.True(m.nextButton!.activeSelf);
        Assert.All(m.matchStars, s => Assert.True(s.GetChild(1).gameObject.activeSelf));
        Assert.StartsWith("Match ", m.matchLabel!.text);

        Click(world, m.nextButton);
        // Checked before more time runs: the click alone must have put the cone on the tray, while
        // the return to the shop gets two more seconds.
        Assert.Same(scene.rig.tray, scene.rig.cone.parent);
        world.RunFor(2f);
        Assert.True(shopUi.activeSelf);
        Assert.False(scene.canvas.gameObject.activeSelf);
        Assert.True(world.Store.HasKey(IceCreamStorage.KEY_ICE_CREAM_MESH));
        Assert.Equal(0, world.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void TheBotServesItsMatchAndTheShopComesBackWithTheDayTimerRunning()
    {
        using var world = Portrait(14, out _, out var gm);
        gm.saveFile.currentDay = 14;
        gm.isDayCycleUnlocked = true;
        gm.currentDaySlider = new GameObject("DaySlider").AddComponent<Slider>();
        var scene = DesignerScene.Build(new Vector3(0f, 0f, 400f), gm);
        world.Step(1);
        gm.CalculateDay();
        world.RunFor(1.3f);
        // The 1.3 seconds since CalculateDay count as one tick. The value must stay at 1 while the
        // designer is open and just after it closes, and reach 2 only after one more second in the
        // shop.
        Assert.Equal(1, gm.saveFile.currentTimeElapsed);

        gm.StartIceCreamDesign();
        world.RunFor(1.2f);
        Assert.True(scene.manager.proceduralLvl);
        Assert.Equal(1, gm.saveFile.currentTimeElapsed);
        var bot = scene.manager.gameObject.AddComponent<DesignerAutoplay>();
        bot.manager = scene.manager;
        bot.serveResult = true;
        bot.Begin();
        Assert.True(world.RunUntil(() => bot.phase == DesignerAutoplay.Phase.Served, 40f));
        Assert.Equal(1, gm.saveFile.currentTimeElapsed);
        world.RunFor(DesignerAutoplay.ServeSeconds + 0.4f);
        Assert.True(gm.doesIceCreamMatch);
        Assert.False(scene.canvas.gameObject.activeSelf);
        Assert.Same(scene.rig.tray, scene.rig.cone.parent);
        Assert.Equal(1, gm.saveFile.currentTimeElapsed);
        world.RunFor(1f);
        Assert.Equal(2, gm.saveFile.currentTimeElapsed);
    }
}
