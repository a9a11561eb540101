/*
 * Checks how anchors, pivots, offsets and the canvas scale turn into rectangles on the screen.
 * Layouts are written for a 1080 by 1920 reference canvas and the fixture is opened at other
 * screen sizes to see them scaled. ScreenBox reads the corners of an element and Near compares
 * points within a hundredth. Where corners are read after elements or the screen change,
 * Canvas.ForceUpdateCanvases runs first.
 */
namespace Creamery.Platform.Tests.UI;

public class RectLayoutTests
{
    private static (Vector2 min, Vector2 max) ScreenBox(RectTransform rt)
    {
        // The corners run lower left, upper left, upper right, lower right, so 0 and 2 span the
        // box as long as the element is not rotated.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    public void PortraitScreensScaleTheReferenceLayoutUniformly(int w, int h, float scale)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.canvas.scaleFactor, 4);
        Near(new Vector2(1080, 1920), f.root.rect.size);

        // a top bar stretched over the width, 200 units tall, hanging from the top edge
        var bar = UiFixture.Node("bar", f.root.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200));
        // a button in the lower right corner, 50 units in from both edges
        var btn = UiFixture.Node("btn", f.root.transform, new(1, 0), new(1, 0), new(1, 0), new(-50, 50), new(300, 120));
        Canvas.ForceUpdateCanvases();

        var (bmin, bmax) = ScreenBox(bar);
        Near(new Vector2(0, h - 200 * scale), bmin);
        Near(new Vector2(w, h), bmax);
        var (cmin, cmax) = ScreenBox(btn);
        // The pivot is the lower right corner, 50 units in, so the left edge is 50 + 300 = 350
        // units from the right and the top is at 50 + 120 = 170. At scale 0.5 on a 540 wide screen
        // that is x 365 to 515 and y 25 to 85.
        Near(new Vector2(w - 350 * scale, 50 * scale), cmin);
        Near(new Vector2(w - 50 * scale, 170 * scale), cmax);
        Assert.Equal(new Vector2(-50, 50), btn.anchoredPosition);
        var sr = btn.GetScreenRect();
        Near(cmin, sr.min);
        Near(cmax, sr.max);
    }

    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio. In the last row the ratios are 2 and
    /// 0.5, whose logarithms cancel halfway and give 1, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void ScalerBlendsWidthAndHeightRatiosInLogSpace(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h, match);
        Assert.Equal(expected, f.canvas.scaleFactor, 4);
    }

    /// <summary>
    /// The ratios of a 1920 by 1080 screen are 1.7778 in width and 0.5625 in height. Expand takes
    /// the smaller, so the whole reference area fits, and Shrink takes the larger.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1920, 1080, 0.5625f)]
    [InlineData(ScreenMatchMode.Shrink, 1920, 1080, 1.7778f)]
    [InlineData(ScreenMatchMode.Expand, 540, 960, 0.5f)]
    public void ExpandKeepsTheReferenceAreaOnALandscapeScreen(ScreenMatchMode mode, int w, int h, float expected)
    {
        using var f = new UiFixture(w, h);
        f.canvas.GetComponent<CanvasScaler>()!.screenMatchMode = mode;
        Assert.Equal(expected, f.canvas.scaleFactor, 3);
    }

    [Fact]
    public void AnchoredElementsFollowAScreenResize()
    {
        using var f = new UiFixture(1080, 1920);
        var corner = UiFixture.Node("corner", f.root.transform, new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(100, 100));
        Canvas.ForceUpdateCanvases();
        // The lower left corner plus the height of 100 gives the upper left one, which is where
        // this element is anchored.
        Near(new Vector2(20, 1900), ScreenBox(corner).min + new Vector2(0, 100));

        // The scale becomes 540 / 1080 = 0.5 and the canvas height 1200 / 0.5 = 2400. The corner's
        // 20 unit inset is then 10 pixels, which puts its top at 1190.
        f.world.Input.screenWidth = 540;
        f.world.Input.screenHeight = 1200; // taller than the reference: width matches, so the canvas grows taller
        Canvas.ForceUpdateCanvases();
        Near(new Vector2(1080, 2400), f.root.rect.size);
        var (min, max) = ScreenBox(corner);
        Near(new Vector2(10, 1190), new Vector2(min.X, max.Y));
        Assert.Equal(new Vector2(20, -20), corner.anchoredPosition);
    }

    [Fact]
    public void PivotRotationAndScaleOfTheTransformApplyToTheRectangle()
    {
        using var f = new UiFixture(1080, 1920);
        var box = UiFixture.Box("box", f.root.transform, 0, 0, 200, 100);
        // Rotation and scale turn about the pivot, so with the pivot in the lower left corner that
        // corner stays in place.
        box.pivot = new Vector2(0, 0);
        box.transform.localScale = new Vector3(2, 2, 1);
        box.transform.localRotation = Quaternion.Euler(0, 0, 90);
        Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        box.GetWorldCorners(c);
        // pivot at the screen centre; the 200-wide edge turns to point up, doubled
        Near(new Vector2(540, 960), new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(540, 1360), new Vector2(c[3].X, c[3].Y));
        // The upper left corner swings round to the left by the doubled height: 540 - 200 = 340.
        Near(new Vector2(340, 960), new Vector2(c[1].X, c[1].Y));
    }

    [Fact]
    public void StretchedChildSizeIsParentSpanPlusSizeDelta()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.root.transform, 0, 0, 600, 400);
        // Anchored to all of the panel, a size delta of -40 leaves 600 - 40 by 400 - 40, centred
        // on the pivot.
        var inner = UiFixture.Node("inner", panel.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
        Assert.Equal(new Rect(-280, -180, 560, 360), inner.rect);
        // Moves only the lower left corner, from an inset of 20 to 10. The size grows by 10 each
        // way and offsetMax must stay at -20.
        inner.offsetMin = new Vector2(10, 10);
        Assert.Equal(new Vector2(570, 370), inner.rect.size);
        Assert.Equal(new Vector2(10, 10), inner.offsetMin);
        Assert.Equal(new Vector2(-20, -20), inner.offsetMax);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndPlacedClonesStayWherePut()
    {
        using var f = new UiFixture(1080, 1920);
        var holder = UiFixture.Node("holder", f.root.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var template = GameObject.CreateTemplate("coin");
        template.AddComponent<RectTransform>();
        ImageOnTemplate(template);
        // The position given here is in world space, so it must survive being put under the
        // holder. The anchored position follows from it, measured from the holder's centre at
        // (540, 960).
        var coin = Object.Instantiate(template, new Vector3(100, 200, 0), Quaternion.Identity, holder.transform);
        Canvas.ForceUpdateCanvases();
        Near(new Vector2(100, 200), new Vector2(coin.transform.position.X, coin.transform.position.Y));
        var rt = coin.GetComponent<RectTransform>()!;
        Near(new Vector2(100 - 540, 200 - 960), rt.anchoredPosition);

        // Local zero is the holder's pivot, which is its centre and also the coin's anchor point.
        coin.transform.localPosition = new Vector3(0, 0, 0);
        Near(Vector2.Zero, rt.anchoredPosition);
    }

    private static void ImageOnTemplate(GameObject go) => go.AddComponent<Image>();
}
