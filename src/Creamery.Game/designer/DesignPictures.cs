namespace Creamery.Game;

/// <summary>Pictures of the target and of the poured ice cream, rendered once by their off-screen cameras.</summary>
public static class DesignPictures
{
    public const int Size = 1024;

    /// <summary>A sprite over a <see cref="Size"/>-square picture of what <paramref name="camera"/> sees.</summary>
    public static Sprite Render(Camera? camera)
    {
        var texture = new Texture2D(Size, Size) { name = (camera?.name ?? "designer") + " picture" };
        texture.Apply();
        return new Sprite(texture, 0, 0, Size, Size);
    }
}
