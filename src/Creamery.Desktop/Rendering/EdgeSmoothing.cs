using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// Draws the 3-D pass into a texture of the window's size and puts it on the window through the edge-smoothing
/// shader, so edges look soft without a multisampled window (which costs more than the rest of the frame under
/// software rendering).
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texelLoc;
    private RenderTexture2D _target;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmooth);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the edge-smoothing shader did not compile (see the log above)");
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Switches drawing to the scene texture (made again when the window's size changed).</summary>
    public RenderTexture2D Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        return _target;
    }

    /// <summary>Back to the window, drawing the scene texture over it (upright: render textures are stored bottom row first).</summary>
    public void End(RenderTexture2D target)
    {
        EndScene();
        Present(target);
    }

    /// <summary>
    /// Back to the window. Switching targets hands the scene to the driver, whose threads rasterise it while the
    /// caller goes on; <see cref="Present"/> waits for them.
    /// </summary>
    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>Draws the scene texture over the window through the smoothing shader.</summary>
    public void Present(RenderTexture2D target)
    {
        var tex = target.Texture;
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
