/*
 * Turns the world's particle systems into two instance lists, one alpha-blended and one additive,
 * and issues at most one instanced draw per list in a pass. Both passes go the same way: Gather
 * refills the shared lists, the pass sets the camera axes, and Submit draws. DrawScene resets the
 * frame's counters and DrawOverInterface adds to them, so the scene pass must come first for the
 * totals to cover both. The list arrays stay pinned across frames until they grow. ReplayScene
 * works from its own copies and touches neither lists nor counters.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Creamery.Desktop;

/// <summary>
/// Draws every live particle as a camera-facing quad of a soft sprite, instanced: one unit quad and one draw call
/// per blend mode, whatever the count. Each instance's "transform" carries data instead of a matrix: the centre
/// and size, the colour, and the rotation and sprite cell, which the vertex stage turns into the quad's corners
/// along the camera's right and up. See-through particles are sorted far to near; additive ones need no order.
/// Scene particles are drawn after the scene's see-through batches with depth test but no depth writes, so the
/// shop hides them where it stands in front; particles under a screen-space canvas are drawn over the interface.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    /// <summary>
    /// The vertex shader's literal 0.25 is one over this count; change both together, and give
    /// CellAlpha a shape for a new cell.
    /// </summary>
    private const int Cells = 4;
    private const int CellPixels = 64;

    /// <summary>
    /// GLSL indexes a matrix by column, so [0], [1] and [2] read the columns of the Matrix4x4 that
    /// Gather fills. The unit plane lies in XZ, hence the .xz, and spans -0.5 to 0.5, so centre.w
    /// is the quad's full width. Cell 2 maps its texture x to 0.5 to 0.75 of the atlas.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform vec3 camUp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 centre = instanceTransform[0];
            vec4 extra = instanceTransform[2];
            vec2 q = vertexPosition.xz;
            float c = cos(extra.x), s = sin(extra.x);
            vec2 r = vec2(q.x * c - q.y * s, q.x * s + q.y * c) * centre.w;
            vec3 p = centre.xyz + camRight * r.x + camUp * r.y;
            fragTexCoord = vec2((vertexTexCoord.x + extra.y) * 0.25, vertexTexCoord.y);
            fragColor = instanceTransform[1];
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(fragColor.rgb * t.rgb, fragColor.a * t.a);
        }
        """;

    private readonly Shader _shader;
    private readonly RMaterial _material;
    private readonly RMesh _quad;
    private readonly Raylib_cs.Texture2D _atlas;
    private readonly int _rightLoc, _upLoc;
    private Matrix4x4[] _alpha = new Matrix4x4[256];
    /// <summary>
    /// Sort keys parallel to _alpha; both must have the same length, so they grow together.
    /// </summary>
    private float[] _alphaKeys = new float[256];
    private Matrix4x4[] _additive = new Matrix4x4[256];
    /// <summary>
    /// Allocated at a list's first draw and kept while its array lives, which saves pinning in each
    /// frame.
    /// </summary>
    private GCHandle _alphaPin, _additivePin;
    private int _alphaCount, _additiveCount;

    /// <summary>Particles and draw calls of the last frame (scene and interface together).</summary>
    public int Drawn { get; private set; }
    public int DrawCalls { get; private set; }

    public ParticleRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the particle shader did not compile (see the log above)");
        // DrawMeshInstanced feeds the per-instance matrices to the attribute whose location stands
        // in this slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _rightLoc = Raylib.GetShaderLocation(_shader, "camRight");
        _upLoc = Raylib.GetShaderLocation(_shader, "camUp");
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _atlas = MakeAtlas();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[0].Texture = _atlas;
    }

    /// <summary>The scene's particles, inside the 3-D pass (after the see-through batches).</summary>
    public void DrawScene(World world, Camera cam)
    {
        Drawn = 0;
        DrawCalls = 0;
        var t = cam.transform;
        Gather(world, overInterface: false, t.position, t.forward);
        // An empty pass ends here with RecordScene still set, so a recording waits for the first
        // pass that has particles.
        if (_alphaCount + _additiveCount == 0) return;
        Raylib.SetShaderValue(_shader, _rightLoc, t.right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _upLoc, t.up, ShaderUniformDataType.Vec3);
        if (RecordScene)
        {
            RecordScene = false;
            // A range on an array makes a new array, so later gathering cannot change the
            // recording.
            RecordedScene = (t.right, t.up, _alpha[.._alphaCount], _additive[.._additiveCount]);
        }
        Submit();
    }

    /// <summary>When set, the next scene pass keeps a copy of what it draws in <see cref="RecordedScene"/> (then it is cleared).</summary>
    public bool RecordScene;
    public (Vector3 right, Vector3 up, Matrix4x4[] alpha, Matrix4x4[] additive) RecordedScene;

    /// <summary>Draws a recorded scene pass again: the same instances through the same calls.</summary>
    public void ReplayScene()
    {
        var (right, up, alpha, additive) = RecordedScene;
        // The arrays are null until a pass has been recorded; both are set together, so testing
        // one is enough.
        if (alpha is null || alpha.Length + additive.Length == 0) return;
        Raylib.SetShaderValue(_shader, _rightLoc, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _upLoc, up, ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* a = alpha)
            if (alpha.Length > 0) { Raylib.BeginBlendMode(BlendMode.Alpha); Raylib.DrawMeshInstanced(_quad, _material, a, alpha.Length); Raylib.EndBlendMode(); }
        fixed (Matrix4x4* a = additive)
            if (additive.Length > 0) { Raylib.BeginBlendMode(BlendMode.Additive); Raylib.DrawMeshInstanced(_quad, _material, a, additive.Length); Raylib.EndBlendMode(); }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Particles under screen-space canvases, over the interface: positions are screen pixels from the bottom left.</summary>
    public void DrawOverInterface(World world, int width, int height)
    {
        // With this eye and direction the depth is z + 1, so see-through particles with larger z
        // are drawn first.
        Gather(world, overInterface: true, new Vector3(0f, 0f, -1f), Vector3.UnitZ);
        if (_alphaCount + _additiveCount == 0) return;
        // Instanced meshes are drawn at once while raylib's 2-D shapes wait in a batch; without
        // this flush, interface parts still waiting would land on top of the particles and be
        // drawn with the matrices set below.
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        // Transposed because System.Numerics builds matrices for row vectors and raylib expects
        // them for column vectors. Bottom is 0 and top is the height, so y grows upwards.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0f, width, 0f, height, -100f, 100f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.SetShaderValue(_shader, _rightLoc, Vector3.UnitX, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _upLoc, Vector3.UnitY, ShaderUniformDataType.Vec3);
        Rlgl.DisableDepthTest();
        Submit();
        // The interface's own matrices go back, so drawing that follows keeps its coordinates.
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    /// <summary>
    /// Refills both lists with the visible particles of one kind, scene or interface. Depth is
    /// measured along the forward direction, not as distance from the eye.
    /// </summary>
    private void Gather(World world, bool overInterface, Vector3 eye, Vector3 forward)
    {
        _alphaCount = 0;
        _additiveCount = 0;
        var systems = world.Particles.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            int n = ps.particleCount;
            if (n == 0 || ps.drawsOverInterface != overInterface) continue;
            var m = ps.transform.localToWorldMatrix;
            bool additive = ps.blendMode == ParticleBlendMode.Additive;
            float cell = (int)ps.sprite;
            for (int i = 0; i < n; i++)
            {
                ps.GetDrawData(i, m, out var p, out float size, out var c, out float rot);
                if (size <= 0f || c.a <= 0.002f) continue;
                float depth = Vector3.Dot(p - eye, forward);
                // Drops scene particles behind the camera or almost touching it, which could
                // otherwise fill the view.
                if (!overInterface && depth < 0.05f) continue;
                // Read this by columns, as the shader does: centre and size, then colour, then
                // rotation in radians and the cell. A rotation of 90 degrees is stored as about
                // 1.571.
                var d = new Matrix4x4(
                    p.X, c.r, rot * (MathF.PI / 180f), 0f,
                    p.Y, c.g, cell, 0f,
                    p.Z, c.b, 0f, 0f,
                    size, c.a, 0f, 0f);
                if (additive)
                {
                    if (_additiveCount == _additive.Length) Grow(ref _additive, ref _additivePin);
                    _additive[_additiveCount++] = d;
                }
                else
                {
                    if (_alphaCount == _alpha.Length) { Grow(ref _alpha, ref _alphaPin); Array.Resize(ref _alphaKeys, _alpha.Length); }
                    _alphaKeys[_alphaCount] = -depth; // far first
                    _alpha[_alphaCount++] = d;
                }
            }
        }
        // Sorts keys and matrices together, ascending: depths 2, 10 and 5 have keys -2, -10 and -5
        // and come out as 10, 5, 2. Only the filled part is sorted, as stale entries may follow
        // it.
        if (_alphaCount > 1) Array.Sort(_alphaKeys, _alpha, 0, _alphaCount);
    }

    /// <summary>
    /// Doubles a full list, 256 to 512 at first. The resize makes a new array, so the old pin is
    /// freed first; kept, it would hold the old array in memory and have DrawInstances send that
    /// one to the card.
    /// </summary>
    private static void Grow(ref Matrix4x4[] array, ref GCHandle pin)
    {
        if (pin.IsAllocated) pin.Free();
        Array.Resize(ref array, array.Length * 2);
    }

    private void Submit()
    {
        // The quad's winding after the camera mapping does not matter with culling off. Without
        // depth writes, overlapping quads blend instead of cutting each other out; both states are
        // restored after the draws.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (_alphaCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawInstances(_alpha, ref _alphaPin, _alphaCount);
            Raylib.EndBlendMode();
        }
        if (_additiveCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            DrawInstances(_additive, ref _additivePin, _additiveCount);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Drawn += _alphaCount + _additiveCount;
    }

    /// <summary>
    /// Pins the array if it has no pin yet, so the collector cannot move it while native code reads
    /// the pointer. The handle must belong to this same array.
    /// </summary>
    private void DrawInstances(Matrix4x4[] data, ref GCHandle pin, int count)
    {
        if (!pin.IsAllocated) pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        Raylib.DrawMeshInstanced(_quad, _material, (Matrix4x4*)pin.AddrOfPinnedObject(), count);
        DrawCalls++;
    }

    /// <summary>Four white cells with soft edges: a round puff, a five-pointed star, a rounded square and a four-pointed sparkle.</summary>
    private static Raylib_cs.Texture2D MakeAtlas()
    {
        int w = CellPixels * Cells, h = CellPixels;
        var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(255, 255, 255, 0));
        var px = new Span<byte>(img.Data, w * h * 4);
        for (int cell = 0; cell < Cells; cell++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < CellPixels; x++)
                {
                    // Texel centres mapped to -1 to 1 within the cell: x = 0 gives about -0.984
                    // and x = 63 about 0.984.
                    float u = (x + 0.5f) / CellPixels * 2f - 1f, v = (y + 0.5f) / CellPixels * 2f - 1f;
                    float a = Math.Clamp(CellAlpha((ParticleSprite)cell, u, v), 0f, 1f);
                    // Writes only the alpha byte; colour stays white everywhere, so filtering does
                    // not darken the edges. Cell 1, y 2, x 3 is texel 2 * 256 + 64 + 3 = 579,
                    // whose alpha is byte 2319.
                    px[((y * w) + cell * CellPixels + x) * 4 + 3] = (byte)MathF.Round(a * 255f);
                }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        return tex;
    }

    /// <summary>
    /// Opacity of a sprite at (u, v), with the cell's middle at 0. The shapes fade to nothing or
    /// nearly so at the cell's border, which keeps filtering from showing a neighbour's edge.
    /// </summary>
    private static float CellAlpha(ParticleSprite sprite, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (sprite)
        {
            case ParticleSprite.Star:
                {
                    // distance to a five-pointed star's outline, in polar form, with a faint glow around it
                    float ang = MathF.Atan2(u, v);
                    // C#'s remainder keeps the sign, so adding 1 and taking it again brings
                    // negative angles into 0 to 1. At 180 degrees, 2.5 fifths leave 0.5, so k is
                    // 0: a point, reaching 0.9. At 0 degrees k is 1 and the outline falls to 0.4.
                    float k = MathF.Abs(((ang / (MathF.Tau / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f; // 0 at a point, 1 between
                    float edge = 0.9f - 0.5f * k;
                    float body = Smooth(edge + 0.04f, edge - 0.04f, r);
                    float glow = 0.25f * MathF.Max(0f, 1f - r) * MathF.Max(0f, 1f - r);
                    return MathF.Max(body, glow);
                }
            case ParticleSprite.Square:
                {
                    // The larger of the two offsets gives square contours: solid up to 0.7, gone
                    // from 0.82.
                    float d = MathF.Max(MathF.Abs(u), MathF.Abs(v));
                    return Smooth(0.82f, 0.7f, d);
                }
            case ParticleSprite.Spark:
                {
                    // Two crossed arms, each tapering to nothing at 1/9 from its axis and fading
                    // towards its ends; the squared core adds a bright middle of radius about
                    // 0.45.
                    float arms = MathF.Max(MathF.Max(0f, 1f - MathF.Abs(u) * 9f) * (1f - MathF.Abs(v)), MathF.Max(0f, 1f - MathF.Abs(v) * 9f) * (1f - MathF.Abs(u)));
                    float core = MathF.Max(0f, 1f - r * 2.2f);
                    return MathF.Min(1f, arms * 1.2f + core * core);
                }
            default:
                {
                    float f = MathF.Max(0f, 1f - r * r);
                    return f * f;
                }
        }
    }

    /// <summary>
    /// Smoothstep that also runs backwards: with from above to, the result falls as x grows.
    /// Smooth(0.82, 0.7, 0.76) is 0.5. The two bounds must differ, as their difference is the
    /// divisor.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// A pinned handle keeps its array alive until freed, and a list that was never drawn has none.
    /// The unload calls need the GL context, so dispose before the window closes.
    /// </summary>
    public void Dispose()
    {
        if (_alphaPin.IsAllocated) _alphaPin.Free();
        if (_additivePin.IsAllocated) _additivePin.Free();
        Raylib.UnloadTexture(_atlas);
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_shader);
    }
}
