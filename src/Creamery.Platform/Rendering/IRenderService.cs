namespace Creamery.Platform;

/// <summary>Rendering services the game asks for directly (off-screen pictures).</summary>
public interface IRenderService
{
    /// <summary>
    /// Renders what <paramref name="camera"/> sees once into an off-screen target of the given size and returns
    /// the pixels as a new texture, bottom row first like every <see cref="Texture2D"/> (so it is the right way
    /// up when shown). The camera's aspect is taken from the target, not the screen.
    /// </summary>
    Texture2D RenderToTexture(Camera camera, int width, int height);

    /// <summary>
    /// Renders what <paramref name="camera"/> sees once into <paramref name="target"/>'s pixels, at its size, and
    /// applies it: a picture taken again and again (the designer's) reuses its texture instead of leaving a
    /// megabytes-large one behind each time.
    /// </summary>
    void RenderInto(Camera camera, Texture2D target);
}

/// <summary>The render service of a world without a window: pictures come back blank, at the size asked for.</summary>
public sealed class HeadlessRenderService : IRenderService
{
    public Texture2D RenderToTexture(Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width}×{height} must be positive");
        return new Texture2D(width, height) { name = camera.name + " picture" };
    }

    public void RenderInto(Camera camera, Texture2D target) => target.Apply();
}
