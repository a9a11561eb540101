namespace Creamery.Platform;

/// <summary>
/// A horizontal scroll view of pages that snaps to one page. The pages are the active children of
/// <see cref="content"/> (usually placed by a horizontal layout group); dragging moves the content, and on release
/// it glides to the page nearest the view's centre, or to the next page in the direction of a quick flick.
/// Put a <see cref="RectMask"/> on the view to hide the pages beside the current one.
/// </summary>
public sealed class ScrollSnap : PointerTarget
{
    public RectTransform? content;
    public int startingPanel;
    /// <summary>How fast the content closes in on its page (per second; higher is snappier).</summary>
    public float snapSpeed = 12f;
    /// <summary>Release speed (canvas units per second) above which a flick turns one page.</summary>
    public float flickSpeed = 1200f;
    public UiEvent<int> onPanelChanged = new();

    [NonSerialized] private int _current = -1;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private float _velocity;
    [NonSerialized] private bool _placed;

    /// <summary>The page the view rests on or is gliding to.</summary>
    public int CurrentPanelIndex => _current < 0 ? Math.Clamp(startingPanel, 0, Math.Max(0, PanelCount - 1)) : _current;

    /// <summary>The page whose centre is nearest the view's centre right now.</summary>
    public int NearestPanelIndex
    {
        get
        {
            if (content is null) return 0;
            float view = ViewCentreInContent();
            int best = 0; float bestD = float.MaxValue;
            int n = PanelCount;
            for (int i = 0; i < n; i++)
            {
                float d = MathF.Abs(PanelCentre(i) - view);
                if (d < bestD) { bestD = d; best = i; }
            }
            return best;
        }
    }

    public bool isDragging => _dragging;

    public int PanelCount
    {
        get
        {
            if (content is null) return 0;
            int n = 0;
            var ch = content.transform.children;
            for (int i = 0; i < ch.Count; i++) if (ch[i].gameObject.activeSelf) n++;
            return n;
        }
    }

    public void GoToPanel(int index)
    {
        int n = PanelCount;
        if (n == 0) return;
        index = Math.Clamp(index, 0, n - 1);
        if (index != _current)
        {
            _current = index;
            onPanelChanged.Invoke(index);
        }
    }

    public void NextPanel() => GoToPanel(CurrentPanelIndex + 1);
    public void PreviousPanel() => GoToPanel(CurrentPanelIndex - 1);

    /// <summary>Puts the content on a page at once, without gliding.</summary>
    public void JumpToPanel(int index)
    {
        GoToPanel(index);
        if (content is null || PanelCount == 0) return;
        Shift(PanelCentre(CurrentPanelIndex) - ViewCentreInContent());
    }

    protected internal override void OnEnable() => world.Ui.Register(this);
    protected internal override void OnDisable()
    {
        _dragging = false;
        world.Ui.Unregister(this);
    }

    internal override bool TakesDrag => true;

    internal override void BeginDrag(in PointerInfo p)
    {
        _dragging = true;
        _velocity = 0;
    }

    internal override void Drag(in PointerInfo p)
    {
        if (content is null) return;
        float dx = p.delta.X / ParentScale();
        var ap = content.anchoredPosition;
        content.anchoredPosition = new Vector2(ap.X + dx, ap.Y);
        float dt = world.Clock.unscaledDeltaTime;
        if (dt > 0) _velocity = dx / dt;
    }

    internal override void EndDrag(in PointerInfo p)
    {
        _dragging = false;
        int nearest = NearestPanelIndex;
        int target = nearest;
        if (MathF.Abs(_velocity) > flickSpeed && nearest == CurrentPanelIndex)
            target = CurrentPanelIndex + (_velocity < 0 ? 1 : -1);
        GoToPanel(target);
    }

    /// <summary>Glides toward the current page (the UI pass calls this once a frame).</summary>
    internal void Tick(float dt)
    {
        if (content is null || PanelCount == 0) return;
        if (!_placed)
        {
            _placed = true;
            JumpToPanel(CurrentPanelIndex);
            return;
        }
        if (_dragging) return;
        float off = PanelCentre(CurrentPanelIndex) - ViewCentreInContent();
        if (MathF.Abs(off) < 0.01f) return;
        float k = 1f - MathF.Exp(-snapSpeed * dt);
        Shift(MathF.Abs(off) < 0.5f ? off : off * k);
    }

    private void Shift(float contentUnits)
    {
        if (content is null) return;
        var ap = content.anchoredPosition;
        content.anchoredPosition = new Vector2(ap.X - contentUnits * content.transform.localScale.X, ap.Y);
    }

    private float ParentScale()
    {
        var p = content?.transform.parent;
        float s = p is null ? 1f : p.lossyScale.X;
        return s == 0 ? 1f : s;
    }

    private Transform? Panel(int index)
    {
        if (content is null) return null;
        var ch = content.transform.children;
        int k = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].gameObject.activeSelf) continue;
            if (k == index) return ch[i];
            k++;
        }
        return null;
    }

    private float PanelCentre(int index)
    {
        var t = Panel(index);
        if (t is null) return 0;
        var rt = t.gameObject.GetComponent<RectTransform>();
        float cx = rt is null ? 0 : rt.rect.center.X * t.localScale.X;
        return t.localPosition.X + cx;
    }

    private float ViewCentreInContent()
    {
        if (content is null) return 0;
        var own = GetComponent<RectTransform>();
        var c = own is null ? Vector2.Zero : own.rect.center;
        var w = transform.TransformPoint(new Vector3(c.X, c.Y, 0));
        return content.transform.InverseTransformPoint(w).X;
    }
}
