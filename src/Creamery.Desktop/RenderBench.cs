using System.Diagnostics;
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// Measures the window on the chosen scene without a frame cap: after a warm-up (still objects merge, coarse copies
/// are made), one frame of the real loop is recorded on its way to GL: the scene's batches (meshes, shaders, matrices,
/// DrawMesh/DrawMeshInstanced calls, in the frame's order) and particles into the edge pass's texture, the edge pass,
/// and the interface's batches (vertices, textures, scissors). Then 600 frames of the real loop (devices, world
/// step, gathering, culling, batching, drawing, edge smoothing, interface, swap) at a fixed 1/60 s step alternate, in
/// rounds of 60, with 600 replays of the recorded draws through the same calls, so a change of the machine's load
/// falls on both. The ratio frame / replay is the cost of the work around the draws: the world step, gathering, the
/// interface's layout and vertex building.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 240, Frames = 600, Chunk = 60;

    public static int Run(World world, GameOptions options)
    {
        var app = new DesktopApp(world, options);
        app.Open();
        Raylib.SetTargetFPS(0);
        var r = app.Renderer;
        for (int i = 0; i < Warmup; i++) app.Frame(1f / 60f);

        var uiRecord = new UiDrawer.UiDrawRecord();
        var draws = new List<SceneRenderer.PlainDraw>();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Matrix4x4 view = default, proj = default;
        Raylib_cs.Color bg = default;
        var smoothing = app.Smoothing;
        // one frame of the loop (not measured) recorded on its way to GL
        void Record(bool screenshot)
        {
            UiDrawer.Recording = uiRecord;
            r.Particles.RecordScene = true;
            app.CaptureNext = screenshot; // with --screenshot, this frame's picture, and the replay's beside it
            app.Frame(1f / 60f);
            r.Particles.RecordScene = false;
            draws = r.SnapshotLastFrame();
            var cam = Camera.main!;
            view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
            proj = Matrix4x4.Transpose(cam.ProjectionMatrix((float)w / h));
            bg = SceneRenderer.ToRaylib(cam.backgroundColor);
        }
        Record(true);
        void Replay(string? shot)
        {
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
            if (shot is not null) DesktopApp.SaveScreenshot(Path.ChangeExtension(shot, null) + "-replay" + Path.GetExtension(shot));
            Raylib.EndDrawing();
        }
        Replay(options.Screenshot);
        for (int i = 0; i < Chunk; i++) Replay(null);

        // frames of the real loop and replays of a frame recorded just before them in alternate rounds, so a change
        // of the machine's load or of the scene falls on both
        var times = new double[Frames];
        var scene = new double[Frames]; var ui = new double[Frames]; var present = new double[Frames]; var gather = new double[Frames];
        var stepBefore = new double[Frames]; var stepAfter = new double[Frames]; var layout = new double[Frames]; var edge = new double[Frames]; var handOver = new double[Frames];
        var replay = new double[Frames];
        var roundRatios = new double[Frames / Chunk];
        long allocated = 0;
        int rebuilds = r.Merger.Rebuilds, gcs = GC.CollectionCount(0);
        for (int round = 0; round < Frames / Chunk; round++)
        {
            if (round > 0) Record(false);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int j = 0; j < Chunk; j++)
            {
                int k = round * Chunk + j;
                long s0 = Stopwatch.GetTimestamp();
                app.Frame(1f / 60f);
                long s1 = Stopwatch.GetTimestamp();
                times[k] = Ms(s1 - s0);
                (scene[k], ui[k], present[k]) = app.LastTimes;
                gather[k] = r.GatherMs;
                (layout[k], edge[k]) = app.LastPrepare;
                handOver[k] = UiDrawer.LastHandOverMs;
                var (d0, d1) = app.LastDrawSpan;
                stepBefore[k] = Ms(d0 - s0);
                stepAfter[k] = Ms(s1 - d1);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            for (int j = 0; j < Chunk; j++)
            {
                long s0 = Stopwatch.GetTimestamp();
                Replay(null);
                replay[round * Chunk + j] = Ms(Stopwatch.GetTimestamp() - s0);
            }
            roundRatios[round] = Median(times[(round * Chunk)..((round + 1) * Chunk)]) / Median(replay[(round * Chunk)..((round + 1) * Chunk)]);
        }
        rebuilds = r.Merger.Rebuilds - rebuilds;
        gcs = GC.CollectionCount(0) - gcs;
        // each frame's own remainder (a difference of medians is not the median of the differences)
        var rest = Enumerable.Range(0, Frames).Select(k => times[k] - scene[k] - ui[k] - present[k] - stepBefore[k] - stepAfter[k]).ToArray();
        // what the slowest frames were made of
        var slow = Enumerable.Range(0, Frames).OrderByDescending(k => times[k]).Take(3)
            .Select(k => $"{times[k]:F1} ms (scene {scene[k]:F1}, interface {ui[k]:F1}, finishing {present[k]:F1}, world step {stepBefore[k] + stepAfter[k]:F1}, " +
                         $"rest {rest[k]:F1})");
        string slowest = string.Join("; ", slow);
        double engine = Median(times);
        var frameTimes = times;
        int calls = r.DrawCalls, batches = r.BatchCount, instances = r.Instances; long tris = r.Triangles;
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
                          $"median {plain:F2} ms ({1000 / plain:F0} fps), 95th percentile {Percentile(replay, 0.95):F2} ms, slowest {replay.Max():F2} ms; ratio {engine / plain:F2} " +
                          $"(by rounds of {Chunk} frames and {Chunk} replays: median {Median(roundRatios):F2}, {roundRatios.Min():F2} to {roundRatios.Max():F2})");
        uiRecord.Dispose(); // while the GL context is there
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
