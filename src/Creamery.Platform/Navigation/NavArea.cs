namespace Creamery.Platform;

/// <summary>
/// A walkable axis-aligned rectangle of floor on the XZ plane at height <see cref="height"/>. Several areas may
/// touch or overlap (the shop floor and the street outside its door); where they overlap the later one sets the height.
/// </summary>
public readonly struct NavArea
{
    public readonly float minX, minZ, maxX, maxZ;
    public readonly float height;

    public NavArea(float minX, float minZ, float maxX, float maxZ, float height = 0f)
    {
        this.minX = MathF.Min(minX, maxX);
        this.maxX = MathF.Max(minX, maxX);
        this.minZ = MathF.Min(minZ, maxZ);
        this.maxZ = MathF.Max(minZ, maxZ);
        this.height = height;
    }

    /// <summary>An area centred on <paramref name="center"/> (its Y is the floor height) of the given size in X and Z.</summary>
    public static NavArea FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f, center.Y);

    internal bool IsValid =>
        float.IsFinite(minX) && float.IsFinite(minZ) && float.IsFinite(maxX) && float.IsFinite(maxZ) && float.IsFinite(height)
        && maxX > minX && maxZ > minZ;

    internal bool ContainsStrict(float x, float z) => x > minX && x < maxX && z > minZ && z < maxZ;

    public override string ToString() => $"NavArea(x {minX}..{maxX}, z {minZ}..{maxZ}, y {height})";
}
