using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Creamery.Platform;

/// <summary>
/// A preference store kept in <c>prefs.json</c> inside a data folder, with a change journal beside it.
/// <para>Full write (at pause, quit, reload, the first write after a start, and after <see cref="FoldAfterRecords"/>
/// change records): the new text goes to <c>prefs.json.tmp</c> and is flushed to the disk; the current file gets a
/// second name <c>prefs.json.bak</c> (a hard link where the system has them, a copy elsewhere); the temporary file is
/// renamed over <c>prefs.json</c> (a rename replaces atomically); then the journal <c>prefs.json.journal</c> is
/// started anew with the length and checksum of the file it continues. So <c>prefs.json</c> exists at every moment,
/// and besides the files already there a full write needs only the new file's size free.</para>
/// <para>Between full writes, the end-of-frame write appends one record of the keys that changed (length, CRC-32, the
/// same JSON sections plus "deleted") to the journal and flushes it to the disk: a few kilobytes a second instead of
/// the whole file and its backup. One record holds every change of its interval, so values changed together (money
/// and what it bought) reach the disk together or not at all.</para>
/// <para>Reading: a main file that does not parse is set aside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>, then the
/// backup is tried, then the store starts empty; one warning line tells what happened. The journal is replayed over a
/// good main file when it names that very file, record by record up to the first that is incomplete or does not match
/// its checksum (what a kill during an append leaves). The backup is refreshed only from a main file this store knows
/// to be good, so a good backup is never replaced by a broken file.</para>
/// <para>With background writes on, the end-of-frame write only encodes and hands the bytes to one writer task.
/// <see cref="PreferenceStore.Save"/> (pause, quit), <see cref="Reload"/> and <see cref="WaitForWrites"/> wait for that
/// writer, so the files on disk are complete whenever the game hands control away.</para>
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>Change records appended before the next end-of-frame write is a full write.</summary>
    public const int FoldAfterRecords = 60;
    /// <summary>Journal size after which the next end-of-frame write is a full write.</summary>
    public const int FoldAfterBytes = 256 * 1024;

    private static ReadOnlySpan<byte> JournalMagic => "CRJ1"u8;
    private const int JournalHeaderSize = 12; // magic, length and CRC-32 of the main file it continues
    private const int RecordHeaderSize = 8;   // payload length, CRC-32 of the payload

    public readonly string Folder;
    public string MainPath => Path.Combine(Folder, FileName);
    public string BackupPath => MainPath + ".bak";
    public string TempPath => MainPath + ".tmp";
    public string JournalPath => MainPath + ".journal";

    /// <summary>Whether the file now at <see cref="MainPath"/> was read or written by this store successfully.</summary>
    private volatile bool _mainIsGood;
    /// <summary>Set when the journal on disk cannot take another record: the next write must be a full one.</summary>
    private volatile bool _needFullWrite = true;
    private volatile bool _writeFailing;
    private string? _lastFailure; // writer side: the failure last reported

    private int _recordsSinceFull;
    private long _journalLength;

    private readonly PrefsFileFormat.Encoder _encoder = new();
    private readonly ArrayBufferWriter<byte> _record = new(4096);

    private readonly bool _background;
    private readonly Lock _gate = new();
    private readonly Lock _diskGate = new(); // one writer on the files at a time
    // what the writer has not taken yet: a full file (superseding earlier records) and records after it
    private ArrayBufferWriter<byte> _pendingFull = new(4096), _pendingRecords = new(4096);
    private ArrayBufferWriter<byte> _takenFull = new(4096), _takenRecords = new(4096);
    private bool _fullPending;
    private bool _writerRunning;
    private Task? _writer;
    private readonly List<(bool warning, string text)> _reports = new(); // filled by the writer, printed on the game's thread

    private FileStream? _journal;

    /// <param name="writeInBackground">Let end-of-frame writes finish on a worker thread (the desktop turns this on).</param>
    public FilePreferenceStore(string folder, Log log, bool writeInBackground = false) : base(log)
    {
        Folder = Path.GetFullPath(folder);
        _background = writeInBackground;
        Load();
        if (_background) ReserveWriterRoom();
    }

    /// <summary>
    /// Gives the writer's copies of a full file and of records room for four and two times the file as loaded, while
    /// the game loads: grown a doubling at a time in play, every outgrown size of the four would be garbage (some
    /// 400 KB in a session whose designs make the file larger).
    /// </summary>
    private void ReserveWriterRoom()
    {
        long length = 0;
        try { if (File.Exists(MainPath)) length = new FileInfo(MainPath).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        int full = (int)Math.Min(2L << 20, Math.Max(4096, 4 * length)), records = Math.Max(4096, full / 2); // a few megabytes at most
        _pendingFull = new ArrayBufferWriter<byte>(full);
        _takenFull = new ArrayBufferWriter<byte>(full);
        _pendingRecords = new ArrayBufferWriter<byte>(records);
        _takenRecords = new ArrayBufferWriter<byte>(records);
    }

    public override bool WritesFailing => _writeFailing;

    protected override bool WantsWrite => _writeFailing;

    public override void Reload() => Load();

    /// <summary>Waits until every write handed to the background writer is on disk, and reports what happened.</summary>
    public void WaitForWrites()
    {
        Task? t;
        lock (_gate) t = _writer;
        t?.Wait();
        PrintReports();
    }

    private void PrintReports()
    {
        lock (_gate)
        {
            if (_reports.Count == 0) return;
            foreach (var (warning, text) in _reports)
                if (warning) log.Warning(text); else log.Info(text);
            _reports.Clear();
        }
    }

    private void Report(bool warning, string text)
    {
        lock (_gate) _reports.Add((warning, text));
    }

    // ---- reading ----

    private void Load()
    {
        WaitForWrites();
        CloseJournal();
        _mainIsGood = false;
        _needFullWrite = true;
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences: cannot prepare the data folder {Folder} ({e.Message}); starting with defaults");
            _writeFailing = true; // nothing can be saved: the notice shows from the start
            _lastFailure = $"cannot prepare the data folder {Folder} ({e.Message})";
            ReplaceContents(null, null, null);
            return;
        }
        // writes that never reached their rename; one that cannot be removed fails the next write, not this read
        foreach (var stale in new[] { TempPath, BackupPath + ".tmp" })
        {
            try { if (File.Exists(stale)) File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        string? mainError = null;
        string? setAsideAs = null;
        if (File.Exists(MainPath))
        {
            if (TryRead(MainPath, out mainError, out var mainBytes))
            {
                _mainIsGood = true;
                ReplayJournal(mainBytes);
                return;
            }
            setAsideAs = SetAside(MainPath);
        }

        bool hadBackup = File.Exists(BackupPath);
        string? backupError = null;
        if (hadBackup && TryRead(BackupPath, out backupError, out _))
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

    private bool TryRead(string path, out string error, out byte[] bytes)
    {
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            bytes = Array.Empty<byte>();
            return false;
        }
        if (bytes.Length == 0) { error = "the file is empty"; return false; }
        if (!PrefsFileFormat.TryParse(bytes, out var i, out var f, out var s, out error)) return false;
        ReplaceContents(i, f, s);
        return true;
    }

    /// <summary>Applies the journal's records to the contents just read from <paramref name="main"/>, if it continues that file.</summary>
    private void ReplayJournal(byte[] main)
    {
        byte[] j;
        try
        {
            if (!File.Exists(JournalPath)) return;
            j = File.ReadAllBytes(JournalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences: the change journal could not be read ({e.Message}); using {FileName} as it is");
            return;
        }
        // a journal of another file: left by a full write that was cut off before the journal was started anew
        if (j.Length < JournalHeaderSize || !j.AsSpan(0, 4).SequenceEqual(JournalMagic)
            || BinaryPrimitives.ReadInt32LittleEndian(j.AsSpan(4)) != main.Length
            || BinaryPrimitives.ReadUInt32LittleEndian(j.AsSpan(8)) != Crc32.Of(main))
            return;

        int at = JournalHeaderSize, applied = 0;
        string? damage = null;
        var deleted = new List<string>();
        while (at < j.Length)
        {
            var rest = j.AsSpan(at);
            if (rest.Length < RecordHeaderSize) break; // cut off while appending
            int len = BinaryPrimitives.ReadInt32LittleEndian(rest);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(rest[4..]);
            if (len == 0 && crc == 0 && !rest.ContainsAnyExcept((byte)0)) break; // space the system gave but never filled
            if (len <= 0 || len > rest.Length - RecordHeaderSize)
            {
                if (len > 0) break; // cut off while appending
                damage = "a record has a bad length";
                break;
            }
            var payload = rest.Slice(RecordHeaderSize, len);
            if (Crc32.Of(payload) != crc) { damage = "a record does not match its checksum"; break; }
            deleted.Clear();
            if (!PrefsFileFormat.TryParse(payload, out var ints, out var floats, out var strings, deleted, out var error))
            { damage = error; break; }
            foreach (var k in deleted) { this.ints.Remove(k); this.floats.Remove(k); this.strings.Remove(k); utf8Strings.Remove(k); }
            foreach (var (k, v) in ints) { this.floats.Remove(k); this.strings.Remove(k); utf8Strings.Remove(k); this.ints[k] = v; }
            foreach (var (k, v) in floats) { this.ints.Remove(k); this.strings.Remove(k); utf8Strings.Remove(k); this.floats[k] = v; }
            foreach (var (k, v) in strings) { this.ints.Remove(k); this.floats.Remove(k); utf8Strings.Remove(k); this.strings[k] = v; }
            applied++;
            at += RecordHeaderSize + len;
        }
        if (damage is not null)
            log.Warning($"preferences: the change journal is damaged after {applied} record(s) ({damage}); kept the changes before it");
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

    // ---- writing ----

    protected override bool Persist(bool waitForDisk)
    {
        PrintReports();
        if (waitForDisk)
        {
            WaitForWrites();
            _encoder.WriteFile(ints, floats, strings, utf8Strings);
            bool ok;
            int reports;
            lock (_gate) reports = _reports.Count;
            _needFullWrite = false; // set again if this write fails
            lock (_diskGate) ok = WriteFull(_encoder.Written);
            _recordsSinceFull = 0;
            _journalLength = JournalHeaderSize;
            bool told;
            lock (_gate) told = _reports.Count > reports;
            PrintReports();
            // the game hands control away after this write (pause, quit): a failure here is where progress is lost
            if (!ok && !told) log.Warning($"preferences: progress could not be saved ({_lastFailure}); what changed since the last good write is lost when the game ends");
            return ok;
        }

        bool full = _needFullWrite || !_mainIsGood || clearedSinceWrite
            || _recordsSinceFull >= FoldAfterRecords || _journalLength >= FoldAfterBytes;
        if (full)
        {
            _encoder.WriteFile(ints, floats, strings, utf8Strings);
            _needFullWrite = false; // the writer sets it again if this write fails
            _recordsSinceFull = 0;
            _journalLength = JournalHeaderSize;
        }
        else
        {
            _encoder.WriteChanges(changedKeys, ints, floats, strings, utf8Strings);
            Frame(_encoder.Written);
            _recordsSinceFull++;
            _journalLength += _record.WrittenCount;
        }

        if (!_background)
        {
            bool ok;
            lock (_diskGate) ok = full ? WriteFull(_encoder.Written) : Append(_record.WrittenSpan);
            PrintReports();
            return ok;
        }

        lock (_gate)
        {
            if (full)
            {
                // a full file holds every earlier record
                _pendingFull.ResetWrittenCount();
                _pendingFull.Write(_encoder.Written);
                _pendingRecords.ResetWrittenCount();
                _fullPending = true;
            }
            else
            {
                _pendingRecords.Write(_record.WrittenSpan);
            }
            if (!_writerRunning)
            {
                _writerRunning = true;
                _writer = Task.Run(WriterLoop);
            }
        }
        return true;
    }

    /// <summary>Puts a record's header before its payload in <see cref="_record"/>.</summary>
    private void Frame(ReadOnlySpan<byte> payload)
    {
        _record.ResetWrittenCount();
        var head = _record.GetSpan(RecordHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(head, payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[4..], Crc32.Of(payload));
        _record.Advance(RecordHeaderSize);
        _record.Write(payload);
    }

    private void WriterLoop()
    {
        while (true)
        {
            bool full;
            lock (_gate)
            {
                full = _fullPending;
                if (!full && _pendingRecords.WrittenCount == 0)
                {
                    _writerRunning = false;
                    return;
                }
                _fullPending = false;
                (_pendingFull, _takenFull) = (_takenFull, _pendingFull);
                (_pendingRecords, _takenRecords) = (_takenRecords, _pendingRecords);
                _pendingFull.ResetWrittenCount();
                _pendingRecords.ResetWrittenCount();
            }
            try
            {
                lock (_diskGate)
                {
                    bool ok = !full || WriteFull(_takenFull.WrittenSpan);
                    if (ok && _takenRecords.WrittenCount > 0) Append(_takenRecords.WrittenSpan);
                }
            }
            catch (Exception e) // never lose the writer
            {
                _needFullWrite = true;
                Failed($"could not write {MainPath} ({e.Message})");
            }
        }
    }

    /// <summary>One atomic full write and a new journal after it; false if the file could not be replaced.</summary>
    private bool WriteFull(ReadOnlySpan<byte> bytes)
    {
        CloseJournal();
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (_mainIsGood && File.Exists(MainPath)) KeepAsBackup();
            File.Move(TempPath, MainPath, overwrite: true);
            _mainIsGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _needFullWrite = true;
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Failed($"could not write {MainPath} ({e.Message})");
            return false;
        }

        // the journal now continues this file; if it cannot be started, the next write is a full one again
        try
        {
            var head = new byte[JournalHeaderSize];
            JournalMagic.CopyTo(head);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), bytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(8), Crc32.Of(bytes));
            _journal = new FileStream(JournalPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
            _journal.Write(head);
            _journal.Flush(flushToDisk: true);
            SyncFolder(); // the renamed file and the new journal's name reach the disk too, not only their bytes
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseJournal();
            _needFullWrite = true;
            Failed($"could not start the change journal {JournalPath} ({e.Message})");
            return true; // the file itself holds everything
        }
        Recovered();
        return true;
    }

    /// <summary>Appends framed records to the journal and flushes them to the disk.</summary>
    private bool Append(ReadOnlySpan<byte> records)
    {
        if (_journal is null || _needFullWrite)
        {
            _needFullWrite = true;
            return false;
        }
        try
        {
            _journal.Write(records);
            _journal.Flush(flushToDisk: true);
            Recovered();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // what reached the journal may end in half a record; a full write replaces it
            CloseJournal();
            _needFullWrite = true;
            Failed($"could not append to {JournalPath} ({e.Message})");
            return false;
        }
    }

    private void CloseJournal()
    {
        try { _journal?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _journal = null;
    }

    private void Failed(string what)
    {
        bool report = !_writeFailing || what != _lastFailure;
        _writeFailing = true;
        _lastFailure = what;
        if (report) Report(true, $"preferences: {what}; changes are kept in memory and written again when the disk allows");
    }

    private void Recovered()
    {
        if (!_writeFailing) return;
        _writeFailing = false;
        _lastFailure = null;
        Report(false, $"preferences: writing {MainPath} works again; progress is saved");
    }

    /// <summary>
    /// Gives the current main file the backup's name. A hard link costs no space and no writing; where there are none
    /// the file is copied, which needs its size free once more.
    /// </summary>
    private void KeepAsBackup()
    {
        var bakTemp = BackupPath + ".tmp";
        if (File.Exists(bakTemp)) File.Delete(bakTemp);
        if (!HardLink(MainPath, bakTemp)) File.Copy(MainPath, bakTemp, overwrite: true);
        File.Move(bakTemp, BackupPath, overwrite: true);
    }

    private static bool _noHardLinks = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    private static bool HardLink(string existing, string link)
    {
        if (_noHardLinks) return false;
        try { return NativeLink(existing, link) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noHardLinks = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int NativeLink(string existing, string link);

    /// <summary>Flushes the folder's entries (names made or replaced) to the disk where the system allows it.</summary>
    private void SyncFolder()
    {
        if (_noHardLinks) return; // the same systems: elsewhere a rename is made durable by the system itself
        try
        {
            int fd = NativeOpen(Folder, 0); // read-only
            if (fd < 0) return;
            NativeFsync(fd);
            NativeClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int NativeOpen(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);
}

/// <summary>CRC-32 (the polynomial of zip and PNG) of the journal's records.</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
