namespace Creamery.Platform;

/// <summary>Persistent key–value store of ints, floats and strings.</summary>
public class PreferenceStore
{
    protected readonly Log log;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();

    public PreferenceStore(Log log) => this.log = log;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int def = 0) => _ints.TryGetValue(key, out var v) ? v : def;
    public float GetFloat(string key, float def = 0f) => _floats.TryGetValue(key, out var v) ? v : def;
    public string GetString(string key, string def = "") => _strings.TryGetValue(key, out var v) ? v : def;
    public void SetInt(string key, int v) => _ints[key] = v;
    public void SetFloat(string key, float v) => _floats[key] = v;
    public void SetString(string key, string v) => _strings[key] = v;
    public virtual void Save() { }
    public virtual void Reload() { }
    internal void FlushIfDirty() { }
}
