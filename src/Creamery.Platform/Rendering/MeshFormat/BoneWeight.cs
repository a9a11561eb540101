/*
 * Holds four bone index and weight pairs by value; MeshSerializer stores them in slot order, 4
 * bytes per field, so 32 bytes per vertex.
 */
namespace Creamery.Platform;

/// <summary>Skinning of one vertex: up to four bones and their weights.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    /// <summary>
    /// These must stay writable fields: MeshSerializer passes them as out arguments to fill array
    /// elements in place, which properties would not allow.
    /// </summary>
    public int boneIndex0;
    public float weight0;
    public int boneIndex1;
    public float weight1;
    public int boneIndex2;
    public float weight2;
    public int boneIndex3;
    public float weight3;

    /// <summary>
    /// Compares slot by slot with exact floats, so the same bones in another slot order are
    /// unequal, and a NaN weight makes a value unequal even to itself.
    /// </summary>
    public bool Equals(BoneWeight o) =>
        boneIndex0 == o.boneIndex0 && weight0 == o.weight0 && boneIndex1 == o.boneIndex1 && weight1 == o.weight1 &&
        boneIndex2 == o.boneIndex2 && weight2 == o.weight2 && boneIndex3 == o.boneIndex3 && weight3 == o.weight3;

    public override bool Equals(object? obj) => obj is BoneWeight b && Equals(b);

    public override int GetHashCode() =>
        HashCode.Combine(boneIndex0, weight0, boneIndex1, weight1, boneIndex2, weight2, boneIndex3, weight3);
}
