using System.Diagnostics;

namespace Creamery.Platform;

/// <summary>
/// Mutates good inputs (bit flips, truncations, inserted, deleted and repeated bytes, huge counts) and feeds each to a
/// reader, recording whether it was accepted or refused, whether it threw, and the worst time and managed allocation
/// of one case. Used by the test suite (a few thousand cases) and by the benchmark project's <c>--fuzz</c> mode.
/// </summary>
public static class InputFuzzer
{
    /// <summary>The outcome of a run; <see cref="Crashed"/> counts readers that threw instead of refusing.</summary>
    public sealed record Report(string Name, int Cases, int Accepted, int Refused, int Crashed, string? FirstCrash,
        double MaxCaseMs, long MaxCaseBytes, long MaxBytesOverInput, double TotalSeconds)
    {
        public override string ToString() =>
            $"{Name}: {Cases} cases in {TotalSeconds:F2} s, {Accepted} accepted, {Refused} refused, {Crashed} threw; " +
            $"slowest case {MaxCaseMs:F2} ms, most allocated by one case {MaxCaseBytes / 1024.0:F0} KB " +
            $"({MaxBytesOverInput / 1024.0:F0} KB beyond {AllowedFactor}x its input + {AllowedBase / 1024} KB)" + (FirstCrash is null ? "" : $"; first throw: {FirstCrash}");
    }

    /// <summary>Bytes a case may allocate per byte of its input before it counts against <see cref="Report.MaxBytesOverInput"/>.</summary>
    public const int AllowedFactor = 64;
    /// <summary>Bytes any case may allocate whatever its size (a parser's fixed cost).</summary>
    public const int AllowedBase = 64 * 1024;

    private static readonly uint[] HugeCounts = { 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x01000000, 0x00FFFFFF, 0x40000000 };
    private static readonly byte[] Special = { 0, 0xFF, 0x80, 0xC0, 0xED, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)'-', (byte)'e' };

    /// <summary>One to three mutations stacked on a copy of <paramref name="seed"/>.</summary>
    public static byte[] Mutate(byte[] seed, System.Random rng)
    {
        var b = new List<byte>(seed);
        int n = 1 + rng.Next(3);
        for (int m = 0; m < n; m++)
        {
            int pos = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0: // bit flips
                    if (b.Count == 0) break;
                    for (int k = 1 + rng.Next(4); k > 0; k--) { int p = rng.Next(b.Count); b[p] ^= (byte)(1 << rng.Next(8)); }
                    break;
                case 1: // truncation
                    b.RemoveRange(pos, b.Count - pos);
                    break;
                case 2: // inserted random bytes
                    for (int k = 1 + rng.Next(16); k > 0; k--) b.Insert(pos, (byte)rng.Next(256));
                    break;
                case 3: // a huge count written over four bytes
                {
                    uint c = HugeCounts[rng.Next(HugeCounts.Length)];
                    for (int k = 0; k < 4 && pos + k < b.Count; k++) b[pos + k] = (byte)(c >> (8 * k));
                    break;
                }
                case 4: // a deleted range
                    b.RemoveRange(pos, Math.Min(b.Count - pos, 1 + rng.Next(64)));
                    break;
                case 5: // a repeated range
                {
                    int len = Math.Min(b.Count - pos, 1 + rng.Next(256));
                    b.InsertRange(pos, b.GetRange(pos, len));
                    break;
                }
                default: // a byte that means something to a reader
                    if (b.Count > 0) b[pos] = Special[rng.Next(Special.Length)];
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Runs <paramref name="cases"/> mutations of the seeds (taken in turn) through <paramref name="read"/>, which
    /// returns whether it accepted the input; a throw is recorded, never passed on.
    /// </summary>
    public static Report Run(string name, IReadOnlyList<byte[]> seeds, int cases, int randomSeed, Func<byte[], bool> read)
    {
        var rng = new System.Random(randomSeed);
        int accepted = 0, refused = 0, crashed = 0;
        string? firstCrash = null;
        double maxMs = 0;
        long maxBytes = 0, maxOver = 0;
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < cases; i++)
        {
            var input = Mutate(seeds[i % seeds.Count], rng);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            try
            {
                if (read(input)) accepted++; else refused++;
            }
            catch (Exception e)
            {
                crashed++;
                firstCrash ??= $"{e.GetType().Name}: {e.Message}";
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            maxMs = Math.Max(maxMs, sw.Elapsed.TotalMilliseconds);
            maxBytes = Math.Max(maxBytes, bytes);
            maxOver = Math.Max(maxOver, bytes - (long)AllowedFactor * input.Length - AllowedBase);
        }
        return new Report(name, cases, accepted, refused, crashed, firstCrash, maxMs, maxBytes, Math.Max(0, maxOver), total.Elapsed.TotalSeconds);
    }

    // ---- the readers and good inputs the suite and the benchmark fuzz ----

    /// <summary>Preference files as the game writes them: the three sections, a save tree, odd floats and non-ASCII text.</summary>
    public static byte[][] PreferenceSeeds()
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal) { ["Onboarding_Basic"] = 1, ["LevelIndex"] = 3, ["CharacterModel"] = -1 };
        var floats = new Dictionary<string, float>(StringComparer.Ordinal)
        { ["Settings_MusicVolume"] = 0.6f, ["big"] = 3.4e38f, ["nan"] = float.NaN, ["inf"] = float.NegativeInfinity };
        var strings = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["MoneyOwned"] = "1993",
            ["SaveFile"] = "{\"allAreas\":[{\"areaData\":{\"isUnlocked\":true,\"moneyPaid\":150,\"maxMoneyToUnlock\":150},\"sellingPoints\":[{\"isUnlocked\":true,\"moneyPaid\":60,\"maxMoneyToUnlock\":60,\"currentCapacity\":10,\"maxCapacity\":10}],\"onlineShops\":[],\"moneyPiles\":[{\"isUsed\":true,\"amount\":100}]}],\"isCashierUnlocked\":true,\"unlockedAssistants\":3,\"currentDay\":19,\"doesIceCreamMatch\":true}",
            ["name"] = "Zoë \"the\" ice-cream\\maker 🍦",
        };
        var file = PrefsFileFormat.Write(ints, floats, strings);
        var small = PrefsFileFormat.Write(new Dictionary<string, int> { ["a"] = 1 }, new Dictionary<string, float>(), new Dictionary<string, string>());
        return new[] { file, small };
    }

    public static bool ReadPreferences(byte[] input) => PrefsFileFormat.TryParse(input, out _, out _, out _, out _);

    /// <summary>Meshes with every kind of chunk: name, normals, tangents, colours, bone weights, UVs, submeshes, bind poses, a blend shape.</summary>
    public static byte[][] MeshSeeds()
    {
        var seeds = new List<byte[]>();
        foreach (int v in new[] { 4, 40 })
        {
            var m = new Mesh { name = "cone \u00e9" };
            var pos = new Vector3[v];
            var nrm = new Vector3[v];
            var tan = new Vector4[v];
            var col = new Color[v];
            var uv = new Vector2[v];
            var uv3 = new Vector4[v];
            var bw = new BoneWeight[v];
            for (int i = 0; i < v; i++)
            {
                pos[i] = new Vector3(i, i * 0.5f, -i);
                nrm[i] = Vector3.UnitY;
                tan[i] = new Vector4(1, 0, 0, 1);
                col[i] = new Color(i / (float)v, 0.5f, 1f, 1f);
                uv[i] = new Vector2(i / (float)v, 1f);
                uv3[i] = new Vector4(0.1f, 0.2f, 0.3f, 0.4f);
                bw[i] = new BoneWeight { boneIndex0 = i % 2, weight0 = 1f };
            }
            m.vertices = pos;
            m.normals = nrm;
            m.tangents = tan;
            m.colors = col;
            m.uv = uv;
            m.SetUVs(1, uv3);
            m.boneWeights = bw;
            m.subMeshCount = 2;
            var tri = new int[(v - 2) * 3];
            for (int t = 0; t < v - 2; t++) { tri[3 * t] = 0; tri[3 * t + 1] = t + 1; tri[3 * t + 2] = t + 2; }
            m.SetIndices(tri, MeshTopology.Triangles, 0);
            m.SetIndices(new[] { 0, 1, 1, 2 }, MeshTopology.Lines, 1);
            m.bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3) };
            m.AddBlendShapeFrame("squash", 100f, nrm, new Vector3[v], new Vector3[v]);
            seeds.Add(MeshSerializer.Serialize(m));
        }
        return seeds.ToArray();
    }

    public static bool ReadMesh(byte[] input) => MeshSerializer.TryDeserialize(input, out _, out _);
}
