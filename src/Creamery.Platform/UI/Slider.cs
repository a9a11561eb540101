namespace Creamery.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill (a rectangle whose anchors follow the value, or a
/// filled image) and an optional handle. Pressing or dragging it sets the value from the pointer when interactable.
/// </summary>
public sealed class Slider : Selectable
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Rectangle stretched from the start to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Image whose fill amount follows the value (instead of or as well as the fill rectangle).</summary>
    public Image? fillImage;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake() => UpdateVisuals();

    /// <summary>Moves the fill and handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (axis == 0) { if (reversed) min.X = 1 - n; else max.X = n; }
            else { if (reversed) min.Y = 1 - n; else max.Y = n; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (fillImage is not null) fillImage.fillAmount = n;
        if (handleRect is not null)
        {
            float h = reversed ? 1 - n : n;
            if (axis == 0) { handleRect.anchorMin = new Vector2(h, 0); handleRect.anchorMax = new Vector2(h, 1); }
            else { handleRect.anchorMin = new Vector2(0, h); handleRect.anchorMax = new Vector2(1, h); }
        }
    }

    internal override bool TakesDrag => true;

    internal override void PointerDown(in PointerInfo p)
    {
        base.PointerDown(p);
        if (IsInteractable()) SetFromPointer(p.position);
    }

    internal override void Drag(in PointerInfo p)
    {
        if (IsInteractable()) SetFromPointer(p.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = fillRect?.parentRect ?? handleRect?.parentRect ?? GetComponent<RectTransform>();
        if (area is null) return;
        if (!world.Ui.ScreenToLocal(area, screen, out var local)) return;
        var r = area.rect;
        float t = axis == 0 ? (r.width > 0 ? (local.X - r.x) / r.width : 0) : (r.height > 0 ? (local.Y - r.y) / r.height : 0);
        t = Math.Clamp(t, 0f, 1f);
        if (reversed) t = 1 - t;
        normalizedValue = t;
    }
}
