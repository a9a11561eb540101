/*
 * Checks how stored integers become the game manager's onboarding flags and character model index.
 * Each test writes to the store of a small shop fixture and then calls ReadOnboardingFlags itself
 * before it looks at the manager.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class OnboardingFlagTests
{
    /// <summary>
    /// The upgrade key set to 1 raises two flags, its own and the day cycle's. The rows with 2 and
    /// -1 show that a value other than zero is not enough.
    /// </summary>
    [Theory]
    [InlineData("Onboarding_Basic", 1, true, false, false, false)]
    [InlineData("Onboarding_Zone", 1, false, true, false, false)]
    [InlineData("Onboarding_Upgrade", 1, false, false, true, true)]
    [InlineData("Onboarding_Upgrade", 2, false, false, false, false)]
    [InlineData("Onboarding_Basic", -1, false, false, false, false)]
    [InlineData("SomethingElse", 1, false, false, false, false)]
    public void AFlagCountsAsSetOnlyWhenItsStoredValueIsOne(string key, int stored, bool basic, bool zone, bool upgrade, bool dayCycle)
    {
        using var shop = new ShopFixture();
        shop.Store.SetInt(key, stored);

        shop.gm.ReadOnboardingFlags();

        Assert.Equal(basic, shop.gm.isOnboardingDone);
        Assert.Equal(zone, shop.gm.isZoneUnlockOnboardingDone);
        Assert.Equal(upgrade, shop.gm.isUpgradeOnboardingDone);
        Assert.Equal(dayCycle, shop.gm.isDayCycleUnlocked);
    }

    [Fact]
    public void UnlockingTheDayCycleAlsoMarksTheUpgradeOnboardingAfterARestart()
    {
        var first = new ShopFixture();
        first.Store.SetInt(GameManager.KEY_DAYCYCLEUNLOCK, 1);

        // Passing the first fixture carries its store over, so the key written there is what the
        // restarted manager reads.
        using var restarted = new ShopFixture(first);
        restarted.gm.ReadOnboardingFlags();

        Assert.True(restarted.gm.isDayCycleUnlocked);
        Assert.True(restarted.gm.isUpgradeOnboardingDone);
        Assert.False(restarted.gm.isOnboardingDone);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void CharacterModelIsReadFromItsKeyDefaultingToTheFirst(bool stored, int expected)
    {
        using var shop = new ShopFixture();
        // Without the key the index must come out as 0.
        if (stored) shop.Store.SetInt("CharacterModel", 1);

        shop.gm.ReadOnboardingFlags();

        Assert.Equal(expected, shop.gm.characterModelsIndex);
    }
}
