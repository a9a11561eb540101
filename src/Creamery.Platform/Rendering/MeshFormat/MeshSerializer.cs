using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Creamery.Platform;

/// <summary>
/// Reads and writes meshes in a compact chunked byte format: a header (magic "Mesh", vertex count, submesh count,
/// positions), then chunks of one id byte and a payload whose layout the id fixes, ending with an End chunk.
/// Numbers are little-endian; chunks carry no lengths, so every payload layout is known to the reader.
/// </summary>
/// <remarks>
/// Writer rules: a per-vertex chunk is written when its array has exactly one entry per vertex; a UV channel is
/// written 2 floats wide unless some z is non-zero (3) or some w is non-zero (4); a submesh chunk is written for
/// every submesh with indices, with 1-byte indices up to index 255, 2-byte below 65536, 4-byte above.
/// Matrices are written element (row, column) in the column-vector convention, m00, m01, … m33, that is the
/// platform's row-vector matrices column by column.
/// </remarks>
public static class MeshSerializer
{
    /// <summary>The bytes 4D 65 73 68 ("Mesh") read as a little-endian uint32.</summary>
    public const uint Magic = 1752393037;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // ---- writing ----

    public static byte[] Serialize(Mesh mesh)
    {
        var w = new ByteWriter(64 + mesh.vertexCount * 40);
        Write(mesh, w);
        return w.ToArray();
    }

    private static void Write(Mesh mesh, ByteWriter w)
    {
        int v = mesh.vertexCount;
        w.UInt32(Magic);
        w.Int32(v);
        w.Int32(mesh.subMeshCount);
        foreach (var p in mesh.vertices) w.Vector3(p);

        if (!string.IsNullOrEmpty(mesh.name))
        {
            w.Byte((byte)MeshChunk.Name);
            w.Text(mesh.name);
        }
        if (mesh.normals.Length == v)
        {
            w.Byte((byte)MeshChunk.Normals);
            foreach (var n in mesh.normals) w.Vector3(n);
        }
        if (mesh.tangents.Length == v)
        {
            w.Byte((byte)MeshChunk.Tangents);
            foreach (var t in mesh.tangents) w.Vector4(t);
        }
        if (mesh.colors.Length == v)
        {
            w.Byte((byte)MeshChunk.Colors);
            foreach (var c in mesh.colors)
            {
                w.Byte(ToByte(c.r)); w.Byte(ToByte(c.g)); w.Byte(ToByte(c.b)); w.Byte(ToByte(c.a));
            }
        }
        if (mesh.boneWeights.Length == v)
        {
            w.Byte((byte)MeshChunk.BoneWeights);
            foreach (var b in mesh.boneWeights)
            {
                w.Int32(b.boneIndex0); w.Float(b.weight0);
                w.Int32(b.boneIndex1); w.Float(b.weight1);
                w.Int32(b.boneIndex2); w.Float(b.weight2);
                w.Int32(b.boneIndex3); w.Float(b.weight3);
            }
        }
        for (int channel = 0; channel < 4; channel++)
        {
            var uvs = mesh.GetUVs(channel);
            if (uvs.Length != v) continue;
            int width = UVWidth(uvs);
            w.Byte((byte)((int)MeshChunk.UV0 + channel));
            w.Byte((byte)width);
            foreach (var uv in uvs)
            {
                w.Float(uv.X); w.Float(uv.Y);
                if (width >= 3) w.Float(uv.Z);
                if (width == 4) w.Float(uv.W);
            }
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            if (indices.Length == 0) continue;
            int size = IndexSize(indices);
            w.Byte((byte)MeshChunk.Submesh);
            w.Byte((byte)mesh.GetTopology(s));
            w.Int32(indices.Length);
            w.Byte((byte)size);
            foreach (int i in indices)
            {
                if (size == 1) w.Byte((byte)i);
                else if (size == 2) w.UInt16((ushort)i);
                else w.Int32(i);
            }
        }
        if (mesh.bindposes.Length > 0)
        {
            w.Byte((byte)MeshChunk.Bindposes);
            w.Int32(mesh.bindposes.Length);
            foreach (var m in mesh.bindposes)
            {
                w.Float(m.M11); w.Float(m.M21); w.Float(m.M31); w.Float(m.M41);
                w.Float(m.M12); w.Float(m.M22); w.Float(m.M32); w.Float(m.M42);
                w.Float(m.M13); w.Float(m.M23); w.Float(m.M33); w.Float(m.M43);
                w.Float(m.M14); w.Float(m.M24); w.Float(m.M34); w.Float(m.M44);
            }
        }
        for (int shape = 0; shape < mesh.blendShapeCount; shape++)
        {
            w.Byte((byte)MeshChunk.BlendShape);
            w.Text(mesh.GetBlendShapeName(shape));
            int frames = mesh.GetBlendShapeFrameCount(shape);
            w.Int32(frames);
            for (int f = 0; f < frames; f++)
            {
                var frame = mesh.GetBlendShapeFrame(shape, f);
                w.Float(frame.weight);
                for (int k = 0; k < v; k++)
                {
                    w.Vector3(frame.deltaVertices[k]);
                    w.Vector3(frame.deltaNormals[k]);
                    w.Vector3(frame.deltaTangents[k]);
                }
            }
        }
        w.Byte((byte)MeshChunk.End);
    }

    /// <summary>The mesh bytes as standard Base64 with padding and no line breaks.</summary>
    public static string ToBase64(Mesh mesh)
    {
        // the bytes are written into this thread's buffer of the last time: only the text is new
        return Convert.ToBase64String(WriteScratch(mesh));
    }

    /// <summary>The mesh bytes written into this thread's buffer, valid until its next use.</summary>
    private static ReadOnlySpan<byte> WriteScratch(Mesh mesh)
    {
        var w = _scratch ??= new ByteWriter(64 + mesh.vertexCount * 40);
        w.Clear();
        Write(mesh, w);
        return w.Written;
    }

    [ThreadStatic] private static ByteWriter? _scratch;
    [ThreadStatic] private static byte[]? _base64;

    /// <summary>
    /// <see cref="ToBase64"/> as UTF-8 in a buffer this thread keeps: valid until the thread's next call, for a
    /// caller that stores it at once (no string is made).
    /// </summary>
    public static ReadOnlySpan<byte> ToBase64Utf8(Mesh mesh)
    {
        var bytes = WriteScratch(mesh);
        int n = System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(bytes.Length);
        if (_base64 is null || _base64.Length < n) _base64 = new byte[Math.Max(n, (_base64?.Length ?? 0) * 2)];
        System.Buffers.Text.Base64.EncodeToUtf8(bytes, _base64, out _, out int written);
        return _base64.AsSpan(0, written);
    }

    /// <summary>2, 3 or 4: the fewest floats per coordinate that keep every non-zero z and w.</summary>
    public static int UVWidth(Vector4[] uvs)
    {
        int width = 2;
        foreach (var uv in uvs)
        {
            if (uv.W != 0f) return 4;
            if (uv.Z != 0f) width = 3;
        }
        return width;
    }

    /// <summary>Bytes per index for the largest index of a submesh.</summary>
    public static int IndexSize(int[] indices)
    {
        int max = 0;
        foreach (int i in indices) if (i > max) max = i;
        return max <= 255 ? 1 : max < 65536 ? 2 : 4;
    }

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    // ---- reading ----

    /// <summary>
    /// Reads a mesh. On success <paramref name="mesh"/> is <paramref name="into"/> (cleared and refilled, blend
    /// shapes included) or a new mesh; on failure it is null, <paramref name="into"/> is left untouched and
    /// <paramref name="error"/> says what was wrong.
    /// </summary>
    public static bool TryDeserialize(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Mesh? mesh, out string error, Mesh? into = null)
    {
        // parse into a scratch mesh first, so that bad input never leaves a given mesh half filled
        var scratch = new Mesh();
        if (!Read(data, scratch, out error)) { mesh = null; return false; }
        if (into is null) { mesh = scratch; return true; }
        Read(data, into, out error);
        mesh = into;
        return true;
    }

    /// <summary>
    /// <see cref="TryFromBase64"/> of text given as UTF-8; false (with nothing read) for anything but plain Base64,
    /// which the caller then hands to <see cref="TryFromBase64"/> as a string for its full reading and message.
    /// </summary>
    public static bool TryFromBase64Utf8(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out Mesh? mesh)
    {
        mesh = null;
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, System.Buffers.Text.Base64.GetMaxDecodedFromUtf8Length(utf8.Length)));
        try
        {
            if (System.Buffers.Text.Base64.DecodeFromUtf8(utf8, bytes, out int consumed, out int length) != System.Buffers.OperationStatus.Done
                || consumed != utf8.Length) return false;
            return TryDeserialize(bytes.AsSpan(0, length), out mesh, out _);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(bytes); }
    }

    /// <summary>Decodes Base64 text and reads the mesh in it; fails with a message on text that is not Base64.</summary>
    public static bool TryFromBase64(string text, [NotNullWhen(true)] out Mesh? mesh, out string error, Mesh? into = null)
    {
        text ??= "";
        // decoded into a pooled buffer: the bytes are read into the mesh and dropped
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, text.Length / 4 * 3 + 3));
        try
        {
            if (!Convert.TryFromBase64String(text, bytes, out int length))
            {
                mesh = null;
                error = "mesh data is not valid Base64 text";
                return false;
            }
            return TryDeserialize(bytes.AsSpan(0, length), out mesh, out error, into);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(bytes); }
    }

    private static bool Read(ReadOnlySpan<byte> data, Mesh mesh, out string error)
    {
        var r = new ByteReader(data);
        if (!r.UInt32(out uint magic) || magic != Magic) { error = "mesh data does not start with the mesh magic 4D 65 73 68"; return false; }
        if (!r.Int32(out int v) || !r.Int32(out int s)) return Truncated(out error, "header");
        if (v < 0 || s < 0) { error = $"mesh data has a negative vertex count {v} or submesh count {s}"; return false; }
        if (!r.Has((long)v * 12)) return Truncated(out error, "vertex positions");
        // every count is bounded by what the bytes after it can hold, so damaged input allocates no more than its size;
        // an empty submesh has no chunk, but a mesh never has more submeshes than the bytes that follow its positions
        if (s > r.Remaining - (long)v * 12) { error = $"mesh data has a submesh count {s} that its {data.Length} bytes cannot hold"; return false; }

        mesh.Clear();
        mesh.ClearBlendShapes();
        mesh.bindposes = Array.Empty<Matrix4x4>();
        mesh.name = "";
        if (v >= 65535) mesh.indexFormat = IndexFormat.UInt32;
        var positions = new Vector3[v];
        for (int i = 0; i < v; i++) r.Vector3(out positions[i]);
        mesh.vertices = positions;
        mesh.subMeshCount = s;

        int submesh = 0;
        while (true)
        {
            if (!r.Byte(out byte id)) return Truncated(out error, "chunk list (no End chunk)");
            switch ((MeshChunk)id)
            {
                case MeshChunk.End:
                    error = "";
                    return true;
                case MeshChunk.Name:
                {
                    if (!r.Text(out var name, out error)) return false;
                    mesh.name = name;
                    break;
                }
                case MeshChunk.Normals:
                {
                    if (!r.Has((long)v * 12)) return Truncated(out error, "normals");
                    var a = new Vector3[v];
                    for (int i = 0; i < v; i++) r.Vector3(out a[i]);
                    mesh.normals = a;
                    break;
                }
                case MeshChunk.Tangents:
                {
                    if (!r.Has((long)v * 16)) return Truncated(out error, "tangents");
                    var a = new Vector4[v];
                    for (int i = 0; i < v; i++) r.Vector4(out a[i]);
                    mesh.tangents = a;
                    break;
                }
                case MeshChunk.Colors:
                {
                    if (!r.Has((long)v * 4)) return Truncated(out error, "colours");
                    var a = new Color[v];
                    for (int i = 0; i < v; i++)
                    {
                        r.Byte(out byte cr); r.Byte(out byte cg); r.Byte(out byte cb); r.Byte(out byte ca);
                        a[i] = Color.FromBytes(cr, cg, cb, ca);
                    }
                    mesh.colors = a;
                    break;
                }
                case MeshChunk.BoneWeights:
                {
                    if (!r.Has((long)v * 32)) return Truncated(out error, "bone weights");
                    var a = new BoneWeight[v];
                    for (int i = 0; i < v; i++)
                    {
                        ref var b = ref a[i];
                        r.Int32(out b.boneIndex0); r.Float(out b.weight0);
                        r.Int32(out b.boneIndex1); r.Float(out b.weight1);
                        r.Int32(out b.boneIndex2); r.Float(out b.weight2);
                        r.Int32(out b.boneIndex3); r.Float(out b.weight3);
                    }
                    mesh.boneWeights = a;
                    break;
                }
                case MeshChunk.UV0:
                case MeshChunk.UV1:
                case MeshChunk.UV2:
                case MeshChunk.UV3:
                {
                    int channel = id - (int)MeshChunk.UV0;
                    if (!r.Byte(out byte width)) return Truncated(out error, "texture coordinates");
                    if (width < 2 || width > 4)
                    {
                        mesh.SetUVs(channel, Array.Empty<Vector2>());
                        break;
                    }
                    if (!r.Has((long)v * width * 4)) return Truncated(out error, "texture coordinates");
                    if (width == 2)
                    {
                        var a = new Vector2[v];
                        for (int i = 0; i < v; i++) { r.Float(out a[i].X); r.Float(out a[i].Y); }
                        mesh.SetUVs(channel, a);
                    }
                    else if (width == 3)
                    {
                        var a = new Vector3[v];
                        for (int i = 0; i < v; i++) r.Vector3(out a[i]);
                        mesh.SetUVs(channel, a);
                    }
                    else
                    {
                        var a = new Vector4[v];
                        for (int i = 0; i < v; i++) r.Vector4(out a[i]);
                        mesh.SetUVs(channel, a);
                    }
                    break;
                }
                case MeshChunk.Submesh:
                {
                    if (!r.Byte(out byte topology) || !r.Int32(out int count) || !r.Byte(out byte size))
                        return Truncated(out error, "submesh header");
                    if (!Enum.IsDefined((MeshTopology)topology)) { error = $"mesh data has an unknown topology {topology}"; return false; }
                    if (count < 0) { error = $"mesh data has a negative index count {count}"; return false; }
                    if (size != 1 && size != 2 && size != 4) { error = $"mesh data has an index size of {size} bytes"; return false; }
                    if (!r.Has((long)count * size)) return Truncated(out error, "submesh indices");
                    if (submesh >= s) { error = $"mesh data has more submesh chunks than its submesh count {s}"; return false; }
                    var a = new int[count];
                    for (int i = 0; i < count; i++)
                    {
                        if (size == 1) { r.Byte(out byte b); a[i] = b; }
                        else if (size == 2) { r.UInt16(out ushort u); a[i] = u; }
                        else r.Int32(out a[i]);
                    }
                    mesh.SetIndices(a, (MeshTopology)topology, submesh++);
                    break;
                }
                case MeshChunk.Bindposes:
                {
                    if (!r.Int32(out int count)) return Truncated(out error, "bind poses");
                    if (count < 0) { error = $"mesh data has a negative bind pose count {count}"; return false; }
                    if (!r.Has((long)count * 64)) return Truncated(out error, "bind poses");
                    var a = new Matrix4x4[count];
                    for (int i = 0; i < count; i++)
                    {
                        ref var m = ref a[i];
                        r.Float(out m.M11); r.Float(out m.M21); r.Float(out m.M31); r.Float(out m.M41);
                        r.Float(out m.M12); r.Float(out m.M22); r.Float(out m.M32); r.Float(out m.M42);
                        r.Float(out m.M13); r.Float(out m.M23); r.Float(out m.M33); r.Float(out m.M43);
                        r.Float(out m.M14); r.Float(out m.M24); r.Float(out m.M34); r.Float(out m.M44);
                    }
                    mesh.bindposes = a;
                    break;
                }
                case MeshChunk.BlendShape:
                {
                    if (!r.Text(out var name, out error)) return false;
                    if (!r.Int32(out int frames)) return Truncated(out error, "blend shape");
                    if (frames < 0) { error = $"mesh data has a negative blend shape frame count {frames}"; return false; }
                    if (!r.Has(frames * (4 + (long)v * 36))) return Truncated(out error, "blend shape frames");
                    for (int f = 0; f < frames; f++)
                    {
                        if (!r.Float(out float weight) || !r.Has((long)v * 36)) return Truncated(out error, "blend shape frame");
                        var dv = new Vector3[v];
                        var dn = new Vector3[v];
                        var dt = new Vector3[v];
                        for (int k = 0; k < v; k++) { r.Vector3(out dv[k]); r.Vector3(out dn[k]); r.Vector3(out dt[k]); }
                        mesh.AddBlendShapeFrame(name, weight, dv, dn, dt);
                    }
                    break;
                }
                default:
                    break; // an unknown id stands alone
            }
        }
    }

    private static bool Truncated(out string error, string what)
    {
        error = $"mesh data ends early, in the {what}";
        return false;
    }

    // ---- byte helpers ----

    private sealed class ByteWriter
    {
        private byte[] _buffer;
        private int _length;

        public ByteWriter(int capacity) => _buffer = new byte[Math.Max(16, capacity)];

        private Span<byte> Grow(int n)
        {
            if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
            var s = _buffer.AsSpan(_length, n);
            _length += n;
            return s;
        }

        public void Byte(byte b) => Grow(1)[0] = b;
        public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v);
        public void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
        public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), v);
        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v);
        public void Vector3(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
        public void Vector4(Vector4 v) { Float(v.X); Float(v.Y); Float(v.Z); Float(v.W); }

        /// <summary>UTF-8 text after its byte length as a 7-bit variable-length integer.</summary>
        public void Text(string s)
        {
            var bytes = Utf8.GetBytes(s);
            uint n = (uint)bytes.Length;
            while (n >= 0x80) { Byte((byte)(n | 0x80)); n >>= 7; }
            Byte((byte)n);
            bytes.CopyTo(Grow(bytes.Length));
        }

        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        public void Clear() => _length = 0;
    }

    private ref struct ByteReader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _pos;

        public ByteReader(ReadOnlySpan<byte> data) { _data = data; _pos = 0; }

        public bool Has(long n) => n >= 0 && _data.Length - _pos >= n;

        public readonly long Remaining => _data.Length - _pos;

        public bool Byte(out byte b)
        {
            if (!Has(1)) { b = 0; return false; }
            b = _data[_pos++];
            return true;
        }

        public bool UInt16(out ushort v)
        {
            if (!Has(2)) { v = 0; return false; }
            v = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(_pos, 2));
            _pos += 2;
            return true;
        }

        public bool Int32(out int v)
        {
            if (!Has(4)) { v = 0; return false; }
            v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_pos, 4));
            _pos += 4;
            return true;
        }

        public bool UInt32(out uint v)
        {
            if (!Has(4)) { v = 0; return false; }
            v = BinaryPrimitives.ReadUInt32LittleEndian(_data.Slice(_pos, 4));
            _pos += 4;
            return true;
        }

        public bool Float(out float v)
        {
            if (!Has(4)) { v = 0; return false; }
            v = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_pos, 4));
            _pos += 4;
            return true;
        }

        public bool Vector3(out Vector3 v)
        {
            v = default;
            return Float(out v.X) && Float(out v.Y) && Float(out v.Z);
        }

        public bool Vector4(out Vector4 v)
        {
            v = default;
            return Float(out v.X) && Float(out v.Y) && Float(out v.Z) && Float(out v.W);
        }

        public bool Text(out string text, out string error)
        {
            text = "";
            uint length = 0;
            int shift = 0;
            while (true)
            {
                if (!Byte(out byte b)) return Truncated(out error, "length of a text");
                if (shift == 28 && b > 0x0F) { error = "mesh data has a text length that does not fit 32 bits"; return false; }
                length |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
                shift += 7;
            }
            if (!Has(length)) return Truncated(out error, "text");
            try { text = Utf8.GetString(_data.Slice(_pos, (int)length)); }
            catch (DecoderFallbackException)
            {
                error = "mesh data has a text that is not UTF-8";
                return false;
            }
            _pos += (int)length;
            error = "";
            return true;
        }
    }
}
