/*
 * Writes a recording to a stream and reads it back into a SessionRecording. Writing gathers header
 * fields, part names, records, end mark and frame count in memory, appends a checksum of them, and
 * compresses the result behind eight plain bytes. Reading undoes this in reverse: mark and
 * version, unpacking, checksum, and only then Parse, which walks the body with a RecordReader.
 * WriteRaw and Parse must list the fields in the same order, since nothing in the body labels
 * them. A SessionRecording keeps its record bytes beside the decoded lists, so it can be written
 * again without encoding them anew.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Creamery.Platform;

/// <summary>
/// The recording file: a magic and version, then one deflate-compressed body holding the header, the records and
/// an end mark with the frame count and a checksum of the body (see docs/recording-format.md).
/// </summary>
public static class RecordingFile
{
    public const string Extension = ".crrec";
    /// <summary>
    /// Read accepts this exact number and no other, so a change to the layout needs a new one, and
    /// files with the old number are then refused.
    /// </summary>
    public const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "CRRC"u8;

    /// <summary>
    /// Part names are stored in index order. GetBuffer avoids a copy but may be longer than what
    /// was written, hence the cut to Length.
    /// </summary>
    internal static void Write(Stream to, SessionHeader header, StateHash hash, RecordingBuffer records, int frames)
    {
        var names = new string[hash.Count];
        for (int i = 0; i < names.Length; i++) names[i] = hash.NameOf(i);
        var body = new MemoryStream();
        records.CopyTo(body);
        WriteRaw(to, header, names, body.GetBuffer().AsSpan(0, (int)body.Length), frames);
    }

    internal static void WriteRaw(Stream to, SessionHeader header, string[] partNames, ReadOnlySpan<byte> records, int frames)
    {
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        Varint(w, (uint)header.Options.Count);
        foreach (var (k, v) in header.Options) { Text(w, k); Text(w, v); }
        w.Write(header.Seed);
        w.Write((ushort)header.ScreenWidth);
        w.Write((ushort)header.ScreenHeight);
        Varint(w, (uint)header.StartFrame);
        Varint(w, (uint)header.HashInterval);
        Blob(w, header.Prefs);
        Blob(w, header.PrefsBackup);
        Blob(w, header.PrefsJournal);
        Varint(w, (uint)partNames.Length);
        foreach (var n in partNames) Text(w, n);
        w.Write(records);
        w.Write(RecordCodec.EndTag);
        Varint(w, (uint)frames);
        w.Flush();
        // Taken before the sum itself is written, so it covers everything from the options to the
        // frame count but not its own eight bytes, which Read cuts off before comparing.
        ulong sum = StateHash.Bytes(body.GetBuffer().AsSpan(0, (int)body.Length));
        w.Write(sum);
        w.Flush();

        to.Write(Magic);
        Span<byte> ver = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(ver, Version);
        // Two zero bytes fill the plain part up to eight bytes, the offset at which Read starts
        // unpacking.
        BinaryPrimitives.WriteUInt16LittleEndian(ver[2..], 0);
        to.Write(ver);
        // Disposing the compressor at the end of the method writes out its last block; the stream
        // beneath stays open because it belongs to the caller.
        using var z = new DeflateStream(to, CompressionLevel.Optimal, leaveOpen: true);
        z.Write(body.GetBuffer(), 0, (int)body.Length);
    }

    private static void Varint(BinaryWriter w, uint v)
    {
        Span<byte> b = stackalloc byte[5];
        w.Write(b[..RecordCodec.WriteVarint(b, v)]);
    }

    private static void Text(BinaryWriter w, string s)
    {
        // The length counts UTF-8 bytes, not characters: "é" is stored with length 2.
        var bytes = System.Text.Encoding.UTF8.GetBytes(s);
        Varint(w, (uint)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// Stores the length plus one, so that 0 can mean null and 1 an empty array; three bytes are
    /// stored as 4 and then the bytes. ReadBlob takes the one off again.
    /// </summary>
    private static void Blob(BinaryWriter w, byte[]? b)
    {
        if (b is null) { Varint(w, 0); return; }
        Varint(w, (uint)b.Length + 1);
        w.Write(b);
    }

    /// <summary>Reads a recording; a file that is not one, is of another version or is damaged throws <see cref="InvalidDataException"/> saying which.</summary>
    public static SessionRecording Read(string path)
    {
        byte[] all;
        // Both kinds of failure become the exception type used for damaged files, with the cause
        // kept inside, so a caller can handle them alike.
        try { all = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path} cannot be read: {e.Message}", e);
        }
        return Read(all, path);
    }

    public static SessionRecording Read(byte[] file, string name = "recording")
    {
        // The length is tested first because the version and the compressed body are then taken
        // from fixed offsets within these eight bytes and after them.
        if (file.Length < 8 || !file.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException($"{name} is not a recording (no \"CRRC\" mark at its start)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version != Version)
            throw new InvalidDataException($"{name} is a recording of format version {version}; this build reads version {Version}");
        byte[] body;
        try
        {
            using var z = new DeflateStream(new MemoryStream(file, 8, file.Length - 8), CompressionMode.Decompress);
            var m = new MemoryStream();
            z.CopyTo(m);
            body = m.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{name} is damaged: its compressed body does not unpack ({e.Message})", e);
        }
        // Eight bytes of checksum and at least one of content; anything shorter would make the
        // slices below start before the array.
        if (body.Length < 9) throw new InvalidDataException($"{name} is damaged: it is cut short");
        ulong want = BinaryPrimitives.ReadUInt64LittleEndian(body.AsSpan(body.Length - 8));
        if (StateHash.Bytes(body.AsSpan(0, body.Length - 8)) != want)
            throw new InvalidDataException($"{name} is damaged: its checksum does not match (cut short or altered)");
        // Parse does not know the file's name, so its errors are wrapped here to add it.
        try { return Parse(body.AsSpan(0, body.Length - 8)); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{name} is damaged: {e.Message}", e); }
    }

    /// <summary>
    /// Decodes the header, then records until the end mark. Frame records carry no number: they are
    /// counted up from StartFrame, so the first one after a StartFrame of 100 is frame 101.
    /// </summary>
    private static SessionRecording Parse(ReadOnlySpan<byte> body)
    {
        var r = new RecordReader(body);
        var h = new SessionHeader();
        uint options = r.Varint();
        // Arguments are evaluated left to right, so the key is read before its value, as WriteRaw
        // puts them.
        for (uint i = 0; i < options; i++) h.Options.Add(new(r.Text(), r.Text()));
        h.Seed = r.Int32();
        h.ScreenWidth = r.UInt16();
        h.ScreenHeight = r.UInt16();
        h.StartFrame = (int)r.Varint();
        h.HashInterval = (int)r.Varint();
        if (h.HashInterval <= 0) throw new InvalidDataException("its hash interval is 0");
        h.Prefs = ReadBlob(ref r);
        h.PrefsBackup = ReadBlob(ref r);
        h.PrefsJournal = ReadBlob(ref r);
        var parts = new string[r.Varint()];
        for (int i = 0; i < parts.Length; i++) parts[i] = r.Text();
        int recordsStart = r.Position;

        var rec = new SessionRecording(h, parts);
        int frame = h.StartFrame;
        // Carried from frame to frame: a record without the time step flag repeats the last one
        // read. NaN means none has been read yet.
        float dt = float.NaN;
        while (true)
        {
            int at = r.Position;
            byte tag = r.Byte();
            if (tag == RecordCodec.EndTag)
            {
                // Stops short of the end tag, because WriteRaw adds its own when the recording is
                // written again.
                rec.Records = body.Slice(recordsStart, at - recordsStart).ToArray();
                int frames = (int)r.Varint();
                // The stored count includes StartFrame: 50 frame records after a StartFrame of 100
                // must end with 150.
                if (frames != frame) throw new InvalidDataException($"its end says {frames} frames but it holds {frame}");
                if (!r.AtEnd) throw new InvalidDataException("bytes follow its end");
                rec.FrameCount = frames;
                return rec;
            }
            if (tag == RecordCodec.HashTag)
            {
                int f = (int)r.Varint();
                int n = r.Byte();
                if (n != parts.Length) throw new InvalidDataException($"the hash at frame {f} has {n} parts, not {parts.Length}");
                var v = new ulong[n];
                for (int i = 0; i < n; i++) v[i] = r.UInt64();
                rec.Hashes[f] = v;
                continue;
            }
            if (tag == RecordCodec.TrailingPausesTag)
            {
                int n = r.Byte();
                for (int i = 0; i < n; i++) rec.TrailingPauses.Add(r.Byte() != 0);
                continue;
            }
            if ((tag & RecordCodec.FrameMask) != RecordCodec.FrameTag) throw new InvalidDataException($"unknown record {tag:X2} at byte {at}");
            frame++;
            var fr = new SessionRecording.Frame();
            if ((tag & RecordCodec.FrameDt) != 0) dt = r.Single();
            // Written as a negated range so that NaN fails it too. NaN is let through only when
            // StartFrame is above 0, where the step may have been set in a frame no longer held; a
            // whole recording must give a step in its first frame.
            if (!(dt >= 0f && dt <= 10f) && !(float.IsNaN(dt) && h.StartFrame > 0))
                throw new InvalidDataException($"frame {frame} has a time step of {dt}");
            fr.dt = dt;
            if ((tag & RecordCodec.FrameScreen) != 0) { fr.screenWidth = r.UInt16(); fr.screenHeight = r.UInt16(); }
            fr.pauseStart = rec.Pauses.Count;
            if ((tag & RecordCodec.FramePauses) != 0)
            {
                int n = r.Byte();
                for (int i = 0; i < n; i++) rec.Pauses.Add(r.Byte() != 0);
            }
            fr.pauseCount = rec.Pauses.Count - fr.pauseStart;
            fr.eventStart = rec.Events.Count;
            if ((tag & RecordCodec.FrameEvents) != 0)
            {
                uint n = r.Varint();
                // An event takes at least one byte, so a count above the bytes left cannot be true
                // and is refused before the loop.
                if (n > r.Remaining) throw new InvalidDataException($"frame {frame} claims {n} events");
                for (uint i = 0; i < n; i++) rec.Events.Add(r.Event());
            }
            fr.eventCount = rec.Events.Count - fr.eventStart;
            rec.Frames.Add(fr);
        }
    }

    private static byte[]? ReadBlob(ref RecordReader r)
    {
        uint n = r.Varint();
        if (n == 0) return null;
        // Checked while still unsigned, so the cast to int below cannot overflow.
        if (n - 1 > r.Remaining) throw new InvalidDataException("a stored file is longer than the recording");
        return r.Bytes((int)(n - 1));
    }
}

/// <summary>A recording read back: its header, its frames with their input, and its state hashes by frame.</summary>
public sealed class SessionRecording
{
    /// <summary>
    /// Events and pauses lie in the recording's shared lists; a frame holds only a start and a
    /// count into each, and a count of 0 means it had none.
    /// </summary>
    public struct Frame
    {
        public float dt;
        /// <summary>0 when the screen kept its size.</summary>
        public int screenWidth, screenHeight;
        public int eventStart, eventCount;
        public int pauseStart, pauseCount;
    }

    public readonly SessionHeader Header;
    public readonly string[] HashParts;
    public readonly List<Frame> Frames = new();
    public readonly List<InputEvent> Events = new();
    public readonly List<bool> Pauses = new();
    /// <summary>Pause calls after the last frame, before the session quit.</summary>
    public readonly List<bool> TrailingPauses = new();
    /// <summary>
    /// Keyed by frame number; each array has one value per entry of HashParts, in the same order.
    /// </summary>
    public readonly Dictionary<int, ulong[]> Hashes = new();
    public int FrameCount;
    /// <summary>
    /// The encoded records as read, without the end mark. Write copies these bytes, so changes to
    /// Frames, Events or Pauses do not reach the file, while changes to the header do.
    /// </summary>
    internal byte[] Records = Array.Empty<byte>();

    internal SessionRecording(SessionHeader header, string[] parts)
    {
        Header = header;
        HashParts = parts;
    }

    /// <summary>Whether it holds the session from its very first frame, so that it can be replayed.</summary>
    public bool IsWhole => Header.StartFrame == 0;

    /// <summary>Writes it again, with its header as it is now (a test changes a setting this way).</summary>
    public void Write(string path)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        RecordingFile.WriteRaw(f, Header, HashParts, Records, FrameCount);
    }
}
