using Raylib_cs;
using PTexture2D = Creamery.Platform.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// Off-screen pictures through a render texture, which the picture keeps (see <see cref="GpuPictures"/>). Call it from game code (Start, Update), not from inside the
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

    public void RenderInto(Camera camera, PTexture2D tex)
    {
        var rt = GpuPictures.TargetFor(tex);
        Raylib.BeginTextureMode(rt);
        _renderer.DrawScene(_world, camera, tex.width, tex.height, debugLines: false);
        GpuPictures.MakeOpaque(tex.width, tex.height);
        Raylib.EndTextureMode();
        tex.Apply();
        GpuPictures.Drawn(tex);
    }
}
