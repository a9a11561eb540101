using Raylib_cs;
using PTexture2D = Creamery.Platform.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// Off-screen pictures through a render texture. Call it from game code (Start, Update), not from inside the
/// frame's drawing: switching targets in the middle of the 3-D pass would end that pass.
/// </summary>
internal sealed class RaylibRenderService : IRenderService
{
    private readonly SceneRenderer _renderer;
    private readonly World _world;

    public RaylibRenderService(SceneRenderer renderer, World world)
    {
        _renderer = renderer;
        _world = world;
    }

    public PTexture2D RenderToTexture(Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width}×{height} must be positive");
        var tex = new PTexture2D(width, height) { name = camera.name + " picture" };
        RenderInto(camera, tex);
        return tex;
    }

    public unsafe void RenderInto(Camera camera, PTexture2D tex)
    {
        int width = tex.width, height = tex.height;
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(rt);
        _renderer.DrawScene(_world, camera, width, height, debugLines: false);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // GL hands the rows over bottom first, which is already the platform texture's order
        var pixels = tex.pixels;
        new ReadOnlySpan<byte>(img.Data, width * height * 4).CopyTo(pixels);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255; // the picture is opaque
        tex.Apply();
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
    }
}
