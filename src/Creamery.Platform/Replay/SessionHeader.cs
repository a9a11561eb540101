namespace Creamery.Platform;

/// <summary>
/// What shapes a recorded session besides its input: the options it ran with (scene, autoplay, ...), the seed,
/// the screen size at the start, and the preference file (and its backup) it started from.
/// </summary>
public sealed class SessionHeader
{
    /// <summary>Options by name, in the order they were set; values are plain text.</summary>
    public readonly List<KeyValuePair<string, string>> Options = new();
    public int Seed;
    public int ScreenWidth = 1080;
    public int ScreenHeight = 1920;
    /// <summary>The first frame the recording holds: 0 for a whole session; more when a ring dropped the oldest part.</summary>
    public int StartFrame;
    /// <summary>A state hash is kept every this many frames.</summary>
    public int HashInterval = SessionRecorder.DefaultHashInterval;
    /// <summary>The bytes of the preference file at the start, or null when there was none.</summary>
    public byte[]? Prefs;
    /// <summary>The bytes of the preference file's backup at the start, or null when there was none.</summary>
    public byte[]? PrefsBackup;
    /// <summary>The bytes of the store's change journal beside the preference file at the start, or null.</summary>
    public byte[]? PrefsJournal;

    public string? Get(string name)
    {
        foreach (var (k, v) in Options) if (k == name) return v;
        return null;
    }

    public void Set(string name, string value)
    {
        for (int i = 0; i < Options.Count; i++)
            if (Options[i].Key == name) { Options[i] = new(name, value); return; }
        Options.Add(new(name, value));
    }

    /// <summary>Reads the preference file, its backup and its change journal from a data folder as they are now.</summary>
    public void CapturePrefs(string folder, string fileName = "prefs.json")
    {
        Prefs = ReadOrNull(Path.Combine(folder, fileName));
        PrefsBackup = ReadOrNull(Path.Combine(folder, fileName + ".bak"));
        PrefsJournal = ReadOrNull(Path.Combine(folder, fileName + ".journal"));
    }

    /// <summary>Writes the starting preference files into a data folder (removing ones the session did not have).</summary>
    public void RestorePrefs(string folder, string fileName = "prefs.json")
    {
        Directory.CreateDirectory(folder);
        Put(Path.Combine(folder, fileName), Prefs);
        Put(Path.Combine(folder, fileName + ".bak"), PrefsBackup);
        Put(Path.Combine(folder, fileName + ".journal"), PrefsJournal);
    }

    private static byte[]? ReadOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static void Put(string path, byte[]? bytes)
    {
        if (bytes is null) { if (File.Exists(path)) File.Delete(path); }
        else File.WriteAllBytes(path, bytes);
    }

    public SessionHeader Clone()
    {
        var copy = new SessionHeader
        {
            Seed = Seed, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, StartFrame = StartFrame,
            HashInterval = HashInterval, Prefs = Prefs, PrefsBackup = PrefsBackup, PrefsJournal = PrefsJournal,
        };
        copy.Options.AddRange(Options);
        return copy;
    }
}
