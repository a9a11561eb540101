/*
 * Checks how a camera converts between world, screen and viewport space, and that its matrices,
 * frustum planes and rays agree with those conversions. Fixture builds a World with a 540 by 960
 * screen and a moved, rotated camera, and a test sets further properties on it before converting
 * points. Tests that need easy numbers use a fresh camera at the origin instead. Near compares
 * points by distance, as the round trips leave rounding errors.
 */
namespace Creamery.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The caller owns the returned World and must dispose it, which the tests do with a using
    /// variable. The camera is turned about two axes, so a mistake in the rotation shows up in the
    /// results.
    /// </summary>
    private static (World world, Camera cam) Fixture(bool ortho = false)
    {
        var world = new World();
        world.Input.screenWidth = 540;
        world.Input.screenHeight = 960;
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.position = new Vector3(1, 2, -5);
        go.transform.rotation = Quaternion.Euler(20, 30, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50;
        cam.orthographic = ortho;
        cam.orthographicSize = 4;
        return (world, cam);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds the orthographic flag and a world point. The points lie in front of the
    /// fixture camera, at differing depths.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0, 0, 0 }, { false, 3, 1, 4 }, { false, -2, 5, 10 }, { false, 1, 2, 20 },
        { true, 0, 0, 0 }, { true, 3, 1, 4 }, { true, -2, 3, 10 },
    };

    [Theory, MemberData(nameof(Points))]
    public void WorldPointsSurviveTheTripThroughScreenAndViewport(bool ortho, float x, float y, float z)
    {
        var (world, cam) = Fixture(ortho);
        using var _ = world;
        var p = new Vector3(x, y, z);
        // The way back works because z of the screen point carries the depth; x and y alone would
        // only fix a line.
        Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
        Near(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)));
        var sp = cam.WorldToScreenPoint(p);
        Near(sp, cam.ViewportToScreenPoint(cam.ScreenToViewportPoint(sp)));
    }

    [Fact]
    public void APointAheadLandsInTheMiddleWithItsDistanceAsDepth()
    {
        var (world, cam) = Fixture();
        using var _ = world;
        var p = cam.transform.position + cam.transform.forward * 7f;
        // Half of 540 by 960 is (270, 480), and z is the distance along the view direction in
        // world units.
        Near(new Vector3(270, 480, 7), cam.WorldToScreenPoint(p));
    }

    [Fact]
    public void RightOfTheCameraIsRightOnScreenAndUpIsUp()
    {
        using var world = new World();
        world.Input.screenWidth = 540; world.Input.screenHeight = 960;
        var cam = new GameObject("cam").AddComponent<Camera>(); // at the origin looking along +Z
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        // Moving along one axis must leave the other screen coordinate in the middle. Screen y
        // grows upwards.
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f);
        Assert.True(up.Y > 480 && MathF.Abs(up.X - 270) < 1e-3f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void TheVerticalFieldOfViewSpansTheScreenHeight(float fov)
    {
        using var world = new World();
        world.Input.screenWidth = 540; world.Input.screenHeight = 960;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        float half = fov * 0.5f * Mathf.Deg2Rad;
        // At depth 10 the view reaches tan(half) * 10 above the centre. For 90 degrees that is 10,
        // so the point is (0, 10, 10).
        var top = new Vector3(0, MathF.Tan(half) * 10f, 10f);
        Assert.Equal(1f, cam.WorldToViewportPoint(top).Y, 4);
        // Unary minus binds before with, so the whole vector is negated and z is then put back to
        // 10, giving the matching point on the bottom edge.
        Assert.Equal(0f, cam.WorldToViewportPoint(-top with { Z = 10f }).Y, 4);
        float aspect = 540f / 960f;
        // The horizontal reach is the vertical one times the aspect of 0.5625, which is 5.625 for
        // 90 degrees.
        var side = new Vector3(MathF.Tan(half) * aspect * 10f, 0, 10f);
        Assert.Equal(1f, cam.WorldToViewportPoint(side).X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionAndViewMatricesAgreeWithTheViewportConversion(bool ortho)
    {
        var (world, cam) = Fixture(ortho);
        using var _ = world;
        // Vectors are multiplied from the left here, so the view matrix comes first and the
        // projection second.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 4), new Vector3(-1, 3, 8) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            // Dividing by W gives coordinates from -1 to 1, which (n + 1) * 0.5 maps to the
            // viewport's 0 to 1.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var v = cam.WorldToViewportPoint(p);
            Assert.Equal(v.X, (ndc.X + 1) * 0.5f, 3);
            Assert.Equal(v.Y, (ndc.Y + 1) * 0.5f, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
            // camera space looks down -Z: depth is minus the view-space z
            Assert.Equal(v.Z, -Vector3.Transform(p, cam.worldToCameraMatrix).Z, 3);
        }
    }

    [Fact]
    public void FrustumPlanesPointInwardAndPassThroughTheEdges()
    {
        var (world, cam) = Fixture();
        using var _ = world;
        var planes = cam.CalculateFrustumPlanes();
        var inside = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f));
        foreach (var pl in planes) Assert.True(pl.GetDistanceToPoint(inside) > 0);
        // points on the left, right, bottom, top edges, and on the near and far planes
        var onEdge = new[]
        {
            new Vector3(0, 0.5f, 10), new Vector3(1, 0.5f, 10), new Vector3(0.5f, 0, 10), new Vector3(0.5f, 1, 10),
            new Vector3(0.5f, 0.5f, cam.nearClipPlane), new Vector3(0.5f, 0.5f, cam.farClipPlane),
        };
        // Entry i of onEdge belongs to plane i, so this also fixes the plane order: left, right,
        // bottom, top, near, far.
        for (int i = 0; i < 6; i++)
            Assert.True(MathF.Abs(planes[i].GetDistanceToPoint(cam.ViewportToWorldPoint(onEdge[i]))) < 1e-2f, $"plane {i}");
        // A viewport x of -0.2 is beyond the left edge, so the distance to the left plane turns
        // negative.
        var outsideLeft = cam.ViewportToWorldPoint(new Vector3(-0.2f, 0.5f, 10));
        Assert.True(planes[0].GetDistanceToPoint(outsideLeft) < 0);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 1f, true)]     // in the middle
    [InlineData(0.5f, 0.5f, -10f, 1f, false)]   // behind
    [InlineData(1.0f, 0.5f, 10f, 1f, true)]     // straddles the right edge
    [InlineData(2.0f, 0.5f, 10f, 1f, false)]    // far off to the right
    [InlineData(0.5f, 0.5f, 1200f, 1f, false)]  // beyond the far plane
    [InlineData(0.5f, 2.0f, 10f, 1f, false)]    // above
    public void BoxesAreKeptWhenTheyTouchTheFrustum(float vx, float vy, float depth, float size, bool expected)
    {
        var (world, cam) = Fixture();
        using var _ = world;
        // For a negative depth the box is set straight behind the camera, and vx and vy are not
        // used.
        var centre = depth > 0
            ? cam.ViewportToWorldPoint(new Vector3(vx, vy, depth))
            : cam.transform.position + cam.transform.forward * depth;
        Assert.Equal(expected, Camera.TestPlanesAABB(cam.CalculateFrustumPlanes(), new Bounds(centre, new Vector3(size))));
    }

    [Fact]
    public void ARayThroughAScreenPointPassesThroughTheWorldPointBehindIt()
    {
        var (world, cam) = Fixture();
        using var _ = world;
        var target = new Vector3(2, 0, 6);
        var sp = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(sp);
        // The distance is measured from the ray's own origin, so the check holds wherever along
        // the line the ray starts. It relies on a direction of unit length.
        Near(target, ray.GetPoint(Vector3.Distance(ray.origin, target)));
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        var (world, cam) = Fixture();
        using var _ = world;
        // This camera is enabled but has no tag, so it must not be chosen, even after the tagged
        // one is switched off.
        new GameObject("other").AddComponent<Camera>();
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(540, 960, 1f)]     // portrait: the authored view
    [InlineData(1000, 1000, 1f)]   // square: up to the framing aspect nothing changes
    [InlineData(1280, 720, 0.75f)] // 16:9 over a framing aspect of 1: the square root of 1 / 1.78
    [InlineData(2560, 1080, 0.6495f)]
    public void AWindowWiderThanTheFramingAspectNarrowsTheViewAndScreenPointsFollow(int width, int height, float tanRatio)
    {
        var (world, cam) = Fixture();
        using var _ = world;
        world.Input.screenWidth = width;
        world.Input.screenHeight = height;
        // 25 degrees is half of the fixture's field of view of 50, and its tangent is about 0.466.
        float authored = MathF.Tan(25f * MathF.PI / 180f);
        cam.framingAspect = 1f;

        // Above the framing aspect the tangent shrinks by the square root of framing aspect over
        // window aspect. For 2560 by 1080 that is sqrt(1 / 2.37), about 0.6495; narrower windows
        // keep the factor 1.
        Assert.Equal(authored * tanRatio, cam.TanHalfFov(cam.aspect), 3);
        // a point seen at the top edge lies there in screen space and under the projection matrix alike
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        Assert.Equal(height, cam.WorldToScreenPoint(top).Y, 1);
        var clip = Vector4.Transform(new Vector4(top, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        Assert.Equal(1f, clip.Y / clip.W, 3);

        // A framing aspect of 0 turns the narrowing off, so even the widest window gets the
        // authored tangent back.
        cam.framingAspect = 0f;
        Assert.Equal(authored, cam.TanHalfFov(cam.aspect), 4);
    }
}
