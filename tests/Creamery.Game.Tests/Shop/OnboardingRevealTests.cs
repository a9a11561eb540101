/*
 * Runs one reveal test over four kinds of interaction point. Build sets up the world that a kind
 * needs and returns it as a Revealed, which hides the differences between the fixtures. The test
 * then calls UnlockForOnboarding and samples the scale at the start, after 0.4 s and after 0.85 s,
 * before it looks at the arrow and the quest pointer.
 */
using Creamery.Game;
using Creamery.Game.Tests.Core;
using Creamery.Game.Tests.Upgrades;

namespace Creamery.Game.Tests.Shop;

/// <summary>
/// The onboarding reveal of each kind of point: it grows in over 0.8 s (a pantry and an upgrade centre only in
/// height with a bounce, a selling point and a zone's pay spot evenly with an overshoot), its arrow comes on and
/// the quest pointer points at it.
/// </summary>
public class OnboardingRevealTests
{
    /// <summary>
    /// The transform that grows is kept apart from the point, because a zone scales its unlock
    /// section and not itself. The owner is the fixture behind the world, so disposing the record
    /// tears down the whole setup.
    /// </summary>
    private sealed record Revealed(IDisposable owner, TestWorld tw, InteractionPoint point, Transform grows) : IDisposable
    {
        public void Dispose() => owner.Dispose();
    }

    private static Revealed Build(string kind)
    {
        switch (kind)
        {
            case "pantry":
            {
                var f = new ShopLoopFixture();
                f.AddQuestPointer();
                var pantry = PantryContent.Build(null);
                f.tw.Step();
                // An uneven scale shows that the reveal returns to the point's own size and not
                // simply to one. It is set after the first step and before the point is hidden.
                pantry.transform.localScale = new Vector3(1.5f, 1f, 1.5f);
                // Hidden first, so that the later activeSelf check proves the reveal switched the
                // point on.
                pantry.gameObject.SetActive(false);
                return new Revealed(f, f.tw, pantry, pantry.transform);
            }
            case "upgrade centre":
            {
                var f = new ProgressionFixture();
                var centre = UpgradeCenterContent.Build(new GameObject("Shop").transform);
                f.gm.questPointer = new GameObject("QuestPointer").AddComponent<QuestPointer>();
                centre.gameObject.SetActive(false);
                return new Revealed(f, f.test, centre, centre.transform);
            }
            case "selling point":
            {
                var f = new ShopLoopFixture();
                f.AddQuestPointer();
                var sp = f.Table(Vector3.Zero, stock: 2);
                f.tw.Step();
                sp.gameObject.SetActive(false);
                return new Revealed(f, f.tw, sp, sp.transform);
            }
            case "zone":
            {
                var shop = new AuthoredShop(s => s.SetInt("Onboarding_Basic", 1));
                var area = shop.Area(1);
                return new Revealed(shop, shop.tw, area, area.unlockSection!.transform);
            }
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    // kind, full scale (x, z; y is 1), grows only in height, range of the height after 0.4 s
    [InlineData("pantry", 1.5f, 1.5f, true, 0.70f, 0.85f)]
    [InlineData("upgrade centre", 1f, 1f, true, 0.05f, 1.01f)]
    [InlineData("selling point", 1f, 1f, false, 1.0f, 1.1f)]
    [InlineData("zone", 1f, 1f, false, 1.0f, 1.1f)]
    public void TheRevealGrowsThePointInWithItsArrowAndPointer(string kind, float x, float z, bool heightOnly, float midLow, float midHigh)
    {
        using var r = Build(kind);
        var full = new Vector3(x, 1f, z);

        r.point.UnlockForOnboarding();
        Assert.True(r.point.gameObject.activeSelf);
        Assert.True(r.grows.gameObject.activeSelf);
        // Checked before any time passes: a height-only reveal keeps its width and depth from the
        // first moment, while the others start from nothing.
        Assert.Equal(heightOnly ? new Vector3(x, 0f, z) : Vector3.Zero, r.grows.localScale);

        r.tw.RunFor(0.4f);
        var mid = r.grows.localScale;
        // Halfway through the 0.8 s, the even kinds are already at or above full size because of
        // their overshoot, so their range starts at 1.0.
        Assert.InRange(mid.Y, midLow, midHigh);
        if (heightOnly)
        {
            Assert.Equal(x, mid.X);
            Assert.Equal(z, mid.Z);
        }
        else
        {
            Assert.Equal(mid.Y, mid.X);
            Assert.Equal(mid.Y, mid.Z);
        }

        // Brings the total to 0.85 s, just past the end of the growth, where the scale must match
        // exactly.
        r.tw.RunFor(0.45f);
        Assert.Equal(full, r.grows.localScale);
        Assert.True(r.point.onboardingArrow!.activeSelf);
        var pointer = GameManager.Instance.questPointer;
        Assert.True(pointer.gameObject.activeSelf);
        Assert.Same(r.point.questPointerTarget, pointer.currentTarget);
    }
}
