using System.Runtime.CompilerServices;

namespace Creamery.Game;

/// <summary>Pictures of the target and of the poured ice cream, rendered once by their off-screen cameras.</summary>
public static class DesignPictures
{
    public const int Size = 1024;

    // each camera's picture texture, drawn over again by its next picture: the one on show is always the newest
    // (a new target replaces every image of the old one, a new result the result's image), and a 4 MB texture left
    // behind by every design would be garbage for the large-object heap
    private static readonly ConditionalWeakTable<Camera, Texture2D> Pictures = new();

    /// <summary>
    /// A sprite over a <see cref="Size"/>-square picture of what <paramref name="camera"/> sees, rendered once by the
    /// world's render service; without a camera the picture is blank.
    /// </summary>
    public static Sprite Render(Camera? camera)
    {
        if (camera is null) return new Sprite(new Texture2D(Size, Size) { name = "designer picture" }, 0, 0, Size, Size);
        var render = World.Current.Render;
        if (Pictures.TryGetValue(camera, out var texture)) render.RenderInto(camera, texture);
        else
        {
            texture = render.RenderToTexture(camera, Size, Size);
            Pictures.AddOrUpdate(camera, texture);
        }
        return new Sprite(texture, 0, 0, Size, Size);
    }
}
