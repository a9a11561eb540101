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

    public unsafe PTexture2D RenderToTexture(Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width}×{height} must be positive");
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(rt);
        _renderer.DrawScene(_world, camera, width, height, debugLines: false);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var tex = new PTexture2D(width, height) { name = camera.name + " picture" };
        // GL hands the rows over bottom first, which is already the platform texture's order
        new ReadOnlySpan<byte>(img.Data, width * height * 4).CopyTo(tex.pixels);
        for (int i = 3; i < tex.pixels.Length; i += 4) tex.pixels[i] = 255; // the picture is opaque
        tex.Apply();
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        return tex;
    }
}
