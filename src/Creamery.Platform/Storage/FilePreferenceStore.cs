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
/// <para>With background writes on, the end-of-frame write only encodes the contents and hands them to one writer
/// task, which writes the newest contents it has been given (a burst of changes costs one write per disk round, not
/// one per frame). <see cref="PreferenceStore.Save"/> (pause, quit), <see cref="Reload"/> and <see cref="WaitForWrites"/>
/// wait for that writer, so the file on disk is complete whenever the game hands control away.</para>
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

    private readonly bool _background;
    private readonly Lock _gate = new();
    private byte[]? _pending;          // the newest contents the writer has not taken yet
    private bool _writerRunning;
    private Task? _writer;
    private string? _backgroundFailure; // reported on the game's thread, since the log is not thread-safe

    /// <param name="writeInBackground">Let end-of-frame writes finish on a worker thread (the desktop turns this on).</param>
    public FilePreferenceStore(string folder, Log log, bool writeInBackground = false) : base(log)
    {
        Folder = Path.GetFullPath(folder);
        _background = writeInBackground;
        Load();
    }

    public override void Reload() => Load();

    /// <summary>Waits until every write handed to the background writer is on disk, and reports a failed one.</summary>
    public void WaitForWrites()
    {
        Task? t;
        lock (_gate) t = _writer;
        t?.Wait();
        string? failure;
        lock (_gate)
        {
            failure = _backgroundFailure;
            _backgroundFailure = null;
        }
        if (failure is not null) log.Warning(failure);
    }

    private void Load()
    {
        WaitForWrites();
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

    protected override bool Persist(bool waitForDisk)
    {
        var bytes = PrefsFileFormat.Write(ints, floats, strings);
        if (_background && !waitForDisk)
        {
            lock (_gate)
            {
                _pending = bytes;
                if (!_writerRunning)
                {
                    _writerRunning = true;
                    _writer = Task.Run(WriterLoop);
                }
            }
            return true;
        }
        WaitForWrites();
        var failure = WriteFile(bytes);
        if (failure is not null) log.Warning(failure);
        return failure is null;
    }

    private void WriterLoop()
    {
        while (true)
        {
            byte[]? bytes;
            lock (_gate)
            {
                bytes = _pending;
                _pending = null;
                if (bytes is null)
                {
                    _writerRunning = false;
                    return;
                }
            }
            string? failure;
            try { failure = WriteFile(bytes); }
            catch (Exception e) { failure = $"preferences: could not write {MainPath} ({e.Message})"; } // never lose the writer
            if (failure is not null)
                lock (_gate) _backgroundFailure ??= failure;
        }
    }

    /// <summary>
    /// One atomic write; the warning to print if it failed and the last write had not (null otherwise). Only one
    /// write runs at a time: the game's thread writes itself only after waiting for the background writer.
    /// </summary>
    private string? WriteFile(byte[] bytes)
    {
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
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first = !_writeFailing;
            _writeFailing = true;
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return first ? $"preferences: could not write {MainPath} ({e.Message}); changes are kept in memory" : null;
        }
    }
}
