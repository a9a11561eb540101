namespace Creamery.Platform;

/// <summary>
/// Loads authored data by path from a data folder: <c>Load&lt;LevelData&gt;("Levels/Level_1")</c> reads
/// <c>&lt;folder&gt;/Levels/Level_1.json</c>. Paths are relative, with '/' between folders; rooted paths and ".."
/// segments are refused so that a path can never reach outside the folder. Loaded assets are cached per path, so
/// every caller gets the same instance (as with any shared asset, changing it changes it for all).
/// Failures return null with one log line.
/// </summary>
public sealed class ResourceLoader
{
    public static string DefaultDataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    public readonly string Folder;
    private readonly Log _log;
    private readonly Dictionary<(string path, Type type), object> _records = new();
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public ResourceLoader(string folder, Log log)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
    }

    /// <summary>The record stored as JSON at <c>&lt;path&gt;.json</c>, or null (with a warning) if it is missing or malformed.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!Validate(path)) return null;
        if (_records.TryGetValue((path, typeof(T)), out var cached)) return (T)cached;
        var text = ReadText(path, requireJson: true);
        if (text is null) return null;
        T? record;
        try { record = RecordJson.FromJson<T>(text); }
        catch (FormatException e)
        {
            _log.Warning($"resource \"{path}\" is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
        if (record is null)
        {
            _log.Warning($"resource \"{path}\" is empty");
            return null;
        }
        _records[(path, typeof(T))] = record;
        return record;
    }

    /// <summary>
    /// The text at <c>&lt;path&gt;</c> if that file exists (a path with its extension), else at <c>&lt;path&gt;.json</c>,
    /// then <c>&lt;path&gt;.txt</c>; null with a warning if none exists.
    /// </summary>
    public string? LoadText(string path)
    {
        if (!Validate(path)) return null;
        return ReadText(path, requireJson: false);
    }

    /// <summary>Whether <see cref="LoadText"/> would find the path (a refused path does not exist).</summary>
    public bool Exists(string path) => IsSafe(path, out _) && Locate(path, requireJson: false) is not null;

    /// <summary>Forgets the cached assets, so the next load reads the files again.</summary>
    public void ClearCache()
    {
        _records.Clear();
        _texts.Clear();
    }

    private string? ReadText(string path, bool requireJson)
    {
        string key = requireJson ? path + "\n.json" : path;
        if (_texts.TryGetValue(key, out var cached)) return cached;
        var file = Locate(path, requireJson);
        if (file is null)
        {
            _log.Warning($"resource \"{path}\" not found in {Folder}");
            return null;
        }
        try
        {
            var text = File.ReadAllText(file);
            _texts[key] = text;
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    private string? Locate(string path, bool requireJson)
    {
        var baseName = Path.Combine(Folder, path.Replace('/', Path.DirectorySeparatorChar));
        if (requireJson) return File.Exists(baseName + ".json") ? baseName + ".json" : null;
        if (Path.HasExtension(path) && File.Exists(baseName)) return baseName;
        if (File.Exists(baseName + ".json")) return baseName + ".json";
        if (File.Exists(baseName + ".txt")) return baseName + ".txt";
        return null;
    }

    private bool Validate(string path)
    {
        if (IsSafe(path, out var why)) return true;
        _log.Error($"resource path \"{path}\" refused: {why}");
        return false;
    }

    /// <summary>A path is relative, non-empty, uses '/' and has no empty, "." or ".." segments.</summary>
    public static bool IsSafe(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path)) reason = "the path is empty";
        else if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length > 1 && path[1] == ':'))
            reason = "the path must be relative to the data folder";
        else if (path.Contains('\\')) reason = "use '/' between folders";
        else if (path.Contains('\0')) reason = "the path holds a NUL character";
        else
        {
            foreach (var segment in path.Split('/'))
            {
                if (segment == "..") { reason = "\"..\" segments are not allowed"; break; }
                if (segment.Length == 0 || segment == ".") { reason = "the path has an empty or \".\" segment"; break; }
            }
        }
        return reason.Length == 0;
    }
}
