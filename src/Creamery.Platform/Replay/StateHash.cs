namespace Creamery.Platform;

/// <summary>
/// Hashes of a world's state in named parts, so that a replay can say what went apart and not only that
/// something did: the transforms of every object in the scene, the preference store (the save tree), the
/// generator's state, and whatever probes the game adds (its money). Taking them allocates nothing.
/// </summary>
public sealed class StateHash
{
    public const string Transforms = "transforms";
    public const string Store = "store";
    public const string Generator = "generator";

    private readonly List<(string name, Func<ulong> probe)> _probes = new();

    /// <summary>Adds a part read by a probe (the game's money, say); parts are compared by their order.</summary>
    public StateHash Add(string name, Func<ulong> probe)
    {
        _probes.Add((name, probe));
        return this;
    }

    /// <summary>The number of parts: the three of the world and the probes.</summary>
    public int Count => 3 + _probes.Count;

    public string NameOf(int part) => part switch
    {
        0 => Transforms,
        1 => Store,
        2 => Generator,
        _ => _probes[part - 3].name,
    };

    /// <summary>Writes every part's hash of <paramref name="world"/> into <paramref name="into"/> (at least <see cref="Count"/> long).</summary>
    public void Take(World world, Span<ulong> into)
    {
        into[0] = HashTransforms(world);
        into[1] = world.Store.ContentHash(HostKeys);
        var r = world.Random.state;
        into[2] = Mix(((ulong)r.s0 << 32 | r.s1) ^ Mix((ulong)r.s2 << 32 | r.s3));
        for (int i = 0; i < _probes.Count; i++)
        {
            ulong v;
            try { v = _probes[i].probe(); }
            catch (Exception) { v = 0xDEADUL; }
            into[3 + i] = v;
        }
    }

    /// <summary>
    /// Keys the host writes from outside the game's frames (the settings menu, the window's placement): they are not
    /// the simulation's, and a replay has no menu or window to write them.
    /// </summary>
    private static readonly Func<string, bool> HostKeys = IsHostKey;

    public static bool IsHostKey(string key) => key.StartsWith("Settings_", StringComparison.Ordinal) || key.StartsWith("Window_", StringComparison.Ordinal);

    /// <summary>Local position, rotation, scale and active flag of every object under the scene's roots, in order.</summary>
    public static ulong HashTransforms(World world)
    {
        ulong h = 14695981039346656037UL;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r == world.TemplateRoot) continue;
            h = HashTree(r.transform, h);
        }
        return h;
    }

    private static ulong HashTree(Transform t, ulong h)
    {
        var p = t.localPosition;
        var q = t.localRotation;
        var s = t.localScale;
        h = Step(h, Bits(p.X, p.Y));
        h = Step(h, Bits(p.Z, q.X));
        h = Step(h, Bits(q.Y, q.Z));
        h = Step(h, Bits(q.W, s.X));
        h = Step(h, Bits(s.Y, s.Z));
        h = Step(h, t.gameObject.activeSelf ? 1UL : 2UL);
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) h = HashTree(ch[i], h);
        return Step(h, 3UL);
    }

    private static ulong Bits(float a, float b) =>
        (ulong)(uint)BitConverter.SingleToInt32Bits(a) << 32 | (uint)BitConverter.SingleToInt32Bits(b);

    private static ulong Step(ulong h, ulong v) => Mix(h ^ v) + 0x9E3779B97F4A7C15UL;

    /// <summary>A 64-bit finaliser (splitmix64).</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>FNV-1a over the characters of a string: stable from run to run, unlike <see cref="string.GetHashCode()"/>.</summary>
    public static ulong Text(string s) => Text(s.AsSpan(), TextStart);

    /// <summary>The value <see cref="Text(ReadOnlySpan{char}, ulong)"/> starts from.</summary>
    public const ulong TextStart = 14695981039346656037UL;

    /// <summary><see cref="Text(string)"/> carried on over more characters from <paramref name="h"/>.</summary>
    public static ulong Text(ReadOnlySpan<char> s, ulong h)
    {
        foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    /// <summary>FNV-1a over bytes.</summary>
    public static ulong Bytes(ReadOnlySpan<byte> b, ulong h = 14695981039346656037UL)
    {
        foreach (byte x in b) { h ^= x; h *= 1099511628211UL; }
        return h;
    }
}
