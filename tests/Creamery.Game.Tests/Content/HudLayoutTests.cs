
/*
 * Builds the authored shop at several window sizes and compares the screen rectangles of the bar,
 * pills, world labels, prompt and quest pointer. Windows feeds the top bar test directly and the
 * label test through WindowsAndPlayers, while the two pointer tests list their own sizes. Each
 * test lets the world run or step, forces the canvases to update and only then reads rectangles,
 * since positions read earlier could be out of date. Screen y grows upwards, so the bar's yMax is
 * the window height.
 */
using Creamery.Game.Tests.Core;

namespace Creamery.Game.Tests.Content;

/// <summary>The shop's top bar and its pills laid out for windows of several shapes, measured in screen pixels.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 800, 600 }, { 600, 1400 },
    };

    /// <summary>
    /// The name must exist in the world: a missing object or RectTransform ends the test with a
    /// null reference, not a failed assertion.
    /// </summary>
    private static Rect ScreenRectOf(World w, string name) =>
        w.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();

    [Theory]
    [MemberData(nameof(Windows))]
    public void TopBarKeepsAtMostTwelvePercentOfTheHeightAndItsPillsFitSideBySide(int width, int height)
    {
        using var shop = new AuthoredShop(screenWidth: width, screenHeight: height);
        var w = shop.world;
        Canvas.ForceUpdateCanvases();
        var bar = ScreenRectOf(w, "TopBar");
        var cash = ScreenRectOf(w, "CashPanel");
        var level = ScreenRectOf(w, "LevelPanel");

        // In a window 960 pixels high the bar may be 48 to 115.2 pixels high.
        Assert.InRange(bar.height / height, 0.05f, 0.12f);
        // The last argument is a number of decimals, so the bar must touch the top edge and span
        // the window once both sides are rounded to a tenth of a pixel.
        Assert.Equal(height, bar.yMax, 1);
        Assert.Equal(width, bar.width, 1);
        foreach (var pill in new[] { cash, level })
        {
            Assert.True(pill.xMin >= 0 && pill.xMax <= width, $"pill {pill} leaves a {width}x{height} window");
            Assert.True(pill.yMin >= bar.yMin - 1 && pill.yMax <= bar.yMax + 1, $"pill {pill} leaves the bar {bar}");
        }
        Assert.True(cash.xMax < level.xMin, $"money {cash} runs into the level {level}");
        // still readable: the money pill keeps a twentieth of the shorter side
        Assert.True(cash.height >= 0.05f * Math.Min(width, height), $"money pill {cash.height} px high in a {width}x{height} window");
    }

    /// <summary>
    /// Rectangles meet only when they overlap by more than half a pixel on both axes, so touching
    /// edges and rounding do not count. Spans 0 to 10 and 9.6 to 20 do not meet; 0 to 10 and 9 to
    /// 20 do.
    /// </summary>
    private static bool Meet(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && a.xMax > b.xMin + 0.5f && a.yMin < b.yMax - 0.5f && a.yMax > b.yMin + 0.5f;

    public static TheoryData<int, int, bool> WindowsAndPlayers()
    {
        var data = new TheoryData<int, int, bool>();
        // Seven windows become fourteen cases, each size once for a returning player and once for
        // a new one.
        foreach (var row in Windows)
        {
            data.Add((int)row[0], (int)row[1], true);
            data.Add((int)row[0], (int)row[1], false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndPlayers))]
    public void NoWorldLabelIsDrawnUnderTheHudOffTheScreenOrOnAnother(int width, int height, bool returning)
    {
        // With null nothing is stored beforehand, so the onboarding starts from the beginning and
        // its prompt or hint can join the HUD rectangles below.
        using var shop = new AuthoredShop(stored: returning ? AuthoredShop.AllStepsDone : null, screenWidth: width, screenHeight: height);
        shop.tw.RunFor(3f);
        var ui = shop.world.Ui;
        Canvas.ForceUpdateCanvases();
        ui.BuildDrawList();
        // the top bar, and the onboarding's prompt line and walking hint while they show
        var hud = new List<Rect> { ScreenRectOf(shop.world, "TopBar") };
        foreach (var name in new[] { "Prompt", "WalkHint" })
        {
            var go = shop.world.Find(name);
            if (go is not null && go.activeInHierarchy) hud.Add(go.GetComponent<RectTransform>()!.GetScreenRect());
        }
        // The bar alone makes one entry. Without this check a new player's case would pass even if
        // the onboarding showed nothing.
        if (!returning) Assert.True(hud.Count > 1, "a new player sees no prompt or hint to check against");

        var byCanvas = new Dictionary<Canvas, Rect>();
        int labels = 0;
        foreach (var it in ui.DrawList)
        {
            // Only visible world-space graphics count: screen-space canvases, nearly transparent
            // graphics and empty texts cannot hide or be hidden in a way a player would see.
            if (it.canvas.renderMode != RenderMode.WorldSpace || it.color.a <= 0.01f) continue;
            if (it.graphic is Text t && string.IsNullOrEmpty(t.text)) continue;
            var r = UiMath.Bounds(it.rect, it.toScreen);
            if (r.xMax <= 0 || r.xMin >= width || r.yMax <= 0 || r.yMin >= height) continue; // not on the screen at all
            labels++;
            Assert.True(r.xMin >= -0.5f && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f,
                $"{it.graphic.name} of {it.canvas.name} at {r} leaves the {width}x{height} screen");
            foreach (var h in hud) Assert.False(Meet(r, h), $"{it.graphic.name} of {it.canvas.name} at {r} is under the HUD {h}");
            // Grows one box per canvas around its visible graphics, so parts of the same label may
            // overlap each other. Spans 10 to 30 and 25 to 50 become 10 to 50, stored as x 10 and
            // width 40.
            byCanvas[it.canvas] = byCanvas.TryGetValue(it.canvas, out var u)
                ? new Rect(MathF.Min(u.xMin, r.xMin), MathF.Min(u.yMin, r.yMin), MathF.Max(u.xMax, r.xMax) - MathF.Min(u.xMin, r.xMin), MathF.Max(u.yMax, r.yMax) - MathF.Min(u.yMin, r.yMin))
                : r;
        }
        Assert.True(labels > 0, "no world label on the screen to check");
        var all = byCanvas.ToList();
        // Starting j after i compares each pair of canvases once and keeps a canvas from being
        // compared with itself.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Meet(all[i].Value, all[j].Value), $"{all[i].Key.name} {all[i].Value} and {all[j].Key.name} {all[j].Value} overlap");
    }

    [Theory]
    [InlineData(540, 960, -1f)]
    [InlineData(540, 960, 0f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, -1f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(600, 1400, 1f)]
    public void TheEdgePointerToATargetBeyondTheTopStaysClearOfTheTopBar(int width, int height, float side)
    {
        using var shop = new AuthoredShop(stored: AuthoredShop.AllStepsDone, screenWidth: width, screenHeight: height);
        var player = shop.gm.player.transform.position;
        var target = new GameObject("FarTarget").transform;
        // The side value −1, 0 or 1 shifts the target 30 units left, not at all or 30 units right,
        // so the pointer is tried towards both upper corners and straight up.
        target.position = player + new Vector3(side * 30f, 0f, 200f); // far beyond the back wall
        shop.gm.questPointer.TogglePointer(true, target, null);
        shop.tw.Step(2);
        Canvas.ForceUpdateCanvases();

        var arrow = ScreenRectOf(shop.world, "QuestPointer");
        var bar = ScreenRectOf(shop.world, "TopBar");
        Assert.True(arrow.width > 0, "the pointer is not shown");
        Assert.True(arrow.yMax <= bar.yMin, $"pointer {arrow} reaches into the top bar {bar}");
        Assert.True(arrow.xMin >= 0 && arrow.xMax <= width && arrow.yMin >= 0, $"pointer {arrow} leaves the screen");
    }

    [Theory]
    [InlineData(540, 960, -1f)]
    [InlineData(540, 960, 0f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 0f)]
    public void TheEdgePointerToATargetBehindStaysAboveTheGuidanceLine(int width, int height, float side)
    {
        // Nothing is stored, because the guidance line has to be showing for this test; finished
        // onboarding steps would leave nothing to keep clear of.
        using var shop = new AuthoredShop(screenWidth: width, screenHeight: height);
        var player = shop.gm.player.transform.position;
        var target = new GameObject("FarTarget").transform;
        target.position = player + new Vector3(side * 4f, 0f, -7f); // in front of the camera, below the screen
        shop.gm.questPointer.TogglePointer(true, target, null);
        shop.tw.Step(2);
        Canvas.ForceUpdateCanvases();

        var line = shop.gm.mainSceneUI!.GetComponentInChildren<GuidePrompt>(true)!.promptPanel!;
        Assert.True(line.activeInHierarchy, "the guidance line is not shown on a fresh start");
        var arrow = ScreenRectOf(shop.world, "QuestPointer");
        var prompt = line.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(arrow.width > 0, "the pointer is not shown");
        // Above, left of or right of the line all count as apart. A pointer below the line does
        // not, even if the two do not touch.
        bool apart = arrow.yMin >= prompt.yMax || arrow.xMax <= prompt.xMin || arrow.xMin >= prompt.xMax;
        Assert.True(apart, $"pointer {arrow} lies on the guidance line {prompt}");
        Assert.True(arrow.xMin >= 0 && arrow.xMax <= width && arrow.yMax <= height, $"pointer {arrow} leaves the screen");
    }
}
