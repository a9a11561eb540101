/*
 * Builds small trees of RectTransforms under a layout group, rebuilds them and compares child
 * positions and sizes with values worked out by hand. The Children helper makes equal boxes and
 * TopLeft turns each one into an edge position in the parent's space, where the origin is the
 * parent's centre and y grows upwards. Changes to a group or its children are followed by
 * LayoutRebuilder.ForceRebuildLayoutImmediate before anything is measured.
 */
namespace Creamery.Platform.Tests.UI;

public class LayoutGroupTests
{
    private static RectTransform[] Children(RectTransform parent, int n, float w, float h)
    {
        var r = new RectTransform[n];
        for (int i = 0; i < n; i++) r[i] = UiFixture.Box("c" + i, parent.transform, 0, 0, w, h);
        return r;
    }

    /// <summary>Left edge and top edge of a child in its parent's local space.</summary>
    private static Vector2 TopLeft(RectTransform c)
    {
        // The local position is that of the pivot and rect is measured from the pivot, so adding
        // the two gives the edges whatever the pivot is.
        var lp = c.transform.localPosition;
        var r = c.rect;
        return new Vector2(lp.X + r.xMin, lp.Y + r.yMax);
    }

    [Fact]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndAlignment()
    {
        using var f = new UiFixture();
        var row = UiFixture.Box("row", f.root.transform, 0, 0, 1000, 200);
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Left, right, top, bottom: the first child starts at -500 + 10 = -490 and its top is at
        // 100 - 20 = 80.
        g.padding = new RectOffset(10, 10, 20, 20);
        g.spacing = 5;
        var kids = Children(row, 3, 100, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // upper left: x from the left edge (-500), y from the top edge (100)
        Assert.Equal(new Vector2(-490, 80), TopLeft(kids[0]));
        // Each child starts 100 + 5 after the one before, so -490 becomes -385 and then -280.
        Assert.Equal(new Vector2(-385, 80), TopLeft(kids[1]));
        Assert.Equal(new Vector2(-280, 80), TopLeft(kids[2]));

        g.childAlignment = TextAnchor.MiddleCenter;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // 310 wide in all, centred in the 980 inner width; 50 tall centred in the 160 inner height
        Assert.Equal(new Vector2(-155, 25), TopLeft(kids[0]));
        // The row starts at -155 and the third child is two steps of 105 further on, at 55.
        Assert.Equal(new Vector2(55, 25), TopLeft(kids[2]));
    }

    [Fact]
    public void ControlledAndExpandedChildrenShareTheWidth()
    {
        using var f = new UiFixture();
        var row = UiFixture.Box("row", f.root.transform, 0, 0, 610, 100);
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        // Control lets the group set the child sizes and expand hands out the spare room. Two gaps
        // leave 610 - 20 = 590, or 196.67 for each of the three, and the height becomes the full
        // 100 instead of 30.
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandWidth = g.childForceExpandHeight = true;
        var kids = Children(row, 3, 100, 30);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        foreach (var k in kids) Assert.Equal(new Vector2(196.6667f, 100), k.rect.size, new Vec2Tolerance(0.01f));
        Assert.Equal(-305 + 2 * (196.6667f + 10), TopLeft(kids[2]).X, 2);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopAndSkipsInactiveAndIgnoredChildren()
    {
        using var f = new UiFixture();
        var col = UiFixture.Box("col", f.root.transform, 0, 0, 300, 1000);
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 20;
        g.childAlignment = TextAnchor.UpperCenter;
        var kids = Children(col, 4, 100, 100);
        // Neither the inactive child nor the ignored one takes a slot or a gap. The last child
        // therefore comes directly after the first, with its top at 500 - 100 - 20 = 380.
        kids[1].gameObject.SetActive(false);
        kids[2].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Assert.Equal(new Vector2(-50, 500), TopLeft(kids[0]));
        Assert.Equal(new Vector2(-50, 380), TopLeft(kids[3]));
    }

    [Fact]
    public void GridFillsRowsOfFixedCells()
    {
        using var f = new UiFixture();
        var grid = UiFixture.Box("grid", f.root.transform, 0, 0, 340, 500);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three cells fill the width exactly: 3 * 100 + 2 * 20 = 340. The fourth child therefore
        // opens the second row, at 250 - 80 - 10 = 160, and the children's own 10 by 10 size is
        // replaced by the cell size.
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(20, 10);
        var kids = Children(grid, 5, 10, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Assert.Equal(new Vector2(-170, 250), TopLeft(kids[0]));
        Assert.Equal(new Vector2(70, 250), TopLeft(kids[2]));
        Assert.Equal(new Vector2(-170, 160), TopLeft(kids[3]));
        Assert.Equal(new Vector2(100, 80), kids[4].rect.size);
    }

    [Fact]
    public void ContentSizeFitterWrapsAGroupOfLabels()
    {
        using var f = new UiFixture();
        var bubble = UiFixture.Box("bubble", f.root.transform, 0, 0, 10, 10);
        var g = bubble.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 8;
        var fit = bubble.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = FitMode.PreferredSize;
        fit.verticalFit = FitMode.PreferredSize;
        UiFixture.Box("face", bubble.transform, 0, 0, 60, 60);
        var label = UiFixture.Box("label", bubble.transform, 0, 0, 1, 1).gameObject.AddComponent<Text>();
        label.fontSize = 40;
        label.text = "Too slow";
        // With control on, the label counts with its preferred text size and not its 1 by 1 box,
        // while the face counts with its own 60 by 60.
        g.childControlWidth = g.childControlHeight = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(bubble);
        float textW = label.preferredWidth;
        Assert.True(textW > 0);
        Assert.Equal(10 + 60 + 8 + textW + 10, bubble.rect.width, 2);
        // Across the row the heights do not add up; the tallest child decides, plus the padding
        // above and below.
        Assert.Equal(5 + MathF.Max(60, label.preferredHeight) + 5, bubble.rect.height, 2);
    }
}

/// <summary>
/// Compares vectors component by component within a tolerance, for expected values such as 196.6667
/// that are rounded.
/// </summary>
internal sealed class Vec2Tolerance : IEqualityComparer<Vector2>
{
    private readonly float _tol;
    public Vec2Tolerance(float tol) => _tol = tol;
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= _tol && MathF.Abs(a.Y - b.Y) <= _tol;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
