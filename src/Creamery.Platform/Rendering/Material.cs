namespace Creamery.Platform;

/// <summary>
/// A shader name with named colour, float and texture properties. Renderers share materials unless the game asks
/// for its own copy. Known shader names:
/// <list type="bullet">
/// <item>"Lit" (default): directional light, ambient and a soft rim; "_Color" times the vertex colours times
/// "_MainTex" (UV channel 0, (0, 0) at the texture's bottom left).</item>
/// <item>"Unlit": the same colour without lighting. "UI" draws as "Unlit" in 3-D.</item>
/// <item>"Cream": two colours "_Color1" and "_Color2" swirled along a strand. The blend reads UV channel 0 as
/// the strand builder writes it: u = distance along the strand, v = position around the ring (0..1); two bands
/// around the ring twist by "_Twist" turns per unit of length (0.9 when unset). Equal colours give a plain strand.</item>
/// <item>"Container": a liquid filling "_FillAmount" (0..1) of the mesh's own height (its bounds in mesh
/// space); the outside below the level is "_Tint", the surface seen from above is "_TopColor", and nothing is
/// drawn above the level.</item>
/// </list>
/// A colour with alpha below 1 draws after the opaque objects, blended, without writing depth.
/// </summary>
public sealed class Material
{
    public string name = "";
    public string shader;
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public int version { get; private set; }

    private Material[]? _alone;

    /// <summary>
    /// A one-item array of this material, made once, for renderers that share it as their only material (they never
    /// write into a shared array).
    /// </summary>
    internal Material[] Alone => _alone ??= new[] { this };

    public Material(string shader = "Lit") => this.shader = shader;

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void SetColor(string prop, Color c) { _colors[prop] = c; version++; }
    public Color GetColor(string prop) => _colors.TryGetValue(prop, out var c) ? c : Color.white;
    public bool HasColor(string prop) => _colors.ContainsKey(prop);
    public void SetFloat(string prop, float v) { _floats[prop] = v; version++; }
    public float GetFloat(string prop) => _floats.TryGetValue(prop, out var v) ? v : 0f;
    public bool HasFloat(string prop) => _floats.ContainsKey(prop);
    public void SetTexture(string prop, Texture2D? t) { _textures[prop] = t; version++; }
    public Texture2D? GetTexture(string prop) => _textures.TryGetValue(prop, out var t) ? t : null;
    public bool HasProperty(string prop) => _colors.ContainsKey(prop) || _floats.ContainsKey(prop) || _textures.ContainsKey(prop);

    /// <summary>
    /// A 64-bit digest of every property (not the shader name, which is a plain field), equal for materials with
    /// equal properties; the renderer batches such materials together, so per-renderer copies still draw instanced.
    /// </summary>
    public ulong contentKey
    {
        get
        {
            if (_keyVersion == version && _keyValid) return _key;
            ulong k = 0x9E3779B97F4A7C15UL;
            // order-independent: each property adds its own mixed digest
            foreach (var (name, c) in _colors)
                k += Mix(((ulong)(uint)name.GetHashCode() << 32) ^ (ulong)(uint)HashCode.Combine(c.r, c.g, c.b, c.a) ^ 0x1UL);
            foreach (var (name, f) in _floats)
                k += Mix(((ulong)(uint)name.GetHashCode() << 32) ^ (ulong)(uint)f.GetHashCode() ^ 0x2UL);
            foreach (var (name, t) in _textures)
                k += Mix(((ulong)(uint)name.GetHashCode() << 32) ^ (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) ^ 0x3UL);
            _key = k;
            _keyVersion = version;
            _keyValid = true;
            return k;
        }
    }

    private ulong _key;
    private int _keyVersion;
    private bool _keyValid;

    private static ulong Mix(ulong x)
    {
        x ^= x >> 30; x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27; x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
}

/// <summary>An RGBA32 picture in memory, rows bottom-up.</summary>
public sealed class Texture2D
{
    public readonly int width;
    public readonly int height;
    private byte[]? _pixels;
    public string name = "";
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// The RGBA bytes, all zero until first touched: the buffer is made on first use, so a picture that nothing
    /// reads or draws (the headless designer pictures, a megabyte each) costs no memory.
    /// </summary>
    public byte[] pixels => _pixels ??= new byte[width * height * 4];

    public Color GetPixel(int x, int y)
    {
        if (_pixels is null) return Color.FromBytes(0, 0, 0, 0);
        int i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255);
        pixels[i + 1] = (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255);
        pixels[i + 2] = (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255);
        pixels[i + 3] = (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255);
    }

    /// <summary>Marks the pixels changed so the desktop uploads them again.</summary>
    public void Apply() => version++;
}

/// <summary>A rectangle of a texture shown by UI images.</summary>
public sealed class Sprite
{
    public readonly Texture2D texture;
    public readonly float x, y, width, height;
    public string name = "";

    public Sprite(Texture2D texture, float x, float y, float width, float height)
    {
        this.texture = texture;
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public static Sprite Create(Texture2D texture) => new(texture, 0, 0, texture.width, texture.height);
}
