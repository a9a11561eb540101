namespace Creamery.Platform;

/// <summary>
/// The root of a UI tree. A screen-space canvas is placed by the UI pass every frame: its transform sits at the
/// screen centre with the scaler's factor as its scale, so the world position of any element under it is its
/// screen position in pixels (origin bottom-left) and its rectangle is the screen divided by that factor.
/// A world-space canvas keeps the placement its transform gives it; the desktop projects its origin with the
/// canvas camera (the main camera unless set) and draws its contents facing the camera, scaled with distance.
/// Root canvases draw in order: world-space ones far to near, then screen-space ones by <see cref="sortingOrder"/>
/// (ties in the order they were enabled); the pointer ray cast goes the other way.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>
    /// A world-space label that keeps clear of the HUD, of the places marked with <see cref="LabelKeepOut"/> and of
    /// nearer labels, and stays inside the screen: it is moved up or down as drawn (hidden when there is no room).
    /// </summary>
    public bool keepClear;
    /// <summary>Camera of a world-space canvas; null means the main camera.</summary>
    public Camera? worldCamera;
    private bool? _raycastable;
    [NonSerialized] internal int enableOrder;

    /// <summary>
    /// Whether the pointer ray cast looks at this canvas. By default screen-space canvases are cast against and
    /// world-space ones (price labels, progress bars) are not, so they never keep the joystick from starting.
    /// </summary>
    public bool raycastable
    {
        get => _raycastable ?? renderMode == RenderMode.ScreenSpaceOverlay;
        set => _raycastable = value;
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels of a screen-space canvas (1 for world space).</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var s = GetComponent<CanvasScaler>();
            var input = world.Input;
            return s is null ? 1f : s.ComputeScaleFactor(input.screenWidth, input.screenHeight);
        }
    }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = Of(t.gameObject);
                if (c is not null && c.isActiveAndEnabled) return false;
            }
            return true;
        }
    }

    /// <summary>The object's canvas, as <c>GetComponent&lt;Canvas&gt;()</c> finds it, by a plain type test.</summary>
    internal static Canvas? Of(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.destroyed) return c;
        return null;
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        var ui = world.Ui;
        ui.Register(this);
        ui.PlaceCanvas(this);
    }

    protected internal override void OnDisable() => world.Ui.Unregister(this);

    /// <summary>Places every canvas and runs every layout now (normally done at the start of each frame).</summary>
    public static void ForceUpdateCanvases() => World.Current.Ui.UpdateLayout();
}
