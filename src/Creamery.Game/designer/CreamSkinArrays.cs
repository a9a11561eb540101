using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Creamery.Game;

/// <summary>
/// Mesh arrays for cream tubes of the next few sizes, made ahead of need on a worker thread, and kept for the next
/// tube once a skin's mesh lets go of them. When a tube's ring count changes it needs five new arrays of exactly the
/// new size, because a mesh's array lengths are its vertex count. Arrays made where they are needed land on memory
/// the process has never touched, and the first touch of each 4 KB page costs a few microseconds. That is a dozen
/// page faults per rebuild. Arrays made here have every page written once on the worker, so the rebuild only has to
/// fill them. A skin gives a set back when its mesh moves to another size and when the skin is destroyed (see
/// <see cref="GiveBack(int, int, in Set)"/>), so every strand grows through the same sizes and, once a session has
/// met them, nothing new is made. The rings and ring descriptions that a growing tube adds to its skin's pools are
/// made here too, and come back with a destroyed skin.
/// </summary>
/// <remarks>
/// The rebuild asks and the worker answers; the rebuild never wakes the worker. A thread woken from the rebuild
/// was often run on the rebuild's processor at once, before the rebuild could go on, and that cost the rebuild
/// 20–200 µs. Instead, an awake worker looks for questions every <see cref="PollMilliseconds"/> ms. After
/// <see cref="IdleSeconds"/> s without a question it sleeps until <see cref="Nudge"/> (called between rebuilds)
/// wakes it.
/// </remarks>
internal sealed class CreamSkinArrays : IDisposable
{
    /// <summary>The arrays of a tube of one ring size and ring count, with quads of four indices between rings.</summary>
    internal struct Set
    {
        public Vector3[] vertices;
        public Vector3[] normals;
        public Vector4[] uv;
        public Color[] colors;
        public int[] indices;
    }

    /// <summary>The process's arrays, which every skin uses unless told otherwise.</summary>
    internal static readonly CreamSkinArrays Shared = new();

    /// <summary>Ring counts made above the one asked about (a tube grows by up to a few rings per rebuild).</summary>
    internal const int Ahead = 8;

    /// <summary>Ring counts made below it (the newest rings can fall back onto the older ones).</summary>
    internal const int Behind = 2;

    /// <summary>
    /// The most bytes kept by default. Every size of the tubes a long session pours fits (2 to about 185 rings of 7
    /// points, 8.6 MB), because a size that one strand skipped is met by a later one; a set dropped is waste.
    /// </summary>
    internal const long DefaultBudget = 12 << 20;

    /// <summary>Rings (of the last size asked about) and ring descriptions kept ready for the skins' pools.</summary>
    internal const int Stock = 32;

    /// <summary>Rings, and ring descriptions, kept at most from destroyed skins.</summary>
    internal const int MaxStock = 1024;

    /// <summary>Ring counts of a new strand's first rebuilds, kept made whenever the worker has nothing else to do.</summary>
    internal const int StartRings = 24;

    /// <summary>How often an awake worker looks for questions.</summary>
    internal const int PollMilliseconds = 1;

    /// <summary>More questions than this between two looks of the worker mean rebuilds back to back.</summary>
    internal const int BackToBack = 4;

    /// <summary>How long the worker stays awake after the last question, by default.</summary>
    internal const int IdleSeconds = 10;

    private const int PageSize = 4096;

    private readonly long _budget;
    private readonly double _idleSeconds;
    private readonly object _gate = new();
    private readonly Dictionary<long, Set> _sets = new(512); // room for every size, so that giving back allocates nothing
    private long _bytes;
    private Thread? _worker;
    private bool _disposed;
    private int _questions; // since the worker last looked
    private bool _sleeping;
    private int _askedRingSize, _askedRingCount;
    private int _made, _taken, _missed, _kept;

    // the skins' pooled rings and descriptions grow with their tube, so a few new ones are made ahead too
    private readonly Stack<RopeRing> _rings = new(MaxStock);
    private readonly Stack<RopeRingDescription> _descriptions = new(MaxStock);
    private int _ringPoints;

    /// <param name="budget">Bytes kept at most; above it the sets farthest from the last count asked about go.</param>
    /// <param name="idleSeconds">How long the worker stays awake after the last question.</param>
    internal CreamSkinArrays(long budget = DefaultBudget, double idleSeconds = IdleSeconds)
    {
        _budget = budget;
        _idleSeconds = idleSeconds;
    }

    /// <summary>Whether the worker sleeps until <see cref="Nudge"/> wakes it.</summary>
    internal bool Sleeping => Volatile.Read(ref _sleeping);

    /// <summary>Sets made so far, taken by rebuilds, and rebuilds of a new size that found none made.</summary>
    internal (int made, int taken, int missed) Counts { get { lock (_gate) return (_made, _taken, _missed); } }

    /// <summary>Sets given back and kept.</summary>
    internal int Kept { get { lock (_gate) return _kept; } }

    /// <summary>Rings and ring descriptions waiting.</summary>
    internal (int rings, int descriptions) Stocked { get { lock (_gate) return (_rings.Count, _descriptions.Count); } }

    /// <summary>Bytes held in sets not yet handed out.</summary>
    internal long HeldBytes { get { lock (_gate) return _bytes; } }

    /// <summary>Whether a set of that size is waiting.</summary>
    internal bool Holds(int ringSize, int ringCount) { lock (_gate) return _sets.ContainsKey(Key(ringSize, ringCount)); }

    private static long Key(int ringSize, int ringCount) => ((long)ringSize << 32) | (uint)ringCount;

    internal static int IndexCount(int ringSize, int ringCount) => (ringCount - 1) * ringSize * 4;

    private static long Bytes(int ringSize, int ringCount)
    {
        long n = (long)ringSize * ringCount;
        return n * (2 * Unsafe.SizeOf<Vector3>() + Unsafe.SizeOf<Vector4>() + Unsafe.SizeOf<Color>())
            + (long)IndexCount(ringSize, ringCount) * sizeof(int);
    }

    /// <summary>Takes the set of that size if one was made; the caller owns it from then on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool TryTake(int ringSize, int ringCount, out Set set)
    {
        lock (_gate)
        {
            if (!_sets.Remove(Key(ringSize, ringCount), out set))
            {
                _missed++;
                return false;
            }
            _taken++;
            _bytes -= Bytes(ringSize, ringCount);
            return true;
        }
    }

    /// <summary>
    /// Takes back a set that a skin's mesh has let go of, for the next tube of that size. The caller must hold the only
    /// reference left to its arrays: the skin gives back only arrays it wrote itself into a mesh that nobody changed
    /// since, at the moment the mesh takes others (no reader of a mesh keeps its arrays beyond the call that read
    /// them). Kept when no set of that size is waiting and it fits the budget without dropping another (so that a
    /// tube longer than the budget does not push out the sizes every strand starts with); else left to the
    /// collector. Allocates nothing. Returns whether it was kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool GiveBack(int ringSize, int ringCount, in Set set)
    {
        if (!Fits(ringSize, ringCount, set)) return false;
        long bytes = Bytes(ringSize, ringCount);
        lock (_gate)
        {
            if (_bytes + bytes > _budget || !_sets.TryAdd(Key(ringSize, ringCount), set)) return false;
            _bytes += bytes;
            _kept++;
            return true;
        }
    }

    /// <summary>
    /// Takes back the rings and descriptions of a destroyed skin's pools (up to <see cref="MaxStock"/> of each; rings
    /// only when they are of the size stocked now, or none are stocked, and have room for it). The caller lets go of
    /// them.
    /// </summary>
    internal void GiveBack(List<RopeRing> rings, int ringPoints, List<RopeRingDescription> descriptions)
    {
        lock (_gate)
        {
            if (_rings.Count == 0 && ringPoints > 0) _ringPoints = ringPoints;
            if (ringPoints == _ringPoints)
                foreach (var ring in rings)
                {
                    if (_rings.Count >= MaxStock) break;
                    if (ring.points.Capacity >= ringPoints && ring.coords.Capacity >= ringPoints && ring.normals.Capacity >= ringPoints)
                        _rings.Push(ring);
                }
            foreach (var description in descriptions)
            {
                if (_descriptions.Count >= MaxStock) break;
                _descriptions.Push(description);
            }
        }
    }

    private static bool Fits(int ringSize, int ringCount, in Set set)
    {
        if (ringSize < 1 || ringCount < 2) return false;
        int total = ringSize * ringCount;
        return set.vertices?.Length == total && set.normals?.Length == total && set.uv?.Length == total
            && set.colors?.Length == total && set.indices?.Length == IndexCount(ringSize, ringCount);
    }

    /// <summary>
    /// Asks for the sets around a tube that now has <paramref name="ringCount"/> rings of
    /// <paramref name="ringSize"/> points, from <see cref="Behind"/> below to <see cref="Ahead"/> above, and returns
    /// at once. A newer question replaces one that was not taken up yet. Allocates nothing once the worker runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Ask(int ringSize, int ringCount)
    {
        lock (_gate)
        {
            _askedRingSize = ringSize;
            _askedRingCount = ringCount;
            _questions++;
        }
        if (_worker is null) Start();
    }

    /// <summary>A ring with room for <paramref name="points"/> points made ahead, or null when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal RopeRing? TakeRing(int points)
    {
        lock (_gate)
        {
            if (points != _ringPoints || _rings.Count == 0) return null;
            return _rings.Pop();
        }
    }

    /// <summary>A ring description made ahead, or null when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal RopeRingDescription? TakeDescription()
    {
        lock (_gate) return _descriptions.Count == 0 ? null : _descriptions.Pop();
    }

    /// <summary>Starts the worker unless it is running. Starting a thread takes a millisecond or two.</summary>
    internal void Start()
    {
        lock (_gate)
        {
            if (_worker is not null || _disposed) return;
            _worker = new Thread(Work) { IsBackground = true, Name = "Cream skin arrays" };
            _worker.Start();
        }
    }

    /// <summary>Wakes a sleeping worker when a question is waiting. Otherwise it only makes two reads.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Nudge()
    {
        if (!Volatile.Read(ref _sleeping) || Volatile.Read(ref _questions) == 0) return;
        lock (_gate) Monitor.Pulse(_gate);
    }

    /// <summary>Makes the sets of <paramref name="ringSize"/> from <paramref name="first"/> to <paramref name="last"/> rings, on this thread.</summary>
    internal void MakeRange(int ringSize, int first, int last)
    {
        for (int count = Math.Max(2, first); count <= last; count++) MakeIfMissing(ringSize, count, ringCount: count, onWorker: false);
    }

    /// <summary>Puts a set in as if it had been made here (for tests). An existing set of that size is kept.</summary>
    internal void Put(int ringSize, int ringCount, Set set)
    {
        if (!Fits(ringSize, ringCount, set))
            throw new ArgumentException($"the arrays do not fit a tube of {ringCount} rings of {ringSize} points", nameof(set));
        Add(ringSize, ringCount, set, ringCount);
    }

    /// <summary>Stops the worker; the sets already made stay.</summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            _disposed = true;
            worker = _worker;
            Monitor.PulseAll(_gate);
        }
        worker?.Join();
    }

    private void Work()
    {
        long lastQuestion = Stopwatch.GetTimestamp();
        bool startsMade = true;
        while (true)
        {
            int ringSize, ringCount, questions;
            lock (_gate)
            {
                if (_questions == 0 && !_disposed && Stopwatch.GetElapsedTime(lastQuestion).TotalSeconds >= _idleSeconds)
                {
                    _sleeping = true;
                    while (_questions == 0 && !_disposed) Monitor.Wait(_gate);
                    _sleeping = false;
                }
                if (_disposed) return;
                questions = _questions;
                _questions = 0;
                ringSize = _askedRingSize;
                ringCount = _askedRingCount;
            }
            // Rebuilds that come back to back outrun anything made here, and making it would only compete with them
            // for memory, so wait for them to end.
            if (questions == 0 || questions > BackToBack)
            {
                if (questions > 0)
                {
                    lastQuestion = Stopwatch.GetTimestamp();
                    startsMade = false;
                }
                else if (!startsMade)
                {
                    // the sizes of the next strand's first rebuilds, which take bigger steps than a window covers
                    MakeRange(ringSize, 2, StartRings);
                    startsMade = true;
                }
                Thread.Sleep(PollMilliseconds);
                continue;
            }
            lastQuestion = Stopwatch.GetTimestamp();
            startsMade = false;
            Restock(ringSize);
            // nearest first: the next rebuild most likely grew by a ring or two
            for (int step = 1; step <= Ahead + Behind; step++)
            {
                int count = step <= Ahead ? ringCount + step : ringCount - (step - Ahead);
                if (count < 2) continue;
                if (!MakeIfMissing(ringSize, count, ringCount, onWorker: true)) break;
            }
        }
    }

    /// <summary>Tops the rings of <paramref name="ringSize"/> points and the descriptions up to <see cref="Stock"/>.</summary>
    private void Restock(int ringSize)
    {
        int rings, descriptions;
        lock (_gate)
        {
            if (_ringPoints != ringSize) _rings.Clear();
            _ringPoints = ringSize;
            rings = Stock - _rings.Count;
            descriptions = Stock - _descriptions.Count;
        }
        for (int i = 0; i < rings; i++)
        {
            var ring = new RopeRing(ringSize);
            lock (_gate) if (_ringPoints == ringSize) _rings.Push(ring);
        }
        for (int i = 0; i < descriptions; i++)
        {
            var description = new RopeRingDescription();
            lock (_gate) _descriptions.Push(description);
        }
    }

    /// <summary>Makes one set unless it is there. Returns false when the worker has a newer question to take up.</summary>
    private bool MakeIfMissing(int ringSize, int count, int ringCount, bool onWorker)
    {
        lock (_gate)
        {
            if (onWorker && (_questions > 0 || _disposed)) return false;
            if (_sets.ContainsKey(Key(ringSize, count))) return true;
        }
        int total = ringSize * count;
        Add(ringSize, count, new Set
        {
            vertices = Touched(new Vector3[total]),
            normals = Touched(new Vector3[total]),
            uv = Touched(new Vector4[total]),
            colors = Touched(new Color[total]),
            indices = Touched(new int[IndexCount(ringSize, count)]),
        }, ringCount);
        return true;
    }

    private void Add(int ringSize, int count, Set set, int ringCount)
    {
        lock (_gate)
        {
            if (!_sets.TryAdd(Key(ringSize, count), set)) return;
            _bytes += Bytes(ringSize, count);
            _made++;
            while (_bytes > _budget && DropFarthest(ringSize, ringCount)) { }
        }
    }

    /// <summary>
    /// Drops the set farthest from the tube asked about, with sets of another ring size counting as farthest and a new
    /// strand's first sizes as nearest. Returns false when none is left.
    /// </summary>
    private bool DropFarthest(int ringSize, int ringCount)
    {
        long farthestKey = 0;
        long farthest = -2;
        foreach (var key in _sets.Keys)
        {
            int size = (int)(key >> 32);
            int count = (int)(uint)key;
            // a new strand's first sizes go last: they are made again whenever they are missing
            long distance = size != ringSize ? long.MaxValue : count <= StartRings ? -1 : Math.Abs(count - ringCount);
            if (distance > farthest) { farthest = distance; farthestKey = key; }
        }
        if (farthest == -2) return false;
        _sets.Remove(farthestKey);
        _bytes -= Bytes((int)(farthestKey >> 32), (int)(uint)farthestKey);
        return true;
    }

    /// <summary>Writes one byte on every page of the array, so that the memory behind it is mapped now.</summary>
    private static T[] Touched<T>(T[] array) where T : struct
    {
        var bytes = MemoryMarshal.AsBytes(array.AsSpan());
        for (int i = 0; i < bytes.Length; i += PageSize) bytes[i] = 0;
        if (bytes.Length > 0) bytes[^1] = 0;
        return array;
    }
}
