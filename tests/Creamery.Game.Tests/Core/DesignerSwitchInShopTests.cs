/*
 * Runs the authored shop in a headless world and checks that its error list stays empty, once
 * across a switch to the designer and back, and once over thirty seconds of a new shop.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class DesignerSwitchInShopTests
{
    [Fact]
    public void TheShopSwitchesToItsDesignerAndBackWithoutAFault()
    {
        using var shop = new AuthoredShop(AuthoredShop.AllStepsDone);
        var gm = shop.gm;
        shop.tw.RunFor(1f);

        gm.StartIceCreamDesign();
        shop.tw.RunFor(1.5f);
        Assert.True(gm.iceCreamSceneUI!.activeSelf);
        Assert.False(gm.mainSceneUI!.activeSelf);
        // By now the camera must have landed on the designer's own pose, within a hundredth of a
        // unit.
        Assert.True(Vector3.Distance(gm.iceCreamManager!.camPosition!.position, gm.mainCam.transform.position) < 0.01f);

        gm.ReturnToGameplay();
        shop.tw.RunFor(1.5f);
        Assert.False(gm.iceCreamSceneUI.activeSelf);
        Assert.True(gm.mainSceneUI.activeSelf);
        Assert.Equal(30f, gm.mainCam.fieldOfView, 3);
        Assert.Empty(shop.tw.Errors);
    }

    [Fact]
    public void HalfAMinuteOfANewShopRunsWithoutAFault()
    {
        using var shop = new AuthoredShop();
        shop.tw.RunFor(30f);
        Assert.Empty(shop.tw.Errors);
    }
}
