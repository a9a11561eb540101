namespace Creamery.Game;

/// <summary>
/// Turns the stored target of a design level (one combined mesh, one submesh per strand, and the strands' colours)
/// into a target template: one child per strand with its own mesh and a cream material whose "_Color1"/"_Color2" are
/// the strand's colours, so that a generated level can recolour each strand by comparing those colours.
/// </summary>
public static class DesignTargets
{
    /// <summary>One inactive template per level, in level order; a level whose mesh does not read gets an empty one.</summary>
    public static GameObject[] BuildTemplates(levelConfig config, Material creamMaterial)
    {
        var templates = new GameObject[config.levelData.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = BuildTemplate(config.levelData[i], creamMaterial, "Target_" + (i + 1));
        return templates;
    }

    public static GameObject BuildTemplate(levelData level, Material creamMaterial, string name)
    {
        var root = GameObject.CreateTemplate(name);
        if (string.IsNullOrEmpty(level.targetMesh)) return root;
        if (!MeshSerializer.TryFromBase64(level.targetMesh, out var combined, out var error))
        {
            Debug.LogWarning($"target of design level \"{name}\" ignored, it is not a mesh: {error}");
            return root;
        }
        var strands = level.targetMaterials.materialList;
        for (int s = 0; s < combined.subMeshCount; s++)
        {
            var part = new GameObject("Strand_" + s);
            part.transform.SetParent(root.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = Submesh(combined, s);
            var material = new Material(creamMaterial);
            if (s < strands.Count)
            {
                material.SetColor("_Color1", strands[s].col1);
                material.SetColor("_Color2", strands[s].col2);
            }
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return root;
    }

    /// <summary>Submesh <paramref name="s"/> of <paramref name="mesh"/> as a mesh of its own, with only the vertices it uses.</summary>
    public static Mesh Submesh(Mesh mesh, int s)
    {
        var indices = mesh.GetIndices(s);
        int lo = int.MaxValue, hi = -1;
        for (int i = 0; i < indices.Length; i++)
        {
            lo = Math.Min(lo, indices[i]);
            hi = Math.Max(hi, indices[i]);
        }
        var part = new Mesh { name = mesh.name + "_" + s };
        if (hi < lo) return part;
        int count = hi - lo + 1;
        var vertices = new Vector3[count];
        Array.Copy(mesh.vertices, lo, vertices, 0, count);
        part.vertices = vertices;
        if (mesh.normals.Length == mesh.vertexCount)
        {
            var normals = new Vector3[count];
            Array.Copy(mesh.normals, lo, normals, 0, count);
            part.normals = normals;
        }
        var uv = mesh.GetUV2(0);
        if (uv.Length == mesh.vertexCount)
        {
            var part0 = new Vector2[count];
            Array.Copy(uv, lo, part0, 0, count);
            part.SetUVs(0, part0);
        }
        var local = new int[indices.Length];
        for (int i = 0; i < indices.Length; i++) local[i] = indices[i] - lo;
        part.SetIndices(local, mesh.GetTopology(s), 0);
        return part;
    }
}
