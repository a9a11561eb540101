namespace Creamery.Platform;

/// <summary>
/// An emitter of particles, simulated by the world's <see cref="ParticleWorld"/> once a frame after the animation
/// pass, the same headless as in the window. Particles live in an array taken from the world's pool when the system
/// first plays and given back when it is destroyed, so a playing system allocates nothing per frame.
/// <para>
/// A cycle lasts <see cref="duration"/> seconds: bursts fire at their times, and <see cref="rateOverTime"/> emits
/// evenly throughout; a looping system starts the next cycle, another stops emitting and ends once its last
/// particle dies. <see cref="emissionEnabled"/> switches emission off without stopping the cycle's clock.
/// Emission past <see cref="maxParticles"/> live particles is dropped.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- main ----
    /// <summary>Plays whenever its object is shown (and when it is created shown).</summary>
    public bool playOnEnable = true;
    public bool looping;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public int maxParticles = 64;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    // ---- emission ----
    public bool emissionEnabled = true;
    /// <summary>Particles a second, spread evenly.</summary>
    public float rateOverTime;
    /// <summary>Bursts of a cycle, by time.</summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // ---- start values, drawn for each particle ----
    public ParticleRange startLifetime = 1f;
    public ParticleRange startSpeed = 1f;
    public ParticleRange startSize = 0.2f;
    /// <summary>Degrees about the line of sight.</summary>
    public ParticleRange startRotation = 0f;
    /// <summary>Degrees a second.</summary>
    public ParticleRange angularVelocity = 0f;
    public ParticleColorRange startColor = Color.white;
    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="startColor"/> (confetti).</summary>
    public Color[] startColorChoices = Array.Empty<Color>();

    // ---- forces ----
    /// <summary>Metres a second squared, downward in the world.</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    // ---- over lifetime ----
    public ParticleCurve sizeOverLifetime = ParticleCurve.Constant(1f);
    public ParticleGradient colorOverLifetime = ParticleGradient.White;

    // ---- shape ----
    public ParticleEmitShape shape = ParticleEmitShape.Point;
    public float radius = 0.5f;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;

    // ---- look ----
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;
    public ParticleSprite sprite = ParticleSprite.Soft;

    // ---- run-time state (not cloned) ----
    [NonSerialized] private Particle[]? _particles;
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private double _time;
    [NonSerialized] private int _rateEmitted;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private uint _rng;
    [NonSerialized] internal int slot = -1;
    [NonSerialized] private long _emitted;
    [NonSerialized] private bool _overInterface;

    /// <summary>Whether the emission cycle runs (started, not stopped, and looping or within its duration).</summary>
    public bool isPlaying => _playing;
    /// <summary>Whether it still plays or has particles alive.</summary>
    public bool IsAliveOrPlaying => _playing || _count > 0;
    public int particleCount => _count;
    /// <summary>Particles this system has emitted since it was created.</summary>
    public long emittedCount => _emitted;
    /// <summary>
    /// True under a screen-space canvas: positions are then the canvas's screen pixels, and the desktop draws the
    /// particles over the interface instead of in the scene.
    /// </summary>
    public bool drawsOverInterface => _overInterface;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => (float)_time;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> particles => _particles is null ? default : _particles.AsSpan(0, _count);

    protected internal override void OnEnable()
    {
        _overInterface = UnderScreenCanvas();
        world.Particles.Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Clear();
        _playing = false;
        world.Particles.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        world.Particles.Remove(this);
        if (_particles is not null) world.Particles.Return(_particles);
        _particles = null;
        _count = 0;
    }

    private bool UnderScreenCanvas()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) return c.renderMode == RenderMode.ScreenSpaceOverlay;
        }
        return false;
    }

    /// <summary>Starts a new cycle from its beginning; particles already alive carry on.</summary>
    public void Play()
    {
        _playing = true;
        _time = 0;
        _rateEmitted = 0;
        _nextBurst = 0;
        if (gameObject.activeInHierarchy && enabled) world.Particles.Add(this);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too, otherwise they live out their lives.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (a shown, enabled system only).</summary>
    public void Emit(int count)
    {
        if (!gameObject.activeInHierarchy || !enabled) return;
        world.Particles.Add(this);
        EmitNow(count);
    }

    /// <summary>One frame: ages and moves the particles, then emits what the cycle asks for.</summary>
    internal void Simulate(float dt)
    {
        if (_count > 0) Advance(dt);
        if (!_playing) return;
        _time += dt;
        double cycleEnd = Math.Max(duration, 1e-4f);
        while (true)
        {
            double until = Math.Min(_time, cycleEnd);
            while (_nextBurst < bursts.Length && bursts[_nextBurst].time <= until + 1e-6)
            {
                int n = bursts[_nextBurst++].count;
                if (emissionEnabled) EmitNow(n);
            }
            if (rateOverTime > 0f)
            {
                // the count due by now in this cycle, so rounding never drifts
                int due = (int)(rateOverTime * until + 1e-4);
                if (due > _rateEmitted)
                {
                    if (emissionEnabled) EmitNow(due - _rateEmitted);
                    _rateEmitted = due;
                }
            }
            if (_time < cycleEnd) break;
            if (!looping)
            {
                _playing = false;
                _time = cycleEnd;
                break;
            }
            _time -= cycleEnd;
            _nextBurst = 0;
            _rateEmitted = 0;
        }
    }

    private void Advance(float dt)
    {
        var ps = _particles!;
        var g = new Vector3(0f, -gravity * dt, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravity != 0f) g = transform.InverseTransformDirection(g);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }
    }

    private void EmitNow(int count)
    {
        if (count <= 0) return;
        if (_particles is null)
        {
            _particles = world.Particles.Rent(Math.Max(1, maxParticles));
            _rng = world.Particles.NextSeed();
        }
        int room = Math.Min(maxParticles, _particles.Length) - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        bool worldSpace = simulationSpace == ParticleSimulationSpace.World;
        var t = transform;
        var origin = worldSpace ? t.position : Vector3.Zero;
        var rot = worldSpace ? t.rotation : Quaternion.Identity;
        var scale = worldSpace ? t.lossyScale : Vector3.One;
        for (int k = 0; k < count; k++)
        {
            ShapePoint(out var local, out var dir);
            ref var p = ref _particles[_count++];
            p.position = origin + Vector3.Transform(local * scale, rot);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed.Lerp(Next01());
            p.age = 0f;
            p.lifetime = MathF.Max(1e-3f, startLifetime.Lerp(Next01()));
            p.size = startSize.Lerp(Next01());
            p.rotation = startRotation.Lerp(Next01());
            p.angularVelocity = angularVelocity.Lerp(Next01());
            p.color = startColorChoices.Length > 0
                ? startColorChoices[Math.Min(startColorChoices.Length - 1, (int)(Next01() * startColorChoices.Length))]
                : Color.LerpUnclamped(startColor.min, startColor.max, Next01());
        }
        _emitted += count;
        world.Particles.emitted += count;
    }

    /// <summary>A start point and a unit direction in the emitter's own frame.</summary>
    private void ShapePoint(out Vector3 point, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleEmitShape.Sphere:
            case ParticleEmitShape.Hemisphere:
                {
                    dir = RandomDirection();
                    if (shape == ParticleEmitShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                    point = dir * (radius * MathF.Cbrt(Next01()));
                    return;
                }
            case ParticleEmitShape.Cone:
                {
                    float a = Next01() * MathF.Tau, r = radius * MathF.Sqrt(Next01());
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    point = new Vector3(c * r, 0f, s * r);
                    // the spread grows toward the rim, as from a cone's apex below the disc
                    float spread = angle * Mathf.Deg2Rad * (radius > 0f ? r / radius : Next01());
                    dir = new Vector3(c * MathF.Sin(spread), MathF.Cos(spread), s * MathF.Sin(spread));
                    return;
                }
            case ParticleEmitShape.Box:
                point = new Vector3((Next01() - 0.5f) * boxSize.X, (Next01() - 0.5f) * boxSize.Y, (Next01() - 0.5f) * boxSize.Z);
                dir = Vector3.UnitY;
                return;
            default:
                point = Vector3.Zero;
                dir = RandomDirection();
                return;
        }
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777215f);
    }

    /// <summary>
    /// What the desktop draws for particle <paramref name="index"/>: its world position, size (scaled with the emitter in local space), colour and rotation in
    /// degrees, with the over-lifetime curves applied.
    /// </summary>
    public void GetDrawData(int index, in Matrix4x4 localToWorld, out Vector3 position, out float size, out Color color, out float rotation)
    {
        ref readonly var p = ref _particles![index];
        float t = p.NormalizedAge;
        size = p.size * sizeOverLifetime.Evaluate(t);
        if (simulationSpace == ParticleSimulationSpace.World) position = p.position;
        else
        {
            position = Vector3.Transform(p.position, localToWorld);
            size *= new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length();
        }
        color = p.color * colorOverLifetime.Evaluate(t);
        rotation = p.rotation;
    }
}
