namespace Creamery.Platform;

/// <summary>
/// A perspective (or orthographic) camera. Screen space is in pixels with (0,0) at the bottom left; the z of a
/// screen or viewport point is the distance in world units along the camera's forward axis. The field of view is
/// vertical, in degrees.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    /// <summary>
    /// Wider than this aspect (width over height) the view narrows, so a landscape window frames the scene rather
    /// than its surroundings: the tangent of the half angle shrinks by the square root of this over the aspect.
    /// 0 keeps the field of view at every aspect.
    /// </summary>
    public float framingAspect;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Normalised viewport rectangle (x, y, width, height).</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    public Color backgroundColor = new(0.96f, 0.93f, 0.88f, 1f);
    public int depth;
    /// <summary>Where the desktop draws this camera: null means the window.</summary>
    [NonSerialized] public object? targetTexture;


    /// <summary>The enabled camera tagged "MainCamera" in the current world.</summary>
    public static Camera? main
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return null;
            foreach (var c in w.Cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    protected internal override void OnEnable() => world.Cameras.Add(this);
    protected internal override void OnDisable() => world.Cameras.Remove(this);

    public float pixelWidth => rect.Z * Screen.width;
    public float pixelHeight => rect.W * Screen.height;
    public float aspect => pixelHeight > 0 ? pixelWidth / pixelHeight : 1f;

    private float HalfHeightAt(float depth) =>
        orthographic ? orthographicSize : depth * TanHalfFov(aspect);

    /// <summary>Tangent of half the vertical field of view as drawn at an aspect (see <see cref="framingAspect"/>).</summary>
    public float TanHalfFov(float aspectRatio)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (framingAspect > 0 && aspectRatio > framingAspect) t *= MathF.Sqrt(framingAspect / aspectRatio);
        return t;
    }

    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var t = transform;
        var rel = p - t.position;
        var inv = Quaternion.Inverse(t.rotation);
        var v = Vector3.Transform(rel, inv); // camera space, +Z forward
        float depth = v.Z;
        float h = HalfHeightAt(depth);
        float nx, ny;
        if (orthographic || depth != 0)
        {
            nx = v.X / (h * aspect);
            ny = v.Y / h;
        }
        else { nx = 0; ny = 0; }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var vp = WorldToViewportPoint(p);
        return new Vector3(rect.X * Screen.width + vp.X * pixelWidth, rect.Y * Screen.height + vp.Y * pixelHeight, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        var t = transform;
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        float h = HalfHeightAt(vp.Z);
        return t.position + t.forward * vp.Z + t.right * (nx * h * aspect) + t.up * (ny * h);
    }

    public Vector3 ScreenToViewportPoint(Vector3 sp) =>
        new((sp.X - rect.X * Screen.width) / pixelWidth, (sp.Y - rect.Y * Screen.height) / pixelHeight, sp.Z);

    public Vector3 ViewportToScreenPoint(Vector3 vp) =>
        new(rect.X * Screen.width + vp.X * pixelWidth, rect.Y * Screen.height + vp.Y * pixelHeight, vp.Z);

    public Vector3 ScreenToWorldPoint(Vector3 sp) => ViewportToWorldPoint(ScreenToViewportPoint(sp));

    public Ray ViewportPointToRay(Vector3 vp)
    {
        var t = transform;
        if (orthographic)
        {
            var o = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, nearClipPlane));
            return new Ray(o, t.forward);
        }
        var far = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, 1f));
        return new Ray(t.position, far - t.position);
    }

    public Ray ScreenPointToRay(Vector3 sp) => ViewportPointToRay(ScreenToViewportPoint(sp));

    /// <summary>
    /// View matrix in the usual graphics convention (System.Numerics row vectors): camera space is right-handed
    /// and looks down −Z, so a point in front of the camera at distance d has z = −d. Because the world is
    /// left-handed this matrix includes a mirror of Z. The mirror leaves on-screen winding as it is, so front
    /// faces stay clockwise on screen; a renderer that culls counter-clockwise back faces reverses the triangles.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation))
                   * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>Projection to clip space with depth in −1..1 for the camera's own aspect.</summary>
    public Matrix4x4 projectionMatrix => ProjectionMatrix(aspect);

    /// <summary>Projection to clip space (row vectors, depth −1..1) for a given aspect, e.g. an off-screen target.</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / TanHalfFov(aspectRatio);
        float x = y / aspectRatio;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>The six frustum planes, normals inward: left, right, down, up, near, far.</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(planes);
        return planes;
    }

    public void CalculateFrustumPlanes(Plane[] planes)
    {
        var t = transform;
        var pos = t.position;
        var f = t.forward; var r = t.right; var u = t.up;
        float tanV = TanHalfFov(aspect);
        float tanH = tanV * aspect;
        if (orthographic)
        {
            float hh = orthographicSize, hw = orthographicSize * aspect;
            planes[0] = Through(r, pos - r * hw);
            planes[1] = Through(-r, pos + r * hw);
            planes[2] = Through(u, pos - u * hh);
            planes[3] = Through(-u, pos + u * hh);
        }
        else
        {
            planes[0] = Through(Vector3.Normalize(f * tanH + r), pos);  // left: normal leans right
            planes[1] = Through(Vector3.Normalize(f * tanH - r), pos);
            planes[2] = Through(Vector3.Normalize(f * tanV + u), pos);
            planes[3] = Through(Vector3.Normalize(f * tanV - u), pos);
        }
        planes[4] = Through(f, pos + f * nearClipPlane);
        planes[5] = Through(-f, pos + f * farClipPlane);
    }

    private static Plane Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>
    /// True when the box is inside or crosses every plane (conservative: boxes near corners may pass).
    /// </summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds b)
    {
        var c = b.center; var e = b.extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].normal;
            // the box corner furthest along the normal
            var pv = new Vector3(c.X + (n.X >= 0 ? e.X : -e.X), c.Y + (n.Y >= 0 ? e.Y : -e.Y), c.Z + (n.Z >= 0 ? e.Z : -e.Z));
            if (planes[i].GetDistanceToPoint(pv) < 0) return false;
        }
        return true;
    }
}
