namespace Creamery.Bench.Core;

/// <summary>
/// <c>--store</c>: managed bytes and time of the preference store's writes for a store shaped like a full shop's
/// (a 42 KB design, a 1.8 KB save tree, flags and settings), on the game's thread: a change record (the tree and the
/// money changed), a full write, and the old way's encoding of the whole file into a new array.
/// </summary>
public static class StoreAlloc
{
    public static void Run(int rounds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "creamery-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FilePreferenceStore(folder, new Log(echo: false));
            var rng = new System.Random(3);
            var design = new char[41706];
            for (int i = 0; i < design.Length; i++) design[i] = (char)('A' + rng.Next(26));
            store.SetString("IceCreamMeshData", new string(design));
            store.SetString("IceCreamMaterialData", new string('m', 306));
            foreach (var k in new[] { "Onboarding_Basic", "Onboarding_Zone", "Onboarding_Upgrade" }) store.SetInt(k, 1);
            store.SetFloat("Settings_MusicVolume", 0.6f);
            var trees = new string[2];
            for (int t = 0; t < 2; t++) trees[t] = "{\"allAreas\":[" + string.Join(",", Enumerable.Repeat($"{{\"isUnlocked\":true,\"moneyPaid\":{t},\"currentCapacity\":8}}", 40)) + "]}";
            var moneys = new string[64];
            for (int i = 0; i < moneys.Length; i++) moneys[i] = (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            store.Save();

            // warm up both kinds of write
            for (int i = 0; i < 200; i++) { store.SetString("SaveFile", trees[i & 1]); store.SetString("MoneyOwned", moneys[i & 63]); store.FlushIfDirty(); }

            long recordBytes = 0, fullBytes = 0, oldBytes = 0;
            int records = 0, fulls = 0;
            var recordMs = new List<double>();
            var fullMs = new List<double>();
            var sw = new System.Diagnostics.Stopwatch();
            for (int i = 0; i < rounds; i++)
            {
                store.SetString("SaveFile", trees[i & 1]);
                store.SetString("MoneyOwned", moneys[i & 63]);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                store.FlushIfDirty();
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // a full write starts the journal anew: its header alone is left
                if (new FileInfo(store.JournalPath).Length == 12) { fullBytes += bytes; fulls++; fullMs.Add(sw.Elapsed.TotalMilliseconds); }
                else { recordBytes += bytes; records++; recordMs.Add(sw.Elapsed.TotalMilliseconds); }
            }
            for (int i = 0; i < 50; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                PrefsFileFormat.Write(new Dictionary<string, int> { ["a"] = 1 }, new Dictionary<string, float>(), new Dictionary<string, string> { ["IceCreamMeshData"] = store.GetString("IceCreamMeshData"), ["SaveFile"] = trees[0] });
                oldBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Console.WriteLine($"change record (tree + money): {records} writes, {(records == 0 ? 0 : recordBytes / records)} B allocated each, median {Median(recordMs):F3} ms (with its flush to disk)");
            Console.WriteLine($"full write: {fulls} writes, {(fulls == 0 ? 0 : fullBytes / fulls)} B allocated each, median {Median(fullMs):F3} ms");
            Console.WriteLine($"the old way's encoding of the whole file alone: {oldBytes / 50} B allocated each");

            // the game's side of a write: the save tree put into the store before it (unchanged, then changed)
            var shop = new Game.ShopFrameBenchmark();
            shop.Setup();
            for (int i = 0; i < 120; i++) shop.Frame();
            var gm = Creamery.Game.GameManager.Instance;
            gm.StoreSaveFile();
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) gm.StoreSaveFile();
            long same = (GC.GetAllocatedBytesForCurrentThread() - t0) / 100;
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { gm.saveFile.currentTimeElapsed = i + 1; gm.StoreSaveFile(); }
            long changed = (GC.GetAllocatedBytesForCurrentThread() - t1) / 100;
            Console.WriteLine($"save tree into the store before a write: {same} B when unchanged, {changed} B when changed ({Creamery.Platform.World.Current.Store.GetString("SaveFile").Length} characters)");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        v.Sort();
        return v[v.Count / 2];
    }
}
