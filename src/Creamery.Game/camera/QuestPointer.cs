namespace Creamery.Game;

/// <summary>
/// A screen-edge pointer that leads the player to an off-screen target: it sits on a circle around the screen's
/// centre in the target's direction, held inside the screen edges, and turns to point at it. Only the current target
/// can switch it off, so a late switch-off from an earlier step cannot hide the pointer of the next one.
/// </summary>
public class QuestPointer : Behaviour
{
    public Transform? currentTarget;
    /// <summary>Its bounds decide whether the target is on screen.</summary>
    public Collider? currentCollider;
    /// <summary>The visible arrow, shown only while the target is off screen.</summary>
    public Image? icon;
    /// <summary>Radius of the circle the pointer sits on, in screen units.</summary>
    public float magnitude = 300f;
    /// <summary>Least distance between the pointer and each screen edge.</summary>
    public float padding = 80f;
    /// <summary>The HUD's top bar: the pointer stays below it, clear of the money counter.</summary>
    public RectTransform? hudTop;
    /// <summary>The guidance line along the bottom: while it shows, the pointer stays above it, clear of its text.</summary>
    public RectTransform? hudBottom;
    /// <summary>The rectangle that is moved; its anchor is at the screen's centre.</summary>
    public RectTransform rect = null!;

    private readonly Creamery.Platform.Plane[] _planes = new Creamery.Platform.Plane[6];

    public void TogglePointer(bool state, Transform? target, Collider? collider)
    {
        if (!state && target != currentTarget) return;
        gameObject.SetActive(state);
        currentTarget = target;
        currentCollider = collider;
    }

    /// <summary>True when the collider's bounds meet the main camera's view volume (partly visible counts).</summary>
    public bool IsVisible()
    {
        var cam = Camera.main;
        if (cam is null || currentCollider is null) return false;
        cam.CalculateFrustumPlanes(_planes);
        return Camera.TestPlanesAABB(_planes, currentCollider.bounds);
    }

    protected override void Update()
    {
        if (currentTarget is null)
        {
            gameObject.SetActive(false);
            return;
        }
        if (IsVisible())
        {
            if (icon is not null) icon.enabled = false;
            return;
        }
        if (icon is not null) icon.enabled = true;
        var cam = Camera.main;
        if (cam is null) return;
        float top = hudTop is not null && hudTop.gameObject.activeInHierarchy ? hudTop.GetScreenRect().height : 0f;
        float bottom = hudBottom is not null && hudBottom.gameObject.activeInHierarchy ? MathF.Max(0f, hudBottom.GetScreenRect().yMax) : 0f;
        PointAt(transform, rect, cam.WorldToViewportPoint(currentTarget.position), magnitude, padding, top, bottom);
    }

    /// <summary>
    /// Turns the pointer from the screen's centre toward a viewport point and places it on the circle, clamped to
    /// half the screen (whole pixels) less the padding, below a HUD band of <paramref name="topInset"/> pixels and
    /// above one of <paramref name="bottomInset"/> pixels (the top band wins where the two leave no room).
    /// </summary>
    internal static void PointAt(Transform pointer, RectTransform rect, Vector3 viewport, float magnitude, float padding, float topInset = 0f, float bottomInset = 0f)
    {
        float a = MathF.Atan2(viewport.X - 0.5f, viewport.Y - 0.5f) * Mathf.Rad2Deg;
        pointer.localEulerAngles = new Vector3(0f, 0f, -a);
        var up = pointer.up;
        int w = Screen.width / 2;
        int h = Screen.height / 2;
        rect.anchoredPosition = new Vector2(
            Math.Clamp(up.X * magnitude, -w + padding, w - padding),
            ClampY(up.Y * magnitude, h, padding, topInset, bottomInset));
    }

    private static float ClampY(float y, int h, float padding, float topInset, float bottomInset)
    {
        float max = MathF.Max(-h + padding, h - padding - topInset);
        float min = MathF.Min(max, -h + padding + bottomInset);
        return Math.Clamp(y, min, max);
    }
}
