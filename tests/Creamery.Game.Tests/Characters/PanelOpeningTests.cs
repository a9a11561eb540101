using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class PanelOpeningTests
{
    private static CharacterFixture WithPanels()
    {
        var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        var canvas = UiBuild.ScreenCanvas("Canvas").transform;
        f.gm.upgradePanel = UpgradePanelContent.BuildGeneralPanel(canvas);
        f.gm.customerUpgradePanel = UpgradePanelContent.BuildCustomerPanel(canvas);
        f.gm.onlineShopUpgradePanel = UpgradePanelContent.BuildOnlineShopPanel(canvas);
        f.gm.upgradePanel.gameObject.SetActive(false);
        f.gm.customerUpgradePanel.gameObject.SetActive(false);
        f.gm.onlineShopUpgradePanel.gameObject.SetActive(false);
        f.gm.joystick = new GameObject("Joystick").AddComponent<Joystick>();
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnteringAnUpgradeCentreOpensItsPanelAndDropsTheTouch(bool customers)
    {
        using var f = WithPanels();
        var root = new GameObject("Centre").transform;
        root.position = new Vector3(6f, 0f, 0f);
        var centre = UpgradeCenterContent.Build(root, customers);
        f.tw.Step();

        f.player.transform.position = centre.npcDestination.position; // the pad in front of the kiosk
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == centre, 1f));
        f.tw.Step();
        Assert.False(f.player.canMove);
        Assert.False(f.gm.joystick.gameObject.activeSelf);
        Assert.Equal(customers, f.gm.customerUpgradePanel.gameObject.activeSelf);
        Assert.Equal(!customers, f.gm.upgradePanel.gameObject.activeSelf);
        f.tw.RunFor(0.15f);
        Assert.True(f.player.canMove);
    }

    [Fact]
    public void StandingStillInABoughtOnlineShopOpensItsPanelOnceAfterHalfASecond()
    {
        using var f = WithPanels();
        var root = new GameObject("ShopRoot").transform;
        root.position = new Vector3(-6f, 0f, 0f);
        var shop = OnlineShopContent.Build(root, new OnlineShopData { isUnlocked = true, maxCapacity = 50 });
        f.tw.Step();

        f.player.transform.position = shop.transform.TransformPoint(new Vector3(0f, 0f, 0.9f));
        Assert.True(f.tw.RunUntil(() => f.player.currentInteractionPoint == shop, 1f));
        f.tw.RunFor(0.3f);
        Assert.False(f.gm.onlineShopUpgradePanel.gameObject.activeSelf);
        f.tw.RunFor(0.4f);
        Assert.True(f.gm.onlineShopUpgradePanel.gameObject.activeSelf);
        Assert.True(shop.isUpgrading);
    }

    [Fact]
    public void AFingerOnTheScreenKeepsTheOnlineShopPanelShut()
    {
        using var f = WithPanels();
        var root = new GameObject("ShopRoot").transform;
        root.position = new Vector3(-6f, 0f, 0f);
        var shop = OnlineShopContent.Build(root, new OnlineShopData { isUnlocked = true, maxCapacity = 50 });
        f.tw.Step();
        f.tw.PressPointer(f.tw.JoystickPointerPosition); // the finger is down before the player arrives
        f.tw.Step();
        f.player.transform.position = shop.transform.TransformPoint(new Vector3(0f, 0f, 0.9f));
        f.tw.RunFor(1.5f);
        Assert.True(f.player.isTouching);
        Assert.Same(shop, f.player.currentInteractionPoint);
        Assert.False(f.gm.onlineShopUpgradePanel.gameObject.activeSelf);
    }
}
