namespace Creamery.Platform.Tests;

/// <summary>Approximate assertions for vectors and rotations.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>The two rotations turn things the same way (q and −q are the same rotation).</summary>
    public static void Same(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        if (angle > degrees) Assert.Fail($"expected {expected}, got {actual}: {angle}° apart");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance) Assert.Fail($"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
