using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Creamery.Game;

/// <summary>
/// Draws a poured strand as a tube of cream. Every <see cref="updateFrequency"/> frames the particle positions are
/// thinned into a skeleton, each skeleton point gets a side vector carried along without twisting, the skeleton
/// becomes a rope description (rings with positions, forwards and seams), the rings are built as circles or as an
/// authored outline, and consecutive rings are joined with quads into the strand's mesh, in the strand's local space.
/// </summary>
/// <remarks>
/// All working lists live as long as the skin and are cleared, never replaced; ring descriptions, rings and segments
/// are pooled per skin. A rebuild keeps what the last one made for the part of the strand that did not change: a
/// skeleton point's description depends only on the skeleton up to two points further on, so when the skeleton only
/// grew or changed at its newest end (landed particles never move) only the last few descriptions, rings and
/// vertices are made again, and the rest of the mesh is copied or left in place. A rebuild whose vertex count did
/// not change allocates nothing; one where nothing changed leaves the mesh as it is. One whose count changed takes
/// the arrays of its new size from <see cref="CreamSkinArrays"/>, which makes them ahead on a worker thread, and
/// gives the old size's back to it for the next strand; a destroyed skin gives back its last arrays and its pools.
/// </remarks>
public sealed class CreamSkin : Behaviour
{
    private const float CapRadius = 0.001f;
    private const float ZeroSqrEpsilon = 1e-10f;

    // skeleton points the per-point lists have room for from the start, so a new strand's first rebuilds do not grow
    // them one doubling after another
    private const int InitialPoints = 64;

    // ---- authored ----

    public CreamSkinRenderMode RenderMode = CreamSkinRenderMode.Default;

    /// <summary>Mesh whose vertices give the ring outline in <see cref="CreamSkinRenderMode.Mesh"/> mode.</summary>
    public Mesh? OutlineMesh;

    public float outLineMeshRadiusMultiplier = 1f;
    public bool debugMode;
    public bool freeze;

    /// <summary>Close the tube at its newest end.</summary>
    public bool capTail = true;

    /// <summary>Close the tube at its oldest end.</summary>
    public bool capHead = true;

    /// <summary>Segments of a circular ring; raised to at least 3 before every rebuild.</summary>
    public int sides = 3;

    public int updateFrequency = 10;

    /// <summary>Minimum spacing of skeleton points.</summary>
    public float longitudinalResolution = 0.05f;

    public float radius = 1f;

    /// <summary>Particle positions in world space, oldest first; the cream renderer replaces them every frame.</summary>
    public List<Vector3> particles = new();

    // ---- run time ----

    [NonSerialized] private MeshFilter? _meshFilter;
    private int _currentFrame;
    [NonSerialized] private readonly List<Vector3> _cleanedRope = new(InitialPoints);
    [NonSerialized] private readonly List<Vector3> _sideVectors = new(InitialPoints);
    [NonSerialized] private readonly List<RopeRing> _ropeRings = new(InitialPoints);
    [NonSerialized] private readonly List<RopeSegment> _segments = new();
    [NonSerialized] private readonly List<Vector3> _vertices = new();
    [NonSerialized] private readonly List<Vector3> _normals = new();
    [NonSerialized] private readonly List<Vector2> _coords = new();
    [NonSerialized] private readonly List<int> _indices = new();
    [NonSerialized] private readonly List<Vector3> vertexPositions = new();
    [NonSerialized] private Vector3[]? outlineMeshVertices;
    [NonSerialized] private Vector3 outlineHullCenter = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    // the description the last rebuild made and its rings, reused by the next
    [NonSerialized] private readonly RopeDescription _rope = new();
    [NonSerialized] private readonly List<RopeRingDescription> _descriptionPool = new(InitialPoints);
    [NonSerialized] private int _descriptionsRented;

    // pools behind _ropeRings and _segments, and the white vertex colours
    [NonSerialized] private readonly List<RopeRing> _ringPool = new(InitialPoints);
    [NonSerialized] private int _ringsRented;
    [NonSerialized] private readonly List<RopeSegment> _segmentPool = new();
    [NonSerialized] private readonly List<int> _segmentRingSize = new();
    [NonSerialized] private readonly List<Color> _colors = new();

    // one circular ring's point angles and v coordinates, for the sides they were made for
    [NonSerialized] private float[] _ringCos = Array.Empty<float>();
    [NonSerialized] private float[] _ringSin = Array.Empty<float>();
    [NonSerialized] private float[] _ringV = Array.Empty<float>();
    [NonSerialized] private int _tableSides = -1;

    // what the last full pass of Generate built from, so that the next one can keep what did not change; any public
    // stage called on its own uses the same pools and so clears _reusable
    [NonSerialized] private bool _reusable;
    [NonSerialized] private readonly List<Vector3> _builtSkeleton = new(InitialPoints);
    [NonSerialized] private bool[] _swapped = new bool[InitialPoints]; // per skeleton description: in and out exchanged
    [NonSerialized] private Matrix4x4 _builtToWorld;
    [NonSerialized] private int _builtSides;
    [NonSerialized] private float _builtRadius;
    [NonSerialized] private bool _builtCapHead;
    [NonSerialized] private bool _builtCapTail;
    [NonSerialized] private Vector3 _builtLastParticle;
    [NonSerialized] private Mesh? _builtMesh;
    [NonSerialized] private int _builtVersion;
    [NonSerialized] private int _builtRingSize;
    [NonSerialized] private CreamSkinArrays? _arrays;
    [NonSerialized] private int _lastRebuildFrame = -1;

    /// <summary>Where the mesh arrays of new sizes come from: the process's own unless a test gives others.</summary>
    internal CreamSkinArrays Arrays { get => _arrays ?? CreamSkinArrays.Shared; set => _arrays = value; }

    private static readonly object WarmUpGate = new();
    private static Task? _warmUp;

    /// <summary>
    /// Once per process, on a worker thread: rebuilds a growing strand in a world of its own a few dozen times, a
    /// frame apart, so that the rebuild's code (compiled in full at its first call, and what it calls, giving arrays
    /// back included) is ready before the first design rather than compiled in its first rebuild. It also starts the
    /// worker that makes the mesh arrays of new sizes, and makes those of a new strand's first rebuilds. The same task
    /// on every call; the designer's cream renderer starts it half a second into play.
    /// </summary>
    public static Task WarmUp()
    {
        lock (WarmUpGate) return _warmUp ??= Task.Run(WarmUpRebuilds);
    }

    private static void WarmUpRebuilds()
    {
        CreamSkinArrays.Shared.Start();
        using var world = new World(); // current on this worker thread only
        int ringSize = 0;
        for (int strand = 0; strand < 2; strand++)
        {
            var go = new GameObject("CreamSkinWarmUp");
            go.AddComponent<MeshFilter>();
            var skin = go.AddComponent<CreamSkin>();
            skin.sides = 6;
            skin.radius = 0.5f;
            skin.freeze = true; // rebuilt from here, one rebuild a frame as a pour does
            // a pour: new particles on a rising spiral each step, the newest ones still falling onto it; the second
            // strand grows faster and past the room the skin's lists start with, so that their growing is compiled too
            int step = strand + 1;
            for (int count = 2; count <= 40 * step; count += step)
            {
                skin.particles.Clear();
                for (int i = 0; i < count; i++)
                {
                    float a = i * 0.3f;
                    float fall = Math.Max(0, 4 - (count - i));
                    skin.particles.Add(new Vector3(MathF.Cos(a) * 2f, i * 0.02f + fall * 0.2f, MathF.Sin(a) * 2f));
                }
                skin.UpdateMesh();
                // a frame between rebuilds, so that they give the sizes they leave back as a pour's do (and that code
                // is compiled too) instead of leaving them to the collector
                world.Step(1 / 60f);
            }
            ringSize = skin._ringCos.Length;
            // this world is left without its end-of-frame destruction, so the skin gives its arrays back here
            skin.GiveBack();
            Object.Destroy(go);
        }
        // the arrays of a new strand's first rebuilds, which grow it by many rings at a time
        CreamSkinArrays.Shared.MakeRange(ringSize, 2, CreamSkinArrays.StartRings);
    }

    protected override void Start()
    {
        _currentFrame = updateFrequency;
    }

    protected override void Update()
    {
        Arrays.Nudge();
        if (freeze) return;
        _currentFrame -= 1;
        if (_currentFrame <= 0)
        {
            UpdateMesh();
            _currentFrame = updateFrequency;
        }
    }

    /// <summary>Rebuilds the tube now and gives it to the strand's mesh filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateMesh()
    {
        if (!Object.IsAlive(_meshFilter)) _meshFilter = GetComponent<MeshFilter>();
        if (_meshFilter is null)
        {
            Debug.Log("CreamSkin: there is no MeshFilter on the object " + name);
            return;
        }
        _meshFilter.sharedMesh = Generate();
    }

    /// <summary>
    /// The whole pipeline: the tube mesh of the current particles, or null when they give no skeleton. Circular rings
    /// are made again only from where the skeleton changed since the last call (see the remarks of the class).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh? Generate()
    {
        bool reusable = _reusable;
        _reusable = false; // until this pass is through
        var skeleton = CleanStrand(particles);
        if (skeleton.Count < 2) return null;
        sides = Math.Max(3, sides);
        if (RenderMode != CreamSkinRenderMode.Default)
        {
            var outlineRings = BuildAllRings(BuildRopeDescription(skeleton, 0), 0);
            return BuildMesh(transform, outlineRings, GetRopeSegments(outlineRings));
        }
        var toWorld = transform.localToWorldMatrix;
        bool same = reusable && !debugMode && SameSettings(toWorld);
        if (same && Unchanged(skeleton))
        {
            // the mesh already is what this pass would write: leave it as it is, so it is not uploaded again either
            _reusable = true;
            return _builtMesh!;
        }
        int keep = same ? KeptDescriptions(skeleton) : 0;
        var description = BuildRopeDescription(skeleton, keep);
        // the head cap copies the first description, so it stays with it
        int keptRings = keep == 0 ? 0 : keep + (capHead ? 1 : 0);
        var rings = BuildAllRings(description, keptRings);
        var mesh = WriteMesh(transform, rings, keptRings);

        CollectionsMarshal.SetCount(_builtSkeleton, skeleton.Count);
        CollectionsMarshal.AsSpan(skeleton).CopyTo(CollectionsMarshal.AsSpan(_builtSkeleton));
        _builtToWorld = toWorld;
        _builtSides = sides;
        _builtRadius = radius;
        _builtCapHead = capHead;
        _builtCapTail = capTail;
        _builtLastParticle = particles[^1];
        _builtMesh = mesh;
        _builtVersion = mesh.version;
        _builtRingSize = _ringCos.Length;
        _reusable = true;
        return mesh;
    }

    /// <summary>Whether everything but the skeleton that the rings depend on is as the last pass found it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameSettings(in Matrix4x4 toWorld) =>
        sides == _builtSides && capHead == _builtCapHead && capTail == _builtCapTail
        && BitConverter.SingleToInt32Bits(radius) == BitConverter.SingleToInt32Bits(_builtRadius)
        && MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in toWorld))
            .SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in _builtToWorld)));

    /// <summary>
    /// Whether the skeleton and the newest particle (where the tube ends) are the last pass's to the bit, and the
    /// strand's mesh is still the one it wrote, untouched since.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Unchanged(List<Vector3> skeleton)
    {
        if (!Object.IsAlive(_meshFilter)) _meshFilter = GetComponent<MeshFilter>();
        var mesh = _meshFilter?.sharedMesh;
        if (mesh is null || !ReferenceEquals(mesh, _builtMesh) || mesh.version != _builtVersion) return false;
        var last = particles[^1];
        if (!MemoryMarshal.AsBytes(new ReadOnlySpan<Vector3>(in last))
                .SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Vector3>(in _builtLastParticle)))) return false;
        return MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(skeleton))
            .SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_builtSkeleton)));
    }

    /// <summary>
    /// How many leading descriptions of the last pass still hold: description i depends on skeleton points 0 to i + 2
    /// (its side vector on the bend at i + 1, its out forward on where the next one is entered), and the last two
    /// depend on which point is the last.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int KeptDescriptions(List<Vector3> skeleton)
    {
        // bit for bit, so that a kept ring is exactly the one this pass would make
        var now = MemoryMarshal.Cast<Vector3, int>(CollectionsMarshal.AsSpan(skeleton));
        var before = MemoryMarshal.Cast<Vector3, int>(CollectionsMarshal.AsSpan(_builtSkeleton));
        int same = now.CommonPrefixLength(before) / 3;
        return Math.Max(0, same - 2);
    }

    // ---- skeleton and ring descriptions ----

    /// <summary>
    /// Keeps the first point and then every point at least <see cref="longitudinalResolution"/> away from the last
    /// kept one. Returns the skin's own skeleton list.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<Vector3> CleanStrand(List<Vector3> points)
    {
        _cleanedRope.Clear();
        if (points.Count == 0) return _cleanedRope;
        var span = CollectionsMarshal.AsSpan(points);
        float minSq = longitudinalResolution * longitudinalResolution;
        var last = span[0];
        _cleanedRope.Add(last);
        for (int i = 1; i < span.Length; i++)
        {
            if (Vector3.DistanceSquared(span[i], last) >= minSq)
            {
                last = span[i];
                _cleanedRope.Add(last);
            }
        }
        return _cleanedRope;
    }

    /// <summary>
    /// One unit side vector per skeleton point: the first is the part of the node's (1, 1, 1) direction that is
    /// perpendicular to the first segment, and each next one is the previous one turned by the bend of the strand.
    /// Returns the skin's own list.
    /// </summary>
    public List<Vector3> CalculateSideVectors(List<Vector3> skeleton)
    {
        _reusable = false;
        return CalculateSideVectors(skeleton, 0);
    }

    /// <summary>The side vectors from point <paramref name="from"/> on, keeping the ones before it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<Vector3> CalculateSideVectors(List<Vector3> skeleton, int from)
    {
        CollectionsMarshal.SetCount(_sideVectors, from);
        if (skeleton.Count < 2) throw new InvalidOperationException("invalid skeleton : too few rings.");
        var p = CollectionsMarshal.AsSpan(skeleton);
        int last = p.Length - 1;
        // normalise(p[i] - p[i - 1]), kept from the previous point
        var incoming = from > 0 ? (p[from] - p[from - 1]).normalized : Vector3.Zero;
        for (int i = from; i < p.Length; i++)
        {
            if (i == 0)
            {
                var d = (p[1] - p[0]).normalized;
                var v = transform.TransformVector(Vector3.One);
                var x = p[0] + 100f * v;
                // closest point of x on the plane through p0 with normal d
                var q = x - d * (Vector3.Dot(d, x) - Vector3.Dot(d, p[0]));
                _sideVectors.Add((q - p[0]).normalized);
                incoming = d;
            }
            else if (i == last)
            {
                _sideVectors.Add(_sideVectors[^1]);
            }
            else
            {
                var b = (p[i + 1] - p[i]).normalized;
                var r = Quaternion.FromToRotation(incoming, b);
                _sideVectors.Add(Vector3.Transform(_sideVectors[^1], r).normalized);
                incoming = b;
            }
        }
        return _sideVectors;
    }

    /// <summary>
    /// Turns the skeleton into ring descriptions, with a cap clone at each end that is switched on. Returns the skin's
    /// own description, which the next call fills anew.
    /// </summary>
    public RopeDescription BuildRopeDescription(List<Vector3> skeleton)
    {
        _reusable = false;
        return BuildRopeDescription(skeleton, 0);
    }

    /// <summary>
    /// The description with the first <paramref name="keep"/> skeleton descriptions of the last call kept as they are
    /// (at most the skeleton's length less two, and only where their points did not change).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeDescription BuildRopeDescription(List<Vector3> skeleton, int keep)
    {
        var sideVectors = CalculateSideVectors(skeleton, keep);
        var rope = _rope;
        var list = rope.RingDescriptions;
        int n = skeleton.Count;
        list.EnsureCapacity(n + 2); // doubling, not one more slot at a time
        if (_swapped.Length < n) Array.Resize(ref _swapped, Math.Max(n, 2 * _swapped.Length));

        // 1. one description per skeleton point, linked; skeleton point i always has pooled description i
        _descriptionsRented = keep;
        RopeRingDescription? previous = keep > 0 ? _descriptionPool[keep - 1] : null;
        for (int i = keep; i < n; i++)
        {
            var d = RentDescription();
            d.boneIndex = i;
            d.ringIndex = i;
            d.outSideVector = sideVectors[i];
            d.bonePosition = skeleton[i];
            d.previous = previous;
            if (previous is not null) previous.next = d;
            previous = d;
        }
        var ds = CollectionsMarshal.AsSpan(_descriptionPool).Slice(0, n);

        // 2. side vectors
        for (int i = keep; i < n; i++)
        {
            var d = ds[i];
            if (i == 0 || i == n - 1)
            {
                d.sideVector = d.outSideVector;
                d.inSideVector = d.outSideVector;
            }
            else
            {
                d.inSideVector = d.previous!.outSideVector;
                d.sideVector = (d.inSideVector + d.outSideVector).normalized;
            }
        }

        // 3. positions: where the side lines of the corner meet, the in, middle and out points lie at unit distance
        for (int i = keep; i < n; i++)
        {
            var d = ds[i];
            if (i == 0 || i == n - 1)
            {
                d.inPosition = d.bonePosition;
                d.middlePosition = d.bonePosition;
                d.outPosition = d.bonePosition;
            }
            else
            {
                float theta = Vector3.Angle(d.inSideVector, d.sideVector);
                float c = MathF.Cos(theta * 0.017453292f);
                var s = d.sideVector.normalized;
                var pivot = d.bonePosition - s * (1f / c);
                d.middlePosition = pivot + s;
                d.inPosition = pivot + d.inSideVector.normalized;
                d.outPosition = pivot + d.outSideVector;
            }
        }

        // 4. distances from the root, along the placements as they were before step 5 exchanged any
        float sum = keep > 0 ? ds[keep - 1].outDistanceFromRoot : 0f;
        for (int i = keep; i < n; i++)
        {
            var d = ds[i];
            Vector3 previousOut;
            if (i == 0) previousOut = d.inPosition;
            else if (i == keep) previousOut = _swapped[i - 1] ? ds[i - 1].inPosition : ds[i - 1].outPosition;
            else previousOut = d.previous!.outPosition;
            sum += Vector3.Distance(d.inPosition, previousOut);
            d.inDistanceFromRoot = sum;
            sum += Vector3.Distance(d.middlePosition, d.inPosition);
            d.middleDistanceFromRoot = sum;
            sum += Vector3.Distance(d.outPosition, d.middlePosition);
            d.outDistanceFromRoot = sum;
        }

        // 5. enter each corner on the side nearer to where the previous one was left
        if (keep == 0) _swapped[0] = false;
        for (int i = Math.Max(1, keep); i < n; i++)
        {
            var d = ds[i];
            var previousOut = d.previous!.outPosition;
            bool swap = Vector3.DistanceSquared(d.inPosition, previousOut) > Vector3.DistanceSquared(d.outPosition, previousOut);
            if (swap) (d.inPosition, d.outPosition) = (d.outPosition, d.inPosition);
            _swapped[i] = swap;
        }

        // 6. forwards
        for (int i = keep; i < n; i++)
        {
            var d = ds[i];
            if (i == 0)
            {
                var f = (d.next!.inPosition - d.outPosition).normalized;
                d.inForward = f; d.middleForward = f; d.outForward = f;
            }
            else if (i == n - 1)
            {
                var f = (d.inPosition - d.previous!.outPosition).normalized;
                d.inForward = f; d.middleForward = f; d.outForward = f;
            }
            else
            {
                d.outForward = (d.next!.inPosition - d.outPosition).normalized;
                d.inForward = (d.inPosition - d.previous!.outPosition).normalized;
                d.middleForward = (d.outPosition - d.inPosition).normalized;
                if (IsZero(d.inForward)) d.inForward = d.outForward;
                if (IsZero(d.middleForward)) d.middleForward = d.outForward;
            }
        }

        // 7. debug lines
        if (debugMode)
        {
            for (int i = 0; i < n; i++)
            {
                var d = ds[i];
                var previousOut = d.previous is not null ? d.previous.outPosition : d.inPosition;
                Debug.DrawLine(d.inPosition, previousOut, Color.white, 0.05f);
                Debug.DrawLine(d.inPosition, d.outPosition, Color.white, 0.05f);
            }
        }

        // 8. totals
        rope.RopeLength = sum;
        rope.RingDescriptionsTotal = n;

        // 9. caps, and the list: head cap, skeleton descriptions, tail cap
        RopeRingDescription? headCap = null, tailCap = null;
        if (capHead)
        {
            var first = ds[0];
            headCap = RentDescription();
            headCap.CopyCapFrom(first);
            headCap.next = first;
            first.previous = headCap;
        }
        if (capTail)
        {
            var last = ds[n - 1];
            tailCap = RentDescription();
            tailCap.CopyCapFrom(last);
            tailCap.previous = last;
            last.next = tailCap;
        }
        list.Clear();
        if (headCap is not null) list.Add(headCap);
        list.AddRange(CollectionsMarshal.AsSpan(_descriptionPool).Slice(0, n));
        if (tailCap is not null) list.Add(tailCap);
        return rope;
    }

    // ---- rings ----

    /// <summary>
    /// One ring per description: the end rings at their out placement (the last one at the newest particle itself),
    /// the others at their middle. Returns the skin's own list.
    /// </summary>
    public List<RopeRing> BuildAllRings(RopeDescription description)
    {
        _reusable = false;
        return BuildAllRings(description, 0);
    }

    /// <summary>The rings with the first <paramref name="keep"/> rings of the last call kept as they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<RopeRing> BuildAllRings(RopeDescription description, int keep)
    {
        // ring i is pooled ring i (a ring is never left out in this mode)
        CollectionsMarshal.SetCount(_ropeRings, keep);
        _ringsRented = keep;
        var list = description.RingDescriptions;
        int count = list.Count;
        for (int i = keep; i < count; i++)
        {
            var d = list[i];
            RopeRing? ring;
            if (i == 0)
                ring = MakeRing(d, d.outPosition, d.outForward, d.outSideVector, d.outDistanceFromRoot, capHead, false);
            else if (i == count - 1)
                ring = MakeRing(d, particles[^1], d.outForward, d.outSideVector, d.outDistanceFromRoot, false, capTail);
            else
                ring = MakeRing(d, d.middlePosition, d.middleForward, d.sideVector, d.middleDistanceFromRoot, false, false);
            if (ring is not null) _ropeRings.Add(ring);
        }
        return _ropeRings;
    }

    /// <summary>A ring of the current render mode.</summary>
    public RopeRing? BuildRing(RopeRingDescription description, Vector3 position, Vector3 forward, Vector3 sideVector,
        float distance, bool isHeadCap, bool isTailCap)
    {
        _reusable = false;
        return MakeRing(description, position, forward, sideVector, distance, isHeadCap, isTailCap);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeRing? MakeRing(RopeRingDescription description, Vector3 position, Vector3 forward, Vector3 sideVector,
        float distance, bool isHeadCap, bool isTailCap)
    {
        switch (RenderMode)
        {
            case CreamSkinRenderMode.Mesh:
                if (OutlineMesh is null) throw new NullReferenceException("No Outline Mesh was specified for this cream skin.");
                return MakeRingMesh(description, position, sideVector, forward, distance, isHeadCap, isTailCap, OutlineMesh);
            case CreamSkinRenderMode.Default:
                return MakeRingDefault(description, position, forward, sideVector, distance, isHeadCap, isTailCap);
            default:
                throw new ArgumentOutOfRangeException(nameof(RenderMode), RenderMode, "unknown cream skin render mode");
        }
    }

    /// <summary>
    /// A circle: the side vector scaled to the radius and turned about the forward in whole-degree steps of
    /// 360 / <see cref="sides"/> (integer division), up to and including 360°.
    /// </summary>
    public RopeRing BuildRingDefault(RopeRingDescription description, Vector3 position, Vector3 forward, Vector3 sideVector,
        float distance, bool isHeadCap, bool isTailCap)
    {
        _reusable = false;
        return MakeRingDefault(description, position, forward, sideVector, distance, isHeadCap, isTailCap);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeRing MakeRingDefault(RopeRingDescription description, Vector3 position, Vector3 forward, Vector3 sideVector,
        float distance, bool isHeadCap, bool isTailCap)
    {
        float r = isHeadCap || isTailCap ? CapRadius : radius;
        EnsureRingTable();
        // every point is written below, so a pooled ring of this size is not emptied first
        int pointCount = _ringCos.Length;
        var ring = RentRing(pointCount, clear: false);
        if (ring.points.Count != pointCount) CollectionsMarshal.SetCount(ring.points, pointCount);
        if (ring.coords.Count != pointCount) CollectionsMarshal.SetCount(ring.coords, pointCount);
        if (ring.normals.Count != pointCount) CollectionsMarshal.SetCount(ring.normals, pointCount);
        var points = CollectionsMarshal.AsSpan(ring.points);
        var coords = CollectionsMarshal.AsSpan(ring.coords);
        var normals = CollectionsMarshal.AsSpan(ring.normals);
        var axis = forward.normalized;
        var scaledSide = sideVector * r;
        var capNormal = isHeadCap ? -description.outForward : -description.inForward;
        bool isCap = isHeadCap || isTailCap;
        // Turning v about the unit axis by a: v∥ + v⊥·cos a + (axis × v)·sin a. Every point of the ring is as far
        // from the centre as v, so the normal is the offset divided by that length (zero below 1e-5).
        var along = axis * Vector3.Dot(axis, scaledSide);
        var across = scaledSide - along;
        var turned = Vector3.Cross(axis, scaledSide);
        float length = scaledSide.Length();
        float inverseLength = length > VectorMath.NormalizeEpsilon ? 1f / length : 0f;
        for (int k = 0; k < points.Length; k++)
        {
            var offset = along + across * _ringCos[k] + turned * _ringSin[k];
            points[k] = position + offset;
            coords[k] = new Vector2(distance, _ringV[k]);
            normals[k] = isCap ? capNormal : offset * inverseLength;
        }
        return ring;
    }

    /// <summary>Cosine, sine and v coordinate of each point of a circular ring of the current sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EnsureRingTable()
    {
        if (_tableSides == sides) return;
        float step = 360 / sides;
        int count = 0;
        for (float angle = 0f; angle <= 360f; angle += step) count++;
        _ringCos = new float[count];
        _ringSin = new float[count];
        _ringV = new float[count];
        int k = 0;
        for (float angle = 0f; angle <= 360f; angle += step, k++)
        {
            float radians = angle * Mathf.Deg2Rad;
            _ringCos[k] = MathF.Cos(radians);
            _ringSin[k] = MathF.Sin(radians);
            _ringV[k] = k / (float)sides;
        }
        _tableSides = sides;
    }

    /// <summary>
    /// A ring shaped like the outline: the sorted outline is turned so that it faces along the forward with its
    /// first vertex on the side vector, scaled by the radius, and closed with its first point once more.
    /// Returns null when the outline has no vertices.
    /// </summary>
    public RopeRing? BuildRingMesh(RopeRingDescription description, Vector3 position, Vector3 sideVector, Vector3 forward,
        float distance, bool isHeadCap, bool isTailCap, Mesh mesh)
    {
        _reusable = false;
        return MakeRingMesh(description, position, sideVector, forward, distance, isHeadCap, isTailCap, mesh);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeRing? MakeRingMesh(RopeRingDescription description, Vector3 position, Vector3 sideVector, Vector3 forward,
        float distance, bool isHeadCap, bool isTailCap, Mesh mesh)
    {
        if (outlineMeshVertices is null)
        {
            outlineMeshVertices = (Vector3[])mesh.vertices.Clone();
            SortVertices(outlineMeshVertices);
            outlineHullCenter = GetHullCenter(outlineMeshVertices);
        }
        var outline = outlineMeshVertices;
        if (outline.Length == 0) return null;
        int count = outline.Length;
        var c = outlineHullCenter;
        var r1 = Quaternion.FromToRotation(CalculateHullForwardVector(outline, c), forward);
        var f = Vector3.Transform((outline[0] - c).normalized, r1);
        var r2 = Quaternion.FromToRotation(f, sideVector.normalized);

        vertexPositions.Clear();
        float r = isHeadCap || isTailCap ? CapRadius : radius;
        var ring = RentRing(count + 1);
        for (int i = 0; i < count; i++)
        {
            var point = OutlinePoint(outline[i], c, r1, r2, position, r);
            ring.points.Add(point);
            vertexPositions.Add(point);
            ring.coords.Add(new Vector2(distance, i / (float)count));
        }
        ring.points.Add(OutlinePoint(outline[0], c, r1, r2, position, r));
        ring.coords.Add(new Vector2(distance, 1f));

        for (int j = 0; j < vertexPositions.Count; j++)
        {
            Vector3 normal;
            if (isHeadCap) normal = -description.outForward;
            else if (isTailCap) normal = -description.inForward;
            else
            {
                var prev = vertexPositions[j == 0 ? vertexPositions.Count - 1 : j - 1];
                var next = vertexPositions[j == vertexPositions.Count - 1 ? 0 : j + 1];
                var t = (next - prev).normalized;
                normal = Vector3.Cross(t, forward);
            }
            ring.normals.Add(normal);
        }
        if (isHeadCap) ring.normals.Add(-description.outForward);
        else if (isTailCap) ring.normals.Add(-description.inForward);
        else ring.normals.Add(ring.normals[0]);
        return ring;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 OutlinePoint(Vector3 v, Vector3 c, Quaternion r1, Quaternion r2, Vector3 position, float r)
    {
        var direction = Vector3.Transform(Vector3.Transform((v - c).normalized, r1), r2);
        return position + direction * r * (v - c).Length() * outLineMeshRadiusMultiplier;
    }

    /// <summary>
    /// Orders the outline around its centre: each next vertex is the one reached from the current one by the
    /// smallest turn about the outline's axis (the first found wins among equal turns).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SortVertices(Vector3[] vertices)
    {
        var c = GetHullCenter(vertices);
        var axis = CalculateHullForwardVector(vertices, c);
        if (IsZero(axis)) return;
        for (int i = 0; i < vertices.Length - 1; i++)
        {
            float best = float.MaxValue;
            for (int j = i + 1; j < vertices.Length; j++)
            {
                float a = AngleBetweenPoints(vertices[i], c, vertices[j], axis);
                if (a < best)
                {
                    (vertices[i + 1], vertices[j]) = (vertices[j], vertices[i + 1]);
                    best = a;
                }
            }
        }
    }

    /// <summary>The mean of the vertices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 GetHullCenter(Vector3[] vertices)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < vertices.Length; i++) sum += vertices[i];
        return sum / vertices.Length;
    }

    /// <summary>The normal of the outline's plane, from its first vertex and the first one not in line with it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 CalculateHullForwardVector(Vector3[] vertices, Vector3 hullCenter)
    {
        if (vertices.Length == 0) return Vector3.Zero;
        var v0 = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            var vi = vertices[i];
            if (Vector3.DistanceSquared(vi, v0) < ZeroSqrEpsilon) continue;
            if (PointsAreCollinear(v0, hullCenter, vi)) continue;
            return Vector3.Cross((v0 - hullCenter).normalized, (vi - hullCenter).normalized).normalized;
        }
        return Vector3.Zero;
    }

    /// <summary>The turn in degrees (0…360) from a to b about the axis through the centre.</summary>
    public float AngleBetweenPoints(Vector3 a, Vector3 center, Vector3 b, Vector3 axis)
    {
        if (Vector3.DistanceSquared(a, b) < ZeroSqrEpsilon) return 0f;
        if (PointsAreCollinear(a, center, b)) return 180f;
        float theta = Vector3.Angle(a - center, b - center);
        var turn = Vector3.Cross((a - center).normalized, (b - center).normalized);
        return VectorsPointInOppositeDirections(axis, turn) ? 360f - theta : theta;
    }

    /// <summary>True only when a and c lie on exactly opposite sides of b.</summary>
    public bool PointsAreCollinear(Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.Dot((a - b).normalized, (c - b).normalized) <= -1f;

    public bool VectorsPointInOppositeDirections(Vector3 va, Vector3 vb) =>
        Vector3.Dot(va.normalized, vb.normalized) < 0f;

    // ---- segments and mesh ----

    /// <summary>
    /// The quads between each ring and the next, the last quad of each segment joining the rings' last points to
    /// their first. Returns the skin's own list.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<RopeSegment> GetRopeSegments(List<RopeRing> rings)
    {
        _segments.Clear();
        for (int k = 0; k < rings.Count - 1; k++)
        {
            int m = rings[k].points.Count;
            int a = k * m;
            int b = a + m;
            var segment = RentSegment(k, m, out bool upToDate);
            if (!upToDate)
            {
                var idx = segment.indices;
                for (int i = 0; i < m - 1; i++)
                {
                    idx.Add(a + i); idx.Add(a + i + 1); idx.Add(b + i + 1); idx.Add(b + i);
                }
                idx.Add(a + m - 1); idx.Add(a); idx.Add(b); idx.Add(b + m - 1);
            }
            _segments.Add(segment);
        }
        return _segments;
    }

    /// <summary>
    /// Writes the rings and segments into the strand's mesh (a new one on the strand's first rebuild), in the
    /// local space of <paramref name="space"/>: quads on submesh 0, texture channel 0, normals, white colours.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh BuildMesh(Transform space, List<RopeRing> rings, List<RopeSegment> segments)
    {
        _vertices.Clear();
        _normals.Clear();
        _coords.Clear();
        _indices.Clear();

        // append every ring's points, coordinates and normals, turning points and normals into the local space of
        // the node on the way (points as points; normals by the inverse rotation and scale, not renormalised)
        int total = 0;
        for (int i = 0; i < rings.Count; i++) total += rings[i].points.Count;
        CollectionsMarshal.SetCount(_vertices, total);
        CollectionsMarshal.SetCount(_normals, total);
        CollectionsMarshal.SetCount(_coords, total);
        var vs = CollectionsMarshal.AsSpan(_vertices);
        var ns = CollectionsMarshal.AsSpan(_normals);
        var cs = CollectionsMarshal.AsSpan(_coords);
        var toLocal = space.worldToLocalMatrix;
        int at = 0;
        for (int i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            var points = CollectionsMarshal.AsSpan(ring.points);
            var normals = CollectionsMarshal.AsSpan(ring.normals);
            CollectionsMarshal.AsSpan(ring.coords).CopyTo(cs.Slice(at));
            for (int k = 0; k < points.Length; k++)
            {
                vs[at + k] = Vector3.Transform(points[k], toLocal);
                ns[at + k] = Vector3.TransformNormal(normals[k], toLocal);
            }
            at += points.Length;
        }
        for (int i = 0; i < segments.Count; i++) _indices.AddRange(segments[i].indices);

        while (_colors.Count < _vertices.Count) _colors.Add(Color.white);
        if (_colors.Count > _vertices.Count) _colors.RemoveRange(_vertices.Count, _colors.Count - _vertices.Count);

        if (!Object.IsAlive(_meshFilter)) _meshFilter = GetComponent<MeshFilter>();
        var mesh = _meshFilter?.sharedMesh;
        if (mesh is null) mesh = new Mesh();
        else mesh.Clear();
        if (_vertices.Count > 65535) mesh.indexFormat = IndexFormat.UInt32;
        mesh.SetVertices(_vertices);
        mesh.SetIndices(_indices, MeshTopology.Quads, 0);
        mesh.SetUVs(0, _coords);
        mesh.SetNormals(_normals);
        mesh.SetColors(_colors);
        return mesh;
    }

    /// <summary>
    /// Writes circular rings into the strand's mesh as <see cref="BuildMesh"/> does, but keeps the first
    /// <paramref name="keptRings"/> rings' vertices, normals and coordinates where the mesh is still the one the last
    /// pass wrote: in place when the vertex count is unchanged, else copied into new arrays of the new size, which
    /// are written in full and so are not cleared first. The quads' indices follow from the ring count alone, so the
    /// ones already there are kept as well; every colour is white.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh WriteMesh(Transform space, List<RopeRing> rings, int keptRings)
    {
        int ringSize = _ringCos.Length;
        int ringCount = rings.Count;
        int total = ringCount * ringSize;
        int indexCount = (ringCount - 1) * ringSize * 4;

        if (!Object.IsAlive(_meshFilter)) _meshFilter = GetComponent<MeshFilter>();
        var mesh = _meshFilter?.sharedMesh;
        bool ours = mesh is not null && ReferenceEquals(mesh, _builtMesh) && mesh.version == _builtVersion
            && ringSize == _builtRingSize;
        if (mesh is null) mesh = new Mesh();
        if (!ours) mesh.Clear();
        int keptVertices = ours ? Math.Min(keptRings * ringSize, Math.Min(mesh.vertexCount, total)) : 0;
        int firstRing = keptVertices / ringSize;

        // a new vertex count takes arrays made ahead on a worker if there are some of this size (see CreamSkinArrays),
        // and gives the ones of the old size back once the mesh has let go of them, if they are this skin's own
        CreamSkinArrays.Set made = default, old = default;
        int oldCount = mesh.vertexCount;
        bool resized = oldCount != total;
        // Rebuilds back to back within one frame (a tool or a benchmark driving the skin) give nothing back: they run
        // through sizes faster than anything takes them up, and in a process that collects, what is kept only
        // holds memory that the runtime would have reused for the next arrays.
        int frame = world.Clock.frameCount;
        bool sameFrame = frame == _lastRebuildFrame;
        _lastRebuildFrame = frame;
        if (resized)
        {
            Arrays.TryTake(ringSize, ringCount, out made);
            if (ours && oldCount > 0 && !sameFrame) old = CurrentSet(mesh);
        }
        var vertices = Sized(mesh.vertices, total, keptVertices, made.vertices);
        var normals = Sized(mesh.normals, total, keptVertices, made.normals);
        var uv = Sized(mesh.GetUVs(0), total, keptVertices, made.uv);

        var toLocal = space.worldToLocalMatrix;
        int at = firstRing * ringSize;
        for (int i = firstRing; i < ringCount; i++)
        {
            var ring = rings[i];
            var points = CollectionsMarshal.AsSpan(ring.points);
            var ringNormals = CollectionsMarshal.AsSpan(ring.normals);
            var ringCoords = CollectionsMarshal.AsSpan(ring.coords);
            for (int k = 0; k < points.Length; k++)
            {
                vertices[at + k] = Vector3.Transform(points[k], toLocal);
                normals[at + k] = Vector3.TransformNormal(ringNormals[k], toLocal);
                uv[at + k] = new Vector4(ringCoords[k].X, ringCoords[k].Y, 0f, 0f);
            }
            at += points.Length;
        }

        // the colours before the old count are white already
        int white = ours ? Math.Min(mesh.colors.Length, total) : 0;
        var colors = Sized(mesh.colors, total, white, made.colors);
        for (int i = white; i < colors.Length; i++) colors[i] = Color.white;

        // segment k joins ring k to ring k + 1 with a quad per point, the last one closing the ring
        int keptIndices = ours ? Math.Min(mesh.GetIndices(0).Length, indexCount) / (4 * ringSize) * (4 * ringSize) : 0;
        var indices = Sized(mesh.GetIndices(0), indexCount, keptIndices, made.indices);
        for (int k = keptIndices / (4 * ringSize), o = keptIndices; k < ringCount - 1; k++)
        {
            int a = k * ringSize;
            int b = a + ringSize;
            for (int i = 0; i < ringSize - 1; i++)
            {
                indices[o++] = a + i; indices[o++] = a + i + 1; indices[o++] = b + i + 1; indices[o++] = b + i;
            }
            indices[o++] = a + ringSize - 1; indices[o++] = a; indices[o++] = b; indices[o++] = b + ringSize - 1;
        }

        if (total > 65535) mesh.indexFormat = IndexFormat.UInt32;
        if (!ReferenceEquals(vertices, mesh.vertices)) mesh.vertices = vertices;
        if (!ReferenceEquals(indices, mesh.GetIndices(0)) || !ours) mesh.SetIndices(indices, MeshTopology.Quads, 0);
        if (!ReferenceEquals(uv, mesh.GetUVs(0)) || !ours) mesh.SetUVArray(0, uv, 2);
        if (!ReferenceEquals(normals, mesh.normals)) mesh.normals = normals;
        if (!ReferenceEquals(colors, mesh.colors)) mesh.colors = colors;
        mesh.MarkChanged();
        if (resized)
        {
            if (old.vertices is not null) Arrays.GiveBack(ringSize, oldCount / ringSize, old);
            // the next rebuild's sizes, made while the frames in between run
            Arrays.Ask(ringSize, ringCount);
        }
        return mesh;
    }

    private static CreamSkinArrays.Set CurrentSet(Mesh mesh) => new()
    {
        vertices = mesh.vertices,
        normals = mesh.normals,
        uv = mesh.GetUVs(0),
        colors = mesh.colors,
        indices = mesh.GetIndices(0),
    };

    protected override void OnDestroy() => GiveBack();

    /// <summary>
    /// Hands the strand's mesh arrays and the skin's pooled rings and descriptions back to <see cref="Arrays"/> for
    /// the next strand, when the skin is done with them (destroyed). The mesh is emptied first, so that nothing can
    /// read the arrays through it once another strand fills them; a mesh that someone else changed or replaced since
    /// the last rebuild keeps its arrays. The skin starts from nothing at its next rebuild.
    /// </summary>
    internal void GiveBack()
    {
        var mesh = _builtMesh;
        int ringSize = _builtRingSize;
        if (mesh is not null && ReferenceEquals(_meshFilter?.sharedMesh, mesh) && mesh.version == _builtVersion
            && ringSize > 0 && mesh.vertexCount > 0 && mesh.vertexCount % ringSize == 0)
        {
            var set = CurrentSet(mesh);
            int ringCount = mesh.vertexCount / ringSize;
            mesh.vertices = Array.Empty<Vector3>();
            mesh.normals = Array.Empty<Vector3>();
            mesh.colors = Array.Empty<Color>();
            mesh.SetUVArray(0, Array.Empty<Vector4>(), 2);
            mesh.SetIndices(Array.Empty<int>(), MeshTopology.Quads, 0);
            Arrays.GiveBack(ringSize, ringCount, set);
        }
        _builtMesh = null;
        _reusable = false;
        _ropeRings.Clear();
        _rope.RingDescriptions.Clear();
        Arrays.GiveBack(_ringPool, _ringCos.Length, _descriptionPool);
        _ringPool.Clear();
        _ringsRented = 0;
        _descriptionPool.Clear();
        _descriptionsRented = 0;
    }

    /// <summary>
    /// <paramref name="array"/> itself when it has <paramref name="length"/> elements, else <paramref name="made"/>
    /// when that has, else a new array of that length, not cleared; with the first <paramref name="keep"/> elements
    /// copied over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static T[] Sized<T>(T[] array, int length, int keep, T[]? made) where T : struct
    {
        if (array.Length == length) return array;
        var sized = made is not null && made.Length == length ? made
            : length == 0 ? Array.Empty<T>() : GC.AllocateUninitializedArray<T>(length);
        array.AsSpan(0, keep).CopyTo(sized);
        return sized;
    }

    // ---- helpers ----

    private static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroSqrEpsilon;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeRingDescription RentDescription()
    {
        if (_descriptionsRented == _descriptionPool.Count) _descriptionPool.Add(Arrays.TakeDescription() ?? new RopeRingDescription());
        var d = _descriptionPool[_descriptionsRented++];
        d.Reset();
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeRing RentRing(int points, bool clear = true)
    {
        if (_ringsRented == _ringPool.Count) _ringPool.Add(Arrays.TakeRing(points) ?? new RopeRing(points));
        var ring = _ringPool[_ringsRented++];
        if (clear) ring.Clear();
        return ring;
    }

    /// <summary>
    /// The pooled segment at <paramref name="index"/>. Its quads depend only on its index and the ring size, so a
    /// segment last filled for the same ring size is handed back as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RopeSegment RentSegment(int index, int ringSize, out bool upToDate)
    {
        if (index == _segmentPool.Count)
        {
            _segmentPool.Add(new RopeSegment());
            _segmentRingSize.Add(-1);
        }
        var segment = _segmentPool[index];
        upToDate = _segmentRingSize[index] == ringSize && segment.indices.Count == 4 * ringSize;
        if (!upToDate)
        {
            segment.indices.Clear();
            _segmentRingSize[index] = ringSize;
        }
        return segment;
    }
}
