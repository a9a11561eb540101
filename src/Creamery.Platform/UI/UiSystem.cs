namespace Creamery.Platform;

/// <summary>
/// The UI of one world: its canvases, the layout pass, the draw list, the pointer ray cast and the dispatch of
/// presses, drags and clicks, the scroll views' gliding and the on-screen joystick. It is a service of its world
/// (<see cref="World.Ui"/>, made on first use) and runs right after input is sampled each frame, so clicks land
/// before any fixed step or update of that frame.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<ScrollSnap> _snaps = new();
    private readonly List<Joystick> _joysticks = new();
    private int _enableCounter;

    private struct RootEntry { public Canvas canvas; public Matrix3x2 m; public float depth; public int first, end; }
    private RootEntry[] _roots = new RootEntry[8];
    private int _rootCount;
    private UiDrawItem[] _items = new UiDrawItem[64];
    private int _itemCount;

    private PointerTarget? _press;
    private PointerTarget? _drag;
    private bool _pressing;
    private bool _dragging;
    private bool _pressOverUi;
    private Vector2 _pressPos;
    private Vector2 _lastPos;

    internal UiSystem(World world) => _world = world;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Whether the press that is held now started over a UI raycast target.</summary>
    public bool pressStartedOverUI => _pressing && _pressOverUi;

    // ---- registration ----

    internal void Register(Canvas c)
    {
        c.enableOrder = ++_enableCounter;
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(ScrollSnap s) { if (!_snaps.Contains(s)) _snaps.Add(s); }
    internal void Unregister(ScrollSnap s) => _snaps.Remove(s);
    internal void Register(Joystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }

    /// <summary>
    /// The joystick that reads the pointer: the first one made that still exists and is not a template.
    /// Its object's active state only decides whether it is drawn.
    /// </summary>
    public Joystick? joystick
    {
        get
        {
            for (int i = 0; i < _joysticks.Count; i++)
            {
                var j = _joysticks[i];
                if (j.destroyed) { _joysticks.RemoveAt(i); i--; continue; }
                if (j._gameObject is null || j.gameObject.destroyed) continue;
                if (j.transform.root == _world.TemplateRoot.transform) continue;
                return j;
            }
            return null;
        }
    }

    // ---- the frame ----

    /// <summary>Layout, pointer dispatch, joystick, scroll views; called once a frame after input is sampled.</summary>
    internal void Process(InputState s)
    {
        UpdateLayout();
        ProcessPointer(s);
        ProcessJoystick(s);
        float dt = _world.Clock.unscaledDeltaTime;
        for (int i = 0; i < _snaps.Count; i++) _snaps[i].Tick(dt);
    }

    /// <summary>Places the root canvases for the current screen and runs every layout.</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            PlaceCanvas(c);
            var rt = RectTransform.Of(c.gameObject);
            if (rt is not null) LayoutPass.Run(rt);
        }
    }

    /// <summary>Puts a screen-space root canvas at the screen centre, scaled, sized to the screen.</summary>
    internal void PlaceCanvas(Canvas c)
    {
        if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isRootCanvas) return;
        var rt = c.GetComponent<RectTransform>();
        if (rt is null) return;
        var input = _world.Input;
        float w = input.screenWidth, h = input.screenHeight;
        float k = c.scaleFactor;
        if (k <= 0) k = 1;
        var t = c.transform;
        var size = new Vector2(w / k, h / k);
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.pivot != new Vector2(0.5f, 0.5f) || rt.sizeDelta != size)
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (t.position != centre) t.position = centre;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var ls = t.parent is null ? new Vector3(k, k, k) : new Vector3(k, k, k) / t.parent.lossyScale.X;
        if (t.localScale != ls) t.localScale = ls;
    }

    // ---- draw list ----

    /// <summary>The graphics of all active root canvases in drawing order, as of the last <see cref="BuildDrawList"/>.</summary>
    public ReadOnlySpan<UiDrawItem> DrawList => new(_items, 0, _itemCount);

    /// <summary>Walks every active root canvas in drawing order and lists its graphics.</summary>
    public void BuildDrawList()
    {
        _itemCount = 0;
        CollectRoots();
        for (int r = 0; r < _rootCount; r++)
        {
            ref var e = ref _roots[r];
            e.first = _itemCount;
            Visit(e.canvas.transform, e.m, true, e.canvas, 1f, true, false, default, e.depth);
            e.end = _itemCount;
        }
        PlaceWorldLabels();
    }

    private void CollectRoots()
    {
        _rootCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            if (!CanvasToScreen(c, out var m, out float depth)) continue;
            if (_rootCount == _roots.Length) Array.Resize(ref _roots, _rootCount * 2);
            _roots[_rootCount++] = new RootEntry { canvas = c, m = m, depth = depth };
        }
        // insertion sort: world space far to near, then screen space by sorting order and enable order
        for (int i = 1; i < _rootCount; i++)
        {
            var x = _roots[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _roots[j])) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = x;
        }
    }

    private static bool Before(in RootEntry a, in RootEntry b)
    {
        bool aw = a.canvas.renderMode == RenderMode.WorldSpace, bw = b.canvas.renderMode == RenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (aw && a.depth != b.depth) return a.depth > b.depth;
        if (a.canvas.sortingOrder != b.canvas.sortingOrder) return a.canvas.sortingOrder < b.canvas.sortingOrder;
        return a.canvas.enableOrder < b.canvas.enableOrder;
    }

    /// <summary>
    /// The matrix from a root canvas's local units to screen pixels. World-space canvases face the camera: their
    /// origin is projected and their units scaled by the pixels one world unit covers at that distance.
    /// </summary>
    public bool CanvasToScreen(Canvas c, out Matrix3x2 m, out float depth)
    {
        depth = 0;
        if (c.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            m = UiMath.Flatten(c.transform.localToWorldMatrix);
            return true;
        }
        m = Matrix3x2.Identity;
        var cam = c.worldCamera ?? Camera.main;
        if (cam is null || !cam.isActiveAndEnabled) return false;
        var p = cam.WorldToScreenPoint(c.transform.position);
        if (p.Z <= cam.nearClipPlane) return false;
        depth = p.Z;
        float ppu = cam.orthographic
            ? cam.pixelHeight / (2f * cam.orthographicSize)
            : cam.pixelHeight / (2f * p.Z * cam.TanHalfFov(cam.aspect));
        var s = c.transform.lossyScale;
        m = Matrix3x2.CreateScale(s.X * ppu, s.Y * ppu) * Matrix3x2.CreateTranslation(p.X, p.Y);
        return true;
    }

    private void Visit(Transform t, Matrix3x2 parentM, bool isRoot, Canvas canvas, float alpha, bool blocks,
        bool clipped, Rect clip, float depth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var m = isRoot ? parentM : UiMath.Local(t) * parentM;

        RectTransform? rt = null;
        Graphic? graphic = null;
        bool mask = false;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            switch (c)
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.enabled:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    break;
                case Button b when b.enabled && b.isPressed && b.pressedScale != 1f:
                    m = Matrix3x2.CreateScale(b.pressedScale) * m;
                    b.ApplyTint();
                    break;
                case Selectable s: s.ApplyTint(); break;
                case Graphic gr when graphic is null && gr.enabled: graphic = gr; break;
                case RectMask rm when rm.enabled: mask = true; break;
            }
        }
        if (graphic is not null && rt is not null)
        {
            if (_itemCount == _items.Length) Array.Resize(ref _items, _itemCount * 2);
            var col = graphic.color * graphic.tint;
            col.a *= alpha;
            _items[_itemCount++] = new UiDrawItem
            {
                graphic = graphic,
                canvas = canvas,
                rect = rt.rect,
                toScreen = m,
                color = col,
                groupAlpha = alpha,
                clipped = clipped,
                clip = clip,
                hittable = graphic.raycastTarget && blocks && canvas.raycastable && go.layer == RectTransform.UiLayer,
                depth = depth,
            };
        }
        if (mask && rt is not null)
        {
            var box = UiMath.Bounds(rt.rect, m);
            clip = clipped ? Rect.Intersect(clip, box) : box;
            clipped = true;
        }
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i], m, false, canvas, alpha, blocks, clipped, clip, depth);
    }

    // ---- ray cast ----

    /// <summary>The top-most raycast target on the UI layer under a screen point.</summary>
    public bool Raycast(Vector2 screen, out UiHit hit)
    {
        BuildDrawList();
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            if (it.hittable && it.Contains(screen))
            {
                hit = new UiHit(it.graphic, it.canvas);
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Every raycast target on the UI layer under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<UiHit> into)
    {
        into.Clear();
        BuildDrawList();
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            if (it.hittable && it.Contains(screen)) into.Add(new UiHit(it.graphic, it.canvas));
        }
    }

    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen, out _);

    // ---- geometry ----

    /// <summary>The matrix from a rectangle's local units to screen pixels (false when its canvas is not shown).</summary>
    public bool GetScreenMatrix(RectTransform rt, out Matrix3x2 m)
    {
        m = Matrix3x2.Identity;
        Canvas? root = null;
        for (var t = rt.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) root = c;
        }
        if (root is null || !CanvasToScreen(root, out var rootM, out _)) return false;
        var rootT = root.transform;
        for (var t = rt.transform; t != rootT && t is not null; t = t.parent) m *= UiMath.Local(t);
        m *= rootM;
        return true;
    }

    public bool ScreenToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!GetScreenMatrix(rt, out var m) || !Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    // ---- pointer ----

    private float DragThreshold
    {
        get
        {
            var input = _world.Input;
            float k = MathF.Min(input.screenWidth / 1080f, input.screenHeight / 1920f);
            return 10f * MathF.Max(0.5f, k);
        }
    }

    private void ProcessPointer(InputState s)
    {
        var pos = s.pointerPosition;
        // a scene reload may have taken the controls away mid-press
        if (_press is not null && _press.destroyed) _press = null;
        if (_drag is not null && _drag.destroyed) { _drag = null; _dragging = false; }
        if (s.pointerDown)
        {
            _pressing = true;
            _dragging = false;
            _pressPos = pos;
            _lastPos = pos;
            _pressOverUi = Raycast(pos, out var top);
            _press = _pressOverUi ? FindTarget(top.graphic.transform, press: true) : null;
            _drag = _pressOverUi ? FindTarget(top.graphic.transform, press: false) : null;
            var info = new PointerInfo(pos, pos, Vector2.Zero);
            _press?.PointerDown(info);
            if (_drag is not null && _drag == _press)
            {
                _dragging = true;
                _drag.BeginDrag(info);
            }
            return;
        }
        if (!_pressing) return;
        if (s.pointerHeld || s.pointerUp)
        {
            var delta = pos - _lastPos;
            if (!_dragging && _drag is not null && Vector2.Distance(pos, _pressPos) >= DragThreshold)
            {
                _dragging = true;
                var begin = new PointerInfo(pos, _pressPos, Vector2.Zero);
                if (_press is not null && _press != _drag)
                {
                    if (_press is Selectable sel) sel.CancelPress();
                    _press.PointerUp(begin, false);
                    _press = null;
                }
                _drag.BeginDrag(begin);
                delta = pos - _pressPos;
            }
            if (_dragging && _drag is not null && delta != Vector2.Zero) _drag.Drag(new PointerInfo(pos, _pressPos, delta));
            _lastPos = pos;
        }
        if (s.pointerUp)
        {
            var info = new PointerInfo(pos, _pressPos, Vector2.Zero);
            if (_dragging && _drag is not null) _drag.EndDrag(info);
            if (_press is not null)
            {
                bool click = Raycast(pos, out var hit) && FindTarget(hit.graphic.transform, press: true) == _press;
                _press.PointerUp(info, click);
            }
            _press = null;
            _drag = null;
            _pressing = false;
            _dragging = false;
        }
    }

    private static PointerTarget? FindTarget(Transform from, bool press)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 1; i < comps.Count; i++)
            {
                if (comps[i] is PointerTarget pt && pt.isActiveAndEnabled && (press ? pt.TakesPress : pt.TakesDrag)) return pt;
            }
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas) break;
        }
        return null;
    }

    // ---- joystick ----

    private void ProcessJoystick(InputState s)
    {
        var j = joystick;
        if (j is null) return;
        if (!j.enabled)
        {
            if (j.tracking) { j.Stop(); s.SetAxis(Joystick.HorizontalAxis, 0); s.SetAxis(Joystick.VerticalAxis, 0); }
            return;
        }
        var pos = s.pointerPosition;
        if (s.pointerDown && !_pressOverUi) j.Begin(pos);
        if (!j.tracking) return;
        if (!s.pointerHeld)
        {
            j.Stop();
            s.SetAxis(Joystick.HorizontalAxis, 0);
            s.SetAxis(Joystick.VerticalAxis, 0);
            return;
        }
        var v = j.Move(pos, JoystickScale(j));
        s.SetAxis(Joystick.HorizontalAxis, v.X);
        s.SetAxis(Joystick.VerticalAxis, v.Y);
    }

    /// <summary>Reference pixels to screen pixels for a joystick: its canvas's factor, else the portrait fit.</summary>
    internal float JoystickScale(Joystick j)
    {
        var c = j.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (c is not null && c.renderMode == RenderMode.ScreenSpaceOverlay) return c.scaleFactor;
        var input = _world.Input;
        return MathF.Min(input.screenWidth / 1080f, input.screenHeight / 1920f);
    }
}
