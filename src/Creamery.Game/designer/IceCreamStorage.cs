namespace Creamery.Game;

/// <summary>
/// Stores the designed ice cream: the strands combined into one mesh with one submesh per strand, written as
/// Base64 of the mesh byte format, and the strands' flavours as JSON, both in the world's preference store.
/// </summary>
public static class IceCreamStorage
{
    public const string KEY_ICE_CREAM_MESH = "IceCreamMeshData";
    public const string KEY_ICE_CREAM_MATERIALS = "IceCreamMaterialData";

    /// <summary>Marks the meshes of strands that never became a tube; such strands are left out.</summary>
    public const string PlaceholderMeshName = "CreamStrand";

    /// <summary>
    /// Combines the strands and stores the result. Strands without a tube mesh (none, empty, or named like the
    /// strand placeholder) are removed from <paramref name="creamStrands"/> together with their entry of
    /// <paramref name="materialData"/>, so submesh i belongs to material entry i. Each kept strand is hidden. The
    /// caller then starts a new, empty <see cref="MaterialData"/>. Returns the holder of the combined mesh.
    /// </summary>
    public static GameObject GenerateCombinedMesh(List<MeshFilter> creamStrands, MaterialData materialData)
    {
        var materials = materialData.materialList;
        for (int i = 0; i < creamStrands.Count;)
        {
            var mesh = creamStrands[i].sharedMesh;
            if (mesh is null || mesh.subMeshCount == 0 || mesh.name.Contains(PlaceholderMeshName, StringComparison.Ordinal) || mesh.GetIndices(0).Length == 0)
            {
                creamStrands.RemoveAt(i);
                if (i < materials.Count) materials.RemoveAt(i);
                continue;
            }
            i++;
        }

        var meshes = new Mesh[creamStrands.Count];
        var matrices = new Matrix4x4[creamStrands.Count];
        for (int i = 0; i < creamStrands.Count; i++)
        {
            meshes[i] = creamStrands[i].sharedMesh!;
            matrices[i] = creamStrands[i].transform.localToWorldMatrix;
            creamStrands[i].gameObject.SetActive(false);
        }

        var holder = new GameObject("CombinedMeshObject");
        holder.transform.position = new Vector3(-1000f, 0f, -1000f);
        var filter = holder.AddComponent<MeshFilter>();
        filter.sharedMesh = new Mesh();
        CombineStrands(meshes, matrices, filter.sharedMesh);

        var store = World.Current.Store;
        store.SetStringUtf8(KEY_ICE_CREAM_MESH, MeshSerializer.ToBase64Utf8(filter.sharedMesh));
        store.SetString(KEY_ICE_CREAM_MATERIALS, RecordJson.ToJson(materialData));
        return holder;
    }

    /// <summary>The stored mesh, or null when none is stored or the stored text is not a mesh (one warning).</summary>
    public static Mesh? FetchIceCreamMesh()
    {
        var store = World.Current.Store;
        if (!store.HasKey(KEY_ICE_CREAM_MESH)) return null;
        // what this session stored is read from its bytes; anything else (a loaded file's text) as text
        if (store.TryGetUtf8(KEY_ICE_CREAM_MESH, out var utf8) && MeshSerializer.TryFromBase64Utf8(utf8, out var stored)) return stored;
        if (MeshSerializer.TryFromBase64(store.GetString(KEY_ICE_CREAM_MESH), out var mesh, out var error)) return mesh;
        Debug.LogWarning($"stored ice cream design ignored, the default cream is shown: {error}");
        return null;
    }

    /// <summary>
    /// One material per stored strand, made by <paramref name="fetchMaterialByFlavorID"/> from the stored flavours,
    /// or null when none are stored or the stored text does not parse (one warning).
    /// </summary>
    public static List<Material>? FetchIceCreamMaterials(Func<int, int, Color, Color, Material> fetchMaterialByFlavorID, out MaterialData? materialData)
    {
        materialData = null;
        var store = World.Current.Store;
        if (!store.HasKey(KEY_ICE_CREAM_MATERIALS)) return null;
        string text = store.GetString(KEY_ICE_CREAM_MATERIALS);
        try
        {
            // blank text is damaged, not "nothing stored"
            if (text.Length > 0 && string.IsNullOrWhiteSpace(text)) throw new FormatException("the stored text is blank");
            materialData = RecordJson.FromJson<MaterialData>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning($"stored ice cream colours ignored, the default cream is shown: {e.Message}");
            return null;
        }
        if (materialData is null) return null;
        materialData.materialList ??= new List<MaterialInfo>();
        var list = new List<Material>(materialData.materialList.Count);
        foreach (var info in materialData.materialList)
        {
            if (info is null) continue;
            list.Add(fetchMaterialByFlavorID(info.color1, info.color2, info.col1, info.col2));
        }
        return list;
    }

    /// <summary>
    /// Concatenates the meshes into <paramref name="into"/>, each transformed by its matrix and as its own submesh
    /// in order: positions, normals and texture channel 0 (the parts the stored design keeps).
    /// </summary>
    private static void CombineStrands(Mesh[] meshes, Matrix4x4[] matrices, Mesh into)
    {
        int total = 0;
        bool anyUv = false;
        for (int i = 0; i < meshes.Length; i++)
        {
            total += meshes[i].vertexCount;
            anyUv |= meshes[i].GetUVs(0).Length == meshes[i].vertexCount && meshes[i].vertexCount > 0;
        }
        var vertices = new Vector3[total];
        var normals = new Vector3[total];
        var uvs = new Vector2[total];
        into.Clear();
        if (total > 65535) into.indexFormat = IndexFormat.UInt32;
        into.subMeshCount = meshes.Length;
        var submeshes = new (int[] indices, MeshTopology topology)[meshes.Length];
        int offset = 0;
        for (int m = 0; m < meshes.Length; m++)
        {
            var mesh = meshes[m];
            var matrix = matrices[m];
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mv = mesh.vertices;
            var mn = mesh.normals;
            var mu = mesh.GetUVs(0);
            for (int i = 0; i < mv.Length; i++)
            {
                vertices[offset + i] = Vector3.Transform(mv[i], matrix);
                if (mn.Length == mv.Length) normals[offset + i] = Vector3.TransformNormal(mn[i], normalMatrix).normalized;
                if (mu.Length == mv.Length) uvs[offset + i] = new Vector2(mu[i].X, mu[i].Y);
            }
            var src = mesh.GetIndices(0);
            var dst = new int[src.Length];
            for (int i = 0; i < src.Length; i++) dst[i] = src[i] + offset;
            submeshes[m] = (dst, mesh.GetTopology(0));
            offset += mv.Length;
        }
        into.vertices = vertices;
        into.normals = normals;
        if (anyUv) into.SetUVs(0, uvs);
        for (int m = 0; m < submeshes.Length; m++) into.SetIndices(submeshes[m].indices, submeshes[m].topology, m);
    }
}
