/*
 * Checks how the upgrade panels open when the player arrives at an upgrade centre or at the online
 * shop, and what touch and keys do meanwhile. WithPanels builds a character world with the three
 * panels hidden and a joystick; a test then builds one place, runs a step, puts the player on it
 * and watches which panel becomes active. The centre reacts on arrival, while the online shop
 * waits for half a second of standing still without a finger on the screen.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class PanelOpeningTests
{
    private static CharacterFixture WithPanels()
    {
        // The player starts well away from the places built later, so that moving it there is a
        // real entry into the place.
        var f = new CharacterFixture(playerAt: new Vector3(0f, 0f, -10f));
        var canvas = UiBuild.ScreenCanvas("Canvas").transform;
        f.gm.upgradePanel = UpgradePanelContent.BuildGeneralPanel(canvas);
        f.gm.customerUpgradePanel = UpgradePanelContent.BuildCustomerPanel(canvas);
        f.gm.onlineShopUpgradePanel = UpgradePanelContent.BuildOnlineShopPanel(canvas);
        // The panels are hidden after being built, so an active panel later proves that the
        // interaction opened it.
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
        // Movement is locked and the joystick hidden on arrival, which drops the running touch;
        // the lock must be gone again 0.15 s later.
        Assert.False(f.player.canMove);
        Assert.False(f.gm.joystick.gameObject.activeSelf);
        // Both panels are checked against the same flag, so opening the wrong one, or both, fails.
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
        // The panel must still be shut after 0.3 s and open after 0.7 s, which brackets the half
        // second.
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
        // The wait is three times the half second that opens the panel without a finger.
        f.tw.RunFor(1.5f);
        Assert.True(f.player.isTouching);
        // The player did arrive at the shop, so the shut panel is due to the touch and not to a
        // missed entry.
        Assert.Same(shop, f.player.currentInteractionPoint);
        Assert.False(f.gm.onlineShopUpgradePanel.gameObject.activeSelf);
    }

    /// <summary>The movement keys pressed while a panel is open steer no more than a finger on the panel does.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeysPressedUnderAnOpenPanelLeaveThePlayerStanding(bool onlineShop)
    {
        using var f = WithPanels();
        var root = new GameObject("Place").transform;
        root.position = new Vector3(6f, 0f, 0f);
        InteractionPoint point;
        UpgradePanel panel;
        if (onlineShop)
        {
            point = OnlineShopContent.Build(root, new OnlineShopData { isUnlocked = true, maxCapacity = 50 });
            panel = f.gm.onlineShopUpgradePanel;
            f.tw.Step();
            f.player.transform.position = point.transform.TransformPoint(new Vector3(0f, 0f, 0.9f));
        }
        else
        {
            point = UpgradeCenterContent.Build(root, false);
            panel = f.gm.upgradePanel;
            f.tw.Step();
            f.player.transform.position = point.npcDestination.position;
        }
        // The limit of 2 s covers both places: the centre opens its panel at once, the shop only
        // after its half second.
        Assert.True(f.tw.RunUntil(() => panel.gameObject.activeSelf, 2f));
        // Entering a centre locks movement briefly, with release expected by 0.15 s. Waiting 0.3 s
        // makes sure that the open panel, and not that lock, is what stops the keys.
        f.tw.RunFor(0.3f);
        var at = f.player.transform.position;

        // The keys are held for a whole second, so a player that did obey them would move far
        // beyond the 0.05 allowed below.
        f.tw.Input.HoldAxes(0f, -1f);
        f.tw.RunFor(1f);

        Assert.False(f.player.isTouching);
        Assert.True(Vector3.Distance(at, f.player.transform.position) < 0.05f, $"walked from {at} to {f.player.transform.position}");
        Assert.Same(point, f.player.currentInteractionPoint);
        Assert.True(panel.gameObject.activeSelf);
    }
}
