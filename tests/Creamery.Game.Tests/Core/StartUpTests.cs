/*
 * Checks what the authored shop looks like right after it starts: which places are shown, how much
 * money is loaded, how the camera is set and how the start cover fades. Each test builds its own
 * AuthoredShop, passing in stored progress, a screen size or a variant where it needs one, then
 * reads the outcome from shop.gm. Tests that need time to pass advance it through shop.tw.RunFor,
 * so no real waiting is involved. AuthoredLayout reads the same layout asset separately, which
 * lets expected values follow the authored content instead of repeating its numbers.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void ANewGameHidesThePlacesNotYetRevealedAndStartsWithoutMoney()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;

        Assert.False(gm.isOnboardingDone);
        Assert.False(gm.isZoneUnlockOnboardingDone);
        Assert.False(gm.isUpgradeOnboardingDone);
        Assert.False(gm.isDayCycleUnlocked);
        Assert.False(gm.pantry.gameObject.activeSelf);
        Assert.False(shop.SecondSellingPoint.gameObject.activeSelf);
        Assert.False(shop.Area(1).unlockSection!.activeSelf);
        Assert.False(gm.upgradeCenter.gameObject.activeSelf);
        Assert.False(gm.currentDaySlider!.gameObject.activeSelf);
        Assert.True(gm.doesIceCreamMatch);
        Assert.True(gm.saveFile.doesIceCreamMatch);
        Assert.Equal(0, gm.moneyOwned);
        Assert.Equal("0", gm.coinsText.text);
        // the first selling point starts stocked so that customers can empty it
        Assert.Equal(8, shop.FirstSellingPoint.data.currentCapacity);
    }

    [Fact]
    public void AReturningPlayerFindsEveryPlaceInPlaceWithoutACameraFlight()
    {
        using var shop = new AuthoredShop(s =>
        {
            // Progress has to be in the store when the shop starts, so it is written in this
            // callback. Money is kept as text, hence SetString for a value that is later compared
            // as the number 450.
            AuthoredShop.AllStepsDone(s);
            s.SetString("MoneyOwned", "450");
        });
        var gm = shop.gm;
        var camStart = gm.mainCam.transform.position;

        // A camera flight would show as a changed position after these 1.5 seconds; comparing at
        // once could miss one that had only just begun.
        shop.tw.RunFor(1.5f);

        Assert.True(gm.isOnboardingDone && gm.isZoneUnlockOnboardingDone && gm.isUpgradeOnboardingDone && gm.isDayCycleUnlocked);
        Assert.True(gm.pantry.gameObject.activeSelf);
        Assert.True(shop.SecondSellingPoint.gameObject.activeSelf);
        Assert.True(shop.Area(1).unlockSection!.activeSelf);
        Assert.True(gm.upgradeCenter.gameObject.activeSelf);
        Assert.Equal(450, gm.moneyOwned);
        Assert.Equal(camStart, gm.mainCam.transform.position);
    }

    [Fact]
    public void TheStartCoverFadesAwayInThreeTenthsOfASecond()
    {
        using var shop = new AuthoredShop();
        var panel = shop.gm.transitionPanel;
        Assert.True(panel.gameObject.activeSelf);

        // Halfway through a 0.3 second fade the alpha should be near 0.5; the range leaves room
        // for the size of a frame.
        shop.tw.RunFor(0.15f);
        Assert.InRange(panel.color.a, 0.4f, 0.6f);

        // This brings the total to 0.35 seconds, just past the end of the fade, when the panel
        // must also be switched off and not merely transparent.
        shop.tw.RunFor(0.2f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0f, panel.color.a);
    }

    [Fact]
    public void TheStartPositionOfTheCameraIsKeptAsItsDefaultPose()
    {
        using var shop = new AuthoredShop();
        var cam = shop.gm.mainCam.transform;

        Assert.Equal(cam.position, shop.gm.defaultCamPosition.position);
        Assert.Equal(cam.eulerAngles.X, shop.gm.defaultCamPosition.eulerAngles.X, 3);
    }

    /// <summary>
    /// The bound itself does not widen: 1900 / 1000 is exactly 1.9 and adds nothing, while 1901 /
    /// 1000 adds the full 10 degrees. There is no gradual step between them, as 2400 / 1080, about
    /// 2.22, adds the same 10.
    /// </summary>
    [Theory]
    [InlineData(1000, 1900, 0f)]
    [InlineData(1000, 1901, 10f)]
    [InlineData(1080, 2400, 10f)]
    [InlineData(1080, 1920, 0f)]
    public void OnlyScreensTallerThanOnePointNineWidenTheView(int width, int height, float widened)
    {
        // The layout is read before the shop is built because Read opens and disposes a world of
        // its own.
        float authored = AuthoredLayout.Read().cameraFieldOfView;
        using var shop = new AuthoredShop(screenWidth: width, screenHeight: height);

        Assert.Equal(authored + widened, shop.gm.mainCam.fieldOfView, 3);
        Assert.Equal(shop.gm.mainCam.fieldOfView, shop.gm.defaultFOV);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void VariantsSetTheirFlagOnTheSameShop(bool vip, bool crowd, bool twoKinds)
    {
        using var shop = new AuthoredShop(variant: new ShopVariant(vip, crowd, twoKinds));

        Assert.Equal(vip, shop.gm.spawnOnlyVIPs);
        Assert.Equal(crowd, shop.gm.isGlowingScene);
        Assert.Equal(twoKinds, shop.gm.isPoopScene);
        Assert.Equal(3, shop.gm.unlockableAreas.Length);
    }

    [Fact]
    public void EveryPlaceHasItsTriggerVolumeAndGuidance()
    {
        using var shop = new AuthoredShop();
        var gm = shop.gm;
        // Area(1) and Area(2) are checked as places themselves; the loop below adds the selling
        // points and online shops of all unlockable areas.
        var places = new List<InteractionPoint> { gm.pantry, gm.cashCounter, gm.upgradeCenter, shop.Area(1), shop.Area(2) };
        foreach (var a in gm.unlockableAreas)
        {
            places.AddRange(a.sellingPoints);
            places.AddRange(a.onlineShops);
        }

        foreach (var p in places)
        {
            // Inactive children must be included, since a new game starts with places such as the
            // pantry and the upgrade centre hidden.
            var triggers = p.GetComponentsInChildren<BoxCollider>(includeInactive: true);
            Assert.Contains(triggers, c => c.isTrigger && c.gameObject.CompareTag("InteractionPoint"));
            Assert.NotNull(p.onboardingArrow);
            Assert.NotNull(p.questPointerTarget);
            Assert.NotNull(p.visibilityCollider);
            Assert.NotNull(p.npcDestination);
        }
        Assert.True(shop.world.Navigation.isBaked);
        // A spawn point passes when the baked navigation has a walkable position within 0.3 units
        // of it, so moving one off the walkable ground in the layout fails here.
        foreach (var spawn in AuthoredLayout.Read().customerSpawnPoints)
            Assert.True(shop.world.Navigation.SamplePosition(spawn, out Vector3 _, 0.3f));
    }
}

internal static class AuthoredLayout
{
    /// <summary>The authored shop layout, read in a world of its own.</summary>
    public static ShopLayout Read()
    {
        using var w = new TestWorld();
        return Resources.Load<ShopLayout>(ShopContent.LayoutPath)!;
    }
}

public class CrowdVariantTests
{
    [Fact]
    public void TheCrowdIdlesAtDifferentPhases()
    {
        using var shop = new AuthoredShop(variant: new ShopVariant(isGlowingScene: true));
        var animators = shop.gm.glowSceneNPCAnimators;

        Assert.Equal(8, animators.Length);
        // The set keeps distinct phases only. More than 4 of 8 means at least five different
        // values, so a few animators may coincide but the crowd cannot idle in unison.
        var phases = new HashSet<float>();
        foreach (var a in animators)
        {
            Assert.Equal("Idle", a.GetCurrentStateName());
            phases.Add(a.GetCurrentAnimatorStateInfo().normalizedTime);
        }
        Assert.True(phases.Count > 4);
    }
}
