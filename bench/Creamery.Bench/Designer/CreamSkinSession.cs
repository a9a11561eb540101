using System.Diagnostics;
using Creamery.Game;

namespace Creamery.Bench.Designer;

/// <summary>
/// <c>--skin-session</c>: the cream skin rebuilds of a player's first designs, in a process of its own. The shop is
/// built as the game builds it when it starts (the designer station with it) and settled with a full collection as
/// the game settles a loaded scene, then the designer tour opens the
/// designer and its bot pours and serves the order, design after design. Each skin rebuilds every
/// <see cref="CreamSkin.updateFrequency"/> frames as its own update would, but from here between frames (the skins
/// are frozen for that), so that each rebuild is timed on its own. Reported as median, 95th percentile and slowest
/// for the first design and for all, with the strands' sizes, the collections and page faults that fell inside
/// rebuilds, and how many rebuilds of a new size found their arrays made ahead or given back by an earlier strand
/// (<see cref="CreamSkinArrays"/>).
/// </summary>
public static class CreamSkinSession
{
    public static void Run(int designs)
    {
        long start = Stopwatch.GetTimestamp();
        using var tw = new TestWorld(seed: 7);
        GameManager gm = null!;
        tw.World.SceneLoader = w => gm = ShopContent.Build(w);
        tw.World.LoadScene();
        // what the game does once a scene is loaded (the desktop project's GcWatch.SettleAfterLoad)
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        tw.Step();
        Console.WriteLine($"shop built and first frame: {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");

        var perDesign = new List<double>[designs];
        var age = new Dictionary<CreamSkin, int>();
        int rebuilds = 0, collections = 0;
        var arrays0 = CreamSkinArrays.Shared.Counts;
        int kept0 = CreamSkinArrays.Shared.Kept;
        long faults = 0;
        long vertices = 0;
        int largest = 0;
        for (int d = 0; d < designs; d++)
        {
            var times = perDesign[d] = new List<double>();
            var tour = new GameObject("DesignerTour").AddComponent<DesignerTour>();
            tour.gm = gm;
            bool served = false;
            for (int frame = 0; frame < 60 * 180 && !served; frame++)
            {
                tw.World.Step(TestWorld.FrameTime);
                var renderer = gm.iceCreamManager.dispenerScript?.creamRenderer;
                if (renderer is not null)
                {
                    foreach (var skin in renderer.creamSkins)
                    {
                        if (!Object.IsAlive(skin) || !skin.enabled) continue;
                        if (!age.TryGetValue(skin, out int frames)) skin.freeze = true;
                        age[skin] = ++frames;
                        if (frames % skin.updateFrequency != 0) continue;
                        if (rebuilds == 0)
                        {
                            Console.WriteLine($"first rebuild {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms after the start; the skin's warm-up {(CreamSkin.WarmUp().IsCompleted ? "had finished" : "was still running")}");
                            arrays0 = CreamSkinArrays.Shared.Counts;
                            kept0 = CreamSkinArrays.Shared.Kept;
                        }
                        int gc0 = GC.CollectionCount(0);
                        long f0 = PageFaults.Minor();
                        long t0 = Stopwatch.GetTimestamp();
                        skin.UpdateMesh();
                        times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                        faults += PageFaults.Minor() - f0;
                        collections += GC.CollectionCount(0) - gc0;
                        int n = skin.GetComponent<MeshFilter>()?.sharedMesh?.vertexCount ?? 0;
                        vertices += n;
                        largest = Math.Max(largest, n);
                        rebuilds++;
                    }
                }
                served = tour.GetComponent<DesignerAutoplay>() is { phase: DesignerAutoplay.Phase.Served }
                         && gm.mainSceneUI is { activeSelf: true };
            }
            Object.Destroy(tour.gameObject);
            tw.Step(30);
            if (!served) Console.WriteLine($"design {d + 1} was not served within three minutes");
        }
        Console.WriteLine($"{rebuilds} rebuilds, {vertices / Math.Max(1, rebuilds)} vertices on average, {largest} at most; {collections} collections inside rebuilds; {faults / (double)Math.Max(1, rebuilds):F1} page faults per rebuild");
        var arrays = CreamSkinArrays.Shared.Counts;
        Console.WriteLine($"rebuilds of a new size: {arrays.taken - arrays0.taken} into arrays made ahead, {arrays.missed - arrays0.missed} not; {arrays.made - arrays0.made} sets made meanwhile, {CreamSkinArrays.Shared.Kept - kept0} given back and kept, {CreamSkinArrays.Shared.HeldBytes / 1024} KB held at the end");
        Report("first design", perDesign[0].ToArray());
        Report($"all {designs} designs", perDesign.SelectMany(t => t).ToArray());
    }

    private static void Report(string label, double[] us)
    {
        if (us.Length == 0) { Console.WriteLine($"{label}: no rebuilds"); return; }
        Array.Sort(us);
        Console.WriteLine($"{label,-16} {us.Length,4} rebuilds: median {us[us.Length / 2]:F1} us  p95 {us[(int)(us.Length * 0.95)]:F1} us  slowest {us[^1]:F1} us");
    }
}
