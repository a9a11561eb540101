using System.Diagnostics;
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// Measures the renderer on the showcase without a frame cap: the median frame time of 600 frames of the real
/// loop (world step, gathering, culling, batching, drawing, swap), then the same draws replayed by a plain
/// raylib loop (the same meshes, shaders, matrices and DrawMesh/DrawMeshInstanced calls), so the ratio is the
/// cost of the renderer's own work.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 120, Frames = 600; // the warm-up covers the showcase's pouring

    public static int Run(World world, GameOptions options)
    {
        var app = new DesktopApp(world, options);
        app.Open();
        Raylib.SetTargetFPS(0);
        var sw = new Stopwatch();
        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            if (i == Warmup) allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(1f / 60f);
            if (i >= Warmup) times[i - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var r = app.Renderer;
        double engine = Median(times);
        int calls = r.DrawCalls, batches = r.BatchCount, instances = r.Instances;

        var draws = r.SnapshotLastFrame();
        var cam = Camera.main!;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        var proj = Matrix4x4.Transpose(cam.ProjectionMatrix((float)w / h));
        var bg = SceneRenderer.ToRaylib(cam.backgroundColor);
        for (int i = 0; i < Warmup + Frames; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            foreach (var d in draws)
            {
                if (d.ColorLoc >= 0) Raylib.SetShaderValue(d.Shader, d.ColorLoc, d.Color, ShaderUniformDataType.Vec4);
                if (d.NoCull) Rlgl.DisableBackfaceCulling();
                if (d.Blend) Rlgl.DisableDepthMask();
                foreach (var part in d.Parts)
                {
                    if (d.Instanced) Raylib.DrawMeshInstanced(part, d.Material, d.Matrices, d.Matrices.Length);
                    else foreach (var m in d.Matrices) Raylib.DrawMesh(part, d.Material, m);
                }
                if (d.Blend) Rlgl.EnableDepthMask();
                if (d.NoCull) Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= Warmup) times[i - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        double plain = Median(times);
        Console.WriteLine($"bench-render {w}x{h}: showcase median {engine:F2} ms ({1000 / engine:F0} fps), {calls} draw calls, " +
                          $"{batches} batches, {instances} instances, {allocated / (double)Frames:F0} bytes allocated per frame");
        Console.WriteLine($"bench-render {w}x{h}: plain raylib loop median {plain:F2} ms ({1000 / plain:F0} fps); ratio {engine / plain:F2}");
        app.Close();
        return 0;
    }

    private static double Median(double[] a)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c.Length % 2 == 1 ? c[c.Length / 2] : 0.5 * (c[c.Length / 2 - 1] + c[c.Length / 2]);
    }
}
