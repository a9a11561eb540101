namespace Creamery.Game;

/// <summary>Pictures of the target and of the poured ice cream, rendered once by their off-screen cameras.</summary>
public static class DesignPictures
{
    public const int Size = 1024;

    /// <summary>
    /// A sprite over a <see cref="Size"/>-square picture of what <paramref name="camera"/> sees, rendered once by the
    /// world's render service; without a camera the picture is blank.
    /// </summary>
    public static Sprite Render(Camera? camera)
    {
        var texture = camera is null
            ? new Texture2D(Size, Size) { name = "designer picture" }
            : World.Current.Render.RenderToTexture(camera, Size, Size);
        return new Sprite(texture, 0, 0, Size, Size);
    }
}
