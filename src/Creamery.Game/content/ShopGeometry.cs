using static Creamery.Platform.SceneBuild;

namespace Creamery.Game;

/// <summary>Shop pieces over <see cref="SceneBuild"/>: interaction volumes, world labels, floor plates and the checkered floor.</summary>
public static class ShopGeometry
{
    /// <summary>
    /// The volume the player walks into at a place, tagged so the player's controller recognises the point; the one
    /// place a builder writes that tag.
    /// </summary>
    public static BoxCollider InteractionVolume(string name, Transform parent, Vector3 size, Vector3 localCentre) =>
        Trigger(name, parent, size, localCentre, PlayerController.InteractionPointTag);

    /// <summary>A world-space label of white bold text with a dark outline.</summary>
    public static Text Label(string name, Transform parent, Vector3 localPosition, string text, float fontSize = 64f, float width = 320f)
    {
        var canvas = UiBuild.WorldCanvas(name, Vector3.Zero, new Vector2(width, fontSize * 1.6f), 100f, parent);
        canvas.transform.localPosition = localPosition;
        var label = UiBuild.Label(UiBuild.Fill("Text", canvas.transform), text, fontSize, Color.white, bold: true);
        label.outlineWidth = 4f;
        label.outlineColor = ShopPalette.Ink;
        return label;
    }

    /// <summary>A flat floor plate (decoration, no collider) lying at <paramref name="y"/>.</summary>
    public static GameObject Plate(string name, Transform? parent, float minX, float maxX, float minZ, float maxZ, Color color, float y)
    {
        var go = Solid(name, parent, Primitives.Plane(maxX - minX, maxZ - minZ), color,
            new Vector3((minX + maxX) * 0.5f, y, (minZ + maxZ) * 0.5f));
        go.GetComponent<MeshRenderer>()!.castShadows = false;
        return go;
    }

    /// <summary>
    /// A flat sheet at height 0 over the rectangle, cut into 1 m squares coloured <paramref name="a"/> and
    /// <paramref name="b"/> in a checker (vertex colours; partial squares at the far edges).
    /// </summary>
    public static Mesh CheckerSheet(float minX, float maxX, float minZ, float maxZ, Color a, Color b)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(maxX - minX - 1e-4f)), nz = Math.Max(1, (int)MathF.Ceiling(maxZ - minZ - 1e-4f));
        var pos = new Vector3[nx * nz * 4];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var col = new Color[pos.Length];
        var tris = new int[nx * nz * 6];
        int v = 0, t = 0;
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                float x0 = minX + ix, x1 = MathF.Min(maxX, x0 + 1f), z0 = minZ + iz, z1 = MathF.Min(maxZ, z0 + 1f);
                var c = ((ix + iz) & 1) == 0 ? a : b;
                pos[v] = new Vector3(x0, 0f, z0); pos[v + 1] = new Vector3(x0, 0f, z1);
                pos[v + 2] = new Vector3(x1, 0f, z1); pos[v + 3] = new Vector3(x1, 0f, z0);
                uv[v] = new Vector2(0f, 0f); uv[v + 1] = new Vector2(0f, 1f); uv[v + 2] = new Vector2(1f, 1f); uv[v + 3] = new Vector2(1f, 0f);
                for (int k = 0; k < 4; k++) { nor[v + k] = Vector3.UnitY; col[v + k] = c; }
                // clockwise seen from above
                tris[t++] = v; tris[t++] = v + 1; tris[t++] = v + 2;
                tris[t++] = v; tris[t++] = v + 2; tris[t++] = v + 3;
                v += 4;
            }
        var mesh = new Mesh { name = "CheckerSheet" };
        mesh.vertices = pos;
        mesh.normals = nor;
        mesh.uv = uv;
        mesh.colors = col;
        mesh.triangles = tris;
        return mesh;
    }
}
