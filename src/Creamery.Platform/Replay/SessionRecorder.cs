using System.Buffers.Binary;

namespace Creamery.Platform;

/// <summary>
/// Records a world's session as it runs: per frame the time step, the screen size when it changes, pause and
/// resume calls, and every input event the frame applied; every <see cref="SessionHeader.HashInterval"/> frames a
/// <see cref="StateHash"/>. Attach it to the world before the first frame and call <see cref="Begin"/> once the
/// scene is loaded. Records go into a <see cref="RecordingBuffer"/> (a ring of the last minutes, or everything);
/// nothing is allocated per frame.
/// </summary>
public sealed class SessionRecorder
{
    public const int DefaultHashInterval = 180;

    public readonly SessionHeader Header;
    public readonly StateHash Hash;
    public readonly RecordingBuffer Buffer;

    private byte[] _scratch = new byte[256];
    private readonly ulong[] _parts;
    private readonly bool[] _pauses = new bool[16];
    private int _pauseCount;
    private float _lastDt = float.NaN;
    private int _lastW = -1, _lastH = -1;
    private int _frame;
    private int _lastHashFrame = -1;
    private bool _begun;

    public SessionRecorder(SessionHeader header, StateHash hash, RecordingBuffer buffer)
    {
        Header = header;
        Hash = hash;
        Buffer = buffer;
        _parts = new ulong[hash.Count];
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frame;

    /// <summary>Hooks into the world and keeps the hash of the state before the first frame.</summary>
    public void Begin(World world)
    {
        world.Recorder = this;
        Header.ScreenWidth = world.Input.screenWidth;
        Header.ScreenHeight = world.Input.screenHeight;
        _lastW = Header.ScreenWidth;
        _lastH = Header.ScreenHeight;
        _begun = true;
        WriteHash(world);
    }

    internal void OnPause(bool paused)
    {
        if (!_begun) return;
        if (_pauseCount == _pauses.Length) return; // more toggles than this between two frames cannot matter
        _pauses[_pauseCount++] = paused;
    }

    /// <summary>Called by the world once its frame's input is applied.</summary>
    internal void OnFrameInput(World world, float dt)
    {
        if (!_begun) return;
        _frame++;
        var input = world.Input;
        var events = input.FrameEvents;
        int need = 1 + 4 + 4 + 1 + _pauseCount + 5 + events.Length * RecordCodec.MaxEventBytes;
        if (_scratch.Length < need) _scratch = new byte[Math.Max(need, _scratch.Length * 2)];
        var b = _scratch.AsSpan();
        int n = 1;
        byte tag = RecordCodec.FrameTag;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_lastDt))
        {
            tag |= RecordCodec.FrameDt;
            BinaryPrimitives.WriteSingleLittleEndian(b[n..], dt);
            n += 4;
            _lastDt = dt;
        }
        if (input.screenWidth != _lastW || input.screenHeight != _lastH)
        {
            tag |= RecordCodec.FrameScreen;
            BinaryPrimitives.WriteUInt16LittleEndian(b[n..], (ushort)input.screenWidth);
            BinaryPrimitives.WriteUInt16LittleEndian(b[(n + 2)..], (ushort)input.screenHeight);
            n += 4;
            _lastW = input.screenWidth;
            _lastH = input.screenHeight;
        }
        if (_pauseCount > 0)
        {
            tag |= RecordCodec.FramePauses;
            b[n++] = (byte)_pauseCount;
            for (int i = 0; i < _pauseCount; i++) b[n++] = _pauses[i] ? (byte)1 : (byte)0;
            _pauseCount = 0;
        }
        if (events.Length > 0)
        {
            tag |= RecordCodec.FrameEvents;
            n += RecordCodec.WriteVarint(b[n..], (uint)events.Length);
            for (int i = 0; i < events.Length; i++) n += RecordCodec.WriteEvent(b[n..], events[i]);
        }
        b[0] = tag;
        Buffer.Append(b[..n], _frame);
    }

    /// <summary>Called by the world at the very end of its frame.</summary>
    internal void OnFrameEnd(World world)
    {
        if (!_begun || _frame % Header.HashInterval != 0) return;
        WriteHash(world);
    }

    /// <summary>Called by the world before its quit sequence: the state of the last frame is hashed too.</summary>
    internal void OnQuit(World world)
    {
        if (!_begun) return;
        if (_pauseCount > 0)
        {
            // the pause before quitting (the menu's Quit) writes the save tree: keep it, so the last hash holds
            var b = _scratch.AsSpan();
            b[0] = RecordCodec.TrailingPausesTag;
            b[1] = (byte)_pauseCount;
            for (int i = 0; i < _pauseCount; i++) b[2 + i] = _pauses[i] ? (byte)1 : (byte)0;
            Buffer.Append(b[..(2 + _pauseCount)], _frame);
            _pauseCount = 0;
            WriteHash(world);
            return;
        }
        if (_lastHashFrame != _frame) WriteHash(world);
    }

    private void WriteHash(World world)
    {
        _lastHashFrame = _frame;
        Hash.Take(world, _parts);
        var b = _scratch.AsSpan();
        int n = 0;
        b[n++] = RecordCodec.HashTag;
        n += RecordCodec.WriteVarint(b[n..], (uint)_frame);
        b[n++] = (byte)_parts.Length;
        for (int i = 0; i < _parts.Length; i++) { BinaryPrimitives.WriteUInt64LittleEndian(b[n..], _parts[i]); n += 8; }
        Buffer.Append(b[..n], _frame);
    }

    /// <summary>
    /// Keeps the recording in <paramref name="dataDir"/>/recordings when the session met a fault: an unhandled
    /// exception (<paramref name="crash"/>) or an error in the world's log. The path written, or null when there was
    /// nothing to keep.
    /// </summary>
    public string? KeepIfFaulted(World world, string dataDir, Exception? crash, DateTime now)
    {
        if (crash is null && world.Log.Count(LogLevel.Error) == 0) return null;
        var stamp = now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDir, "recordings", $"session-{stamp}{RecordingFile.Extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dataDir, "recordings", $"session-{stamp}-{n}{RecordingFile.Extension}");
        Save(path);
        return path;
    }

    /// <summary>Writes the recording so far to a file (through a temporary file, so a good one is never half written).</summary>
    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var header = Header.Clone();
        header.StartFrame = Buffer.Dropped ? Buffer.FirstFrame : 0;
        string tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RecordingFile.Write(f, header, Hash, Buffer, _frame);
            f.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
