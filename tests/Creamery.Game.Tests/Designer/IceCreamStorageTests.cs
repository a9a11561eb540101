/*
 * Checks how a finished design is stored and shown again: its strands are merged into one mesh,
 * written to the world's store together with the colours as JSON, read back, and handed to the ice
 * creams of a shop. The storage tests build strands with real tubes, call GenerateCombinedMesh and
 * then the two fetch methods, which read from the same store. The shop tests step the world first,
 * so that the registry lists the ice creams before AssignIceCreamMesh runs. Damaged stored texts
 * must lead to the default cream or a null result, with a single warning.
 */
using System.Buffers.Binary;
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class IceCreamStorageTests
{
    /// <summary>
    /// Stands in for the designer's material lookup: it ignores the flavour numbers and carries
    /// only the two colours, so a test can read back from the material exactly what was stored.
    /// </summary>
    private static Material Fetch(int c1, int c2, Color a, Color b)
    {
        var m = new Material("Cream");
        m.SetColor("_Color1", a);
        m.SetColor("_Color2", b);
        return m;
    }

    /// <summary>A strand with a built tube mesh, under a moved parent.</summary>
    private static MeshFilter Strand(Transform parent, int particles, Vector3 offset)
    {
        var go = new GameObject("Strand");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = offset;
        var filter = go.AddComponent<MeshFilter>();
        var skin = go.AddComponent<CreamSkin>();
        skin.sides = 8;
        skin.radius = 0.3f;
        skin.particles = SkinFixture.Spiral(particles);
        skin.UpdateMesh();
        return filter;
    }

    /// <summary>
    /// Derives the colours from the flavour numbers so that entries can be told apart: red of col1
    /// grows with a, blue of col2 with b. Info(0, 1) gives col1 red 0.1 and col2 blue 0.6 * 2 / 3 =
    /// 0.4.
    /// </summary>
    private static MaterialInfo Info(int a, int b) => new()
    {
        color1 = a, color2 = b,
        col1 = new Color(0.1f * (a + 1), 0.2f, 0.3f, 1f),
        col2 = new Color(0.4f, 0.5f, 0.6f * (b + 1) / 3f, 0.75f),
    };

    [Fact]
    public void MaterialJsonIsCompactWithFieldsInOrder()
    {
        var data = new MaterialData();
        data.materialList.Add(new MaterialInfo { color1 = 0, color2 = 2, col1 = new Color(1, 0.5f, 0.25f, 1), col2 = new Color(0, 0, 0, 0) });
        Assert.Equal(
            "{\"materialList\":[{\"color1\":0,\"color2\":2,\"col1\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1},\"col2\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}]}",
            RecordJson.ToJson(data));
        Assert.Equal("{\"materialList\":[]}", RecordJson.ToJson(new MaterialData()));
    }

    [Fact]
    public void MaterialJsonReadsBackEveryFloatExactly()
    {
        var data = new MaterialData();
        // One third, 1e-7 and a literal with more digits than a float holds would all come back
        // changed if the writer rounded them.
        data.materialList.Add(new MaterialInfo { color1 = 1, color2 = 1, col1 = new Color(0.1f, 1f / 3f, 0.7f, 0.99f), col2 = new Color(1e-7f, 0.123456789f, 1, 0.5f) });
        var back = RecordJson.FromJson<MaterialData>(RecordJson.ToJson(data))!;
        Assert.Single(back.materialList);
        Assert.Equal(data.materialList[0].col1, back.materialList[0].col1);
        Assert.Equal(data.materialList[0].col2, back.materialList[0].col2);
        Assert.Equal(1, back.materialList[0].color2);
    }

    [Fact]
    public void ThreeStrandsAreStoredAsThreeSubmeshesAndThreeColourEntries()
    {
        using var world = new World();
        var dispenser = new GameObject("Dispenser");
        // The parent is moved and scaled by two, so local and world coordinates differ and the
        // vertex check below fails if the transform is left out.
        dispenser.transform.position = new Vector3(5, 0, 5);
        dispenser.transform.localScale = new Vector3(2, 2, 2);
        var strands = new List<MeshFilter>
        {
            Strand(dispenser.transform, 30, Vector3.Zero),
            Strand(dispenser.transform, 20, new Vector3(0, 1, 0)),
            Strand(dispenser.transform, 25, new Vector3(0, 2, 0)),
        };
        var data = new MaterialData();
        data.materialList.AddRange(new[] { Info(0, 0), Info(0, 1), Info(2, 2) });

        var holder = IceCreamStorage.GenerateCombinedMesh(strands, data);
        Assert.Equal("CombinedMeshObject", holder.name);
        Assert.Equal(new Vector3(-1000, 0, -1000), holder.transform.position);
        Assert.All(strands, s => Assert.False(s.gameObject.activeSelf));

        // Walks the stored bytes block by block. The vertex count v is at 4, the submesh count at
        // 8, and 12 bytes per vertex start at 12. Then come the normals (one tag byte, 12 per
        // vertex) and UV0 (two leading bytes, 8 per vertex). With v = 100 the normals start at
        // 1212, UV0 at 2413 and the first submesh at 3215.
        var bytes = Convert.FromBase64String(world.Store.GetString(IceCreamStorage.KEY_ICE_CREAM_MESH));
        int v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)));
        int at = 12 + 12 * v;
        Assert.Equal(2, bytes[at]); // normals
        at += 1 + 12 * v;
        Assert.Equal(6, bytes[at]); // UV0
        Assert.Equal(2, bytes[at + 1]);
        at += 2 + 8 * v;
        // Each submesh record has a 7 byte head: tag, topology, a four byte index count and the
        // size of one index. The indices follow, so the step is 7 plus count times size.
        for (int s = 0; s < 3; s++)
        {
            Assert.Equal(10, bytes[at]);
            Assert.Equal(2, bytes[at + 1]); // quads
            int n = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 2));
            at += 7 + n * bytes[at + 6];
        }
        // A zero byte closes the data, and nothing may follow it.
        Assert.Equal(0, bytes[at]);
        Assert.Equal(bytes.Length, at + 1);

        var mesh = IceCreamStorage.FetchIceCreamMesh()!;
        Assert.Equal(3, mesh.subMeshCount);
        // vertices are in world space: the first vertex of strand 0 through its own node
        Assert.True(Vector3.Distance(strands[0].transform.TransformPoint(strands[0].sharedMesh!.vertices[0]), mesh.vertices[0]) < 1e-4f);

        var materials = IceCreamStorage.FetchIceCreamMaterials(Fetch, out var loaded)!;
        Assert.Equal(3, materials.Count);
        Assert.Equal(Info(0, 1).col2, materials[1].GetColor("_Color2"));
        Assert.Equal(2, loaded!.materialList[2].color1);
    }

    [Fact]
    public void StrandsWithoutATubeAreLeftOutWithTheirColours()
    {
        using var world = new World();
        var dispenser = new GameObject("Dispenser");
        // There are two kinds of strand without a tube: one whose mesh is empty and one that has
        // no mesh at all.
        var placeholder = new GameObject("Strand").AddComponent<MeshFilter>();
        placeholder.sharedMesh = new Mesh { name = "CreamStrand placeholder" };
        var never = new GameObject("Strand").AddComponent<MeshFilter>();
        var strands = new List<MeshFilter> { placeholder, Strand(dispenser.transform, 20, Vector3.Zero), never, Strand(dispenser.transform, 15, Vector3.One) };
        var data = new MaterialData();
        data.materialList.AddRange(new[] { Info(0, 0), Info(1, 1), Info(2, 2), Info(1, 2) });

        IceCreamStorage.GenerateCombinedMesh(strands, data);
        // GenerateCombinedMesh edits both lists it is given. Of the four entries those at 1 and 3
        // remain, Info(1, 1) and Info(1, 2), so both survivors have color1 = 1. Dropping a strand
        // without its colours would shift every later material onto the wrong submesh.
        Assert.Equal(2, strands.Count);
        Assert.Equal(new[] { 1, 1 }, new[] { data.materialList[0].color1, data.materialList[1].color1 });
        Assert.Equal(2, IceCreamStorage.FetchIceCreamMesh()!.subMeshCount);
        Assert.Equal(2, IceCreamStorage.FetchIceCreamMaterials(Fetch, out _)!.Count);
    }

    private sealed class Shop : IDisposable
    {
        public readonly World world = new();
        public readonly IceCream[] iceCreams = new IceCream[2];

        public Shop()
        {
            for (int i = 0; i < 2; i++)
            {
                var go = new GameObject("IceCream");
                var cream = new GameObject("DefaultCream");
                cream.transform.SetParent(go.transform, false);
                cream.transform.localPosition = new Vector3(0, 1.5f, 0);
                // The default cream starts hidden, so finding it active later proves that the
                // registry switched it on.
                cream.SetActive(false);
                var ic = go.AddComponent<IceCream>();
                ic.defaultCream = cream;
                ic.meshFilter = go.AddComponent<MeshFilter>();
                ic.meshRenderer = go.AddComponent<MeshRenderer>();
                iceCreams[i] = ic;
            }
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void WithoutStoredDataEveryIceCreamShowsItsDefaultCream()
    {
        using var shop = new Shop();
        // The ice creams are expected in the registry only after this frame, so the step has to
        // come before the assignment.
        shop.world.Step(1 / 60f);
        Assert.Equal(2, IceCreamRegistry.Current.iceCreamList.Count);
        IceCreamRegistry.Current.AssignIceCreamMesh(Fetch, out var data);
        Assert.Null(data);
        Assert.All(shop.iceCreams, ic => Assert.True(ic.defaultCream!.activeSelf));
        Assert.All(shop.iceCreams, ic => Assert.Null(ic.meshFilter!.sharedMesh));
    }

    [Fact]
    public void StoredDesignIsShownWithOneMaterialPerStrand()
    {
        using var shop = new Shop();
        var strands = new List<MeshFilter>();
        var data = new MaterialData();
        var dispenser = new GameObject("Dispenser");
        for (int i = 0; i < 3; i++)
        {
            strands.Add(Strand(dispenser.transform, 10 + i, new Vector3(0, i, 0)));
            data.materialList.Add(Info(i, i));
        }
        // Stores both the mesh and the colours; the shop reads them from the store, not from these
        // lists.
        IceCreamStorage.GenerateCombinedMesh(strands, data);
        shop.world.Step(1 / 60f);
        IceCreamRegistry.Current.AssignIceCreamMesh(Fetch, out _);
        foreach (var ic in shop.iceCreams)
        {
            Assert.Equal(3, ic.meshFilter!.sharedMesh!.subMeshCount);
            Assert.Equal(3, ic.meshRenderer!.sharedMaterials.Length);
            Assert.Equal(Info(2, 2).col1, ic.meshRenderer.sharedMaterials[2].GetColor("_Color1"));
            // the design replaces the built-in cream: hidden where it sat, not moved aside and drawn somewhere else
            Assert.Equal(new Vector3(0f, 1.5f, 0f), ic.defaultCream!.transform.localPosition);
            Assert.False(ic.defaultCream.activeSelf);
        }
    }

    /// <summary>
    /// Each text fails at a different stage: wrong leading bytes, text that cannot be decoded, and
    /// data that ends before the counts.
    /// </summary>
    [Theory]
    [InlineData("AAAAAAAAAAA=")] // other bytes than the mesh magic
    [InlineData("%%% not base64 %%%")]
    [InlineData("TWVzaA==")] // the magic and nothing more
    public void BadStoredMeshFallsBackToTheDefaultCreamWithOneWarning(string stored)
    {
        using var shop = new Shop();
        shop.world.Store.SetString(IceCreamStorage.KEY_ICE_CREAM_MESH, stored);
        // The colours are readable here, so the one warning counted below has to come from the
        // mesh.
        shop.world.Store.SetString(IceCreamStorage.KEY_ICE_CREAM_MATERIALS, "{\"materialList\":[]}");
        shop.world.Step(1 / 60f);
        IceCreamRegistry.Current.AssignIceCreamMesh(Fetch, out _);
        Assert.Null(IceCreamRegistry.Current.iceCreamMesh);
        Assert.All(shop.iceCreams, ic => Assert.True(ic.defaultCream!.activeSelf));
        // Two ice creams fall back, yet the bad text is reported once and not once per ice cream.
        Assert.Equal(1, shop.world.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// The first text is JSON cut off in the middle, the second only white space. Neither may
    /// throw: both the materials and the data come back null.
    /// </summary>
    [Theory]
    [InlineData("{\"materialList\":[{\"color1\":")]
    [InlineData("  \n ")]
    public void BadStoredColoursFallBackWithOneWarning(string stored)
    {
        using var world = new World();
        world.Store.SetString(IceCreamStorage.KEY_ICE_CREAM_MATERIALS, stored);
        Assert.Null(IceCreamStorage.FetchIceCreamMaterials(Fetch, out var data));
        Assert.Null(data);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void DestroyedIceCreamLeavesTheList()
    {
        using var shop = new Shop();
        shop.world.Step(1 / 60f);
        Object.Destroy(shop.iceCreams[0].gameObject);
        // The list is checked only after another frame has run, which gives the destruction time
        // to take effect.
        shop.world.Step(1 / 60f);
        Assert.Equal(new[] { shop.iceCreams[1] }, IceCreamRegistry.Current.iceCreamList);
    }
}
