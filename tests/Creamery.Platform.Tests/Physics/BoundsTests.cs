/*
 * Checks the world-space bounds that box, sphere and capsule colliders report once rotation and
 * scale apply. Each test opens a World, poses an object, adds one collider and passes hand-derived
 * corners to AssertBounds. The box case works its corners out through TransformPoint; the sphere
 * and capsule cases use fixed numbers.
 */
namespace Creamery.Platform.Tests.Simulation;

public class BoundsTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, because the rotated corners carry float
    /// rounding that an exact comparison would reject.
    /// </summary>
    private static void AssertBounds(Vector3 min, Vector3 max, Bounds b)
    {
        Assert.True(Vector3.Distance(min, b.min) < 1e-4f, $"min {b.min} expected {min}");
        Assert.True(Vector3.Distance(max, b.max) < 1e-4f, $"max {b.max} expected {max}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-70f, 200f, 35f)]
    public void BoxBoundsCoverTheRotatedScaledCornersExactly(float ex, float ey, float ez)
    {
        using var world = new World();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(1f, 2f, 3f);
        // The parent scale is uniform, so the rotated child is not sheared.
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var go = new GameObject("Box");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0.5f, 0f, -1f);
        go.transform.localRotation = Quaternion.Euler(ex, ey, ez);
        go.transform.localScale = new Vector3(1f, 0.5f, 1.5f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 3f);
        box.center = new Vector3(0.5f, -0.25f, 1f);

        // float.MinValue is the most negative float, so the first corner replaces both starting
        // values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the sign on x, y and z. For i = 5 the signs are +, -, +,
            // giving the local corner (1, -1.25, 2.5).
            var corner = box.center + box.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var w = go.transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        AssertBounds(min, max, box.bounds);
    }

    [Fact]
    public void SphereBoundsTakeTheLargestScaleAxis()
    {
        using var world = new World();
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.transform.rotation = Quaternion.Euler(20f, 30f, 40f);
        go.transform.localScale = new Vector3(1f, 3f, 2f);
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.5f;
        // The radius grows by the largest scale, 0.5 * 3 = 1.5, on all axes, so y runs from 1 -
        // 1.5 to 1 + 1.5 and the rotation has no effect.
        AssertBounds(new Vector3(-1.5f, -0.5f, -1.5f), new Vector3(1.5f, 2.5f, 1.5f), s.bounds);
    }

    [Fact]
    public void CapsuleBoundsFollowItsAxisThroughRotationAndScale()
    {
        using var world = new World();
        var go = new GameObject("Capsule");
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = 0;
        c.radius = 0.5f;
        c.height = 3f; // 6 long once scaled; straight part ±2.5
        var axis = go.transform.TransformDirection(Vector3.UnitX);
        // Only the size of Z matters, since a capsule pointing along +Z or -Z has the same bounds.
        Assert.True(MathF.Abs(axis.Z) > 0.999f);
        AssertBounds(new Vector3(-0.5f, -0.5f, -3f), new Vector3(0.5f, 0.5f, 3f), c.bounds);
    }
}
