namespace Creamery.Platform;

/// <summary>
/// Key–value store of ints, floats and strings. This base keeps everything in memory (tests and headless runs);
/// <see cref="FilePreferenceStore"/> persists it. A key holds one kind of value at a time: setting it as another
/// kind replaces the old value. Changes mark the store dirty; the world writes a dirty store at the end of the frame.
/// </summary>
public class PreferenceStore
{
    protected readonly Log log;
    protected readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public PreferenceStore(Log log) => this.log = log;

    /// <summary>True when something changed since the last <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the contents were written out or handed to a background writer (a memory store counts its saves too).</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        floats.Remove(key);
        strings.Remove(key);
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // bitwise comparison: NaN equals itself here and -0 differs from +0, so what is stored is what was set
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0) return;
        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the contents now (pause, quit, or an explicit save by the game).</summary>
    public void Save()
    {
        if (Persist(waitForDisk: true)) WriteCount++;
        IsDirty = false;
    }

    /// <summary>Writes the contents if they changed; the world calls this at the end of every frame.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty) return;
        if (Persist(waitForDisk: false)) WriteCount++;
        IsDirty = false;
    }

    /// <summary>Reads the persisted contents again, dropping unsaved changes (a memory store keeps what it has).</summary>
    public virtual void Reload() { }

    /// <summary>
    /// Writes the contents to wherever this store keeps them; false if nothing was written. With
    /// <paramref name="waitForDisk"/> false (the end-of-frame write) a store may finish the write in the background.
    /// </summary>
    protected virtual bool Persist(bool waitForDisk) => true;

    /// <summary>Replaces the contents without marking the store dirty (used when reading them back).</summary>
    protected void ReplaceContents(Dictionary<string, int>? i, Dictionary<string, float>? f, Dictionary<string, string>? s)
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        if (i is not null) foreach (var (k, v) in i) ints[k] = v;
        if (f is not null) foreach (var (k, v) in f) floats[k] = v;
        if (s is not null) foreach (var (k, v) in s) strings[k] = v;
        IsDirty = false;
    }

    /// <summary>
    /// A hash of every key and value, the same whatever order the keys were set in (for comparing a replayed
    /// session's save with the recorded one). Allocates nothing.
    /// </summary>
    public ulong ContentHash()
    {
        ulong h = 0;
        foreach (var (k, v) in ints) h += StateHash.Mix(StateHash.Text(k) ^ (ulong)(uint)v ^ 0x1000000000000000UL);
        foreach (var (k, v) in floats) h += StateHash.Mix(StateHash.Text(k) ^ (ulong)(uint)BitConverter.SingleToInt32Bits(v) ^ 0x2000000000000000UL);
        foreach (var (k, v) in strings) h += StateHash.Mix(StateHash.Text(k) * 31 + StateHash.Text(v));
        return h;
    }
}
