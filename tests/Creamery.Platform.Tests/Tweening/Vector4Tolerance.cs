/*
 * Lets an equality assert accept vectors that differ only by rounding.
 */
namespace Creamery.Platform.Tests.Tweening;

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector4Tolerance(float tolerance) : IEqualityComparer<Vector4>
{
    public bool Equals(Vector4 a, Vector4 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance &&
        MathF.Abs(a.Z - b.Z) <= tolerance && MathF.Abs(a.W - b.W) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector4 v) => 0;
}
