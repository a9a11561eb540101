namespace Creamery.Game;

/// <summary>Stateless helpers shared by the game's behaviours. Random draws use the world's shared generator.</summary>
public static partial class Utils
{
    /// <summary>Maps <paramref name="value"/> linearly from one range to another, without clamping.</summary>
    public static float ReMap(float value, float inputFrom, float inputTo, float outputFrom, float outputTo) =>
        (value - inputFrom) / (inputTo - inputFrom) * (outputTo - outputFrom) + outputFrom;

    /// <summary>
    /// Clamps an angle in degrees to [<paramref name="minAngle"/>, <paramref name="maxAngle"/>], treating angles near 0
    /// (below 90 or above 270) as signed so that a range across 0 works; the result is back in [0, 360).
    /// </summary>
    public static float ClampAngle(float value, float minAngle, float maxAngle)
    {
        if (value < 90f || value > 270f)
        {
            if (value > 180f) value -= 360f;
            if (minAngle > 180f) minAngle -= 360f;
            if (maxAngle > 180f) maxAngle -= 360f;
        }
        if (value < minAngle) value = minAngle;
        else if (value > maxAngle) value = maxAngle;
        if (value < 0f) value += 360f;
        return value;
    }

    public static bool IsInRange(float a, float b, float range) => MathF.Abs(a - b) <= range;

    /// <summary>
    /// Switches the emission of each system on or off; switching on also shows its object (which plays it when it
    /// was hidden). Switching off leaves the objects shown and lets the live particles finish.
    /// </summary>
    public static void ToggleParticleSystem(ParticleSystem[] particlesArray, bool state)
    {
        foreach (var p in particlesArray)
        {
            if (state) p.gameObject.SetActive(true);
            p.emissionEnabled = state;
        }
    }

    /// <summary>
    /// A dice roll: true when a uniform draw from [1, 101] is at most <paramref name="percentChance"/>. So 1 or less
    /// never happens, 101 always does, and 50 happens 49 times in 100.
    /// </summary>
    public static bool WillEventOccur(float percentChance) => Random.Range(1f, 101f) <= percentChance;

    /// <summary>
    /// A small offset on the ground plane: (sin p, 0, sin q) for two independent angles drawn from
    /// [<paramref name="min"/>, <paramref name="max"/>] degrees.
    /// </summary>
    public static Vector3 AddNoiseOnAngle(float min, float max)
    {
        float p = Random.Range(min, max);
        float q = Random.Range(min, max);
        return new Vector3(MathF.Sin(p * Mathf.Deg2Rad), 0f, MathF.Sin(q * Mathf.Deg2Rad));
    }

    /// <summary>Shuffles in place, swapping each index with one drawn from the whole span.</summary>
    public static void Shuffle<T>(Span<T> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            int j = Random.Range(0, items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>
    /// The list's items shuffled into <paramref name="buffer"/> (grown when too small and kept by the caller, so a
    /// draw made often allocates nothing); the same draws as <see cref="ShuffleArray{T}"/> over a copy of the list.
    /// </summary>
    public static Span<T> ShuffledCopy<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        var items = buffer.AsSpan(0, list.Count);
        list.CopyTo(buffer);
        Shuffle(items);
        return items;
    }

    /// <summary>Shuffles in place, swapping each index with one drawn from the whole array; returns the same array.</summary>
    public static T[] ShuffleArray<T>(T[] array)
    {
        for (int i = 0; i < array.Length; i++)
        {
            int j = Random.Range(0, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }

    /// <summary>Replaces only the first occurrence of <paramref name="search"/>; the text is unchanged without one.</summary>
    public static string ReplaceFirstOccurance(string text, string search, string replace)
    {
        int at = text.IndexOf(search, StringComparison.Ordinal);
        if (at < 0) return text;
        return string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + search.Length));
    }

    /// <summary>Gives <paramref name="obj"/> and every node below it, inactive ones included, the layer <paramref name="targetLayer"/>.</summary>
    public static void ChangeLayerRecursively(GameObject? obj, int targetLayer)
    {
        if (obj is null) return;
        obj.layer = targetLayer;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) ChangeLayerRecursively(t.GetChild(i).gameObject, targetLayer);
    }

    /// <summary>Writes the elements of an array to the debug log, one line each, under a heading.</summary>
    public static void PrintArray<T>(T[] array)
    {
        Debug.Log("-- Debugging Array --");
        foreach (var element in array) Debug.Log(element);
    }
}
