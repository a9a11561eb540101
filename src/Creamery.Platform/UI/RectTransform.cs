namespace Creamery.Platform;

/// <summary>
/// The rectangle of a UI object, added next to its <see cref="Transform"/>. The transform's local position stays the
/// one stored placement: <see cref="anchoredPosition"/> is the local position measured from the anchor reference
/// point (the pivot's place when the anchored position is zero), which is kept in step when the parent's rectangle
/// changes. Local scale and rotation of the transform apply to the rectangle and everything under it.
/// Units are canvas units; a screen-space canvas maps them to pixels through its scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The layer UI objects go on; new rectangles on the default layer are moved onto it when they wake.</summary>
    public const int UiLayer = 5;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    // the anchor reference point the local position was last written against, in the parent's local space,
    // and that local position: a different local position means someone else moved the transform
    private Vector2 _refPoint;
    private Vector2 _lastLocal;

    protected internal override void Awake()
    {
        if (gameObject.layer == 0) gameObject.layer = UiLayer;
        Sync();
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { var ap = anchoredPosition; _anchorMin = value; Place(ap); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { var ap = anchoredPosition; _anchorMax = value; Place(ap); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { var ap = anchoredPosition; _pivot = value; Place(ap); }
    }

    /// <summary>Size minus the anchors' span of the parent: the plain size when both anchors meet.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = transform.localPosition;
            return new Vector2(lp.X, lp.Y) - _refPoint;
        }
        set
        {
            Sync();
            Place(value);
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var oldMax = offsetMax;
            _sizeDelta = oldMax - value;
            anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var oldMin = offsetMin;
            _sizeDelta = value - oldMin;
            anchoredPosition = oldMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = ComputeSize();
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The parent's rectangle component, if the parent has one.</summary>
    public RectTransform? parentRect => transform.parent is { } p ? Of(p.gameObject) : null;

    /// <summary>
    /// The object's rectangle, as <c>GetComponent&lt;RectTransform&gt;()</c> finds it, by a plain type test: the layout
    /// pass asks this of every node and its parent, where the generic look-up's type check was most of the cost.
    /// </summary>
    internal static RectTransform? Of(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r.destroyed) return r;
        return null;
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = parentRect;
        float span = 0;
        if (p is not null)
        {
            var pr = p.rect;
            span = axis == 0 ? pr.width * (_anchorMax.X - _anchorMin.X) : pr.height * (_anchorMax.Y - _anchorMin.Y);
        }
        if (axis == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Place(Vector2.Zero);
    }

    /// <summary>The four corners in the transform's world space (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>
    /// The screen-pixel bounds (origin bottom-left) of the rectangle as its canvas shows it now; empty when its
    /// canvas is hidden or behind the camera.
    /// </summary>
    public Rect GetScreenRect() =>
        world.Ui.GetScreenMatrix(this, out var m) ? UiMath.Bounds(rect, m) : default;

    internal Vector2 ComputeSize()
    {
        var p = parentRect;
        if (p is null) return _sizeDelta;
        var ps = p.ComputeSize();
        return new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
    }

    private Vector2 ComputeRefPoint()
    {
        var p = parentRect;
        if (p is null) return Vector2.Zero;
        var pr = p.rect;
        var a0 = new Vector2(pr.x + pr.width * _anchorMin.X, pr.y + pr.height * _anchorMin.Y);
        var a1 = new Vector2(pr.x + pr.width * _anchorMax.X, pr.y + pr.height * _anchorMax.Y);
        return a0 + (a1 - a0) * _pivot;
    }

    private void Place(Vector2 ap)
    {
        _refPoint = ComputeRefPoint();
        var lp = transform.localPosition;
        var want = new Vector3(_refPoint.X + ap.X, _refPoint.Y + ap.Y, lp.Z);
        _lastLocal = new Vector2(want.X, want.Y);
        if (want != lp) transform.localPosition = want;
    }

    /// <summary>
    /// Brings the local position in step with the parent's current rectangle. When the local position is still the
    /// one this rectangle wrote, the anchored position is kept (the parent resized, or the object moved to another
    /// parent keeping its local values); when something else wrote the local position (a tween, a world-space move,
    /// a clone placed at a point), that position is kept and the anchored position follows from it.
    /// </summary>
    internal void Sync()
    {
        var newRef = ComputeRefPoint();
        var lp = transform.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local != _lastLocal)
        {
            _refPoint = newRef;
            _lastLocal = local;
            return;
        }
        if (newRef == _refPoint) return;
        Place(local - _refPoint);
    }

    /// <summary>Sets anchors, pivot, size and position at once (builders use this).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        Place(anchoredPosition);
        return this;
    }
}
