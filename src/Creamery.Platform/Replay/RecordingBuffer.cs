namespace Creamery.Platform;

/// <summary>
/// The bytes of a recording's records in chunks that are kept whole: a record never spans two chunks, so when a
/// ring drops its oldest chunk the rest still starts at a record. With a chunk limit it is a ring of the last
/// chunks (arrays reused, nothing allocated once it is full); without one it grows a chunk at a time.
/// </summary>
public sealed class RecordingBuffer
{
    public const int DefaultChunkSize = 64 * 1024;

    private sealed class Chunk
    {
        public byte[] bytes;
        public int length;
        public int firstFrame;
        public Chunk(int size) => bytes = new byte[size];
    }

    private readonly int _chunkSize;
    private readonly int _maxChunks;
    private readonly List<Chunk> _chunks = new();
    private int _first; // index of the oldest chunk when the ring is full

    /// <param name="maxChunks">0 keeps everything; otherwise only the newest this many chunks.</param>
    public RecordingBuffer(int maxChunks = 0, int chunkSize = DefaultChunkSize)
    {
        if (chunkSize < 256) throw new ArgumentOutOfRangeException(nameof(chunkSize));
        _chunkSize = chunkSize;
        _maxChunks = maxChunks;
    }

    /// <summary>True once the ring has dropped its oldest part.</summary>
    public bool Dropped { get; private set; }

    /// <summary>Bytes held now.</summary>
    public long Length
    {
        get
        {
            long n = 0;
            foreach (var c in _chunks) n += c.length;
            return n;
        }
    }

    /// <summary>The first frame of the oldest record held.</summary>
    public int FirstFrame => _chunks.Count == 0 ? 0 : _chunks[_first].firstFrame;

    /// <summary>Appends one whole record that belongs to <paramref name="frame"/>.</summary>
    public void Append(ReadOnlySpan<byte> record, int frame)
    {
        var c = Current();
        if (c is null || c.length + record.Length > c.bytes.Length) c = NextChunk(record.Length, frame);
        record.CopyTo(c.bytes.AsSpan(c.length));
        c.length += record.Length;
    }

    private Chunk? Current()
    {
        if (_chunks.Count == 0) return null;
        int last = _maxChunks > 0 && _chunks.Count == _maxChunks ? (_first + _maxChunks - 1) % _maxChunks : _chunks.Count - 1;
        return _chunks[last];
    }

    private Chunk NextChunk(int need, int frame)
    {
        Chunk c;
        if (_maxChunks > 0 && _chunks.Count == _maxChunks)
        {
            c = _chunks[_first];
            _first = (_first + 1) % _maxChunks;
            Dropped = true;
            if (c.bytes.Length < need) c.bytes = new byte[need];
        }
        else
        {
            c = new Chunk(Math.Max(_chunkSize, need));
            _chunks.Add(c);
        }
        c.length = 0;
        c.firstFrame = frame;
        return c;
    }

    /// <summary>Writes every held byte, oldest first.</summary>
    public void CopyTo(Stream to)
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[(_first + i) % _chunks.Count];
            to.Write(c.bytes, 0, c.length);
        }
    }

    public void Clear()
    {
        _chunks.Clear();
        _first = 0;
        Dropped = false;
    }
}
