namespace Creamery.Platform;

/// <summary>The four 32-bit words of the generator; save and restore them to replay a sequence.</summary>
[Serializable]
public struct RandomState
{
    public uint s0, s1, s2, s3;
}

/// <summary>
/// Xorshift-128 generator. Integer ranges exclude the upper bound; float ranges include both bounds.
/// </summary>
public sealed class RandomGenerator
{
    private uint _x, _y, _z, _w;

    public RandomGenerator(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
    }

    public RandomState state
    {
        get => new() { s0 = _x, s1 = _y, s2 = _z, s3 = _w };
        set { _x = value.s0; _y = value.s1; _z = value.s2; _w = value.s3; }
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => Range(0f, 1f);

    /// <summary>A float in [min, max], both ends included (bounds are swapped when min &gt; max).</summary>
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        float r = (NextUInt() & 0x7FFFFF) * 1.192093e-7f;
        return min * r + max * (1f - r);
    }

    /// <summary>An integer in [min, max); min when they are equal. With min &gt; max the range is (max, min].</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return min + (int)(NextUInt() % (uint)(max - min));
        return min - (int)(NextUInt() % (uint)(min - max));
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The shared generator of the current world.</summary>
public static class Random
{
    public static float value => World.Current.Random.value;
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static void InitState(int seed) => World.Current.Random.InitState(seed);
    public static Vector2 insideUnitCircle => World.Current.Random.insideUnitCircle;
    public static Vector3 insideUnitSphere => World.Current.Random.insideUnitSphere;

    public static RandomState state
    {
        get => World.Current.Random.state;
        set => World.Current.Random.state = value;
    }
}
