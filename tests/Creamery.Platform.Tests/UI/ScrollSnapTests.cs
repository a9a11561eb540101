/*
 * Drags a row of 600 unit wide pages inside a masked view and checks which page ScrollSnap settles
 * on. Pages builds the view, its content and the component, and runs one step before handing them
 * over. A release picks the page, and the content then needs some simulated time to glide there.
 */
namespace Creamery.Platform.Tests.UI;

public class ScrollSnapTests
{
    private static (ScrollSnap snap, RectTransform content) Pages(UiFixture f, int count)
    {
        var view = UiFixture.Box("view", f.root.transform, 0, 0, 600, 400);
        UiFixture.ImageOn(view);
        view.gameObject.AddComponent<RectMask>();
        // Anchor and pivot sit on the left edge, so x 0 shows the first page and -600 the second.
        var content = UiFixture.Node("content", view.transform, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(600 * count, 0));
        var g = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < count; i++) UiFixture.ImageOn(UiFixture.Box("page" + i, content.transform, 0, 0, 600, 400));
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.content = content;
        _ = g;
        f.world.Step(1f / 60f);
        return (snap, content);
    }

    [Fact]
    public void DragPastHalfAPageSnapsToTheNextOne()
    {
        using var f = new UiFixture();
        var (snap, content) = Pages(f, 3);
        Assert.Equal(0, snap.CurrentPanelIndex);
        Assert.Equal(0, snap.NearestPanelIndex);

        f.Press(f.Screen(200, 0));
        for (int i = 1; i <= 10; i++) f.MoveTo(f.Screen(200 - 40 * i, 0)); // 400 units left, slowly
        // The drag of 400 is past half a page, so the nearest page changes at once, but the
        // current one waits for the release.
        Assert.Equal(1, snap.NearestPanelIndex);
        Assert.Equal(0, snap.CurrentPanelIndex);
        f.Release();
        Assert.Equal(1, snap.CurrentPanelIndex);
        f.world.RunFor(1f);
        Assert.Equal(-600, content.anchoredPosition.X, 1);
        Assert.Equal(1, snap.NearestPanelIndex);
    }

    [Fact]
    public void ShortSlowDragSnapsBackAndQuickFlickTurnsOnePage()
    {
        using var f = new UiFixture();
        var (snap, content) = Pages(f, 3);
        f.Press(f.Screen(0, 0));
        // Ten units a frame is slow and 100 in all is under half a page, so neither distance nor
        // speed turns the page.
        for (int i = 1; i <= 10; i++) f.MoveTo(f.Screen(-10 * i, 0));
        f.Release();
        f.world.RunFor(1f);
        Assert.Equal(0, snap.CurrentPanelIndex);
        Assert.Equal(0, content.anchoredPosition.X, 1);

        f.Press(f.Screen(0, 0));
        f.MoveTo(f.Screen(-30, 0));
        f.MoveTo(f.Screen(-80, 0)); // 50 units in one frame: 3000 units a second
        f.Release();
        Assert.Equal(1, snap.CurrentPanelIndex);
        // An index past the end is brought back to the last page, 2.
        snap.GoToPanel(7);
        Assert.Equal(2, snap.CurrentPanelIndex);
    }

    [Fact]
    public void PagesOutsideTheMaskAreNotHit()
    {
        using var f = new UiFixture();
        Pages(f, 3);
        var ui = f.world.Ui;
        Assert.True(ui.Raycast(f.Screen(0, 0), out var hit));
        Assert.Equal("page0", hit.gameObject.name);
        // The second page covers this point, but the view ends 300 units from its centre.
        Assert.False(ui.Raycast(f.Screen(400, 0), out _));
    }
}
