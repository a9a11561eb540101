/*
 * Checks that the shop's top bar stays slim and holds its money and level pills without overlap,
 * from tall phone shapes to very wide windows. Each case builds a shop at one window size, forces
 * the layout and compares screen rectangles found by object name.
 */
using Creamery.Game.Tests.Spine;

namespace Creamery.Game.Tests.Frontend;

/// <summary>The shop's top bar and its pills laid out for windows of several shapes, measured in screen pixels.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 800, 600 }, { 600, 1400 },
    };

    private static Rect ScreenRectOf(World w, string name) =>
        w.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();

    [Theory]
    [MemberData(nameof(Windows))]
    public void TopBarKeepsAtMostTwelvePercentOfTheHeightAndItsPillsFitSideBySide(int width, int height)
    {
        using var shop = new SpineShop(screenWidth: width, screenHeight: height);
        var w = shop.world;
        // The rectangles are read without stepping a frame, so the layout has to be brought up to
        // date here.
        Canvas.ForceUpdateCanvases();
        var bar = ScreenRectOf(w, "TopBar");
        var cash = ScreenRectOf(w, "CashPanel");
        var level = ScreenRectOf(w, "LevelPanel");

        Assert.InRange(bar.height / height, 0.05f, 0.12f);
        // Screen y grows upwards, so a bar at the top edge has yMax equal to the window height,
        // compared to one decimal.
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
}
