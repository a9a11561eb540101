/*
 * Drives DesignerControls through the events of its buttons and checks the effects on the manager,
 * dispenser, haptics and save store. Bound wires a control holder to a fresh DesignerFixture and
 * returns both; each test then loads a level before touching a button. Time moves only when a test
 * steps the fixture or its world, so checks straight after a click see what the handler did at
 * once.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class DesignerControlsTests
{
    private static (DesignerFixture f, DesignerControls controls) Bound()
    {
        var f = new DesignerFixture();
        var holder = new GameObject("DesignerUI");
        // Kept inactive until the end, so the controls become active with the manager, arrays and
        // buttons already in place.
        holder.SetActive(false);
        var controls = holder.AddComponent<DesignerControls>();
        controls.manager = f.manager;
        controls.tapButtons = new PointerEvents[3];
        controls.tapButtonImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var button = new GameObject("Tap" + i);
            button.transform.SetParent(holder.transform, false);
            controls.tapButtons[i] = button.AddComponent<PointerEvents>();
            controls.tapButtonImages[i] = button.AddComponent<Image>();
        }
        controls.completeOrderButton = new GameObject("Complete").AddComponent<Button>();
        controls.nextButton = new GameObject("Next").AddComponent<Button>();
        controls.retryButton = new GameObject("Retry").AddComponent<Button>();
        holder.SetActive(true);
        return (f, controls);
    }

    [Fact]
    public void HoldingATapButtonPoursItsTapWithALightPulseEverySecond()
    {
        var (f, controls) = Bound();
        // Deconstructing the tuple does not dispose anything; this local ends the fixture's world
        // when the test leaves.
        using var _ = f;
        f.Load(4);
        controls.tapButtons[1].onPointerDown.Invoke();
        // 75 frames of 0.02 s are 1.5 s: room for a pulse at the press and one a second later, but
        // not for a third.
        f.Frames(75);
        Assert.True(f.rig.dispenser.IsPouring);
        Assert.True(f.manager.curTargets[1] > 60);
        Assert.Equal(0, f.manager.curTargets[0]);
        Assert.Equal(2, f.world.World.Haptics.Count(HapticKind.LightImpact));

        controls.tapButtons[1].onPointerUp.Invoke();
        f.Frames(100);
        Assert.False(f.rig.dispenser.IsPouring);
        Assert.Equal(2, f.world.World.Haptics.Count(HapticKind.LightImpact));
    }

    [Fact]
    public void TapButtonsTakeTheButtonColoursOfTheLevelsFlavours()
    {
        var (f, controls) = Bound();
        using var _ = f;
        f.Load(5);
        var table = f.rig.dispenser._flavorConfig.flavorData;
        var flavors = f.manager.levelFlavors;
        for (int i = 0; i < 3; i++) Assert.Equal(table[flavors[i]].tapBtnColor, controls.tapButtonImages[i].color);
    }

    [Fact]
    public void NextServesTheConeThenReturnsToTheShopAndRetryStartsTheDayAgain()
    {
        var (f, controls) = Bound();
        using var _ = f;
        f.Load(1);
        f.manager.enabled = true;
        controls.tapButtons[0].onPointerDown.Invoke();
        f.Frames(60);
        controls.tapButtons[0].onPointerUp.Invoke();
        f.Frames(20);
        controls.completeOrderButton!.onClick.Invoke();
        Assert.True(f.manager.matchPanel!.activeSelf);

        controls.nextButton!.onClick.Invoke();
        Assert.Same(f.rig.tray, f.rig.cone.parent);
        Assert.True(f.manager.enabled);
        // The click puts the cone on the tray at once, but the manager stays enabled for the
        // serving time; the extra 0.1 s carries the run past its end.
        f.world.RunFor(DesignerControls.ServeSeconds + 0.1f);
        Assert.False(f.manager.enabled);
        Assert.True(f.world.Store.HasKey(IceCreamStorage.KEY_ICE_CREAM_MESH));

        // Taken before the retry, so the check below concerns the old target.
        var target = f.manager.spawnedRef;
        controls.retryButton!.onClick.Invoke();
        f.Frames(1);
        Assert.False(Object.IsAlive(target));
        Assert.NotSame(f.rig.tray, f.rig.cone.parent);
        Assert.Equal(new int[3], f.manager.curTargets);
    }
}
