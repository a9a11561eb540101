/*
 * Checks that MeshSimplifier.Decimate lowers the triangle count without spoiling shape, colours or
 * submeshes, and that it allocates little once its buffers have grown. Grid and Primitives supply
 * the input, and Triangles lists the result's corners for the geometric checks. Two limits steer
 * the calls: targetTriangles, and freeError, which lets cheap collapses go on below the target.
 * The last two tests measure bytes per thread, so what ran earlier on a thread affects their
 * numbers.
 */
namespace Creamery.Platform.Tests.Rendering;

public class MeshSimplifierTests
{
    /// <summary>A flat n×n grid of unit squares on y = 0, one colour per square when <paramref name="checker"/>.</summary>
    private static Mesh Grid(int n, bool checker)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var col = new List<Color>(); var idx = new List<int>();
        if (checker)
        {
            // Every square gets four vertices of its own, so neighbours share positions but no
            // indices. For n = 6 that is 144 vertices and 72 triangles, with a colour seam along
            // each inner edge.
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    var c = ((x + z) & 1) == 0 ? Color.white : Color.red;
                    int v = pos.Count;
                    pos.Add(new(x, 0, z)); pos.Add(new(x, 0, z + 1)); pos.Add(new(x + 1, 0, z + 1)); pos.Add(new(x + 1, 0, z));
                    for (int k = 0; k < 4; k++) { nor.Add(Vector3.UnitY); col.Add(c); }
                    idx.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
                }
        }
        else
        {
            // Here the squares share their corners: n = 8 gives 81 vertices and 128 triangles.
            for (int z = 0; z <= n; z++)
                for (int x = 0; x <= n; x++) { pos.Add(new(x, 0, z)); nor.Add(Vector3.UnitY); col.Add(Color.white); }
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    // Vertices lie row by row with n + 1 to a row, so v + n + 1 is the corner one
                    // step further in Z. The order of the corners makes the cross product point
                    // up, like the normals.
                    int v = z * (n + 1) + x;
                    idx.AddRange(new[] { v, v + n + 1, v + n + 2, v, v + n + 2, v + 1 });
                }
        }
        var m = new Mesh();
        m.SetVertices(pos); m.SetNormals(nor); m.SetColors(col);
        m.SetIndices(idx, MeshTopology.Triangles, 0);
        return m;
    }

    /// <summary>
    /// Reads every submesh as a triangle list and leaves out an incomplete last triple. It must not
    /// be given quads or lines, whose indices would be grouped wrongly.
    /// </summary>
    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, int sub)> Triangles(Mesh m)
    {
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var idx = m.GetIndices(s);
            for (int i = 0; i + 2 < idx.Length; i += 3) yield return (m.vertices[idx[i]], m.vertices[idx[i + 1]], m.vertices[idx[i + 2]], s);
        }
    }

    [Theory]
    [InlineData(200)]
    [InlineData(60)]
    [InlineData(16)]
    public void ASphereComesDownToTheTargetWithEveryFaceStillTurnedOutward(int target)
    {
        var sphere = Primitives.Sphere(1f, 24, 16);
        var coarse = MeshSimplifier.Decimate(sphere, target, keepUvSeams: false);

        int tris = MeshSimplifier.TriangleCount(coarse);
        // The target is an upper bound, and the result may fall at most four triangles below it.
        Assert.InRange(tris, target - 4, target);
        foreach (var (a, b, c, _) in Triangles(coarse))
        {
            // The sphere is centred on the origin, so a triangle's centroid points outward. A
            // positive dot product means the face normal does too.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, "a face turned inward");
        }
        var size = coarse.bounds.size;
        // The full sphere is 2 across. The coarse one may lose some width but must not bulge past
        // it beyond rounding.
        Assert.InRange(size.X, 1.6f, 2.0001f);
        Assert.InRange(size.Y, 1.6f, 2.0001f);
    }

    [Fact]
    public void AFlatSheetThinsOutToAFewTrianglesAndKeepsItsOutline()
    {
        var grid = Grid(8, checker: false);
        // The target of 1000 already exceeds the 128 triangles present, so only freeError can
        // bring about a collapse.
        var coarse = MeshSimplifier.Decimate(grid, targetTriangles: 1000, freeError: 1e-6f);

        Assert.True(MeshSimplifier.TriangleCount(coarse) <= 8, $"{MeshSimplifier.TriangleCount(coarse)} triangles left of 128");
        Assert.Equal(grid.bounds.min, coarse.bounds.min);
        Assert.Equal(grid.bounds.max, coarse.bounds.max);
        float area = Triangles(coarse).Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() * 0.5f);
        // The outline alone would miss holes and folds: a hole lowers the summed area below 8 × 8
        // = 64, and overlapping triangles raise it.
        Assert.Equal(64f, area, 3);
    }

    [Fact]
    public void ColourSeamsStaySeams()
    {
        var checker = Grid(6, checker: true);
        // only the collapses that cost nothing: joined across colours, the sheet would thin out and mix them
        var coarse = MeshSimplifier.Decimate(checker, targetTriangles: 1000, freeError: 1e-6f);

        var idx = coarse.GetIndices(0);
        Assert.NotEmpty(idx);
        // All three corners must have the same colour. A triangle that reached across a seam would
        // mix white and red.
        for (int i = 0; i < idx.Length; i += 3)
        {
            Assert.Equal(coarse.colors[idx[i]], coarse.colors[idx[i + 1]]);
            Assert.Equal(coarse.colors[idx[i]], coarse.colors[idx[i + 2]]);
        }
        float area = 0f;
        for (int i = 0; i < idx.Length; i += 3)
            area += Vector3.Cross(coarse.vertices[idx[i + 1]] - coarse.vertices[idx[i]], coarse.vertices[idx[i + 2]] - coarse.vertices[idx[i]]).Length() * 0.5f;
        Assert.Equal(36f, area, 3);
    }

    [Fact]
    public void SubmeshesKeepTheirOrderAndTheirOwnTriangles()
    {
        var two = new Mesh();
        // Without merging, each sphere keeps its own submesh. They span X from -0.5 to 0.5 and
        // from 4.5 to 5.5, so the limits 1 and 4 below tell which sphere a triangle came from.
        two.CombineMeshes(new[]
        {
            new CombineInstance(Primitives.Sphere(0.5f, 16, 10), Matrix4x4.Identity),
            new CombineInstance(Primitives.Sphere(0.5f, 16, 10), Matrix4x4.CreateTranslation(5f, 0f, 0f)),
        }, mergeSubMeshes: false);
        var coarse = MeshSimplifier.Decimate(two, 80, keepUvSeams: false);

        Assert.Equal(2, coarse.subMeshCount);
        var bySub = Triangles(coarse).GroupBy(t => t.sub).ToDictionary(g => g.Key, g => g.ToList());
        Assert.All(bySub[0], t => Assert.True(t.a.X < 1f));
        Assert.All(bySub[1], t => Assert.True(t.a.X > 4f));
    }

    [Fact]
    public void QuadsCountAsTwoTrianglesAndLinesAsNone()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitZ } };
        m.subMeshCount = 3;
        m.SetIndices(new[] { 0, 1, 2, 3 }, MeshTopology.Quads, 0);
        m.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 1);
        m.SetIndices(new[] { 0, 1, 1, 2 }, MeshTopology.Lines, 2);
        // The quad counts two, the triangle one and the lines nothing, although they hold four
        // indices.
        Assert.Equal(3, MeshSimplifier.TriangleCount(m));
    }

    /// <summary>
    /// Bytes of the arrays a copy has to own: 12 each for position and normal and 16 for colour per
    /// vertex, plus 4 per index. Sixty triangles take 720 bytes of indices.
    /// </summary>
    private static long Holds(Mesh m) => m.vertexCount * (12L + 12L + 16L) + m.GetIndices(0).Length * 4L;

    [Fact]
    public void ACopyMadeAfterOthersIsTheSameAndAllocatesLittleBeyondItsMesh()
    {
        var sphere = Primitives.Sphere();
        var grid = Grid(12, checker: true);
        // This first copy also lets the working buffers grow on this thread, so that the measured
        // copy below finds them ready.
        var first = MeshSimplifier.Decimate(sphere, 60);
        MeshSimplifier.Decimate(grid, 20); // a different mesh between two copies of the same one
        var (again, bytes) = Undisturbed.Run(() =>
        {
            // The counter covers only the current thread, so the work must run on the same thread
            // as both readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = MeshSimplifier.Decimate(sphere, 60);
            return (copy, GC.GetAllocatedBytesForCurrentThread() - before);
        }, r => r.Item2 < Holds(r.copy) + 2048);

        Assert.Equal(first.vertices, again.vertices);
        Assert.Equal(first.normals, again.normals);
        Assert.Equal(first.GetIndices(0), again.GetIndices(0));
        // the new mesh's own arrays, and a little for the mesh object
        long kept = Holds(again);
        Assert.True(bytes < kept + 2048, $"{bytes} bytes for a copy holding {kept}");
    }
    [Fact]
    public void BuffersMadeRoomForAtLoadingLeaveACopyATenthOfTheBytesAndTheSameCopy()
    {
        var sphere = Primitives.Sphere(0.5f, 48, 32);
        long Copy(bool reserve, out Mesh coarse)
        {
            long bytes = 0;
            // A lambda cannot capture an out parameter, so the result goes through this local and
            // is handed over after the join.
            Mesh? made = null;
            // a thread of its own: the working buffers are the thread's
            var t = new Thread(() =>
            {
                // Reserving happens before the first reading, so its own allocations are left out
                // of the figure.
                if (reserve) MeshSimplifier.Reserve(sphere.vertexCount, MeshSimplifier.TriangleCount(sphere));
                long before = GC.GetAllocatedBytesForCurrentThread();
                made = MeshSimplifier.Decimate(sphere, 200, 1e-4f, keepUvSeams: false);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            t.Start();
            // Both made and bytes are set by the other thread and may be read only after it has
            // ended.
            t.Join();
            coarse = made!;
            return bytes;
        }
        Mesh a = null!, b = null!;
        long cold = Copy(false, out a), ready = Undisturbed.Run(() => Copy(true, out b));
        // what is left is the copy itself and the few triangle lists of busy vertices that grow past their room
        Assert.True(cold > ready * 10, $"{cold} B without room made, {ready} B with");
        Assert.Equal(a.vertices, b.vertices);
        Assert.Equal(a.GetIndices(0), b.GetIndices(0));
    }
}
