namespace Creamery.Platform;

/// <summary>
/// The world's particle service: steps every shown particle system once a frame and lends them their particle
/// arrays from a pool, so that effects made and destroyed over a session reuse the same memory.
/// </summary>
public sealed class ParticleWorld
{
    private readonly List<ParticleSystem> _systems = new(64);
    private readonly Dictionary<int, Stack<Particle[]>> _pool = new();
    private uint _seed = 0x9E3779B9u;
    internal long emitted;

    /// <summary>Systems that are shown, playing or not, in the order they were first shown.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Particles emitted in this world so far.</summary>
    public long EmittedCount => emitted;

    /// <summary>Particles alive now, over every system.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++) n += _systems[i].particleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem ps)
    {
        if (ps.slot >= 0) return;
        ps.slot = _systems.Count;
        _systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        int s = ps.slot;
        if (s < 0) return;
        int last = _systems.Count - 1;
        var moved = _systems[last];
        _systems[s] = moved;
        moved.slot = s;
        _systems.RemoveAt(last);
        ps.slot = -1;
    }

    /// <summary>Steps every system by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Simulate(dt);
    }

    internal Particle[] Rent(int capacity)
    {
        if (_pool.TryGetValue(capacity, out var stack) && stack.Count > 0) return stack.Pop();
        return new Particle[capacity];
    }

    internal void Return(Particle[] array)
    {
        if (!_pool.TryGetValue(array.Length, out var stack)) _pool[array.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < 32) stack.Push(array);
    }

    /// <summary>Arrays waiting in the pool (for tests).</summary>
    public int PooledArrays
    {
        get
        {
            int n = 0;
            foreach (var s in _pool.Values) n += s.Count;
            return n;
        }
    }

    internal uint NextSeed()
    {
        _seed = _seed * 1664525u + 1013904223u;
        return _seed | 1u;
    }
}
