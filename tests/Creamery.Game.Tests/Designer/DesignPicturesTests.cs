/*
 * Checks that DesignPictures.Render gives each camera one texture and draws later pictures of that
 * camera into it. A counting render service goes into the world through WorldOptions, and its two
 * counters and the pixel it paints tell a new texture from a redrawn one.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class DesignPicturesTests
{
    /// <summary>Counts what the designer asks of the render service and paints each picture with its number.</summary>
    private sealed class CountingRender : IRenderService
    {
        public int made, redrawn;
        public Texture2D RenderToTexture(Camera camera, int width, int height)
        {
            made++;
            var t = new Texture2D(width, height);
            Paint(t);
            return t;
        }
        public void RenderInto(Camera camera, Texture2D target)
        {
            redrawn++;
            Paint(target);
        }
        private void Paint(Texture2D t)
        {
            // The counter is raised before painting, so calls are numbered from 1 across both
            // paths: one made and one redrawn paints 2.
            t.pixels[0] = (byte)(made + redrawn);
            t.Apply();
        }
    }

    [Fact]
    public void EachCameraKeepsOnePictureTextureThatItsNextPictureDrawsOver()
    {
        var render = new CountingRender();
        using var world = new World(new WorldOptions { Render = render });
        var target = new GameObject("target cam").AddComponent<Camera>();
        var result = new GameObject("result cam").AddComponent<Camera>();

        var first = DesignPictures.Render(target);
        // Copied now, because both target pictures share a texture and the second render changes
        // its version.
        int version = first.texture.version;
        var second = DesignPictures.Render(target);
        var other = DesignPictures.Render(result);

        Assert.Same(first.texture, second.texture);
        Assert.True(second.texture.version > version); // shown again: the desktop uploads the new pixels
        Assert.Equal(2, second.texture.pixels[0]);
        Assert.NotSame(first.texture, other.texture);
        Assert.Equal((2, 1), (render.made, render.redrawn));
        Assert.Equal((DesignPictures.Size, DesignPictures.Size), (second.texture.width, second.texture.height));
        Assert.Equal(DesignPictures.Size, second.width);
    }
}
