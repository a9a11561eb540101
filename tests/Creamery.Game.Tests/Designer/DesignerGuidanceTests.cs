/*
 * Builds the designer with DesignerScene.Build, loads levels into it and checks what a player
 * would read: rules, flavour names and patterns, the result line and the kind cards. Station owns
 * the world, game manager and scene; a test makes one, calls Load, which steps one frame, and then
 * reads texts, sprites and active flags through the manager and controls. The result test also
 * pours and completes an order, while the pattern test needs no world and samples FlavourPatterns
 * directly.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

/// <summary>The designer's rules, order card, flavour marks, result reason and kind cards, on the real interface.</summary>
public class DesignerGuidanceTests
{
    private sealed class Station : IDisposable
    {
        public readonly TestWorld world = new();
        public readonly GameManager gm;
        public readonly DesignerScene scene;

        public Station(bool twoKinds = false)
        {
            world.World.Input.screenWidth = 540;
            world.World.Input.screenHeight = 960;
            var camera = new GameObject("MainCamera").AddComponent<Camera>();
            camera.gameObject.tag = "MainCamera";
            gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.currentDay = 1;
            // Set before gm goes to Build, so the choice of one or two kinds is already made when
            // the scene is built.
            gm.isPoopScene = twoKinds;
            gm.mainSceneUI = new GameObject("ShopUI");
            scene = DesignerScene.Build(new Vector3(0f, 0f, 400f), gm);
            world.Step(1);
            scene.canvas.gameObject.SetActive(true);
        }

        public iceCreamManager m => scene.manager;
        public DesignerControls controls => scene.controls;

        public void Load(int level)
        {
            m.ReInit(level);
            world.Step(1);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// GetComponentsInChildren leaves out inactive objects by default, so a rule that exists but is
    /// hidden would be missing from the list.
    /// </summary>
    private static List<string> ShownTexts(GameObject root)
    {
        var list = new List<string>();
        foreach (var t in root.GetComponentsInChildren<Text>()) list.Add(t.text);
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(25)]
    public void TheRulesShowOnEveryLevelAndTheTargetPictureOnlyOnce(int level)
    {
        using var s = new Station();
        s.Load(level);

        var texts = ShownTexts(s.m.designPanel!);
        foreach (var rule in new[] { DesignerScene.RulePour, DesignerScene.RuleMatch, DesignerScene.RuleThreeStars,
                     DesignerScene.RuleTwoStars, DesignerScene.RuleOneStar })
            Assert.Contains(rule, texts);

        var picture = s.m.orderImg!.sprite;
        Assert.NotNull(picture);
        // Counted by sprite, not by object name, so a second image showing the same picture under
        // the panel would make it 2.
        int showing = 0;
        foreach (var image in s.m.designPanel!.GetComponentsInChildren<Image>())
            if (image.sprite == picture) showing++;
        Assert.Equal(1, showing);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(30)]
    public void EveryTapsFlavourShowsItsNameAndPatternOnItsButtonItsBadgeAndTheOrder(int level)
    {
        using var s = new Station();
        s.Load(level);
        var table = s.m.dispenerScript!._flavorConfig.flavorData;
        // A procedural level keeps its flavours in a separate array; either way the entry for a
        // tap is an index into the flavour table.
        var flavors = s.m.proceduralLvl ? s.m.proceduralFlavors : s.m.levelFlavors;
        var patterns = new HashSet<Sprite>();
        for (int i = 0; i < 3; i++)
        {
            var flavour = table[flavors[i]];
            var pattern = FlavourPatterns.For(flavors[i]);
            patterns.Add(pattern);
            Assert.Equal(flavour.flavorName, s.controls.tapButtonNames[i].text);
            Assert.True(s.controls.tapButtonNames[i].gameObject.activeInHierarchy);
            Assert.Same(pattern, s.controls.tapButtonPatterns[i].sprite);
            Assert.True(s.controls.tapButtonPatterns[i].gameObject.activeInHierarchy);
            var badge = s.controls.tapBadges[i];
            Assert.Equal(flavour.flavorName, badge.name!.text);
            Assert.Same(pattern, badge.pattern!.sprite);
            Assert.Equal(flavour.tapColor, badge.disc!.color);
        }
        Assert.Equal(3, patterns.Count);

        // Only taps with a target above 0 belong on the order, in tap order: targets of 40, 0 and
        // 20 would list the names of taps 0 and 2.
        var wanted = new List<string>();
        for (int j = 0; j < 3; j++) if (s.m.Targets[j] > 0) wanted.Add(table[flavors[j]].flavorName);
        var listed = new List<string>();
        foreach (var row in s.controls.orderFlavours)
            if (row.root!.activeInHierarchy) listed.Add(row.name!.text);
        Assert.Equal(wanted, listed);
    }

    [Fact]
    public void EveryFlavourHasItsOwnPatternThatCoversAFairShareOfItsDisc()
    {
        const int n = 48;
        var masks = new List<bool[]>();
        for (int p = 0; p < FlavourPatterns.Count; p++)
        {
            // Cells outside the disc stay false in each mask, so they never count as a difference
            // between two patterns.
            var mask = new bool[n * n];
            int covered = 0, inside = 0;
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Samples at cell centres, from 0.5/48 to 47.5/48, and keeps those within radius
                // 0.5 of the middle (0.25 is that radius squared).
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                if ((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f) > 0.25f) continue;
                inside++;
                // The single = stores the result in the mask, and the if then tests that stored
                // value.
                if (mask[y * n + x] = FlavourPatterns.Covers(p, u, v)) covered++;
            }
            Assert.True(covered / (float)inside is > 0.25f and < 0.7f, $"{FlavourPatterns.Names[p]} covers {covered / (float)inside:P0}");
            masks.Add(mask);
        }
        // any two patterns differ over at least a fifth of the disc
        for (int a = 0; a < masks.Count; a++)
        for (int b = a + 1; b < masks.Count; b++)
        {
            int differ = 0;
            for (int i = 0; i < masks[a].Length; i++) if (masks[a][i] != masks[b][i]) differ++;
            // 0.785 is close to pi/4, the disc's share of the square: 2304 * 0.785 * 0.2 is about
            // 361.7, so two patterns must differ in at least 362 cells.
            Assert.True(differ > n * n * 0.785f * 0.2f, $"{FlavourPatterns.Names[a]} and {FlavourPatterns.Names[b]} look alike");
        }
        // the eight flavours get the eight patterns; a ninth would start them again
        Assert.Equal(FlavourPatterns.IndexOf(0), FlavourPatterns.IndexOf(FlavourPatterns.Count));
        Assert.Same(FlavourPatterns.For(1), FlavourPatterns.For(1 + FlavourPatterns.Count));
    }

    [Fact]
    public void TheFlavourNamesSettingSwitchesNamesAndPatternsWhileTheDesignerShows()
    {
        using var s = new Station();
        s.Load(8);
        var marks = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            marks.Add(s.controls.tapButtonNames[i].gameObject);
            marks.Add(s.controls.tapButtonPatterns[i].gameObject);
            marks.Add(s.controls.tapBadges[i].name!.gameObject);
            marks.Add(s.controls.tapBadges[i].pattern!.gameObject);
            marks.Add(s.controls.orderFlavours[i].name!.gameObject);
            marks.Add(s.controls.orderFlavours[i].pattern!.gameObject);
        }
        // These checks use activeSelf, the object's own flag, so an order row hidden because its
        // flavour is not wanted does not affect them.
        Assert.All(marks, g => Assert.True(g.activeSelf, g.name));

        // Written straight to the store with no reload; one step is all the controls get to pick
        // it up.
        s.world.Store.SetInt(DesignerControls.KEY_FLAVOURNAMES, 0);
        s.world.Step(1);
        Assert.All(marks, g => Assert.False(g.activeSelf, g.name));
        // the colours stay
        Assert.Equal(s.m.dispenerScript!._flavorConfig.flavorData[s.m.levelFlavors[0]].tapColor, s.controls.tapBadges[0].disc!.color);

        s.world.Store.SetInt(DesignerControls.KEY_FLAVOURNAMES, 1);
        s.world.Step(1);
        Assert.All(marks, g => Assert.True(g.activeSelf, g.name));
    }

    [Theory]
    [InlineData(0.45f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(1.0f, 3)]
    public void TheResultSaysWhatItsStarsMean(float share, int stars)
    {
        using var s = new Station();
        s.Load(1);
        s.m.enabled = true;
        s.m.startPouring(0);
        // Pours in steps of one emission, so the amount stops close to the wanted share; if it is
        // not reached within 30 s the assert fails.
        Assert.True(s.world.RunUntil(() => s.m.curTargets[0] >= share * s.m.Targets[0], 30f, DesignerFixture.Emission));
        s.m.stopPouring(0);
        s.world.Step(5);
        s.m.compeleteOrder();
        // The stars and the reason are read only after 4.5 s, which gives the result time to play
        // out.
        s.world.RunFor(4.5f);

        int lit = 0;
        foreach (var star in s.m.matchStars) if (star.GetChild(1).gameObject.activeSelf) lit++;
        Assert.Equal(stars, lit);
        var reason = s.controls.resultReason!;
        Assert.True(reason.gameObject.activeInHierarchy);
        string expected = stars switch { 3 => DesignerControls.MatchReason, 2 => DesignerControls.NoMatchReason2, _ => DesignerControls.NoMatchReason1 };
        Assert.Equal(expected, reason.text);
        // The two buttons exclude each other: three stars offer Next, and one or two offer Retry.
        Assert.Equal(stars == 3, s.m.nextButton!.activeSelf);
        Assert.Equal(stars < 3, s.m.retryButton!.activeSelf);

        // a retry clears the result, and the line with it
        s.gm.RetryIceCream();
        s.world.Step(1);
        Assert.False(reason.gameObject.activeSelf);
    }

    [Fact]
    public void TheKindCardsShowTheirKindsPictureAndSayTheySwipe()
    {
        using var s = new Station(twoKinds: true);
        s.Load(1);
        var standing = s.m.spawnedRef;
        var cards = s.m.poopSelectionPanel!.GetComponent<KindCards>()!;
        s.m.poopSelectionPanel.SetActive(true);
        s.world.Step(1);

        Assert.Contains(DesignerScene.SwipeHint, ShownTexts(s.m.poopSelectionPanel));
        Assert.All(cards.pictures, p => Assert.Equal(KindCards.PictureSize, p.sprite!.texture.width));
        // Pictures 0 and 2 share one sprite and 3 and 5 another, so a kind's picture is reused
        // across its cards.
        Assert.Same(cards.pictures[0].sprite, cards.pictures[2].sprite);
        Assert.Same(cards.pictures[3].sprite, cards.pictures[5].sprite);
        Assert.NotSame(cards.pictures[0].sprite, cards.pictures[3].sprite);
        // the photographs leave the level's own target standing and nothing else, shown or hidden, on the plinth
        Assert.True(standing!.activeSelf);
        // Counts roots that carry a mesh within 0.01 of the target position. The root holding that
        // position is left out, since its own meshes are not a target; the one expected is the
        // level's target.
        int onPlinth = 0;
        foreach (var root in s.world.World.Roots)
            if (root.transform != s.m.targetIcecreamPosition!.root && root.GetComponentInChildren<MeshRenderer>() is not null
                && Vector3.Distance(root.transform.position, s.m.targetIcecreamPosition!.position) < 0.01f) onPlinth++;
        Assert.Equal(1, onPlinth);
    }
}
