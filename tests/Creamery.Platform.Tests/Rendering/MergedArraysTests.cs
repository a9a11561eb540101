/*
 * Builds three fixed meshes and three fixed placements, sends them once through StaticMerger and
 * once through Mesh.CombineMeshes, and compares a hash of each result with a stored string. Both
 * tests share Members, Placements and Digest, so a change to any of these alters both expected
 * strings. The two strings differ from each other, so each path is pinned on its own.
 */
using System.Runtime.InteropServices;

namespace Creamery.Platform.Tests.Rendering;

/// <summary>
/// Pins the exact vertex, normal and colour arrays that the merger and the mesh combine produce for a few turned,
/// stretched and mirrored members, so that a change to how either carries a member into the merged mesh shows up
/// as a changed digest, not as a look that is only nearly the same.
/// </summary>
public class MergedArraysTests
{
    /// <summary>
    /// Row-vector matrices apply from left to right: scale, then turn, then move. The third scales
    /// X by -1, so its determinant is -1.5 and it mirrors its member.
    /// </summary>
    private static Matrix4x4[] Placements() =>
    [
        Matrix4x4.CreateTranslation(0.25f, 0f, 0.5f),
        Matrix4x4.CreateScale(1f, 2.5f, 0.75f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.3f) * Matrix4x4.CreateTranslation(2f, 0.1f, 1f),
        Matrix4x4.CreateScale(-1f, 1f, 1.5f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-1.5f, 0f, 3f),
    ];

    private static Mesh[] Members()
    {
        var tinted = Primitives.Sphere(0.5f, 8, 6);
        var colors = new Color[tinted.vertexCount];
        // The green part cycles through 0.5, 0.6, 0.7, 0.8 and 0.9, so neighbouring vertices
        // differ and a shuffled or lost colour shows in the digest.
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(1f, 0.5f + i % 5 * 0.1f, 0.25f, 1f);
        tinted.colors = colors;
        return [Primitives.Cube(new Vector3(1f, 0.5f, 2f)), Primitives.Cylinder(0.4f, 1.2f, 7), tinted];
    }

    /// <summary>
    /// Hashes the raw bytes of the arrays, so even the last bit of a float counts. Only submesh 0
    /// is read, which is enough while the result has a single submesh.
    /// </summary>
    private static string Digest(Mesh mesh)
    {
        ulong h = 1469598103934665603UL;
        void Add<T>(T[] a) where T : struct
        {
            foreach (var b in MemoryMarshal.AsBytes(a.AsSpan())) h = (h ^ b) * 1099511628211UL;
            // Mixing in the length marks where one array ends, so an empty array still changes the
            // hash.
            h = (h ^ (ulong)a.Length) * 1099511628211UL;
        }
        Add(mesh.vertices);
        Add(mesh.normals);
        Add(mesh.colors);
        Add(mesh.GetIndices(0));
        return h.ToString("x16");
    }

    [Fact]
    public void TheMergerBakesTheSameArraysAsBefore()
    {
        using var world = new World();
        var merger = new StaticMerger();
        var colours = new[] { Color.red, new Color(0.2f, 0.6f, 0.9f), new Color(0.9f, 0.8f, 0.1f) };
        var meshes = Members();
        var placements = Placements();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < meshes.Length; i++)
        {
            var go = new GameObject("member" + i);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material("Lit") { color = colours[i] };
            renderers.Add(r);
        }
        // Runs StillFrames + 4 frames with unchanged placements, because a member may join only
        // once Visit reports ReadyToJoin. Each frame must keep the order BeginFrame, Visit, Join,
        // EndFrame.
        for (int frame = 0; frame <= StaticMerger.StillFrames + 3; frame++)
        {
            merger.BeginFrame();
            for (int i = 0; i < renderers.Count; i++)
            {
                var state = merger.Visit(renderers[i], meshes[i], placements[i], out var track);
                if (state == StaticMerger.State.ReadyToJoin) merger.Join(track, meshes[i], Vector3.Zero);
            }
            merger.EndFrame();
        }
        Assert.Equal(3, merger.MemberCount);
        // Single throws unless there is exactly one chunk, so the three differently coloured
        // materials must end up in the same one.
        Assert.Equal("ab924ef4673a14bd", Digest(merger.Chunks.Single().ToMesh()));
    }

    [Fact]
    public void TheMeshCombineGivesTheSameArraysAsBefore()
    {
        var meshes = Members();
        var placements = Placements();
        var entries = meshes.Select((m, i) => new CombineInstance(m, placements[i])).ToArray();
        var combined = new Mesh();
        combined.CombineMeshes(entries);
        Assert.Equal("6d8914b5f21e04d7", Digest(combined));
    }
}
