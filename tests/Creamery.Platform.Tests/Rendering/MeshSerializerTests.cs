/*
 * Pins the binary layout of MeshSerializer and its Base64 forms. The tests build small meshes with
 * Quad, serialize them, and either read bytes at computed offsets or read the mesh back and
 * compare it. The layout they rely on is a 12-byte header, the positions, then chunks that each
 * start with an id byte, and a closing 0. The rest feed the reader odd, cut or foreign input and
 * check what it tolerates, what it rejects and what message it gives.
 */
using System.Buffers.Binary;

namespace Creamery.Platform.Tests.Rendering;

public class MeshSerializerTests
{
    /// <summary>
    /// Gives vertexCount points along a line and no indices, so a test adds only the chunks it
    /// wants to see. Vertex i lies at (i, i/2, -i).
    /// </summary>
    private static Mesh Quad(int vertexCount)
    {
        var m = new Mesh { vertices = new Vector3[vertexCount] };
        // Writing through m.vertices[i] works because the property hands out the mesh's own array.
        // If it returned a copy, the positions would stay zero.
        for (int i = 0; i < vertexCount; i++) m.vertices[i] = new Vector3(i, i * 0.5f, -i);
        return m;
    }

    /// <summary>Offset of the first chunk id: after the 12-byte header and the positions.</summary>
    private static int ChunksStart(Mesh m) => 12 + 12 * m.vertexCount;

    [Fact]
    public void HeaderStartsWithTheMeshMagicAndTheCounts()
    {
        var m = Quad(3);
        m.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 0);
        var bytes = MeshSerializer.Serialize(m);
        Assert.Equal(new byte[] { 0x4D, 0x65, 0x73, 0x68 }, bytes[..4]);
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)));
        // Each position takes 12 bytes, so 24 bytes past the header is the X of vertex 2, which
        // Quad sets to 2.
        Assert.Equal(2f, BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(12 + 24)));
        // only a submesh chunk and the end: 1 + 1 + 4 + 1 + 3 bytes, then 0
        int at = ChunksStart(m);
        // In order: chunk id 10, topology 0 for triangles, the count 3 as a little-endian int, 1
        // byte per index, the indices 0, 1, 2, and the closing 0.
        Assert.Equal(new byte[] { 10, 0, 3, 0, 0, 0, 1, 0, 1, 2, 0 }, bytes[at..]);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 255 is the largest index that fits one byte and
    /// 65535 the largest that fits two.
    /// </summary>
    [Theory]
    [InlineData(255, 1)]
    [InlineData(256, 2)]
    [InlineData(65535, 2)]
    [InlineData(65536, 4)]
    public void IndexSizeFollowsTheLargestIndex(int largest, int size)
    {
        // One vertex more than the largest index, so that this index points at an existing vertex.
        var m = Quad(largest + 1);
        m.SetIndices(new[] { 0, largest, 1, 2 }, MeshTopology.Quads, 0);
        var bytes = MeshSerializer.Serialize(m);
        int at = ChunksStart(m);
        Assert.Equal(10, bytes[at]);
        Assert.Equal(2, bytes[at + 1]); // quads
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 2)));
        Assert.Equal(size, bytes[at + 6]);
        // Seven bytes come before the indices (id, topology, four for the count, size) and one
        // closes the data. With size 2 the chunk part is 7 + 8 + 1 = 16 bytes.
        Assert.Equal(at + 7 + 4 * size + 1, bytes.Length);
        Assert.True(MeshSerializer.TryDeserialize(bytes, out var back, out _));
        Assert.Equal(new[] { 0, largest, 1, 2 }, back.GetIndices(0));
        // The width in the bytes follows the largest index, but the format expected here follows
        // the vertex count. For 65535 the bytes hold two-byte indices while the mesh, with 65536
        // vertices, reads back as UInt32.
        Assert.Equal(largest + 1 >= 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16, back.indexFormat);
    }

    /// <summary>
    /// The width is 2 unless a Z is non-zero, which needs 3, or a W is, which needs 4 even when Z
    /// is zero, as in the third case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2)]
    [InlineData(0.5f, 0f, 3)]
    [InlineData(0f, 0.5f, 4)]
    [InlineData(0.5f, 0.5f, 4)]
    public void UVWidthKeepsEveryNonZeroComponent(float z, float w, int width)
    {
        var m = Quad(3);
        // Only the middle vertex carries Z or W, so a writer that looked at the first vertex alone
        // would pick too small a width.
        m.SetUVs(0, new[] { new Vector4(0.1f, 0.2f, 0, 0), new Vector4(0.3f, 0.4f, z, w), new Vector4(0.5f, 0.6f, 0, 0) });
        var bytes = MeshSerializer.Serialize(m);
        int at = ChunksStart(m);
        Assert.Equal(6, bytes[at]);
        Assert.Equal(width, bytes[at + 1]);
        // Id and width take two bytes, then come three vertices of width floats, then the end.
        // Width 3 gives 2 + 36 + 1 = 39 bytes after the positions.
        Assert.Equal(at + 2 + 3 * width * 4 + 1, bytes.Length);
        Assert.True(MeshSerializer.TryDeserialize(bytes, out var back, out _));
        Assert.Equal(width, back.GetUVWidth(0));
        Assert.Equal(new Vector4(0.3f, 0.4f, width >= 3 ? z : 0, width == 4 ? w : 0), back.GetUVs(0)[1]);
    }

    [Fact]
    public void EveryChunkKindRoundTrips()
    {
        var m = Quad(4);
        // The name mixes an accented letter with a character that needs two UTF-16 units, so a
        // reader that takes characters for bytes would get it wrong.
        m.name = "Crème 🍦";
        m.normals = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX };
        m.tangents = new[] { new Vector4(1, 0, 0, -1), new Vector4(0, 1, 0, 1), new Vector4(0, 0, 1, 1), new Vector4(1, 1, 0, -1) };
        m.colors = new[] { Color.FromBytes(1, 2, 3, 4), Color.FromBytes(255, 0, 128, 255), Color.white, Color.clear };
        // Covers four used slots, one used slot, an all-zero entry and an entry that uses only the
        // last slot, so no slot can be dropped just because the earlier ones are empty.
        m.boneWeights = new[]
        {
            new BoneWeight { boneIndex0 = 1, weight0 = 0.5f, boneIndex1 = 2, weight1 = 0.25f, boneIndex2 = 3, weight2 = 0.125f, boneIndex3 = 4, weight3 = 0.125f },
            new BoneWeight { boneIndex0 = 0, weight0 = 1f }, new BoneWeight(), new BoneWeight { boneIndex3 = 7, weight3 = 1f },
        };
        m.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        // Channel 2 is left out on purpose: channel 3 must come back under its own number, and the
        // gap must read as empty with width 2.
        m.SetUVs(1, new[] { new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) });
        m.SetUVs(3, new[] { new Vector4(0, 0, 0, 1), new Vector4(1, 0, 0, 0), new Vector4(1, 1, 0, 0), new Vector4(0, 1, 0, 0) });
        m.SetIndices(new[] { 0, 1, 2, 3 }, MeshTopology.Quads, 0);
        m.SetIndices(new[] { 0, 1, 1, 2 }, MeshTopology.Lines, 1);
        m.SetIndices(new[] { 3 }, MeshTopology.Points, 2);
        m.bindposes = new[] { Matrix4x4.CreateTranslation(1, 2, 3), Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.5f) };
        var d = new[] { Vector3.One, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ };
        // Frames added under the same name become one shape, so three calls give two shapes, the
        // first with two frames. Deltas passed as null read back as zero vectors, as checked below
        // for the normals of the second frame.
        m.AddBlendShapeFrame("Smile", 50f, d, d, null);
        m.AddBlendShapeFrame("Smile", 100f, d, null, d);
        m.AddBlendShapeFrame("Frown", 100f, d, null, null);

        var text = MeshSerializer.ToBase64(m);
        Assert.True(MeshSerializer.TryFromBase64(text, out var back, out var error), error);

        Assert.Equal(m.name, back.name);
        Assert.Equal(m.vertices, back.vertices);
        Assert.Equal(m.normals, back.normals);
        Assert.Equal(m.tangents, back.tangents);
        Assert.Equal(m.colors, back.colors);
        Assert.Equal(m.boneWeights, back.boneWeights);
        Assert.Equal(m.GetUVs(0), back.GetUVs(0));
        Assert.Equal(m.GetUVs(1), back.GetUVs(1));
        Assert.Empty(back.GetUVs(2));
        Assert.Equal(m.GetUVs(3), back.GetUVs(3));
        Assert.Equal(new[] { 2, 3, 2, 4 }, new[] { back.GetUVWidth(0), back.GetUVWidth(1), back.GetUVWidth(2), back.GetUVWidth(3) });
        Assert.Equal(3, back.subMeshCount);
        for (int s = 0; s < 3; s++)
        {
            Assert.Equal(m.GetIndices(s), back.GetIndices(s));
            Assert.Equal(m.GetTopology(s), back.GetTopology(s));
        }
        Assert.Equal(m.bindposes, back.bindposes);
        Assert.Equal(2, back.blendShapeCount);
        Assert.Equal("Smile", back.GetBlendShapeName(0));
        Assert.Equal(2, back.GetBlendShapeFrameCount(0));
        Assert.Equal(100f, back.GetBlendShapeFrameWeight(0, 1));
        Assert.Equal(d, back.GetBlendShapeFrame(0, 1).deltaTangents);
        Assert.Equal(new Vector3[4], back.GetBlendShapeFrame(0, 1).deltaNormals);
        Assert.Equal("Frown", back.GetBlendShapeName(1));
        // the same bytes again
        Assert.Equal(text, MeshSerializer.ToBase64(back));

        // the UTF-8 form is the same text, reads back the same mesh, and turns down what only the text reading takes
        var utf8 = MeshSerializer.ToBase64Utf8(back).ToArray();
        Assert.Equal(System.Text.Encoding.ASCII.GetBytes(text), utf8);
        Assert.True(MeshSerializer.TryFromBase64Utf8(utf8, out var again));
        Assert.Equal(text, MeshSerializer.ToBase64(again));
        // Dropping two characters leaves a length that is not a multiple of four, and the next
        // line puts in a character outside the Base64 alphabet. Both must make the reader return
        // false.
        Assert.False(MeshSerializer.TryFromBase64Utf8(System.Text.Encoding.ASCII.GetBytes(text[..^2]), out _));
        Assert.False(MeshSerializer.TryFromBase64Utf8(System.Text.Encoding.ASCII.GetBytes("*" + text[1..]), out _));
    }

    [Fact]
    public void BindPoseIsWrittenWithItsTranslationInTheLastColumn()
    {
        var m = Quad(1);
        // CreateTranslation keeps the offset in the last row of the matrix, while the bytes hold
        // it in the last column, so the writer has to transpose. M(0, 3) must be 7 and M(3, 0)
        // must be 0.
        m.bindposes = new[] { Matrix4x4.CreateTranslation(7, 8, 9) };
        var bytes = MeshSerializer.Serialize(m);
        int at = ChunksStart(m);
        Assert.Equal(11, bytes[at]);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1)));
        // Skips the id byte and the four-byte count, then reads float row * 4 + col. M(0, 3) lies
        // at at + 17.
        float M(int row, int col) => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at + 5 + 4 * (row * 4 + col)));
        Assert.Equal(7f, M(0, 3));
        Assert.Equal(8f, M(1, 3));
        Assert.Equal(9f, M(2, 3));
        Assert.Equal(1f, M(3, 3));
        Assert.Equal(0f, M(3, 0));
    }

    [Fact]
    public void ReaderSkipsUnknownIdsShiftsSubmeshesAndEmptiesABadUVWidth()
    {
        var m = Quad(2);
        // The closing 0 has to go first, or the reader would stop there and never see the chunks
        // added below.
        var bytes = new List<byte>(MeshSerializer.Serialize(m)[..^1]); // without End
        bytes.Add(200); // unknown id, a lone byte
        bytes.AddRange(new byte[] { 6, 5 }); // UV0 of width 5: an empty channel, no payload
        // Id 10, topology 5 for points, a count of 1, one byte per index, then index 1. It reads
        // back as submesh 0, which also shows that the two odd entries before it did not push the
        // reader out of step.
        bytes.AddRange(new byte[] { 10, 5, 1, 0, 0, 0, 1, 1 }); // one point index
        bytes.Add(0);
        Assert.True(MeshSerializer.TryDeserialize(bytes.ToArray(), out var back, out var error), error);
        Assert.Empty(back.GetUVs(0));
        Assert.Equal(new[] { 1 }, back.GetIndices(0));
        Assert.Equal(MeshTopology.Points, back.GetTopology(0));
    }

    /// <summary>
    /// Each row pairs bytes with a word its message must contain. With three vertices the positions
    /// fill bytes 12 to 47, so a cut at 10 falls in the header, at 30 in the positions, and at 53
    /// just inside the normals chunk. Empty input counts as a wrong magic, not as a short header.
    /// </summary>
    public static TheoryData<byte[], string> BadInputs()
    {
        var good = Quad(3);
        good.normals = new Vector3[3];
        good.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 0);
        var bytes = MeshSerializer.Serialize(good);
        // Changes a clone, because the rows below still cut their pieces from the intact bytes.
        var wrongMagic = (byte[])bytes.Clone();
        wrongMagic[0] = 0x4E;
        var data = new TheoryData<byte[], string>
        {
            { wrongMagic, "magic" },
            { Array.Empty<byte>(), "magic" },
            { bytes[..^1], "End" },
            { bytes[..10], "header" },
            { bytes[..30], "positions" },
            { bytes[..(12 + 36 + 5)], "normals" },
        };
        return data;
    }

    [Theory, MemberData(nameof(BadInputs))]
    public void IncompleteOrForeignBytesAreRejectedWithAMessage(byte[] bytes, string mentions)
    {
        var into = Quad(2);
        // On failure the out mesh is null even though a target was passed in, and that target
        // keeps its two vertices.
        Assert.False(MeshSerializer.TryDeserialize(bytes, out var mesh, out var error, into));
        Assert.Null(mesh);
        Assert.Contains(mentions, error);
        Assert.Equal(2, into.vertexCount); // a given mesh is left as it was
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("TWVzaA")] // unpadded
    public void TextThatIsNotBase64IsRejected(string text)
    {
        Assert.False(MeshSerializer.TryFromBase64(text, out var mesh, out var error));
        Assert.Null(mesh);
        Assert.Contains("Base64", error);
    }

    [Fact]
    public void Base64IsPaddedAndUnbroken()
    {
        var m = Quad(100);
        var text = MeshSerializer.ToBase64(m);
        Assert.DoesNotContain('\n', text);
        // 1213 bytes make 405 groups of three, the last only partly filled, hence 1620 characters.
        Assert.Equal(0, text.Length % 4);
        Assert.EndsWith("=", text); // 12 + 1200 + 1 = 1213 bytes, not a multiple of 3
    }
}
