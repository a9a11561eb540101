using Raylib_cs;
using PTexture2D = Creamery.Platform.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// Off-screen pictures through a render texture, kept on the card (see <see cref="GpuPictures"/>). Call it from game
/// code (Start, Update), not from inside the frame's drawing: switching targets in the middle of the 3-D pass would
/// end that pass.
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

    public void RenderInto(Camera camera, PTexture2D tex)
    {
        int width = tex.width, height = tex.height;
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(rt);
        _renderer.DrawScene(_world, camera, width, height, debugLines: false);
        GpuPictures.MakeOpaque(width, height);
        Raylib.EndTextureMode();
        tex.Apply();
        GpuPictures.Take(tex, rt);
        Raylib.UnloadRenderTexture(rt);
    }
}
