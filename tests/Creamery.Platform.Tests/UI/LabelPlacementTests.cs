/*
 * Checks label placement at two levels. The table cases call UiSystem.FindLabelPlace directly with
 * plain rectangles, while the scene tests set up a camera, world canvases and LabelKeepOut
 * components and read the outcome from the draw list. The scene tests must call BuildDrawList
 * after a change and before they look up a label, because the rectangles they compare come from
 * that list.
 */
namespace Creamery.Platform.Tests.UI;

/// <summary>World labels drawn clear of the HUD, of marked places and of each other, and kept on the screen.</summary>
public class LabelPlacementTests
{
    private const float W = 1000, H = 800;

    /// <summary>
    /// Each row holds a reason, the wanted rectangle, the taken ones and the expected place, with
    /// null for a hidden label. Y grows upwards and a moved label keeps a gap of 4. A label at y
    /// 130 over one spanning 100 to 150 goes up to 150 + 4 = 154; at y 80 it goes down to 100 - 4 -
    /// 50 = 46. In the last row the free places at 464 and 46 are on the screen, but moves of 164
    /// and 254 are too far.
    /// </summary>
    public static TheoryData<string, Rect, Rect[], Rect?> Cases => new()
    {
        { "free: stays", new Rect(100, 100, 200, 50), new[] { new Rect(500, 500, 100, 100) }, new Rect(100, 100, 200, 50) },
        { "under the top bar: just below it", new Rect(100, 720, 200, 50), new[] { new Rect(0, 700, W, 100) }, new Rect(100, 700 - 4 - 50, 200, 50) },
        { "over the right edge: moved in", new Rect(900, 100, 200, 50), Array.Empty<Rect>(), new Rect(800, 100, 200, 50) },
        { "below the screen: moved up", new Rect(100, -30, 200, 50), Array.Empty<Rect>(), new Rect(100, 0, 200, 50) },
        { "on a nearer label, closer to its top: above it", new Rect(100, 130, 200, 50), new[] { new Rect(150, 100, 200, 50) }, new Rect(100, 154, 200, 50) },
        { "on a nearer label, closer to its bottom: below it", new Rect(100, 80, 200, 50), new[] { new Rect(150, 100, 200, 50) }, new Rect(100, 46, 200, 50) },
        { "beside a label: stays", new Rect(100, 100, 200, 50), new[] { new Rect(300, 100, 200, 50) }, new Rect(100, 100, 200, 50) },
        { "a stack above, room below", new Rect(100, 300, 200, 50), new[] { new Rect(100, 300, 200, 50), new Rect(100, 354, 200, 50) }, new Rect(100, 246, 200, 50) },
        { "no room on the screen: hidden", new Rect(100, 300, 200, 50), new[] { new Rect(0, 30, W, H) }, null },
        { "only room far away: hidden", new Rect(100, 300, 200, 50), new[] { new Rect(0, 100, W, 360) }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALabelTakesTheNearestFreePlaceAboveOrBelow(string why, Rect label, Rect[] taken, Rect? expected)
    {
        bool found = UiSystem.FindLabelPlace(label, W, H, taken.ToList(), out var placed);
        // The result must be false exactly when the row expects null; the reason is passed as the
        // message so a failing row can be told apart.
        Assert.True(found == expected.HasValue, why);
        if (expected is Rect e)
        {
            // The position may differ by rounding, but the size must be equal, since a label is
            // moved and not shrunk.
            Assert.True(Math.Abs(e.x - placed.x) < 0.01f && Math.Abs(e.y - placed.y) < 0.01f && e.size == placed.size, $"{why}: {placed}");
        }
    }

    private static Canvas WorldLabel(string name, Vector3 at, bool keepClear = true)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        c.keepClear = keepClear;
        go.transform.position = at;
        // At this scale the 200 by 60 text box covers 2 by 0.6 world units.
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var t = UiFixture.Box("Text", go.transform, 0, 0, 200, 60).gameObject.AddComponent<Text>();
        t.text = name;
        return c;
    }

    private static Rect Drawn(UiSystem ui, Canvas c)
    {
        // Takes the first item of the canvas. A hidden label is still in the list with alpha 0 and
        // comes back as an empty rectangle, whereas a canvas with no item at all fails the test.
        foreach (var it in ui.DrawList)
            if (it.canvas == c) return it.color.a > 0 ? UiMath.Bounds(it.rect, it.toScreen) : default;
        throw new Xunit.Sdk.XunitException($"{c.name} is not drawn");
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not meet.
    /// </summary>
    private static bool Meet(Rect a, Rect b) => a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin;

    [Fact]
    public void LabelsInTheSamePlaceSeparateTheNearerStaysAndTheHudBarKeepsThemOut()
    {
        using var f = new UiFixture(1080, 1920);
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        // a bar over the top 200 pixels of the screen canvas, marked as a keep-out
        var bar = UiFixture.Node("Bar", f.root.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200));
        UiFixture.ImageOn(bar);
        bar.gameObject.AddComponent<LabelKeepOut>();

        // The camera is at z -10, so this label is 10 units away and the next one 11. The nearer
        // one keeps its projected place at the screen centre, (540, 960).
        var near = WorldLabel("near", new Vector3(0, 0, 0));
        var far = WorldLabel("far", new Vector3(0.1f, 0.05f, 1));
        var top = WorldLabel("top", new Vector3(0, 5.6f, 0)); // projects into the bar
        var loose = WorldLabel("loose", new Vector3(3, 0, 0), keepClear: false);
        var ui = f.world.Ui;
        Canvas.ForceUpdateCanvases();
        ui.BuildDrawList();

        var n = Drawn(ui, near);
        Assert.Equal(540, n.center.X, 1);
        Assert.Equal(960, n.center.Y, 1);
        Assert.False(Meet(n, Drawn(ui, far)), "the farther label still sits on the nearer one");
        var barRect = bar.GetScreenRect();
        var t = Drawn(ui, top);
        // An empty rectangle would pass the check against the bar below, so a hidden label has to
        // be ruled out first.
        Assert.True(t.width > 0, "the label at the top was hidden instead of moved");
        Assert.True(t.yMax <= barRect.yMin, $"label {t} under the bar {barRect}");
        Assert.True(barRect.yMin - t.yMax < 10, $"label {t} moved further than needed below {barRect}");

        // a label that does not keep clear is drawn where it projects, even over the bar
        loose.transform.position = new Vector3(0, 5.6f, 0);
        ui.BuildDrawList();
        Assert.True(Meet(Drawn(ui, loose), barRect));
    }

    [Fact]
    public void AKeepOutOnASceneObjectIsItsBoxAsTheCameraSeesIt()
    {
        using var f = new UiFixture(1080, 1920);
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        var body = new GameObject("body").AddComponent<LabelKeepOut>();
        body.worldSize = new Vector2(1, 2);
        body.worldOffset = new Vector3(0, 1, 0);
        Assert.True(body.ScreenRect(out var r));
        // Pixels per world unit at distance 10 with a 60 degree vertical view: 1920 / (2 * 10 *
        // tan 30°) is about 166.3. The 1 by 2 box is then about 166 by 333 pixels, and its offset
        // of 1 puts the centre at about y 1126.
        float ppu = 1920f / (2f * 10f * MathF.Tan(30f * MathF.PI / 180f));
        Assert.Equal(ppu, r.width, 1);
        Assert.Equal(2 * ppu, r.height, 1);
        Assert.Equal(960 + ppu, r.center.Y, 1);

        // a bubble over the body moves off it
        var bubble = WorldLabel("bubble", new Vector3(0, 1.2f, 0));
        var ui = f.world.Ui;
        ui.BuildDrawList();
        // Unmoved, the bubble would be centred at about y 1160, inside the body's span of 960 to
        // 1293.
        Assert.False(Meet(Drawn(ui, bubble), r));
        camGo.transform.position = new Vector3(0, 0, 10); // behind the camera: nothing to keep clear
        Assert.False(body.ScreenRect(out _));
        _ = cam;
    }
}
