namespace Creamery.Platform;

/// <summary>
/// Key–value store of ints, floats and strings. This base keeps everything in memory (tests and headless runs);
/// <see cref="FilePreferenceStore"/> persists it. A key holds one kind of value at a time: setting it as another
/// kind replaces the old value. Changes mark the store dirty; the world hands the store each frame's time and a dirty
/// store is written at most once per <see cref="FlushInterval"/> of game time (see <see cref="EndFrame"/>), so that a
/// burst of changes costs one write and everything changed in the same interval reaches the disk together.
/// </summary>
public class PreferenceStore
{
    protected readonly Log log;
    protected readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>
    /// Strings set as UTF-8 (<see cref="SetStringUtf8"/>): kept as bytes in a buffer reused by the next value of the
    /// key, and made into a string only when asked for. A key is in at most one of the four maps.
    /// </summary>
    protected readonly Dictionary<string, Utf8Text> utf8Strings = new(StringComparer.Ordinal);

    /// <summary>Keys set or deleted since the last write (a file store writes only these between full writes).</summary>
    protected readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    /// <summary>True when <see cref="DeleteAll"/> ran since the last write.</summary>
    protected bool clearedSinceWrite;

    private float _sinceFlush;

    public PreferenceStore(Log log) => this.log = log;

    /// <summary>Game seconds between end-of-frame writes: a kill loses at most this much play.</summary>
    public float FlushInterval { get; set; } = 1f;

    /// <summary>
    /// Raised just before the store is written (at each flush tick and in <see cref="Save"/>), so that state kept
    /// elsewhere (the shop's save tree) can be put into the store and reach the disk in the same write as the money.
    /// </summary>
    public event Action? Flushing;

    /// <summary>Raised after a write was handed on successfully (the crash test traces these).</summary>
    public event Action? Flushed;

    /// <summary>True while writes fail: progress made since the last good write is only in memory.</summary>
    public virtual bool WritesFailing => false;

    /// <summary>True when something changed since the last <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the contents were written out or handed to a background writer (a memory store counts its saves too).</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key) || utf8Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var v) ? v : utf8Strings.TryGetValue(key, out var u) ? u.Text : defaultValue;

    /// <summary>The value of <paramref name="key"/> as UTF-8 if it was set so (<see cref="SetStringUtf8"/>), without making a string.</summary>
    public bool TryGetUtf8(string key, out ReadOnlySpan<byte> utf8)
    {
        if (utf8Strings.TryGetValue(key, out var u)) { utf8 = u.Bytes; return true; }
        utf8 = default;
        return false;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        floats.Remove(key);
        strings.Remove(key);
        utf8Strings.Remove(key);
        ints[key] = value;
        Changed(key);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // bitwise comparison: NaN equals itself here and -0 differs from +0, so what is stored is what was set
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        ints.Remove(key);
        strings.Remove(key);
        utf8Strings.Remove(key);
        floats[key] = value;
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        if (utf8Strings.TryGetValue(key, out var u))
        {
            if (u.Text == value) return;
            utf8Strings.Remove(key);
        }
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        Changed(key);
    }

    /// <summary>
    /// <see cref="SetString"/> with the text given as UTF-8 (valid, as a JSON writer makes it): a value that changes
    /// often, like the save tree, then makes no new string each time; it is read back as a string by
    /// <see cref="GetString"/> and written out as the same text.
    /// </summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (utf8Strings.TryGetValue(key, out var u))
        {
            if (u.Bytes.SequenceEqual(utf8)) return;
        }
        else
        {
            if (strings.TryGetValue(key, out var old) && Utf8Text.SameText(old, utf8)) return;
            utf8Strings[key] = u = new Utf8Text();
        }
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
        u.Set(utf8);
        Changed(key);
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key) | utf8Strings.Remove(key)) Changed(key);
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count + utf8Strings.Count == 0) return;
        ints.Clear();
        floats.Clear();
        strings.Clear();
        utf8Strings.Clear();
        changedKeys.Clear();
        clearedSinceWrite = true;
        IsDirty = true;
    }

    private void Changed(string key)
    {
        changedKeys.Add(key);
        IsDirty = true;
    }

    /// <summary>Deletes every key for which <paramref name="keep"/> is false.</summary>
    public void DeleteAllExcept(Predicate<string> keep)
    {
        int before = ints.Count + floats.Count + strings.Count + utf8Strings.Count;
        foreach (var k in ints.Keys.Where(k => !keep(k)).ToList()) ints.Remove(k);
        foreach (var k in floats.Keys.Where(k => !keep(k)).ToList()) floats.Remove(k);
        foreach (var k in strings.Keys.Where(k => !keep(k)).ToList()) strings.Remove(k);
        foreach (var k in utf8Strings.Keys.Where(k => !keep(k)).ToList()) utf8Strings.Remove(k);
        if (ints.Count + floats.Count + strings.Count + utf8Strings.Count != before) IsDirty = true;
    }

    /// <summary>Writes the contents now (pause, quit, or an explicit save by the game).</summary>
    public void Save()
    {
        RaiseFlushing();
        bool ok = Persist(waitForDisk: true);
        if (ok) WriteCount++;
        Written();
        if (ok) Flushed?.Invoke();
    }

    /// <summary>Writes the contents if they changed, without waiting for the disk.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty && !WantsWrite) return;
        bool ok = Persist(waitForDisk: false);
        if (ok) WriteCount++;
        Written();
        if (ok) Flushed?.Invoke();
    }

    /// <summary>
    /// The world calls this at the end of every frame with the frame's unscaled time. Once per
    /// <see cref="FlushInterval"/> it raises <see cref="Flushing"/> and writes the store if anything changed.
    /// </summary>
    public void EndFrame(float dt)
    {
        _sinceFlush += dt;
        if (_sinceFlush < FlushInterval * 0.999f) return; // sixty frames of 1/60 s sum to a hair under one second
        _sinceFlush = 0f;
        RaiseFlushing();
        FlushIfDirty();
    }

    /// <summary>A handler that throws must not stop the write: what it failed to add is written next time.</summary>
    private void RaiseFlushing()
    {
        try { Flushing?.Invoke(); }
        catch (Exception e) { log.Exception(e); }
    }

    private void Written()
    {
        IsDirty = false;
        changedKeys.Clear();
        clearedSinceWrite = false;
    }

    /// <summary>True when the store must write although nothing changed (a write that failed is tried again).</summary>
    protected virtual bool WantsWrite => false;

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
        utf8Strings.Clear();
        if (i is not null) foreach (var (k, v) in i) ints[k] = v;
        if (f is not null) foreach (var (k, v) in f) floats[k] = v;
        if (s is not null) foreach (var (k, v) in s) strings[k] = v;
        Written();
    }

    /// <summary>
    /// A hash of every key and value, the same whatever order the keys were set in (for comparing a replayed
    /// session's save with the recorded one), leaving out the keys <paramref name="skip"/> names. Allocates nothing.
    /// </summary>
    public ulong ContentHash(Func<string, bool>? skip = null)
    {
        ulong h = 0;
        foreach (var (k, v) in ints) if (skip is null || !skip(k)) h += StateHash.Mix(StateHash.Text(k) ^ (ulong)(uint)v ^ 0x1000000000000000UL);
        foreach (var (k, v) in floats) if (skip is null || !skip(k)) h += StateHash.Mix(StateHash.Text(k) ^ (ulong)(uint)BitConverter.SingleToInt32Bits(v) ^ 0x2000000000000000UL);
        foreach (var (k, v) in strings) if (skip is null || !skip(k)) h += StateHash.Mix(StateHash.Text(k) * 31 + StateHash.Text(v));
        foreach (var (k, v) in utf8Strings) if (skip is null || !skip(k)) h += StateHash.Mix(StateHash.Text(k) * 31 + v.TextHash());
        return h;
    }
}

/// <summary>A string value held as UTF-8 in a buffer that the key's next value reuses; the string is made on demand.</summary>
public sealed class Utf8Text
{
    private byte[] _bytes = Array.Empty<byte>();
    private int _length;
    private string? _text;

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>The text as a string, made at the first read after each change.</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);

    internal void Set(ReadOnlySpan<byte> utf8)
    {
        if (_bytes.Length < utf8.Length) _bytes = new byte[Math.Max(utf8.Length, _bytes.Length * 2)];
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _text = null;
    }

    /// <summary>Whether <paramref name="s"/> encodes to exactly <paramref name="utf8"/>.</summary>
    internal static bool SameText(string s, ReadOnlySpan<byte> utf8)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(s) != utf8.Length) return false;
        Span<byte> chunk = stackalloc byte[1024];
        int at = 0;
        var rest = s.AsSpan();
        while (!rest.IsEmpty)
        {
            System.Text.Unicode.Utf8.FromUtf16(rest, chunk, out int read, out int written);
            if (!chunk[..written].SequenceEqual(utf8.Slice(at, written))) return false;
            at += written;
            rest = rest[read..];
        }
        return true;
    }

    /// <summary><see cref="StateHash.Text(string)"/> of the text, decoded piece by piece without making the string.</summary>
    internal ulong TextHash()
    {
        if (_text is not null) return StateHash.Text(_text);
        ulong h = StateHash.TextStart;
        Span<char> chunk = stackalloc char[512];
        var rest = Bytes;
        while (!rest.IsEmpty)
        {
            System.Text.Unicode.Utf8.ToUtf16(rest, chunk, out int read, out int written);
            h = StateHash.Text(chunk[..written], h);
            rest = rest[read..];
        }
        return h;
    }
}
