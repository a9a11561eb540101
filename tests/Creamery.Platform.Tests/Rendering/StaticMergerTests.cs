/*
 * Checks how renderers that keep still are merged into patch meshes, when members leave again, and
 * what this costs in rebuilds and allocated bytes. Solid puts coloured cubes into the current
 * world, and Frame plays one frame on a merger: BeginFrame, a Visit per listed renderer, Join for
 * the ready ones, EndFrame. Tests step frames until their renderers have joined, change something,
 * and read Chunks, MemberCount and Rebuilds. The merger carries its state from frame to frame, so
 * the exact number of frames played before an assertion matters. Where bytes or CanJoin are at
 * stake, the frame is written out by hand.
 */
namespace Creamery.Platform.Tests.Rendering;

public class StaticMergerTests
{
    /// <summary>
    /// The cube goes into the current world, so a test makes its World first. Each call makes a
    /// Material of its own, which lets a test recolour one renderer and leave the others as they
    /// are.
    /// </summary>
    private static MeshRenderer Solid(Color color, Vector3 position, Vector3? scale = null, string shader = "Lit")
    {
        var go = new GameObject("solid");
        go.transform.position = position;
        if (scale is { } s) go.transform.localScale = s;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(shader) { color = color };
        return r;
    }

    /// <summary>One frame of the renderer's use: every listed renderer visited, the ready ones joined.</summary>
    private static Dictionary<MeshRenderer, StaticMerger.State> Frame(World world, StaticMerger merger)
    {
        var states = new Dictionary<MeshRenderer, StaticMerger.State>();
        merger.BeginFrame();
        foreach (var r in world.Rendering.Renderers)
        {
            var m = r.transform.localToWorldMatrix;
            var state = merger.Visit(r, r.sharedMesh!, m, out var track);
            // Visit only reports that a renderer is ready; the caller joins it, with the track
            // Visit handed out and a position that picks the patch. CanJoin is not asked here, so
            // renderers that are ready together join in the same frame, whatever their patches.
            if (state == StaticMerger.State.ReadyToJoin) merger.Join(track, r.sharedMesh!, m.Translation);
            // This is the state before the join, so a renderer joined in this frame is listed as
            // ReadyToJoin and shows as Merged from the next frame on.
            states[r] = state;
        }
        merger.EndFrame();
        return states;
    }

    /// <summary>
    /// Counts by indexCount, not by the length of the index array, because a patch that has shrunk
    /// keeps its larger arrays. A cube is 12 triangles, so two give 24.
    /// </summary>
    private static int MergedTriangles(StaticMerger merger) => merger.Chunks.Sum(c => c.indexCount / 3);

    /// <summary>
    /// If StillFrames were 10, frames 1 to 10 would give Dynamic, frame 11 ReadyToJoin and frame 12
    /// Merged.
    /// </summary>
    [Fact]
    public void StillRenderersJoinWithTheirColourInTheVertexColours()
    {
        using var world = new World();
        var merger = new StaticMerger();
        var red = Solid(Color.red, Vector3.Zero);
        var blue = Solid(new Color(0f, 0f, 1f), new Vector3(1.5f, 0f, 0f));

        // the first frame sees it, then it must keep still for StillFrames frames
        for (int i = 0; i < StaticMerger.StillFrames; i++)
            Assert.Equal(StaticMerger.State.Dynamic, Frame(world, merger)[red]);
        Assert.Equal(StaticMerger.State.ReadyToJoin, Frame(world, merger)[red]);
        Assert.Equal(StaticMerger.State.Merged, Frame(world, merger)[red]);

        Assert.Equal(2, merger.MemberCount);
        var mesh = merger.Chunks.Single(c => c.members.Count > 0).ToMesh();
        Assert.Equal(24, mesh.GetIndices(0).Length / 3);
        Assert.Contains(Color.red, mesh.colors);
        Assert.Contains(new Color(0f, 0f, 1f), mesh.colors);
        Assert.Contains(mesh.vertices, v => v.X > 1.9f); // the blue one in its place in the world
    }

    /// <summary>
    /// CanJoin spreads the work: once a patch has taken members in a frame, other patches are
    /// refused until a later one, while the same patch stays open. All four cubes come to rest
    /// together, so a1 and a2 join in one frame and the two other patches in the frames right after
    /// it. The frames are sorted before comparing, which leaves the order of the patches open.
    /// </summary>
    [Fact]
    public void RenderersComingToRestInSeveralPatchesJoinOnePatchAFrame()
    {
        using var world = new World();
        var merger = new StaticMerger();
        // two in the first patch, one in each of two others (patches are CellSize wide)
        float far = StaticMerger.CellSize * 2f;
        var a1 = Solid(Color.red, new Vector3(0.5f, 0f, 0.5f));
        var a2 = Solid(Color.red, new Vector3(2f, 0f, 0.5f));
        var b = Solid(Color.red, new Vector3(far, 0f, 0.5f));
        var c = Solid(Color.red, new Vector3(0.5f, 0f, far));
        var joinedAt = new Dictionary<MeshRenderer, int>();
        for (int frame = 0; frame < StaticMerger.StillFrames + 6; frame++)
        {
            int before = merger.Rebuilds;
            merger.BeginFrame();
            foreach (var r in world.Rendering.Renderers)
            {
                var m = r.transform.localToWorldMatrix;
                var state = merger.Visit(r, r.sharedMesh!, m, out var track);
                // A renderer refused by CanJoin loses nothing: its next Visit reports ReadyToJoin
                // again, and it is tried once more.
                if (state == StaticMerger.State.ReadyToJoin && merger.CanJoin(m.Translation))
                {
                    merger.Join(track, r.sharedMesh!, m.Translation);
                    joinedAt[r] = frame;
                }
            }
            merger.EndFrame();
            Assert.InRange(merger.Rebuilds - before, 0, 1);
        }
        Assert.Equal(4, merger.MemberCount);
        // the first patch takes both of its own in one rebuild; the others follow a frame apart
        Assert.Equal(joinedAt[a1], joinedAt[a2]);
        var frames = new[] { joinedAt[a1], joinedAt[b], joinedAt[c] }.Order().ToArray();
        Assert.Equal(new[] { frames[0], frames[0] + 1, frames[0] + 2 }, frames);
        Assert.Equal(3, merger.Rebuilds);
    }

    /// <summary>
    /// Three cubes give 36 triangles and each loss takes 12 away: 24 after a moves, 12 after c is
    /// deactivated, 0 after b is recoloured. The test announces no removal to the merger, which has
    /// to notice it within the frame; otherwise the patch would go on showing the old copy.
    /// </summary>
    [Fact]
    public void AMemberThatMovesOrGoesAwayLeavesAndItsPatchIsRebuiltTheSameFrame()
    {
        using var world = new World();
        var merger = new StaticMerger();
        var a = Solid(Color.red, Vector3.Zero);
        var b = Solid(Color.white, new Vector3(1.5f, 0f, 0f));
        var c = Solid(Color.white, new Vector3(0f, 0f, 1.5f));
        for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);
        Assert.Equal(36, MergedTriangles(merger));

        a.transform.position = new Vector3(0f, 0.1f, 0f);
        Assert.Equal(StaticMerger.State.Dynamic, Frame(world, merger)[a]);
        Assert.Equal(24, MergedTriangles(merger));

        c.gameObject.SetActive(false);
        Frame(world, merger);
        Assert.Equal(12, MergedTriangles(merger));
        Assert.Equal(1, merger.MemberCount);

        // The renderer still holds the same Material object, so comparing references would miss
        // this. The merger has to compare what the material contains.
        b.sharedMaterial!.color = Color.red; // a change of contents counts as a change
        Assert.Equal(StaticMerger.State.Dynamic, Frame(world, merger)[b]);
        Assert.Equal(0, MergedTriangles(merger));
    }

    /// <summary>
    /// A patch that shrinks keeps its arrays and only lowers its counts, so growing back to an
    /// earlier size needs no new memory. What is valid in the arrays is therefore told by
    /// vertexCount and indexCount, not by their lengths.
    /// </summary>
    [Fact]
    public void APatchRebuiltAtAnySizeItHasHadKeepsItsArraysAndAllocatesNothing()
    {
        using var world = new World();
        var merger = new StaticMerger();
        Solid(Color.white, Vector3.Zero);
        var cone = Solid(Color.red, new Vector3(1.5f, 0f, 0f));
        for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);
        var chunk = merger.Chunks.Single(c => c.members.Count > 0);
        var arrays = (chunk.vertices, chunk.normals, chunk.colors, chunk.indices);
        Assert.Equal(24, chunk.indexCount / 3);

        cone.transform.position = new Vector3(1.5f, 0.5f, 0f); // taken: the patch shrinks to the table
        Frame(world, merger);
        Assert.Equal(12, chunk.indexCount / 3);
        Assert.Equal(24, chunk.vertexCount);
        // Red vertices may still lie in the arrays beyond vertexCount; ToMesh has to stop at the
        // count, or they would come back.
        Assert.DoesNotContain(Color.red, chunk.ToMesh().colors);

        // The frame that saw the move was the first at the new place, so StillFrames - 1 more make
        // up the wait, and the next Visit reports the cube ready.
        for (int i = 1; i < StaticMerger.StillFrames; i++) Frame(world, merger); // put back, keeping still
        merger.BeginFrame();
        var ready = new List<(MeshRenderer r, StaticMerger.Track t)>();
        foreach (var r in world.Rendering.Renderers)
            if (merger.Visit(r, r.sharedMesh!, r.transform.localToWorldMatrix, out var track) == StaticMerger.State.ReadyToJoin) ready.Add((r, track));
        Assert.Single(ready);
        // Read after the visits and after the list is filled, so that only Join and the rebuild in
        // EndFrame are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        merger.Join(ready[0].t, ready[0].r.sharedMesh!, ready[0].r.transform.position);
        merger.EndFrame(); // rebuilt back at the larger size
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(24, chunk.indexCount / 3);
        Assert.Same(arrays.vertices, chunk.vertices);
        Assert.Same(arrays.normals, chunk.normals);
        Assert.Same(arrays.colors, chunk.colors);
        Assert.Same(arrays.indices, chunk.indices);
        var mesh = chunk.ToMesh();
        Assert.Contains(Color.red, mesh.colors);
        Assert.Contains(mesh.vertices, v => v.Y > 0.9f); // the cone where it stands now
        Assert.Equal(mesh.bounds.max, chunk.bounds.max);
        Assert.Equal(mesh.bounds.min, chunk.bounds.min);
    }

    /// <summary>
    /// Leaves are counted per mesh, not per renderer: each round takes away a different renderer,
    /// yet they add up for the shared mesh. The loop makes ChurnLeaves - 1 leaves, after which the
    /// next copy must still join; the move that follows is the one that tips the mesh into
    /// churning. From then on its renderers stay dynamic, so placing and taking them rebuilds no
    /// patch.
    /// </summary>
    [Fact]
    public void AMeshWhoseMembersKeepLeavingStopsJoiningAndPlacingOneRebuildsNothing()
    {
        using var world = new World();
        var merger = new StaticMerger();
        var shared = Primitives.Cube(new Vector3(0.3f, 0.3f, 0.3f)); // the table's is another mesh
        MeshRenderer Item(Vector3 at)
        {
            var r = Solid(Color.red, at);
            r.GetComponent<MeshFilter>()!.sharedMesh = shared;
            return r;
        }
        var table = Solid(Color.white, Vector3.Zero);
        var stays = Item(new Vector3(-1f, 1f, 0f)); // stocked once, never taken
        var placed = Item(new Vector3(1f, 1f, 0f));
        for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);
        Assert.Equal(3, merger.MemberCount);
        MeshRenderer second = placed;
        for (int taken = 1; taken < StaticMerger.ChurnLeaves; taken++)
        {
            placed.gameObject.SetActive(false); // taken
            Frame(world, merger);
            Assert.False(merger.Churns(shared));
            placed = Item(new Vector3(1f, 1f, 0.1f * taken)); // fewer leaves are not churn: the next one joins
            for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);
            Assert.Equal(3, merger.MemberCount);
        }
        second = placed;

        int rebuilds = merger.Rebuilds;
        second.transform.position += Vector3.up; // taken once more
        Frame(world, merger);
        Assert.True(merger.Churns(shared));
        Assert.False(merger.Churns(table.sharedMesh!));
        // the one still on the table leaves too (this frame or the next, drawn as it is), at one rebuild at most more
        Assert.Equal(StaticMerger.State.Dynamic, Frame(world, merger)[stays]);
        // One rebuild drops the moved copy; a second is allowed because the copy that stayed may
        // leave a frame later.
        Assert.InRange(merger.Rebuilds - rebuilds, 1, 2);
        Assert.Equal(1, merger.MemberCount);
        rebuilds = merger.Rebuilds;
        var third = Item(new Vector3(1f, 1f, -0.5f));
        for (int i = 0; i <= StaticMerger.StillFrames * 2; i++)
        {
            var states = Frame(world, merger);
            Assert.Equal(StaticMerger.State.Dynamic, states[third]);
            Assert.Equal(StaticMerger.State.Dynamic, states[second]);
            Assert.Equal(StaticMerger.State.Dynamic, states[stays]);
            Assert.Equal(StaticMerger.State.Merged, states[table]);
        }
        third.gameObject.SetActive(false);
        Frame(world, merger);
        Assert.Equal(rebuilds, merger.Rebuilds); // placing and taking rebuilt nothing
        Assert.Equal(1, merger.MemberCount);
    }

    /// <summary>
    /// Joins that come late count towards churn as leaves do. The two bundles that join together at
    /// the start do not count; each later one does, until the one numbered ChurnLeaves is kept
    /// dynamic. With ChurnLeaves at 4 the members would peak at 2 + 3 = 5.
    /// </summary>
    [Fact]
    public void CopiesOfOneMeshPlacedLateInPlayChurnLikeOnesTaken()
    {
        using var world = new World();
        var merger = new StaticMerger();
        var shared = Primitives.Cube(new Vector3(0.2f, 0.1f, 0.3f)); // a cash bundle's, say
        MeshRenderer Bundle(float y)
        {
            var r = Solid(Color.green, new Vector3(0f, y, 0f));
            r.GetComponent<MeshFilter>()!.sharedMesh = shared;
            return r;
        }
        Bundle(0f);
        Bundle(0.1f); // the stack in the scene as loaded joins together: no churn
        for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);
        Assert.Equal(2, merger.MemberCount);
        // The limit of 10 members ends the loop if copies keep joining without churn, so that the
        // assertion after it fails instead of the loop running on.
        while (merger.Churns(shared) is false && merger.MemberCount < 10)
        {
            for (int i = 0; i <= StaticMerger.LateJoinFrames; i++) Frame(world, merger); // paid later, one by one
            Bundle(0.1f * (merger.MemberCount + 1));
            for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);
        }
        Assert.True(merger.Churns(shared));
        Assert.Equal(2 + StaticMerger.ChurnLeaves - 1, merger.MemberCount); // the last one placed stayed dynamic

        for (int i = 0; i < 2; i++) Frame(world, merger); // and the merged ones leave as they are seen next
        Assert.Equal(0, merger.MemberCount);
    }

    /// <summary>
    /// Each case breaks one condition only: opaque but unlit, or lit but half transparent. Twice
    /// StillFrames goes past the frame in which an opaque Lit cube would be ready.
    /// </summary>
    [Theory]
    [InlineData("Unlit", 1f)]
    [InlineData("Lit", 0.5f)]
    public void SeeThroughAndUnlitRenderersNeverJoin(string shader, float alpha)
    {
        using var world = new World();
        var merger = new StaticMerger();
        var r = Solid(new Color(1f, 1f, 1f, alpha), Vector3.Zero, shader: shader);
        for (int i = 0; i < StaticMerger.StillFrames * 2; i++)
            Assert.Equal(StaticMerger.State.Dynamic, Frame(world, merger)[r]);
        Assert.Equal(0, merger.MemberCount);
    }

    /// <summary>
    /// A negative scale on one axis mirrors the cube and so reverses the winding of its triangles.
    /// Merging writes the transformed vertices into the patch, so the index order has to be turned
    /// round as well.
    /// </summary>
    [Fact]
    public void AMirroredMemberKeepsItsFacesTurnedOutward()
    {
        using var world = new World();
        var merger = new StaticMerger();
        Solid(Color.white, new Vector3(3f, 1f, 3f), new Vector3(-1f, 2f, 1f));
        for (int i = 0; i <= StaticMerger.StillFrames; i++) Frame(world, merger);

        var mesh = merger.Chunks.Single(c => c.members.Count > 0).ToMesh();
        var idx = mesh.GetIndices(0);
        // The cube is convex and centred on its position, so the line from here to a triangle's
        // middle points outward. A positive dot product with it means that the face, or the stored
        // normal, points outward too.
        var center = new Vector3(3f, 1f, 3f);
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 p0 = mesh.vertices[idx[i]], p1 = mesh.vertices[idx[i + 1]], p2 = mesh.vertices[idx[i + 2]];
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            var outward = (p0 + p1 + p2) / 3f - center;
            Assert.True(Vector3.Dot(face, outward) > 0f, "a face turned inward");
            Assert.True(Vector3.Dot(mesh.normals[idx[i]], outward) > 0f, "a normal turned inward");
        }
    }
    /// <summary>
    /// This Visit overload takes a track that the caller kept from an earlier frame. Tracks are
    /// reused, so a kept one may belong to another renderer by now. Visit has to compare its
    /// renderer with the one being visited and replace the track if they differ, or a and b would
    /// share one state.
    /// </summary>
    [Fact]
    public void AKeptTrackIsUsedOnlyWhileItIsStillTheRenderersOwn()
    {
        using var world = new World();
        var merger = new StaticMerger();
        var a = Solid(Color.red, Vector3.Zero);
        var m = a.transform.localToWorldMatrix;
        ulong key = StaticMerger.MaterialKey(a, 1, out bool mergeable);
        StaticMerger.Track? kept = null;
        merger.BeginFrame();
        merger.Visit(a, a.sharedMesh!, m, key, mergeable, ref kept);
        var first = kept!;
        Assert.Same(a, first.renderer);
        merger.EndFrame();

        // unseen for long, a's track is forgotten and handed to the next new renderer
        a.gameObject.SetActive(false);
        var b = Solid(new Color(0f, 0f, 1f), new Vector3(1.5f, 0f, 0f));
        for (int i = 0; i < 512; i++) { merger.BeginFrame(); merger.EndFrame(); }
        StaticMerger.Track? forB = null;
        merger.BeginFrame();
        merger.Visit(b, b.sharedMesh!, b.transform.localToWorldMatrix, StaticMerger.MaterialKey(b, 1, out bool mb), mb, ref forB);
        Assert.Same(first, forB);

        // a comes back with its old (now b's) track in hand: it gets a track of its own, b keeps its own
        merger.Visit(a, a.sharedMesh!, m, key, mergeable, ref kept);
        Assert.NotSame(forB, kept);
        Assert.Same(a, kept!.renderer);
        Assert.Same(b, forB!.renderer);
        merger.EndFrame();
    }
    /// <summary>
    /// Bytes by element size: 12 for a Vector3, 16 for a Color, 4 for an index. Lengths are used
    /// because memory is measured, not content. For 250 cubes of 24 vertices and 36 indices, arrays
    /// of exact size come to 72,000 + 72,000 + 96,000 + 36,000 = 276,000 bytes. Single throws
    /// unless exactly one patch has members.
    /// </summary>
    private static long PatchArrays(StaticMerger m)
    {
        var chunk = m.Chunks.Single(c => c.members.Count > 0);
        return chunk.vertices.Length * 12L + chunk.normals.Length * 12L + chunk.colors.Length * 16L + chunk.indices.Length * 4L;
    }

    /// <summary>
    /// The arrays have to be sized once from what the members bring; growing them step by step
    /// would leave discarded arrays that show in the byte count. The 1,024 bytes on top leave room
    /// for small extras such as array headers.
    /// </summary>
    [Fact]
    public void APatchsFirstBuildAllocatesItsOwnArraysAndNothingMore()
    {
        using var world = new World();
        // 250 cubes of 24 vertices in one patch: 6,000 vertices, more than a working list starts with
        for (int i = 0; i < 250; i++) Solid(Color.white, new Vector3(i % 25 * 0.2f, i / 25 * 0.2f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f));
        var (merger, allocated) = Undisturbed.Run(() =>
        {
            var m = new StaticMerger();
            for (int i = 0; i < StaticMerger.StillFrames; i++) Frame(world, m);
            m.BeginFrame();
            var ready = new List<(MeshRenderer r, StaticMerger.Track t)>();
            foreach (var r in world.Rendering.Renderers)
                if (m.Visit(r, r.sharedMesh!, r.transform.localToWorldMatrix, out var track) == StaticMerger.State.ReadyToJoin) ready.Add((r, track));
            Assert.Equal(250, ready.Count);
            // One fixed position puts all the cubes into one patch, whatever their own place.
            foreach (var (r, t) in ready) m.Join(t, r.sharedMesh!, new Vector3(1f, 0f, 1f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.EndFrame();
            return (m, GC.GetAllocatedBytesForCurrentThread() - before);
        }, r => r.Item2 <= PatchArrays(r.m) + 1024);

        var chunk = merger.Chunks.Single(c => c.members.Count > 0);
        Assert.Equal(6000, chunk.vertexCount);
        long arrays = PatchArrays(merger);
        Assert.True(allocated <= arrays + 1024, $"{allocated} B allocated for {arrays} B of patch arrays");
        Assert.Equal(6000, chunk.vertices.Length); // made for exactly what the members bring
    }
    /// <summary>
    /// Two mergers go over the same renderers, one of them told by Expect and MakeRoom what is
    /// coming. That one must allocate next to nothing in the joining frame and still give the same
    /// data in the same order. Red differs from cube to cube, so a changed order would show.
    /// </summary>
    [Fact]
    public void ASceneMadeRoomForAtLoadingMergesWithoutAllocatingAndTheSame()
    {
        using var world = new World();
        for (int i = 0; i < 250; i++) Solid(new Color(i / 250f, 0.5f, 0.2f), new Vector3(i % 25 * 0.2f, i / 25 * 0.2f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f));
        Mesh Merge(bool roomMade, out long allocated)
        {
            var merger = new StaticMerger();
            if (roomMade)
            {
                foreach (var r in world.Rendering.Renderers) merger.Expect(r, r.sharedMesh!, new Vector3(1f, 0f, 1f));
                merger.MakeRoom(world.Rendering.RendererCount);
            }
            // These frames stop one short of the join, so Frame, which would join by each
            // renderer's own position, joins nothing here.
            for (int i = 0; i < StaticMerger.StillFrames; i++) Frame(world, merger);
            long before = GC.GetAllocatedBytesForCurrentThread();
            merger.BeginFrame();
            foreach (var r in world.Rendering.Renderers)
            {
                var m = r.transform.localToWorldMatrix;
                if (merger.Visit(r, r.sharedMesh!, m, out var track) == StaticMerger.State.ReadyToJoin) merger.Join(track, r.sharedMesh!, new Vector3(1f, 0f, 1f));
            }
            merger.EndFrame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return merger.Chunks.Single(c => c.members.Count > 0).ToMesh();
        }
        var plain = Merge(false, out long plainBytes);
        long readyBytes = 0;
        var ready = Undisturbed.Run(() => Merge(true, out readyBytes));
        // Keeps the comparison honest: the plain merge must really have made its arrays inside the
        // measured frame, or the small figure of the other would prove nothing.
        Assert.True(plainBytes > 200_000, $"{plainBytes} B"); // the patch's arrays
        Assert.True(readyBytes < 1024, $"{readyBytes} B allocated by the first merging of a scene made room for");
        Assert.Equal(plain.vertices, ready.vertices);
        Assert.Equal(plain.normals, ready.normals);
        Assert.Equal(plain.colors, ready.colors);
        Assert.Equal(plain.GetIndices(0), ready.GetIndices(0));
    }
}
