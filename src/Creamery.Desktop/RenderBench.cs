using System.Diagnostics;
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// Measures the renderer on the chosen scene without a frame cap: the median frame time of 600 frames of the
/// real loop (world step, gathering, culling, batching, drawing, edge smoothing, interface, swap) and the medians
/// of its parts, then the last frame's draws replayed by a plain raylib loop (the same meshes, shaders, matrices
/// and DrawMesh/DrawMeshInstanced calls, straight to the window, without the interface), so the ratio is the cost
/// of the renderer's own work. The warm-up lets still objects merge and coarse copies be made.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 240, Frames = 600;

    public static int Run(World world, GameOptions options)
    {
        var app = new DesktopApp(world, options);
        app.Open();
        Raylib.SetTargetFPS(0);
        var sw = new Stopwatch();
        var times = new double[Frames];
        var scene = new double[Frames]; var ui = new double[Frames]; var present = new double[Frames]; var gather = new double[Frames];
        long allocated = 0;
        int rebuilds = 0, gcs = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            if (i == Warmup) { allocated = GC.GetAllocatedBytesForCurrentThread(); rebuilds = app.Renderer.Merger.Rebuilds; gcs = GC.CollectionCount(0); }
            sw.Restart();
            world.Step(1f / 60f);
            if (i >= Warmup)
            {
                times[i - Warmup] = sw.Elapsed.TotalMilliseconds;
                (scene[i - Warmup], ui[i - Warmup], present[i - Warmup]) = app.LastTimes;
                gather[i - Warmup] = app.Renderer.GatherMs;
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        rebuilds = app.Renderer.Merger.Rebuilds - rebuilds;
        gcs = GC.CollectionCount(0) - gcs;
        // what the slowest frames were made of
        var slow = Enumerable.Range(0, Frames).OrderByDescending(k => times[k]).Take(3)
            .Select(k => $"{times[k]:F1} ms (scene {scene[k]:F1}, interface {ui[k]:F1}, finishing {present[k]:F1}, rest {times[k] - scene[k] - ui[k] - present[k]:F1})");
        string slowest = string.Join("; ", slow);
        var r = app.Renderer;
        double engine = Median(times);
        var frameTimes = (double[])times.Clone();
        int calls = r.DrawCalls, batches = r.BatchCount, instances = r.Instances; long tris = r.Triangles;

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
        Console.WriteLine($"bench-render {w}x{h}: frame median {engine:F2} ms ({1000 / engine:F0} fps), 95th percentile {Percentile(frameTimes, 0.95):F2} ms, " +
                          $"slowest {frameTimes.Max():F2} ms, {frameTimes.Count(t => t > 1000.0 / 60.0)} of {Frames} frames over 1/60 s");
        Console.WriteLine($"bench-render {w}x{h}: {calls} draw calls, " +
                          $"{batches} batches, {instances} instances, {tris} triangles, {allocated / (double)Frames:F0} bytes allocated per frame, " +
                          $"{r.Merger.MemberCount} still renderers merged, {rebuilds} merged patches rebuilt in {Frames} frames");
        Console.WriteLine($"bench-render {w}x{h}: medians of the frame's parts: scene {Median(scene):F2} ms (of it gathering {Median(gather):F2} ms), interface {Median(ui):F2} ms, " +
                          $"finishing the picture {Median(present):F2} ms, the rest (world step) {engine - Median(scene) - Median(ui) - Median(present):F2} ms");
        Console.WriteLine($"bench-render {w}x{h}: slowest frames {slowest}; {gcs} collections in {Frames} frames");
        Console.WriteLine($"bench-render {w}x{h}: plain raylib loop median {plain:F2} ms ({1000 / plain:F0} fps); ratio {engine / plain:F2}");
        app.Close();
        return 0;
    }

    private static double Percentile(double[] a, double p)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c[Math.Clamp((int)Math.Ceiling(p * c.Length) - 1, 0, c.Length - 1)];
    }

    private static double Median(double[] a)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c.Length % 2 == 1 ? c[c.Length / 2] : 0.5 * (c[c.Length / 2 - 1] + c[c.Length / 2]);
    }
}
