namespace Creamery.Platform;

/// <summary>
/// A set of the 32 layers as bits. Layer names live in one process-wide table: the built-in names below are fixed,
/// game layers are registered by name (<see cref="Register"/>) and take the first free slot from 8 upwards.
/// </summary>
public struct LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer but "Ignore Raycast": what a ray test hits unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = ~0;

    private const int FirstUserLayer = 8;
    private static readonly string[] Names = NewTable();
    private static readonly object Gate = new();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    private static string[] NewTable()
    {
        var t = new string[32];
        Array.Fill(t, "");
        t[Default] = "Default";
        t[TransparentFX] = "TransparentFX";
        t[IgnoreRaycast] = "Ignore Raycast";
        t[Water] = "Water";
        t[UI] = "UI";
        return t;
    }

    /// <summary>The layer of a name, or -1 if no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var names = Names;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// The layer of <paramref name="layerName"/>, giving it the first free game layer if it has none yet.
    /// Registering the same name again returns the same layer, so every world and test can call it at start.
    /// </summary>
    public static int Register(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) throw new ArgumentException("a layer needs a name", nameof(layerName));
        lock (Gate)
        {
            int existing = NameToLayer(layerName);
            if (existing >= 0) return existing;
            for (int i = FirstUserLayer; i < 32; i++)
            {
                if (Names[i].Length != 0) continue;
                Names[i] = layerName;
                return i;
            }
        }
        throw new InvalidOperationException($"no free layer left for \"{layerName}\"");
    }

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
