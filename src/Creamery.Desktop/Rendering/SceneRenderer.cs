using System.Runtime.InteropServices;
using Raylib_cs;
using PMaterial = Creamery.Platform.Material;
using PMesh = Creamery.Platform.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Plane = Creamery.Platform.Plane;

namespace Creamery.Desktop;

/// <summary>
/// Draws the active mesh renderers of a world from one camera. Renderers that share a mesh and a submesh and
/// whose materials have equal contents are gathered into one batch per frame and drawn with a single instanced call once the batch has
/// <see cref="InstanceThreshold"/> members, so hundreds of equal coins cost one draw call. Meshes are uploaded
/// when first seen and again only when their version changes; meshes and batches unused for a while are freed.
/// The view matrix mirrors Z (the world is left-handed); <see cref="GpuMesh"/> reverses the triangles so the
/// world's clockwise front faces are GL's counter-clockwise ones and back-face culling stays on.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int InstanceThreshold = 3;
    private const int ShaderKinds = 6;

    private enum Kind { Lit, Unlit, Cream, Container, Shadow, Plain }

    private struct Locs
    {
        public int toLight, diffuse, ambientMid, ambientHalf, toEye, baseColor, color1, color2, twist, fillY, tint, topColor;
    }

    private sealed class Batch
    {
        public PMesh mesh = null!;
        public GpuMesh gpu = null!;
        public int sub;
        public PMaterial material = null!;
        public Kind kind;
        public bool transparent;
        public Matrix4x4[] matrices = new Matrix4x4[8];
        public GCHandle pin;
        public int count;
        public int lastFrame;
        public float sortKey;
        /// <summary>The material, its version and shader <see cref="kind"/> and <see cref="transparent"/> were worked out from.</summary>
        public PMaterial? kindOf;
        public int kindVersion;
        public string? kindShader;
        /// <summary>Goes up when the batch is dropped (its object is kept for another), so renderers holding it look it up again.</summary>
        public int use;

        public void Add(in Matrix4x4 m)
        {
            if (count == matrices.Length)
            {
                if (pin.IsAllocated) pin.Free();
                // batches are reused, and so are their grown arrays: a batch that outgrows its array hands it on
                var grown = System.Buffers.ArrayPool<Matrix4x4>.Shared.Rent(count * 2);
                matrices.AsSpan(0, count).CopyTo(grown);
                if (matrices.Length >= 16 && System.Numerics.BitOperations.IsPow2(matrices.Length))
                    System.Buffers.ArrayPool<Matrix4x4>.Shared.Return(matrices);
                matrices = grown;
            }
            matrices[count++] = m;
        }
    }

    private readonly record struct BatchKey(PMesh Mesh, int Sub, ulong Material, string Shader);

    /// <summary>
    /// What gathering worked out for one renderer, kept while its mesh, materials and world matrix stay as they were:
    /// its world bounds and shadow, the material digest for the merger, the merger's track and the batches of its
    /// submeshes, so a renderer that did not change costs a few comparisons instead of look-ups and string hashes.
    /// </summary>
    private sealed class Seen
    {
        public Seen() { }

        /// <summary>With room for <paramref name="subs"/> submeshes.</summary>
        public Seen(int subs)
        {
            materials = new PMaterial?[subs];
            materialVersions = new int[subs];
            shaders = new string?[subs];
            batches = new Batch?[subs];
            batchUses = new int[subs];
        }

        public MeshRenderer? renderer;
        public Creamery.Platform.Transform? transform;
        public PMesh? mesh;
        public int meshVersion;
        public GpuMesh? gpu;
        public int gpuVersion;
        public PMaterial?[] materials = Array.Empty<PMaterial?>();
        public int[] materialVersions = Array.Empty<int>();
        public string?[] shaders = Array.Empty<string?>();
        public bool materialsValid;
        public ulong materialKey;
        public bool mergeable;
        public bool textured;
        public Matrix4x4 matrix;
        public bool placed;
        public Bounds bounds;
        public float scale;
        public float shadowFloor = float.NaN;
        public bool shadowed;
        public Matrix4x4 shadow;
        public StaticMerger.Track? track;
        /// <summary>Per submesh, the batch it joins when drawn as it is (not a coarse copy); null where not looked up.</summary>
        public Batch?[] batches = Array.Empty<Batch?>();
        /// <summary>The <see cref="Batch.use"/> of each of <see cref="batches"/> when noted (a batch object is used again once dropped).</summary>
        public int[] batchUses = Array.Empty<int>();
        /// <summary>Submeshes noted in <see cref="materials"/>, and parts in <see cref="batches"/> (the arrays may be longer).</summary>
        public int subs, parts;
    }

    /// <summary>
    /// Gathering's notes by registry slot, checked against the renderer there: one that moved slot (another left) or
    /// is new starts with fresh notes.
    /// </summary>
    private Seen?[] _seen = new Seen?[256];
    private int _seenCount;

    private readonly Shader[] _shaders = new Shader[ShaderKinds * 2];
    private readonly Locs[] _locs = new Locs[ShaderKinds * 2];
    private readonly RMaterial[] _materials = new RMaterial[ShaderKinds * 2];
    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(256);
    /// <summary>The uploaded merged patches (patches are kept for the merger's life, and so are these).</summary>
    private readonly Dictionary<StaticMerger.Chunk, GpuMesh> _mergedMeshes = new(64);
    private readonly Dictionary<BatchKey, Batch> _batches = new(256);
    private readonly List<Batch> _active = new(256);
    private readonly List<Batch> _transparent = new(32);
    private readonly List<PMesh> _evict = new();
    private readonly List<BatchKey> _evictBatches = new();
    private readonly Plane[] _planes = new Plane[6];
    private readonly PMaterial _defaultMaterial = new("Lit") { color = new Color(0.9f, 0.9f, 0.9f) };
    private readonly PMesh _shadowDisc = ShadowDisc(ShadowSides);
    private readonly PMaterial _shadowMaterial = new("Shadow") { color = new Color(0.35f, 0.22f, 0.2f, 0.28f) };
    private int _frame;
    private Raylib_cs.Texture2D _whiteTexture;

    /// <summary>Draw calls issued by the last <see cref="DrawScene"/>.</summary>
    public int DrawCalls { get; private set; }
    public int BatchCount { get; private set; }
    public int Instances { get; private set; }
    public long Triangles { get; private set; }
    /// <summary>Milliseconds the last <see cref="DrawScene"/> spent finding, culling and batching renderers.</summary>
    public double GatherMs { get; private set; }
    public bool DrawShadows = true;
    /// <summary>Heavy meshes are drawn from coarse copies made for the size of a pixel where they stand.</summary>
    public bool UseLods = true;
    /// <summary>Renderers that keep still are merged into a few meshes (see <see cref="StaticMerger"/>).</summary>
    public bool MergeStatic = true;
    private readonly StaticMerger _merger = new();
    public readonly ParticleRenderer Particles = new();
    public StaticMerger Merger => _merger;
    private readonly PMaterial _mergedMaterial = new("Lit") { color = new Color(1f, 1f, 1f) };
    public float FloorY = 0f;

    public SceneRenderer()
    {
        for (int k = 0; k < ShaderKinds; k++)
        {
            string fs = (Kind)k switch
            {
                Kind.Lit => ShaderSources.Lit,
                Kind.Plain => ShaderSources.Plain,
                Kind.Unlit => ShaderSources.Unlit,
                Kind.Cream => ShaderSources.Cream,
                Kind.Container => ShaderSources.Container,
                _ => ShaderSources.Shadow,
            };
            for (int inst = 0; inst < 2; inst++)
            {
                int i = k * 2 + inst;
                string vs = (Kind)k switch
                {
                    Kind.Plain => inst == 1 ? ShaderSources.VertexPlainInstanced : ShaderSources.VertexPlain,
                    Kind.Unlit or Kind.Container => inst == 1 ? ShaderSources.VertexFullInstanced : ShaderSources.VertexFull,
                    _ => inst == 1 ? ShaderSources.VertexTexturedInstanced : ShaderSources.VertexTextured,
                };
                var sh = Raylib.LoadShaderFromMemory(vs, fs);
                if (!Raylib.IsShaderValid(sh)) throw new InvalidOperationException($"the {(Kind)k} shader did not compile (see the log above)");
                if (inst == 1) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
                _shaders[i] = sh;
                _locs[i] = new Locs
                {
                    toLight = Raylib.GetShaderLocation(sh, "toLight"),
                    diffuse = Raylib.GetShaderLocation(sh, "diffuse"),
                    ambientMid = Raylib.GetShaderLocation(sh, "ambientMid"),
                    ambientHalf = Raylib.GetShaderLocation(sh, "ambientHalf"),
                    toEye = Raylib.GetShaderLocation(sh, "toEye"),
                    baseColor = Raylib.GetShaderLocation(sh, "baseColor"),
                    color1 = Raylib.GetShaderLocation(sh, "color1"),
                    color2 = Raylib.GetShaderLocation(sh, "color2"),
                    twist = Raylib.GetShaderLocation(sh, "twist"),
                    fillY = Raylib.GetShaderLocation(sh, "fillY"),
                    tint = Raylib.GetShaderLocation(sh, "tint"),
                    topColor = Raylib.GetShaderLocation(sh, "topColor"),
                };
                var mat = Raylib.LoadMaterialDefault();
                mat.Shader = sh;
                _materials[i] = mat;
                _whiteTexture = mat.Maps[0].Texture;
            }
        }
    }

    private static Kind KindOf(string shader) => shader switch
    {
        "Unlit" or "UI" => Kind.Unlit,
        "Cream" => Kind.Cream,
        "Container" => Kind.Container,
        "Shadow" => Kind.Shadow,
        _ => Kind.Lit,
    };

    internal GpuMesh Gpu(PMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh(mesh);
            _meshes[mesh] = g;
        }
        g.EnsureUploaded(_frame);
        g.LastUsedFrame = _frame;
        return g;
    }

    /// <summary>
    /// Called once a scene has loaded, before play: makes room for what its first frames would otherwise allocate
    /// in play (notes for every renderer, the merged patches' arrays and tracks, the buffers of uploads and coarse
    /// copies, room in the tables), so the first merging of a loaded scene allocates next to nothing. What is drawn
    /// does not change.
    /// </summary>
    public void Prepare(World world)
    {
        var renderers = world.Rendering.Renderers;
        // twice the renderers there are: play adds customers, goods and effects
        int room = renderers.Length * 2;
        if (_seen.Length < room) Array.Resize(ref _seen, room);
        for (int i = 0; i < _seen.Length; i++) _seen[i] ??= new Seen(2);
        int heavyVertices = 0, heavyTriangles = 0, vertices = 0, indices = 0;
        var meshes = new HashSet<PMesh>();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var mesh = r.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            if (MergeStatic) _merger.Expect(r, mesh, mesh.bounds.Transformed(r.transform.localToWorldMatrix).center);
            if (!meshes.Add(mesh)) continue;
            int n = 0, t = 0;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                int k = mesh.GetIndices(s).Length;
                n += k;
                t += mesh.GetTopology(s) == MeshTopology.Quads ? k / 2 : k / 3;
            }
            vertices = Math.Max(vertices, mesh.vertexCount);
            indices = Math.Max(indices, n);
            if (t < GpuMesh.LodMinTriangles) continue;
            heavyVertices = Math.Max(heavyVertices, mesh.vertexCount);
            heavyTriangles = Math.Max(heavyTriangles, t);
        }
        if (MergeStatic) _merger.MakeRoom(room);
        _meshes.EnsureCapacity(meshes.Count * 2);
        _batches.EnsureCapacity(meshes.Count * 4);
        _active.EnsureCapacity(meshes.Count * 2);
        _evict.EnsureCapacity(meshes.Count * 2);
        _evictBatches.EnsureCapacity(meshes.Count * 4);
        _shadowBatch = BatchFor(_shadowDisc, 0, _shadowMaterial);
        _shadowBatchUse = _shadowBatch.use;
        if (_shadowBatch.matrices.Length < room) _shadowBatch.matrices = new Matrix4x4[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)room)];
        GpuMesh.Reserve(vertices, indices);
        if (UseLods) MeshSimplifier.Reserve(heavyVertices, heavyTriangles);
    }

    /// <summary>
    /// Clears to the camera's background and draws the scene into the current target (window or render
    /// texture) of <paramref name="width"/>×<paramref name="height"/> pixels.
    /// </summary>
    public void DrawScene(World world, Camera cam, int width, int height, bool debugLines = true)
    {
        _frame++;
        Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
        float aspect = height > 0 ? (float)width / height : 1f;
        var view = cam.worldToCameraMatrix;
        var proj = cam.ProjectionMatrix(aspect);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        SetFrameUniforms(world, cam);
        long g0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Gather(world, cam, aspect, height);
        GatherMs = (System.Diagnostics.Stopwatch.GetTimestamp() - g0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        // opaque first, then the shadows and see-through batches from far to near, blending over what is there
        _transparent.Clear();
        var eye = cam.transform.position;
        for (int i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            if (!b.transparent) { DrawBatch(b); continue; }
            ref var m = ref b.matrices[0]; // transposed: the translation is in the fourth column
            b.sortKey = b.kind == Kind.Shadow ? float.MaxValue : Vector3.DistanceSquared(eye, new Vector3(m.M14, m.M24, m.M34));
            int at = _transparent.Count;
            _transparent.Add(b);
            while (at > 0 && _transparent[at - 1].sortKey < b.sortKey) { _transparent[at] = _transparent[at - 1]; at--; }
            _transparent[at] = b;
        }
        for (int i = 0; i < _transparent.Count; i++) DrawBatch(_transparent[i]);
        BatchCount = _active.Count;

        if (debugLines) Particles.DrawScene(world, cam); // off-screen pictures show the shop without its effects
        if (debugLines) DrawDebugLines(world);
        Raylib.EndMode3D();
        if ((_frame & (BatchEvictFrames / 2 - 1)) == 0) Evict(meshes: (_frame & 255) == 0);
    }

    private (Vector3, Vector3, Vector3, Vector3, Vector3)? _frameUniforms;

    private void SetFrameUniforms(World world, Camera cam)
    {
        var light = world.Rendering.MainLight;
        var dir = light?.direction ?? Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(55f, -35f, 0f));
        var lc = light is null ? new Vector3(1f, 0.97f, 0.92f) : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        float ambient = light?.ambient ?? 0.5f;
        var toLight = -Vector3.Normalize(dir);
        var diffuse = lc * (1f - ambient * 0.6f);
        var sky = new Vector3(1f, 0.98f, 0.95f);
        var ground = new Vector3(0.86f, 0.80f, 0.80f);
        var mid = (sky + ground) * (0.5f * ambient);
        var half = (sky - ground) * (0.5f * ambient);
        var toEye = -cam.transform.forward;
        // a program keeps its uniforms: set again only when the light or the view turned
        var values = (toLight, diffuse, mid, half, toEye);
        if (_frameUniforms == values) return;
        _frameUniforms = values;
        for (int i = 0; i < _shaders.Length; i++)
        {
            var sh = _shaders[i]; ref var l = ref _locs[i];
            if (l.toLight >= 0) Raylib.SetShaderValue(sh, l.toLight, toLight, ShaderUniformDataType.Vec3);
            if (l.diffuse >= 0) Raylib.SetShaderValue(sh, l.diffuse, diffuse, ShaderUniformDataType.Vec3);
            if (l.ambientMid >= 0) Raylib.SetShaderValue(sh, l.ambientMid, mid, ShaderUniformDataType.Vec3);
            if (l.ambientHalf >= 0) Raylib.SetShaderValue(sh, l.ambientHalf, half, ShaderUniformDataType.Vec3);
            if (l.toEye >= 0) Raylib.SetShaderValue(sh, l.toEye, toEye, ShaderUniformDataType.Vec3);
        }
    }

    // allocation and time marks around the merger's work and the coarse copies, reported with CREAMERY_GC_TRACE; the
    // marks inside the per-renderer and per-patch loops are taken only then
    private static readonly bool Marks = Environment.GetEnvironmentVariable("CREAMERY_GC_TRACE") is not null;
    private long _lodBytes, _rebuildBytes, _uploadBytes, _gatherBytes, _rebuildTicks, _uploadTicks;
    private int _rebuildFrames;
    private (long gather, long lod, long rebuild, int rebuilds)? _settled;
    /// <summary>Frame from which the report also counts on its own, past the first merging of a freshly built scene.</summary>
    private const int SettledFrame = 600;

    /// <summary>Managed bytes and times the renderer's gathering spent, by part, since it was made.</summary>
    public string AllocationReport() =>
        $"renderer: {_frame} frames ({DrawCalls} draw calls and {_merger.MemberCount} renderers merged in the last); gathering {_gatherBytes} B, of it coarse copies {_lodBytes} B, merged-patch rebuilds {_rebuildBytes} B " +
        $"({_merger.Rebuilds} rebuilds in {_rebuildFrames} frames, {_rebuildTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} ms), " +
        $"merged uploads {_uploadBytes} B ({_uploadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} ms)" +
        (_settled is { } s ? $"; from frame {SettledFrame}: gathering {(_gatherBytes - s.gather) / (double)Math.Max(1, _frame - SettledFrame):F0} B per frame, " +
            $"coarse copies {(_lodBytes - s.lod) / (double)Math.Max(1, _frame - SettledFrame):F0}, rebuilds {(_rebuildBytes - s.rebuild) / (double)Math.Max(1, _frame - SettledFrame):F0} " +
            $"({_merger.Rebuilds - s.rebuilds} rebuilds)" : "");

    private void Gather(World world, Camera cam, float aspect, int height)
    {
        if (_frame == SettledFrame) _settled = (_gatherBytes, _lodBytes, _rebuildBytes, _merger.Rebuilds);
        long g0 = GC.GetAllocatedBytesForCurrentThread();
        GatherCore(world, cam, aspect, height);
        _gatherBytes += GC.GetAllocatedBytesForCurrentThread() - g0;
    }

    private void GatherCore(World world, Camera cam, float aspect, int height)
    {
        for (int i = 0; i < _active.Count; i++) _active[i].count = 0;
        _active.Clear();
        CalculatePlanes(cam, aspect);
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        // on-screen diameter in pixels = world radius × pixelsPerUnit / depth (perspective) or × pixelsPerUnit (orthographic)
        float pixelsPerUnit = cam.orthographic
            ? height / MathF.Max(1e-4f, cam.orthographicSize)
            : height / MathF.Max(1e-4f, cam.TanHalfFov(aspect));
        bool lods = UseLods;
        var renderers = world.Rendering.Renderers;
        bool merge = MergeStatic;
        if (merge) _merger.BeginFrame();
        if (_seen.Length < renderers.Length) Array.Resize(ref _seen, Math.Max(renderers.Length, _seen.Length * 2));
        _seenCount = renderers.Length;
        var shadowGpu = DrawShadows ? Gpu(_shadowDisc) : null;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var mesh = r.sharedMesh;
            if (mesh is null) continue;
            var e = _seen[i] ??= new Seen(2);
            if (e.renderer != r) Forget(e, r);
            GpuMesh gpu;
            // a mesh noted as it is has vertices (empty ones are not noted)
            if (e.mesh == mesh && e.meshVersion == mesh.version && e.gpu is { Disposed: false } known)
            {
                gpu = known;
                gpu.EnsureUploaded(_frame);
                gpu.LastUsedFrame = _frame;
            }
            else
            {
                if (mesh.vertexCount == 0) { e.mesh = null; continue; }
                gpu = Gpu(mesh);
                e.mesh = mesh;
                e.meshVersion = mesh.version;
                e.gpu = gpu;
                e.gpuVersion = -1;
                e.materialsValid = false; // the submesh count may have changed
            }
            if (e.gpuVersion != gpu.Version) { e.gpuVersion = gpu.Version; e.placed = false; e.materialsValid = false; }
            if (!e.materialsValid || !SameMaterials(e, r)) NoteMaterials(e, r, mesh, gpu);
            var m = e.transform!.localToWorldMatrix;
            if (!e.placed || !e.matrix.Equals(m))
            {
                e.matrix = m;
                e.placed = true;
                e.bounds = gpu.LocalBounds.Transformed(m);
                e.scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                    MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
                e.shadowFloor = float.NaN;
            }
            var wb = e.bounds;
            var state = merge ? _merger.Visit(r, mesh, m, e.materialKey, e.mergeable, ref e.track) : StaticMerger.State.Dynamic;
            var track = e.track;
            bool visible = Camera.TestPlanesAABB(_planes, wb);
            if (r.castShadows && shadowGpu is not null && visible) AddShadow(e, shadowGpu);
            // the size of a pixel at the object in the mesh's own units (its largest scale); 0 draws it as it is
            float pixel = 0f;
            if (lods && gpu.TriangleCount >= GpuMesh.LodMinTriangles && !e.textured)
            {
                float depth = cam.orthographic ? 1f : Vector3.Dot(wb.center - eye, forward);
                if (depth > wb.extents.Length())
                    pixel = depth / pixelsPerUnit * 2f / MathF.Max(e.scale, 1e-6f);
            }
            if (state == StaticMerger.State.Merged)
            {
                // merged coarser than it is seen now (the camera came closer): it leaves, to join again finer
                if (pixel <= 0f || track!.joinedPixel <= pixel * 2.5f) continue;
                _merger.Leave(track);
                state = StaticMerger.State.Dynamic;
            }

            var drawn = gpu;
            bool lodPending = false;
            if (pixel > 0f)
            {
                long a0 = Marks ? GC.GetAllocatedBytesForCurrentThread() : 0;
                if (gpu.Lod(_frame, pixel, out lodPending) is { } lod) drawn = lod;
                if (Marks) _lodBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            if (state == StaticMerger.State.ReadyToJoin && !lodPending && _merger.CanJoin(wb.center))
            {
                // merged with the detail it is drawn at now; it leaves again if the camera comes much closer
                _merger.Join(track!, drawn.Source, wb.center);
                track!.joinedPixel = drawn == gpu ? 0f : pixel;
                continue;
            }
            if (!visible) continue;
            var rm = Matrix4x4.Transpose(m);
            var parts = drawn.Parts;
            for (int s = 0; s < parts.Length; s++)
            {
                if (parts[s].Length == 0) continue;
                var mat = r.MaterialFor(s) ?? _defaultMaterial;
                Batch b;
                if (drawn != gpu) b = BatchFor(drawn.Source, s, mat);
                else if (s < e.parts && e.batches[s] is { } kept && kept.use == e.batchUses[s]) b = kept;
                else
                {
                    b = BatchFor(gpu.Source, s, mat);
                    if (s < e.parts) { e.batches[s] = b; e.batchUses[s] = b.use; }
                }
                Use(b, drawn, mat).Add(rm);
            }
        }
        if (!merge) return;
        long r0 = GC.GetAllocatedBytesForCurrentThread(), t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int rebuilds = _merger.Rebuilds;
        _merger.EndFrame();
        _rebuildBytes += GC.GetAllocatedBytesForCurrentThread() - r0;
        _rebuildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        _rebuildFrames += _merger.Rebuilds != rebuilds ? 1 : 0;
        var chunks = _merger.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.members.Count == 0 || c.vertexCount == 0) continue;
            long u0 = Marks ? GC.GetAllocatedBytesForCurrentThread() : 0, ut = Marks ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            if (!_mergedMeshes.TryGetValue(c, out var gpu)) _mergedMeshes[c] = gpu = new GpuMesh(new PMesh { name = "Merged" }, c);
            gpu.EnsureUploaded(_frame);
            if (Marks)
            {
                _uploadBytes += GC.GetAllocatedBytesForCurrentThread() - u0;
                _uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - ut;
            }
            if (!Camera.TestPlanesAABB(_planes, gpu.LocalBounds)) continue;
            for (int s = 0; s < gpu.Parts.Length; s++)
                if (gpu.Parts[s].Length > 0) Use(BatchFor(gpu.Source, s, _mergedMaterial), gpu, _mergedMaterial).Add(Matrix4x4.Identity);
        }
    }

    /// <summary>Fresh notes for <paramref name="r"/>, which took this slot over (its arrays are kept for the next).</summary>
    private static void Forget(Seen e, MeshRenderer r)
    {
        e.renderer = r;
        e.transform = r?.transform; // a component's object, and so its transform, is its own for life
        e.mesh = null;
        e.gpu = null;
        e.materialsValid = false;
        e.placed = false;
        e.track = null;
        e.shadowFloor = float.NaN;
        Array.Clear(e.batches);
        Array.Clear(e.materials);
        e.subs = e.parts = 0;
    }

    /// <summary>Whether the renderer draws with the same materials (same objects, versions and shaders) as when noted.</summary>
    private static bool SameMaterials(Seen e, MeshRenderer r)
    {
        var noted = e.materials;
        for (int s = 0; s < e.subs; s++)
        {
            var m = r.MaterialFor(s);
            if (!ReferenceEquals(m, noted[s])) return false;
            if (m is not null && (m.version != e.materialVersions[s] || !ReferenceEquals(m.shader, e.shaders[s]))) return false;
        }
        return true;
    }

    /// <summary>Notes a renderer's materials and what follows from them: the merger's digest, whether one is textured, no batches yet.</summary>
    private static void NoteMaterials(Seen e, MeshRenderer r, PMesh mesh, GpuMesh gpu)
    {
        // the arrays are kept at their largest (a slot's next renderer may have fewer submeshes)
        int subs = Math.Max(mesh.subMeshCount, gpu.Parts.Length);
        e.subs = subs;
        if (e.materials.Length < subs)
        {
            e.materials = new PMaterial?[subs];
            e.materialVersions = new int[subs];
            e.shaders = new string?[subs];
        }
        e.parts = gpu.Parts.Length;
        if (e.batches.Length < e.parts)
        {
            e.batches = new Batch?[e.parts];
            e.batchUses = new int[e.parts];
        }
        else Array.Clear(e.batches);
        for (int s = 0; s < subs; s++)
        {
            var m = r.MaterialFor(s);
            e.materials[s] = m;
            e.materialVersions[s] = m?.version ?? 0;
            e.shaders[s] = m?.shader;
        }
        e.materialKey = StaticMerger.MaterialKey(r, mesh.subMeshCount, out e.mergeable);
        e.textured = Textured(r, gpu.Parts.Length);
        e.materialsValid = true;
    }

    private static bool Textured(MeshRenderer r, int subs)
    {
        for (int s = 0; s < subs; s++)
            if (r.MaterialFor(s)?.mainTexture is not null) return true;
        return false;
    }

    /// <summary>Frustum planes for the target's aspect, which may differ from the screen's.</summary>
    private void CalculatePlanes(Camera cam, float aspect)
    {
        var t = cam.transform;
        var pos = t.position; var f = t.forward; var r = t.right; var u = t.up;
        float tanV = cam.TanHalfFov(aspect), tanH = tanV * aspect;
        if (cam.orthographic)
        {
            float hh = cam.orthographicSize, hw = hh * aspect;
            _planes[0] = Through(r, pos - r * hw); _planes[1] = Through(-r, pos + r * hw);
            _planes[2] = Through(u, pos - u * hh); _planes[3] = Through(-u, pos + u * hh);
        }
        else
        {
            _planes[0] = Through(Vector3.Normalize(f * tanH + r), pos); _planes[1] = Through(Vector3.Normalize(f * tanH - r), pos);
            _planes[2] = Through(Vector3.Normalize(f * tanV + u), pos); _planes[3] = Through(Vector3.Normalize(f * tanV - u), pos);
        }
        _planes[4] = Through(f, pos + f * cam.nearClipPlane);
        _planes[5] = Through(-f, pos + f * cam.farClipPlane);
    }

    internal const int ShadowSides = 16;

    /// <summary>
    /// The blob shadow's shape: a polygon of <paramref name="sides"/> around the unit square's inscribed circle, with
    /// the square's texture coordinates, so the shadow's falloff (nothing from the circle outwards) looks the same
    /// as on the square while a fifth fewer pixels are blended.
    /// </summary>
    internal static PMesh ShadowDisc(int sides)
    {
        var b = new MeshBuilder();
        float r = 0.5f / MathF.Cos(MathF.PI / sides);
        int centre = b.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            float x = r * MathF.Cos(a), z = r * MathF.Sin(a);
            b.Vertex(new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(x + 0.5f, z + 0.5f));
        }
        for (int i = 0; i < sides; i++) b.Tri(centre, 1 + i, 1 + (i + 1) % sides);
        return b.ToMesh("ShadowDisc");
    }

    private static Plane Through(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    /// <summary>The blob shadow under a renderer, worked out again only when its bounds or the floor moved.</summary>
    private void AddShadow(Seen e, GpuMesh shadowGpu)
    {
        if (!(e.shadowFloor == FloorY))
        {
            e.shadowFloor = FloorY;
            var wb = e.bounds;
            var ext = wb.extents;
            float radius = MathF.Max(ext.X, ext.Z);
            e.shadowed = !(radius > 3f || wb.max.Y < FloorY + 0.02f); // floors and walls cast nothing
            if (e.shadowed)
            {
                float height = MathF.Max(0f, wb.min.Y - FloorY);
                float size = radius * 2.6f * (1f - 0.5f * Mathf.Clamp01(height / 4f));
                var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(wb.center.X, FloorY + 0.012f, wb.center.Z);
                e.shadow = Matrix4x4.Transpose(m);
            }
        }
        if (!e.shadowed) return;
        if (_shadowBatch is null || _shadowBatch.use != _shadowBatchUse)
        {
            _shadowBatch = BatchFor(_shadowDisc, 0, _shadowMaterial);
            _shadowBatchUse = _shadowBatch.use;
        }
        Use(_shadowBatch, shadowGpu, _shadowMaterial).Add(e.shadow);
    }

    private Batch? _shadowBatch;
    private int _shadowBatchUse;
    /// <summary>Dropped batches, kept with their matrix arrays for the next new ones.</summary>
    private readonly Stack<Batch> _spareBatches = new();

    private Batch BatchFor(PMesh mesh, int sub, PMaterial mat)
    {
        var key = new BatchKey(mesh, sub, mat.contentKey, mat.shader);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
            b.mesh = mesh;
            b.sub = sub;
            b.material = mat;
            _batches[key] = b;
        }
        return b;
    }

    /// <summary>Takes a batch into this frame's list at its first member.</summary>
    private Batch Use(Batch b, GpuMesh gpu, PMaterial mat)
    {
        if (b.count == 0)
        {
            b.material = mat; // equal contents: any of the batch's materials will do
            if (!ReferenceEquals(b.kindOf, mat) || b.kindVersion != mat.version || !ReferenceEquals(b.kindShader, mat.shader))
            {
                b.kindOf = mat;
                b.kindVersion = mat.version;
                b.kindShader = mat.shader;
                b.kind = KindOf(mat.shader);
                if (b.kind == Kind.Lit && mat.mainTexture is null) b.kind = Kind.Plain;
                b.transparent = b.kind == Kind.Shadow || IsTransparent(mat, b.kind);
            }
            b.gpu = gpu;
            b.lastFrame = _frame;
            _active.Add(b);
        }
        return b;
    }

    private static bool IsTransparent(PMaterial m, Kind k) => k switch
    {
        Kind.Cream => m.GetColor("_Color1").a < 0.999f || m.GetColor("_Color2").a < 0.999f,
        Kind.Container => m.GetColor("_Tint").a < 0.999f,
        _ => m.color.a < 0.999f,
    };

    private void DrawBatch(Batch b)
    {
        bool instanced = b.count >= InstanceThreshold;
        int si = (int)b.kind * 2 + (instanced ? 1 : 0);
        var sh = _shaders[si];
        ref var l = ref _locs[si];
        var mat = b.material;
        switch (b.kind)
        {
            case Kind.Cream:
                Set(sh, l.color1, mat.GetColor("_Color1"));
                Set(sh, l.color2, mat.GetColor("_Color2"));
                if (l.twist >= 0) Raylib.SetShaderValue(sh, l.twist, mat.HasFloat("_Twist") ? mat.GetFloat("_Twist") : 0.9f, ShaderUniformDataType.Float);
                break;
            case Kind.Container:
                {
                    var lb = b.gpu.LocalBounds;
                    float fill = Mathf.Clamp01(mat.GetFloat("_FillAmount"));
                    float y = fill <= 0f ? float.NegativeInfinity : lb.min.Y + lb.size.Y * fill;
                    if (fill >= 1f) y = float.PositiveInfinity;
                    if (l.fillY >= 0) Raylib.SetShaderValue(sh, l.fillY, float.IsFinite(y) ? y : (y > 0 ? 1e9f : -1e9f), ShaderUniformDataType.Float);
                    Set(sh, l.tint, mat.HasColor("_Tint") ? mat.GetColor("_Tint") : mat.color);
                    Set(sh, l.topColor, mat.HasColor("_TopColor") ? mat.GetColor("_TopColor") : mat.GetColor("_Tint"));
                    Rlgl.DisableBackfaceCulling();
                    break;
                }
            default:
                Set(sh, l.baseColor, mat.color);
                break;
        }
        if (b.transparent) Rlgl.DisableDepthMask();

        var parts = b.gpu.Parts[b.sub];
        var rmat = _materials[si];
        // the main texture (white when there is none) multiplies the colour in the lit and unlit shaders
        var mainTex = b.kind is Kind.Lit or Kind.Unlit ? mat.mainTexture : null;
        rmat.Maps[0].Texture = mainTex is null ? _whiteTexture : TextureCache.Get(mainTex);
        if (instanced)
        {
            if (!b.pin.IsAllocated) b.pin = GCHandle.Alloc(b.matrices, GCHandleType.Pinned);
            var ptr = (Matrix4x4*)b.pin.AddrOfPinnedObject();
            for (int p = 0; p < parts.Length; p++) { Raylib.DrawMeshInstanced(parts[p], rmat, ptr, b.count); DrawCalls++; }
        }
        else
        {
            for (int i = 0; i < b.count; i++)
                for (int p = 0; p < parts.Length; p++) { Raylib.DrawMesh(parts[p], rmat, b.matrices[i]); DrawCalls++; }
        }
        Instances += b.count;
        for (int p = 0; p < parts.Length; p++) Triangles += (long)parts[p].TriangleCount * b.count;

        if (b.transparent) Rlgl.EnableDepthMask();
        if (b.kind == Kind.Container) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One draw of the last frame as plain raylib data, for the comparison loop of the render benchmark.</summary>
    internal readonly record struct PlainDraw(RMesh[] Parts, RMaterial Material, Shader Shader, int ColorLoc, Vector4 Color,
        Matrix4x4[] Matrices, bool Instanced, bool Blend, bool NoCull);

    internal List<PlainDraw> SnapshotLastFrame()
    {
        var list = new List<PlainDraw>();
        // in the frame's order: the opaque batches, then the shadows and see-through ones as sorted
        foreach (var b in _active.Where(b => !b.transparent).Concat(_transparent))
        {
            bool instanced = b.count >= InstanceThreshold;
            int si = (int)b.kind * 2 + (instanced ? 1 : 0);
            var c = b.kind == Kind.Container ? b.material.GetColor("_Tint") : b.material.color;
            int loc = b.kind == Kind.Container ? _locs[si].tint : _locs[si].baseColor;
            list.Add(new PlainDraw(b.gpu.Parts[b.sub], _materials[si], _shaders[si], loc, new Vector4(c.r, c.g, c.b, c.a),
                b.matrices[..b.count], instanced, b.transparent, b.kind == Kind.Container));
        }
        return list;
    }

    private static void Set(Shader sh, int loc, Color c)
    {
        if (loc >= 0) Raylib.SetShaderValue(sh, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
    }

    private static void DrawDebugLines(World world)
    {
        var lines = world.DebugLines;
        float now = world.Clock.time;
        int keep = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.Until < now) continue; // expired: pruned here
            lines[keep++] = l;
            Raylib.DrawLine3D(l.Start, l.End, ToRaylib(l.Color));
        }
        lines.RemoveRange(keep, lines.Count - keep);
    }

    /// <summary>
    /// Frames after which an unused batch is dropped, its object (and matrix array) kept for the next new one: a
    /// material whose colour changes every frame (a highlight, a fade) makes a new batch each frame, and dropping them
    /// soon lets the new ones reuse the old instead of the table and the spare list growing.
    /// </summary>
    private const int BatchEvictFrames = 128;

    /// <summary>Frees meshes that no renderer used for a few seconds (strands rebuilt, clones gone), and batches unused for two.</summary>
    private void Evict(bool meshes)
    {
        _evict.Clear();
        if (meshes)
        {
            foreach (var (mesh, g) in _meshes)
                if (_frame - g.LastUsedFrame > 600) _evict.Add(mesh);
            foreach (var m in _evict) { _meshes[m].Dispose(); _meshes.Remove(m); }
        }
        _evictBatches.Clear();
        foreach (var (key, b) in _batches)
            if (_frame - b.lastFrame > BatchEvictFrames || _evict.Contains(key.Mesh)) _evictBatches.Add(key);
        foreach (var k in _evictBatches)
        {
            var b = _batches[k];
            if (b.pin.IsAllocated) b.pin.Free();
            _batches.Remove(k);
            b.use++;
            b.count = 0;
            b.mesh = null!;
            b.gpu = null!;
            b.material = null!;
            b.kindOf = null;
            b.kindShader = null;
            _spareBatches.Push(b);
        }
        // notes past the renderers in use hold nothing alive
        for (int i = _seenCount; i < _seen.Length && _seen[i] is { } e; i++)
            if (e.renderer is not null) Forget(e, null!);
    }

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        if (Marks) Console.Error.WriteLine(AllocationReport());
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
        foreach (var g in _mergedMeshes.Values) g.Dispose();
        _mergedMeshes.Clear();
        foreach (var b in _batches.Values) if (b.pin.IsAllocated) b.pin.Free();
        _batches.Clear();
        for (int i = 0; i < _shaders.Length; i++) Raylib.UnloadShader(_shaders[i]);
        Particles.Dispose();
    }
}
