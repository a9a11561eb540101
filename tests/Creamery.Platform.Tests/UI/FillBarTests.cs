/*
 * Checks that UiBuild.FillBar adds a child image to a back rect, set to fill from the left,
 * starting empty and leaving the back's own colour alone.
 */
namespace Creamery.Platform.Tests.UI;

public class FillBarTests : IDisposable
{
    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    [Theory]
    [InlineData(6f, 16f)]
    [InlineData(0f, 0f)]
    public void FillBarIsAnEmptyLeftToRightFillInsetOnItsBack(float inset, float corner)
    {
        var canvas = UiBuild.ScreenCanvas("Canvas");
        var back = UiBuild.Rect("Back", canvas.transform, UiBuild.Centre, Vector2.Zero, new Vector2(600f, 40f));
        var backImage = UiBuild.Image(back, Color.white, 20f);

        var bar = UiBuild.FillBar(back, Color.green, inset, corner);

        Assert.Same(back.transform, bar.transform.parent);
        Assert.Equal("Fill", bar.gameObject.name);
        Assert.Equal(Color.green, bar.color);
        Assert.Equal(corner, bar.cornerRadius);
        Assert.Equal(ImageType.Filled, bar.type);
        Assert.Equal(FillMethod.Horizontal, bar.fillMethod);
        Assert.Equal(FillOrigin.Left, bar.fillOrigin);
        Assert.Equal(0f, bar.fillAmount);
        var rt = bar.rectTransform;
        Assert.Same(back, rt.parentRect);
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
        // The anchors stretch over the whole back, so a size delta of -2 × inset leaves the inset
        // free on each side: 6 gives -12, a bar of 588 by 28 inside 600 by 40.
        Assert.Equal(new Vector2(-2f * inset, -2f * inset), rt.sizeDelta);
        Assert.Equal(Color.white, backImage.color);
    }
}
