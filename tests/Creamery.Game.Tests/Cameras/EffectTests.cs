/*
 * Checks the timing of small animated components: the EmojiFX stamp and badge, the starFx
 * companion and the ButtonAnimator bounce. The tests build bare objects in a TestWorld, trigger
 * them by activation or OnClick, and advance simulated time to just before and just after an
 * expected moment. Time margins are given in frames, because a change shows up on a frame and not
 * at the exact second.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Cameras;

public class EffectTests
{
    private const float Frame = TestWorld.FrameTime;

    /// <summary>
    /// The object stays inactive while its type and bursts are filled in, so nothing that runs on
    /// activation sees them unset; the test activates it. The badge is child 0, which the level
    /// complete test relies on.
    /// </summary>
    private static EmojiFX Effect(EmojiFX.fxType type, out ParticleSystem[] bursts)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var badge = new GameObject("Badge").transform;
        badge.SetParent(go.transform, false);
        var fx = go.AddComponent<EmojiFX>();
        fx.type = type;
        bursts = new[] { Burst("Burst0"), Burst("Burst1") };
        fx.lvlCompleteParticle = bursts;
        return fx;
    }

    /// <summary>A looping burst of 60 a second whose emission starts off, its object hidden.</summary>
    private static ParticleSystem Burst(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.rateOverTime = 60f;
        ps.startLifetime = 10f;
        ps.maxParticles = 200;
        ps.emissionEnabled = false;
        return ps;
    }

    [Fact]
    public void APerfectStampIsTiltedAndHidden1Point3SecondsAfterItIsShown()
    {
        using var world = new TestWorld();
        var fx = Effect(EmojiFX.fxType.perfectFx, out _);

        // The second round shows that the effect starts afresh when it is shown again after hiding
        // itself.
        for (int round = 0; round < 2; round++)
        {
            fx.gameObject.SetActive(true);
            float z = fx.transform.localEulerAngles.Z;
            // Euler angles read back as 0 to 360, so 350 becomes -10 before the range check.
            float tilt = z > 180f ? z - 360f : z;
            Assert.InRange(tilt, -15.001f, 14.001f);
            // The tilt must be a whole number of degrees.
            Assert.Equal(MathF.Round(tilt), tilt, 3);
            world.RunFor(0.2f + Frame);
            Assert.True(fx.transform.localScale.X > 1.1f);
            // With the 0.2 s and one frame already run, this stops two frames short of 1.3 s; the
            // three frames after it end one frame past.
            world.RunFor(1.3f - 0.2f - 3 * Frame);
            Assert.True(fx.gameObject.activeSelf);
            world.RunFor(3 * Frame);
            Assert.False(fx.gameObject.activeSelf);
            Assert.Equal(0f, fx.transform.localScale.X, 3);
        }
    }

    [Fact]
    public void ALevelCompleteBadgeEmitsOnlyWhileScalingInAndHides3Point2SecondsAfterItIsShown()
    {
        using var world = new TestWorld();
        var fx = Effect(EmojiFX.fxType.levelCompleteFx, out var bursts);
        var badge = fx.transform.GetChild(0);

        fx.gameObject.SetActive(true);
        world.RunFor(2 * Frame);
        Assert.All(bursts, b => Assert.True(b.emissionEnabled));
        world.RunFor(0.5f);
        Assert.All(bursts, b => Assert.False(b.emissionEnabled));
        // 60 a second for half a second
        Assert.All(bursts, b => Assert.InRange(b.emittedCount, 28, 32));
        // The bursts were created hidden, so the effect itself must have activated them, and it
        // leaves them active after emission stops so that living particles can fade.
        Assert.All(bursts, b => Assert.True(b.gameObject.activeSelf));
        Assert.Equal(0.3f, badge.localScale.X, 3);

        // The runs so far add up to three frames short of 3.2 s, where the badge has already
        // shrunk to nothing but its object is still on. Four more frames pass the mark.
        world.RunFor(3.2f - 0.5f - 5 * Frame);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(0f, badge.localScale.X, 3);
        world.RunFor(4 * Frame);
        Assert.False(fx.gameObject.activeSelf);
    }

    [Fact]
    public void ShowingAStarSwitchesOnItsCompanion()
    {
        using var world = new TestWorld();
        var go = new GameObject("Star");
        // Inactive until activeT is set, because the star switches its companion on when it is
        // activated itself.
        go.SetActive(false);
        var star = go.AddComponent<starFx>();
        star.activeT = new GameObject("Glow");
        star.activeT.SetActive(false);

        go.SetActive(true);

        Assert.True(star.activeT.activeSelf);
    }

    [Fact]
    public void TwoTapsAFractionApartRunTheActionsOnce0Point16SecondsAfterTheSecond()
    {
        using var world = new TestWorld();
        var button = new GameObject("Button").AddComponent<ButtonAnimator>();
        var runs = new List<float>();
        button.onClickEvents.AddListener(() => runs.Add(world.Clock.time));

        button.OnClick();
        world.RunFor(0.05f);
        Assert.True(button.transform.localScale.X < 1f);
        button.OnClick();
        float second = world.Clock.time;
        world.RunFor(0.5f);

        Assert.Single(runs);
        // The first tap's bounce would have ended about 0.11 s after the second tap, below this
        // window, so a run inside it shows that the second tap restarted the bounce.
        Assert.InRange(runs[0] - second, 0.16f - Frame, 0.16f + 2 * Frame);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void ASingleTapBouncesToFourFifthsAndBack()
    {
        using var world = new TestWorld();
        var button = new GameObject("Button").AddComponent<ButtonAnimator>();
        int runs = 0;
        button.onClickEvents.AddListener(() => runs++);
        // Listeners run in the order they were added, so this one must already see the first one's
        // increment.
        button.onClickEvents.AddListener(() => Assert.Equal(1, runs));

        button.OnClick();
        // Half of the 0.16 s bounce, where the scale turns round at 0.8; the action has not run
        // yet.
        world.RunFor(0.08f + Frame / 2);
        Assert.InRange(button.transform.localScale.X, 0.79f, 0.83f);
        Assert.Equal(0, runs);
        world.RunFor(0.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ABounceEndingOnAButtonGreyedOutMeanwhileRunsNothing()
    {
        using var world = new TestWorld();
        var go = new GameObject("Button");
        var control = go.AddComponent<Button>();
        var bounce = go.AddComponent<ButtonAnimator>();
        int runs = 0;
        bounce.onClickEvents.AddListener(() => runs++);

        bounce.OnClick();
        world.RunFor(0.05f);
        // The button was usable when tapped, so the bounce must look at interactable when it ends,
        // not just when it starts.
        control.interactable = false; // another purchase left this item unaffordable
        world.RunFor(0.3f);
        Assert.Equal(0, runs);

        control.interactable = true;
        bounce.OnClick();
        world.RunFor(0.3f);
        // One run and not two: the refused tap is dropped, not kept until the button is usable
        // again.
        Assert.Equal(1, runs);
    }
}
