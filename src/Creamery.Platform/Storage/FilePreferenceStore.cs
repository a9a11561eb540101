using System.Globalization;

namespace Creamery.Platform;

/// <summary>
/// A preference store kept in <c>prefs.json</c> inside a data folder.
/// <para>Writing: the new text goes to <c>prefs.json.tmp</c>, is flushed to the disk, the current file is copied to
/// <c>prefs.json.bak</c>, and the temporary file is renamed over <c>prefs.json</c> (a rename replaces atomically), so a
/// crash at any point leaves a readable main file or a readable backup.</para>
/// <para>Reading: a main file that does not parse is set aside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>, then the
/// backup is tried, then the store starts empty; one warning line tells what happened. The backup is refreshed only
/// from a main file this store knows to be good, so a good backup is never replaced by a broken file.</para>
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string FileName = "prefs.json";

    public readonly string Folder;
    public string MainPath => Path.Combine(Folder, FileName);
    public string BackupPath => MainPath + ".bak";
    public string TempPath => MainPath + ".tmp";

    /// <summary>Whether the file now at <see cref="MainPath"/> was read or written by this store successfully.</summary>
    private bool _mainIsGood;

    /// <summary>Set after a failed write so that a failing disk gives one warning, not one per frame.</summary>
    private bool _writeFailing;

    public FilePreferenceStore(string folder, Log log) : base(log)
    {
        Folder = Path.GetFullPath(folder);
        Load();
    }

    public override void Reload() => Load();

    private void Load()
    {
        _mainIsGood = false;
        try
        {
            Directory.CreateDirectory(Folder);
            // writes that never reached their rename
            if (File.Exists(TempPath)) File.Delete(TempPath);
            if (File.Exists(BackupPath + ".tmp")) File.Delete(BackupPath + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences: cannot prepare the data folder {Folder} ({e.Message}); starting with defaults");
            ReplaceContents(null, null, null);
            return;
        }

        string? mainError = null;
        string? setAsideAs = null;
        if (File.Exists(MainPath))
        {
            if (TryRead(MainPath, out mainError)) { _mainIsGood = true; return; }
            setAsideAs = SetAside(MainPath);
        }

        bool hadBackup = File.Exists(BackupPath);
        string? backupError = null;
        if (hadBackup && TryRead(BackupPath, out backupError))
        {
            log.Warning(mainError is null
                ? $"preferences: {FileName} was missing; restored from {FileName}.bak"
                : $"preferences: {FileName} could not be read ({mainError}); {SetAsideText(setAsideAs)}, restored from {FileName}.bak");
            return;
        }

        string? backupAside = hadBackup ? SetAside(BackupPath) : null;
        ReplaceContents(null, null, null);
        if (mainError is null && !hadBackup) return; // a first start: nothing to report
        var text = mainError is null
            ? $"preferences: {FileName} was missing"
            : $"preferences: {FileName} could not be read ({mainError}); {SetAsideText(setAsideAs)}";
        if (hadBackup) text += $"; {FileName}.bak could not be read either ({backupError}), {SetAsideText(backupAside)}";
        else text += $"; no {FileName}.bak";
        log.Warning(text + "; starting with defaults");
    }

    private static string SetAsideText(string? path) =>
        path is null ? "it could not be moved aside" : $"set aside as {Path.GetFileName(path)}";

    private bool TryRead(string path, out string error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        if (bytes.Length == 0) { error = "the file is empty"; return false; }
        if (!PrefsFileFormat.TryParse(bytes, out var i, out var f, out var s, out error)) return false;
        ReplaceContents(i, f, s);
        return true;
    }

    /// <summary>Moves an unreadable file out of the way under a name with the time; null if that failed.</summary>
    private string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    protected override bool Persist()
    {
        var bytes = PrefsFileFormat.Write(ints, floats, strings);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (_mainIsGood && File.Exists(MainPath))
            {
                // copy rather than move, so that prefs.json exists at every moment
                var bakTemp = BackupPath + ".tmp";
                File.Copy(MainPath, bakTemp, overwrite: true);
                File.Move(bakTemp, BackupPath, overwrite: true);
            }
            File.Move(TempPath, MainPath, overwrite: true);
            _mainIsGood = true;
            _writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) log.Warning($"preferences: could not write {MainPath} ({e.Message}); changes are kept in memory");
            _writeFailing = true;
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
