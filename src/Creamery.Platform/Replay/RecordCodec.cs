/*
 * Turns numbers and input events into the compact bytes of a recording and reads them back. The
 * static writers fill a span that the caller has sized and return the bytes used, while the reader
 * moves a cursor forward past each value it takes. The bytes carry no field names or types, so
 * values must be read in the order they were written. WriteEvent and Event must therefore agree on
 * which kinds carry a code and floats.
 */
using System.Buffers.Binary;

namespace Creamery.Platform;

/// <summary>The byte encoding of a recording's records (see docs/recording-format.md).</summary>
internal static class RecordCodec
{
    /// <summary>
    /// The high four bits say it is a frame and the low four are flags for what follows: 0x49 &amp;
    /// FrameMask gives 0x40, a frame with a time step (0x01) and events (0x08).
    /// </summary>
    public const byte FrameTag = 0x40;
    public const byte FrameDt = 0x01;
    public const byte FrameScreen = 0x02;
    public const byte FramePauses = 0x04;
    public const byte FrameEvents = 0x08;
    public const byte FrameMask = 0xF0;
    public const byte HashTag = 0x80;
    public const byte TrailingPausesTag = 0x90;
    public const byte EndTag = 0xFF;

    /// <summary>Kind, code and two floats.</summary>
    public const int MaxEventBytes = 10;

    /// <summary>
    /// Stores seven bits a byte, lowest first, with the high bit set on all but the last: 300
    /// becomes AC 02. The largest uint takes five bytes, so the span needs that much room.
    /// </summary>
    public static int WriteVarint(Span<byte> b, uint v)
    {
        int n = 0;
        while (v >= 0x80) { b[n++] = (byte)(v | 0x80); v >>= 7; }
        b[n++] = (byte)v;
        return n;
    }

    public static int WriteEvent(Span<byte> b, in InputEvent e)
    {
        b[0] = (byte)e.kind;
        int n = 1;
        if (e.kind is not InputEventKind.PointerMove and not InputEventKind.PointerPress and not InputEventKind.PointerRelease and not InputEventKind.Scroll)
            b[n++] = e.code;
        if (e.HasPosition || e.HasValue)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b[n..], e.x);
            n += 4;
        }
        if (e.HasPosition)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b[n..], e.y);
            n += 4;
        }
        return n;
    }
}

/// <summary>Reads the bytes of a recording, failing with <see cref="InvalidDataException"/> on anything out of place.</summary>
internal ref struct RecordReader
{
    private readonly ReadOnlySpan<byte> _b;
    public int Position;

    public RecordReader(ReadOnlySpan<byte> bytes)
    {
        _b = bytes;
        Position = 0;
    }

    public bool AtEnd => Position >= _b.Length;
    public int Remaining => _b.Length - Position;

    /// <summary>
    /// Runs before the cursor moves, so the position in the message is where the value that did not
    /// fit begins.
    /// </summary>
    private void Need(int n)
    {
        if (Position + n > _b.Length) throw new InvalidDataException($"it ends early (byte {Position} of {_b.Length})");
    }

    public byte Byte() { Need(1); return _b[Position++]; }

    public uint Varint()
    {
        uint v = 0;
        // Shifts run 0, 7, 14, 21, 28, so a fifth byte that still has its high bit set is refused.
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte x = Byte();
            v |= (uint)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
        throw new InvalidDataException($"a number at byte {Position} is malformed");
    }

    public float Single() { Need(4); var v = BinaryPrimitives.ReadSingleLittleEndian(_b[Position..]); Position += 4; return v; }
    public ushort UInt16() { Need(2); var v = BinaryPrimitives.ReadUInt16LittleEndian(_b[Position..]); Position += 2; return v; }
    public int Int32() { Need(4); var v = BinaryPrimitives.ReadInt32LittleEndian(_b[Position..]); Position += 4; return v; }
    public ulong UInt64() { Need(8); var v = BinaryPrimitives.ReadUInt64LittleEndian(_b[Position..]); Position += 8; return v; }

    public byte[] Bytes(int n) { Need(n); var a = _b.Slice(Position, n).ToArray(); Position += n; return a; }

    public string Text()
    {
        int n = (int)Varint();
        Need(n);
        var s = System.Text.Encoding.UTF8.GetString(_b.Slice(Position, n));
        Position += n;
        return s;
    }

    public InputEvent Event()
    {
        var kind = (InputEventKind)Byte();
        // The kind decides how many bytes follow, so an unknown one must stop the read here. The
        // test is a range, which a kind added beyond PadUp would fail.
        if (kind is < InputEventKind.PointerMove or > InputEventKind.PadUp) throw new InvalidDataException($"unknown input event kind {(byte)kind} at byte {Position - 1}");
        byte code = 0;
        if (kind is not InputEventKind.PointerMove and not InputEventKind.PointerPress and not InputEventKind.PointerRelease and not InputEventKind.Scroll)
            code = Byte();
        float x = 0, y = 0;
        bool pos = kind is InputEventKind.PointerMove or InputEventKind.PointerPress or InputEventKind.PointerRelease;
        if (pos || kind is InputEventKind.Scroll or InputEventKind.PadAxisMove) x = Single();
        if (pos) y = Single();
        return new InputEvent(kind, code, x, y);
    }
}
