namespace Creamery.Platform;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleEmitShape
{
    /// <summary>At the emitter, in a random direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.radius"/>, flying outward from its centre.</summary>
    Sphere,
    /// <summary>Inside the upper half of that sphere, flying outward and up.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.radius"/>, flying up within <see cref="ParticleSystem.angle"/> of the emitter's up axis.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.boxSize"/>, flying up along the emitter's up axis.</summary>
    Box,
}

/// <summary>Whether particles move with the emitter (local) or stay where they were emitted (world).</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>How a particle's colour meets the picture behind it.</summary>
public enum ParticleBlendMode { Alpha, Additive }

/// <summary>The picture a particle is drawn with, all soft-edged.</summary>
public enum ParticleSprite { Soft, Star, Square, Spark }

/// <summary>A value drawn uniformly from [min, max] for each particle; min = max is a constant.</summary>
[Serializable]
public struct ParticleRange
{
    public float min, max;

    public ParticleRange(float value) { min = value; max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float value) => new(value);

    public readonly float Lerp(float t) => min + (max - min) * t;
}

/// <summary>A colour drawn between two colours for each particle (per channel, one random factor).</summary>
[Serializable]
public struct ParticleColorRange
{
    public Color min, max;

    public ParticleColorRange(Color value) { min = value; max = value; }
    public ParticleColorRange(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator ParticleColorRange(Color value) => new(value);
}

/// <summary>
/// A value over a particle's life in three keys: <see cref="start"/> at birth, <see cref="middle"/> at
/// <see cref="middleTime"/> (0..1) and <see cref="end"/> at death, straight lines between.
/// </summary>
[Serializable]
public struct ParticleCurve
{
    public float start, middle, end, middleTime;

    public ParticleCurve(float start, float middle, float end, float middleTime = 0.5f)
    {
        this.start = start; this.middle = middle; this.end = end; this.middleTime = middleTime;
    }

    public static ParticleCurve Constant(float v) => new(v, v, v);
    public static ParticleCurve Linear(float from, float to) => new(from, (from + to) * 0.5f, to);

    public readonly float Evaluate(float t)
    {
        float m = Math.Clamp(middleTime, 1e-4f, 1f - 1e-4f);
        return t <= m ? start + (middle - start) * (t / m) : middle + (end - middle) * ((t - m) / (1f - m));
    }
}

/// <summary>A colour over a particle's life in three keys, like <see cref="ParticleCurve"/>; it multiplies the start colour.</summary>
[Serializable]
public struct ParticleGradient
{
    public Color start, middle, end;
    public float middleTime;

    public ParticleGradient(Color start, Color middle, Color end, float middleTime = 0.5f)
    {
        this.start = start; this.middle = middle; this.end = end; this.middleTime = middleTime;
    }

    public static ParticleGradient White => new(Color.white, Color.white, Color.white);

    /// <summary>White throughout, the alpha rising to 1 by <paramref name="inTime"/> and falling to 0 at death.</summary>
    public static ParticleGradient FadeOut(float inTime = 0.15f, float startAlpha = 1f) =>
        new(new Color(1, 1, 1, startAlpha), Color.white, new Color(1, 1, 1, 0), inTime);

    public readonly Color Evaluate(float t)
    {
        float m = Math.Clamp(middleTime, 1e-4f, 1f - 1e-4f);
        return t <= m ? Color.LerpUnclamped(start, middle, t / m) : Color.LerpUnclamped(middle, end, (t - m) / (1f - m));
    }
}

/// <summary>A burst of <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float angularVelocity;
    public Color color;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Min(age / lifetime, 1f) : 1f;
}
