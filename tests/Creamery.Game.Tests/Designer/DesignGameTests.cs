/*
 * Checks a whole cream design: a level is loaded, taps pour strands onto a cone, and the result is
 * scored, retried or delivered. DesignerFixture wires the manager, the dispenser rig and the
 * panels, and the tests drive time by frames or seconds. Pouring raises curTargets per tap, and
 * the percentage compares those counts with the level's Targets. compeleteOrder then turns that
 * percentage into stars, a match flag and either the next or the retry button.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class DesignGameTests
{
    [Fact]
    public void LoadingALevelSetsItsTargetsShapeAndAZeroCountAndPlacesTheTarget()
    {
        using var f = new DesignerFixture();
        f.Load(4);
        var m = f.manager;
        // Levels count from 1 and the level list from 0, so level 4 reads entry 3, and levelId
        // holds that index.
        var authored = m._levelConfig!.levelData[3];
        Assert.Equal(4, m.level);
        Assert.Equal(3, m.levelId);
        Assert.Same(authored.flavorTargets, m.Targets);
        Assert.Equal(new int[3], m.curTargets);
        Assert.Equal(authored.flavorTargets.Sum(), m.maxXp);
        Assert.Same(m._iceCreamConfig!.iceCreamData[authored.iceCreamType].stackRadii, f.rig.machine.stackRadii);
        Assert.NotNull(m.spawnedRef);
        Assert.Equal(m.targetIcecreamPosition!.position, m.spawnedRef!.transform.position);
        var parts = m.spawnedRef.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(authored.targetMaterials.materialList.Count, parts.Length);
        Assert.All(parts, r => Assert.False(r.castShadows || r.receiveShadows));
        Assert.False(m.proceduralLvl);
    }

    [Fact]
    public void AControllerWiredAfterItWokeStillFindsItsContent()
    {
        using var f = new DesignerFixture();
        var late = new GameObject("LateManager").AddComponent<iceCreamManager>();
        late.dispenerScript = f.rig.dispenser;
        // The link back is cleared first, so finding it set afterwards proves that ReInit makes
        // it. The dispenser itself is assigned after AddComponent, too late for anything done at
        // wake-up.
        f.rig.dispenser.iceCreamManagerScript = null;
        late.ReInit(6);
        Assert.Same(late, f.rig.dispenser.iceCreamManagerScript);
        Assert.Equal(12, late.iceCreams.Length);
        Assert.NotNull(late.spawnedRef);
        Assert.Equal(late._levelConfig!.levelData[5].flavorTargets, late.Targets);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(9, false, true)]
    [InlineData(5, false, false)]
    public void TutorialHintsShowOnLevelsOneAndNineAndTheFirstPressHidesThem(int level, bool hint0, bool hint1)
    {
        using var f = new DesignerFixture();
        f.Load(level);
        Assert.Equal(hint0, f.manager.tutorials[0].activeSelf);
        Assert.Equal(hint1, f.manager.tutorials[1].activeSelf);
        f.manager.startPouring(2);
        Assert.False(f.manager.tutorials[0].activeSelf || f.manager.tutorials[1].activeSelf);
    }

    [Fact]
    public void OneFlavourCountsEveryEmissionForItsTap()
    {
        using var f = new DesignerFixture();
        f.Load(1);
        f.manager.startPouring(1);
        f.Frames(120);
        f.manager.stopPouring(1);
        f.Frames(1);
        Assert.True(f.Emitted > 100);
        Assert.Equal(new[] { 0, f.Emitted, 0 }, f.manager.curTargets);
        Assert.Equal(f.manager.curXp / (float)f.manager.maxXp, f.levelProgressBar.fillAmount, 5);
        // The progress count is read before a frame's emission is added, so it may trail the
        // emitted number by up to 2.
        Assert.InRange(f.manager.curXp, f.Emitted - 2, f.Emitted);
    }

    [Fact]
    public void TwoFlavoursCountOneUnitEachForEveryOtherEmission()
    {
        using var f = new DesignerFixture();
        f.Load(9);
        f.manager.startPouring(0);
        f.manager.startPouring(2);
        // An odd number of frames matters. A pair is counted at its first emission, so 121
        // emissions would give (121 + 1) / 2 = 61 for each tap, and the run then ends on a frame
        // that has just counted.
        f.Frames(121);
        int emitted = f.Emitted;
        Assert.True(emitted > 100);
        Assert.Equal((emitted + 1) / 2, f.manager.curTargets[0]);
        Assert.Equal((emitted + 1) / 2, f.manager.curTargets[2]);
        Assert.Equal(0, f.manager.curTargets[1]);
        // the count is read before the frame's emission, so it trails the last pair by one frame
        Assert.Equal(f.manager.curTargets[0] + f.manager.curTargets[2] - 2, f.manager.curXp);
    }

    [Fact]
    public void TheRadiusProgramEndsThePourOffersCompletionAndRefusesFurtherTaps()
    {
        using var f = new DesignerFixture();
        f.Load(1);
        f.manager.startPouring(0);
        Assert.True(f.world.RunUntil(() => f.rig.machine.iceCreamCompleted, 30f, DesignerFixture.Emission));
        Assert.False(f.rig.dispenser.IsPouring);
        Assert.True(f.completeOrderBtn.activeSelf);
        int rotations = f.rig.dispenser.dispenserRotations;
        // The dispenser turns once for each step from one radius to the next, so n radii take n -
        // 1 turns.
        Assert.Equal(f.rig.machine.stackRadii.Count - 1, rotations);
        int strands = f.rig.dispenser.strands.Count;
        int poured = f.manager.curTargets[0];
        f.manager.startPouring(1);
        f.Frames(50);
        Assert.Equal(strands, f.rig.dispenser.strands.Count);
        Assert.Equal(poured, f.manager.curTargets[0]);
        Assert.Equal(0, f.manager.curTargets[1]);
    }

    [Fact]
    public void TheCompleteOrderControlAppearsOnlyPastNinetyPercentAndStays()
    {
        using var f = new DesignerFixture();
        f.Load(1);
        f.manager.startPouring(0);
        // Checks before each frame while progress is still at or below 0.9, so a control shown too
        // early is caught. Once the loop ends, the frame that crossed the limit must have shown
        // it.
        while (f.manager.progress <= 0.9f)
        {
            Assert.False(f.completeOrderBtn.activeSelf);
            f.Frames(1);
        }
        Assert.True(f.completeOrderBtn.activeSelf);
        f.manager.stopPouring(0);
        f.Frames(10);
        Assert.True(f.completeOrderBtn.activeSelf);
    }

    [Theory]
    [InlineData(new[] { 100, 0, 0 }, new[] { 100, 0, 0 }, 100f)]
    [InlineData(new[] { 300, 0, 0 }, new[] { 100, 100, 0 }, 50f)]   // over-pouring counts as the target, no more
    [InlineData(new[] { 300, 50, 0 }, new[] { 100, 100, 0 }, 75f)]
    [InlineData(new[] { 0, 80, 999 }, new[] { 0, 100, 0 }, 80f)]    // taps without a target are ignored
    [InlineData(new[] { 10, 20, 30 }, new[] { 40, 40, 40 }, 50f)]
    public void MatchIsTheAverageCappedShareOfEveryTargetedTap(int[] poured, int[] targets, float expected)
    {
        // Each tap with a target gives its poured share, capped at 100, and the shares are
        // averaged. For 10, 20 and 30 against 40 each, that is 25, 50 and 75, so 50. In the fourth
        // case only the middle tap has a target, so the result is 80 and the 999 is left out.
        Assert.Equal(expected, iceCreamManager.MatchPercentage(poured, targets), 3);
    }

    [Theory]
    [InlineData(100f, 3)]
    [InlineData(85.01f, 3)]
    [InlineData(85f, 2)]
    [InlineData(60.01f, 2)]
    [InlineData(60f, 1)]
    [InlineData(0f, 1)]
    public void StarsChangeJustAboveEightyFiveAndSixty(float percentage, int stars)
    {
        // Both limits are exclusive: exactly 85 still gives 2 stars and exactly 60 gives 1.
        Assert.Equal(stars, iceCreamManager.StarsFor(percentage));
    }

    [Theory]
    [InlineData(85f, 2, false, "Match 90%")]
    [InlineData(85.01f, 3, true, "Match 90%")]
    [InlineData(40f, 1, false, "Match 45%")]
    [InlineData(98f, 3, true, "Match 100%")]
    public void TheResultPanelLightsTheStarsCountsUpAndOffersNextOnlyForAMatch(float percentage, int stars, bool match, string label)
    {
        using var f = new DesignerFixture();
        f.Load(2);
        // Starts at the opposite of the expected result, so the flag must really be written.
        f.gm.doesIceCreamMatch = !match;
        f.manager.percentage = percentage;
        f.manager.compeleteOrder();
        Assert.False(f.manager.designPanel!.activeSelf);
        Assert.True(f.manager.matchPanel!.activeSelf);
        // The wait grows with the result: 0.02 seconds per percent and 0.4 per star, plus fixed
        // amounts. For 98 percent and 3 stars it is 0.2 + 1.96 + 1.2 + 1.2 = 4.56 seconds.
        f.world.RunFor(0.2f + percentage * 0.02f + 0.4f * stars + 1.2f, TestWorld.FrameTime);
        Assert.Equal(stars, f.LitStars);
        Assert.Equal(stars, f.manager.stars);
        Assert.Equal(stars, f.world.World.Haptics.Count(HapticKind.MediumImpact));
        Assert.Equal(match, f.gm.doesIceCreamMatch);
        Assert.Equal(match, f.gm.saveFile.doesIceCreamMatch);
        Assert.Equal(match, f.nextButton.activeSelf);
        Assert.Equal(!match, f.retryButton.activeSelf);
        Assert.Equal(Vector3.One, (match ? f.nextButton : f.retryButton).transform.localScale);
        // The label and bar show 5 more than the score, capped at 100, so 85 reads as 90 and 98 as
        // 100. Stars and the match use the raw percentage, which is why 85 and 85.01 share a label
        // but not a result.
        Assert.Equal(label, f.matchLabel.text);
        Assert.Equal(Math.Min(1f, (percentage + 5f) / 100f), f.matchProgressBar.fillAmount, 3);
    }

    [Fact]
    public void OverPouringOneFlavourStillLeavesTheOtherTapShortOfAMatch()
    {
        using var f = new DesignerFixture();
        f.Load(4);
        f.manager.startPouring(0);
        f.world.RunUntil(() => f.rig.machine.iceCreamCompleted, 30f, DesignerFixture.Emission);
        Assert.True(f.manager.curTargets[0] > f.manager.Targets[0]);
        // Tap 0 is over its target and capped at 100, while the other targeted tap is at 0, which
        // averages to 50.
        Assert.InRange(f.manager.percentage, 49.9f, 50.1f);
        f.manager.compeleteOrder();
        f.world.RunFor(4f);
        Assert.False(f.gm.doesIceCreamMatch);
        Assert.True(f.retryButton.activeSelf);
    }

    [Fact]
    public void RetryClearsTheAttemptWithItsParticlesAndLoadsTheSameDayAgain()
    {
        using var f = new DesignerFixture(day: 3);
        f.Load(-1);
        f.manager.startPouring(0);
        f.Frames(60);
        f.manager.stopPouring(0);
        f.Frames(20);
        // Copied into arrays before the retry, because the manager's own lists are emptied by it.
        // The two checks below rule out empty arrays, on which Assert.All would pass without
        // testing anything.
        var strands = f.manager.creamStrands.ToArray();
        var particles = f.rig.dispenser.strands.SelectMany(s => s.Particles).ToArray();
        var target = f.manager.spawnedRef;
        Assert.NotEmpty(strands);
        Assert.NotEmpty(particles);
        f.gm.RetryIceCream();
        f.Frames(1);
        // the attempt's particles go with it, so designs do not pile them up
        Assert.All(particles, p => Assert.False(Object.IsAlive(p)));
        Assert.Empty(f.world.World.FindObjectsOfType<CreamParticle>());
        // RetryIceCream is given no level, so 3 has to come from the day the fixture was set to.
        Assert.Equal(3, f.manager.level);
        Assert.Empty(f.manager.creamStrands);
        Assert.Empty(f.manager.materialData.materialList);
        Assert.All(strands, s => Assert.False(Object.IsAlive(s)));
        Assert.False(Object.IsAlive(target));
        Assert.Equal(new int[3], f.manager.curTargets);
        Assert.Equal(0f, f.levelProgressBar.fillAmount);
        Assert.False(f.completeOrderBtn.activeSelf);
    }

    [Fact]
    public void DeliveringServesTheConeWithItsStrandsOntoTheTray()
    {
        using var f = new DesignerFixture();
        f.Load(1);
        f.manager.startPouring(0);
        f.Frames(100);
        f.manager.stopPouring(0);
        f.Frames(30);
        var strandNodes = f.manager.creamStrands.Select(s => s.transform).ToArray();
        var world0 = strandNodes[0].position;
        f.manager.deliverOrder();
        Assert.All(strandNodes, s => Assert.Same(f.rig.cone, s.parent));
        Assert.All(strandNodes, s => Assert.False(s.GetComponent<CreamSkin>()!.enabled));
        Assert.True(Vector3.Distance(world0, strandNodes[0].position) < 1e-4f);
        Assert.Same(f.rig.tray, f.rig.cone.parent);
        // Half a second lets the cone's move to the tray finish before its final place and scale
        // are read.
        f.world.RunFor(0.5f);
        Assert.True(Vector3.Distance(new Vector3(-18f, 0f, 0f), f.rig.cone.localPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.4824f), f.rig.cone.localScale) < 1e-4f);
        Assert.Equal(3, f.rig.dispenser.transform.childCount);
    }

    [Fact]
    public void ANewAttemptRightAfterServingPutsTheConeBackUnderTheDispenser()
    {
        using var f = new DesignerFixture();
        var stand = f.rig.cone.parent;
        f.Load(1);
        f.manager.startPouring(0);
        f.Frames(40);
        f.manager.stopPouring(0);
        f.manager.deliverOrder();
        // Three frames leave the cone partway to the tray. The half second after ReInit is long
        // enough for that move to finish if it had not been stopped, so a leftover one would show
        // up in the position or scale.
        f.Frames(3);
        f.manager.ReInit(1);
        f.world.RunFor(0.5f);
        Assert.Same(stand, f.rig.cone.parent);
        Assert.Equal(Vector3.Zero, f.rig.cone.localPosition);
        Assert.Equal(Vector3.One, f.rig.cone.localScale);
        Assert.Equal(0, f.rig.cone.childCount);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(5, 2, false)]
    public void TheTwoKindsVariantPicksTheKindByPanelAndMatchesOnlyTheNormalKind(int panel, int level, bool poop)
    {
        using var f = new DesignerFixture();
        f.gm.isPoopScene = true;
        var snap = KindSelector(6);
        // Of the six panels, 0 and 2 pick level 1 while 3 and 5 pick level 2, so the cases cover
        // both ends and both sides of the boundary in the middle.
        snap.JumpToPanel(panel);
        f.Frames(1);
        Assert.Equal(panel, snap.NearestPanelIndex);
        f.manager.scrollSnap = snap;
        f.manager.poopSelectionPanel = new GameObject("Kinds panel");
        f.manager.flavorButtons = new GameObject("Taps");
        // Starts hidden while the kinds panel starts shown, so the checks can see
        // LoadPoopLevelData swap them.
        f.manager.flavorButtons.SetActive(false);
        f.manager.LoadPoopLevelData(0);
        Assert.Equal(level, f.manager.level);
        Assert.Equal(poop, f.gm.isPoopIceCream);
        Assert.False(f.manager.poopSelectionPanel.activeSelf);
        Assert.True(f.manager.flavorButtons.activeSelf);
        f.manager.compeleteOrder();
        f.world.RunFor(1f);
        Assert.Equal(!poop, f.gm.doesIceCreamMatch);
        // Next is offered for both kinds here, although one of them leaves the match flag false.
        Assert.True(f.nextButton.activeSelf);
    }

    /// <summary>A snapping view of <paramref name="pages"/> pages side by side on a canvas.</summary>
    private static ScrollSnap KindSelector(int pages)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<CanvasScaler>();
        var view = new GameObject("Kinds");
        view.transform.SetParent(canvas.transform, false);
        view.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 400));
        view.AddComponent<Image>();
        var content = new GameObject("Content");
        content.transform.SetParent(view.transform, false);
        // The content is as wide as its pages together, 600 * 6 = 3600 for six, and the view is
        // 600 wide, so one page fits at a time.
        var rect = content.AddComponent<RectTransform>().Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(600 * pages, 0));
        content.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < pages; i++)
        {
            var page = new GameObject("Kind" + i);
            page.transform.SetParent(content.transform, false);
            page.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 400));
            page.AddComponent<Image>();
        }
        var snap = view.AddComponent<ScrollSnap>();
        snap.content = rect;
        return snap;
    }
}
