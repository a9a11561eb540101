using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

/// <summary>A world with one strand object: a mesh filter without a mesh and a cream skin.</summary>
internal sealed class SkinFixture : IDisposable
{
    public readonly World world = new();
    public readonly GameObject strand;
    public readonly MeshFilter filter;
    public readonly CreamSkin skin;

    public SkinFixture(Transform? parent = null)
    {
        strand = new GameObject("Strand");
        if (parent is not null) strand.transform.SetParent(parent, false);
        filter = strand.AddComponent<MeshFilter>();
        skin = strand.AddComponent<CreamSkin>();
    }

    public static List<Vector3> Line(int count, Vector3 step)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < count; i++) list.Add(step * i);
        return list;
    }

    /// <summary>A flat spiral of <paramref name="count"/> points about 0.1 apart, rising slowly.</summary>
    public static List<Vector3> Spiral(int count)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float a = i * 0.05f;
            float r = 2f - i * 0.002f;
            list.Add(new Vector3(MathF.Cos(a) * r, i * 0.004f, MathF.Sin(a) * r));
        }
        return list;
    }

    public void Dispose() => world.Dispose();
}
