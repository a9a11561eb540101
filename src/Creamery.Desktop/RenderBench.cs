using System.Diagnostics;
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// Measures the window on the chosen scene without a frame cap: 600 frames of the real loop (devices, world step,
/// gathering, culling, batching, drawing, edge smoothing, interface, swap) at a fixed 1/60 s step, with the medians
/// of its parts, then a replay of every draw of one frame in a plain loop: the scene's batches (the same meshes,
/// shaders, matrices and DrawMesh/DrawMeshInstanced calls) and particles into the edge pass's texture, the edge
/// pass itself, and the interface's batches as recorded on their way to GL (same vertices, textures, scissors,
/// handed over through the same immediate-mode calls), then the swap. The ratio frame / replay is then the cost of
/// the work around the draws: the world step, gathering, the interface's layout and vertex building. The warm-up
/// lets still objects merge and coarse copies be made.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 240, Frames = 600;

    public static int Run(World world, GameOptions options)
    {
        var app = new DesktopApp(world, options);
        app.Open();
        Raylib.SetTargetFPS(0);
        var times = new double[Frames];
        var scene = new double[Frames]; var ui = new double[Frames]; var present = new double[Frames]; var gather = new double[Frames];
        var stepBefore = new double[Frames]; var stepAfter = new double[Frames]; var layout = new double[Frames]; var edge = new double[Frames]; var handOver = new double[Frames];
        long allocated = 0;
        int rebuilds = 0, gcs = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            if (i == Warmup) { allocated = GC.GetAllocatedBytesForCurrentThread(); rebuilds = app.Renderer.Merger.Rebuilds; gcs = GC.CollectionCount(0); }
            long s0 = Stopwatch.GetTimestamp();
            app.Frame(1f / 60f);
            long s1 = Stopwatch.GetTimestamp();
            if (i < Warmup) continue;
            int k = i - Warmup;
            times[k] = Ms(s1 - s0);
            (scene[k], ui[k], present[k]) = app.LastTimes;
            gather[k] = app.Renderer.GatherMs;
            (layout[k], edge[k]) = app.LastPrepare;
            handOver[k] = UiDrawer.LastHandOverMs;
            var (d0, d1) = app.LastDrawSpan;
            stepBefore[k] = Ms(d0 - s0);
            stepAfter[k] = Ms(s1 - d1);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // each frame's own remainder (a difference of medians is not the median of the differences)
        var rest = Enumerable.Range(0, Frames).Select(k => times[k] - scene[k] - ui[k] - present[k] - stepBefore[k] - stepAfter[k]).ToArray();
        rebuilds = app.Renderer.Merger.Rebuilds - rebuilds;
        gcs = GC.CollectionCount(0) - gcs;
        // what the slowest frames were made of
        var slow = Enumerable.Range(0, Frames).OrderByDescending(k => times[k]).Take(3)
            .Select(k => $"{times[k]:F1} ms (scene {scene[k]:F1}, interface {ui[k]:F1}, finishing {present[k]:F1}, world step {stepBefore[k] + stepAfter[k]:F1}, " +
                         $"rest {rest[k]:F1})");
        string slowest = string.Join("; ", slow);
        var r = app.Renderer;
        double engine = Median(times);
        var frameTimes = (double[])times.Clone();
        int calls = r.DrawCalls, batches = r.BatchCount, instances = r.Instances; long tris = r.Triangles;

        // one more frame, recorded on its way to GL
        using var uiRecord = new UiDrawer.UiDrawRecord();
        UiDrawer.Recording = uiRecord;
        r.Particles.RecordScene = true;
        app.CaptureNext = true; // with --screenshot, this frame's picture, and the replay's beside it
        app.Frame(1f / 60f);
        r.Particles.RecordScene = false;
        var draws = r.SnapshotLastFrame();
        var cam = Camera.main!;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        var proj = Matrix4x4.Transpose(cam.ProjectionMatrix((float)w / h));
        var bg = SceneRenderer.ToRaylib(cam.backgroundColor);
        var smoothing = app.Smoothing;
        var replay = new double[Frames];
        for (int i = 0; i <= Warmup + Frames; i++)
        {
            long s0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            var target = smoothing?.Begin(w, h);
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
            r.Particles.ReplayScene();
            Raylib.EndMode3D();
            if (target is { } t) smoothing!.End(t);
            uiRecord.Replay();
            if (i == Warmup + Frames && options.Screenshot is { } shot)
                DesktopApp.SaveScreenshot(Path.ChangeExtension(shot, null) + "-replay" + Path.GetExtension(shot));
            Raylib.EndDrawing();
            if (i >= Warmup && i < Warmup + Frames) replay[i - Warmup] = Ms(Stopwatch.GetTimestamp() - s0);
        }
        double plain = Median(replay);
        var (right, up, alpha, additive) = r.Particles.RecordedScene;
        int particles = (alpha?.Length ?? 0) + (additive?.Length ?? 0);
        Console.WriteLine($"bench-render {w}x{h}: frame median {engine:F2} ms ({1000 / engine:F0} fps), 95th percentile {Percentile(frameTimes, 0.95):F2} ms, " +
                          $"slowest {frameTimes.Max():F2} ms, {frameTimes.Count(t => t > 1000.0 / 60.0)} of {Frames} frames over 1/60 s");
        Console.WriteLine($"bench-render {w}x{h}: {calls} draw calls, " +
                          $"{batches} batches, {instances} instances, {tris} triangles, {allocated / (double)Frames:F0} bytes allocated per frame, " +
                          $"{r.Merger.MemberCount} still renderers merged, {rebuilds} merged patches rebuilt in {Frames} frames");
        Console.WriteLine($"bench-render {w}x{h}: medians of the frame's parts: scene {Median(scene):F2} ms (of it gathering {Median(gather):F2} ms, the interface's layout {Median(layout):F2} ms, " +
                          $"the smoothing pass {Median(edge):F2} ms), interface {Median(ui):F2} ms (of it handing the batch to GL {Median(handOver):F2} ms), " +
                          $"finishing the picture {Median(present):F2} ms, world step {Median(stepBefore):F2} ms before the picture and {Median(stepAfter):F2} ms after it, " +
                          $"the rest (devices, window) {Median(rest):F2} ms; the frame's median less the other parts' medians {engine - Median(scene) - Median(ui) - Median(present):F2} ms");
        Console.WriteLine($"bench-render {w}x{h}: slowest frames {slowest}; {gcs} collections in {Frames} frames");
        Console.WriteLine($"bench-render {w}x{h}: replay of one frame's draws ({draws.Count} scene batches, {particles} particles, " +
                          $"{(smoothing is null ? "no edge pass" : "the edge pass")}, {uiRecord.Segments.Count} interface batches of {uiRecord.Vertices} vertices): " +
                          $"median {plain:F2} ms ({1000 / plain:F0} fps), 95th percentile {Percentile(replay, 0.95):F2} ms, slowest {replay.Max():F2} ms; ratio {engine / plain:F2}");
        app.Close();
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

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
