namespace Creamery.Platform;

// Minimal interface widgets the designer and the day cycle drive, held here until the platform's interface layer is
// merged; the real types replace this file (the compiler refuses both at once).

/// <summary>An image with a sprite, a colour and a fill amount.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;
    public Sprite? sprite;
    public Color color = Color.white;

    /// <summary>Shown fraction of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A text label.</summary>
public sealed class Text : Component
{
    public string text = "";
}

/// <summary>A value between a minimum and a maximum.</summary>
public sealed class Slider : Component
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    public float minValue { get => _minValue; set { _minValue = value; this.value = _value; } }
    public float maxValue { get => _maxValue; set { _maxValue = value; this.value = _value; } }

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
    }
}

/// <summary>A snapping scroll view of panels.</summary>
public sealed class ScrollSnap : Component
{
    public int NearestPanelIndex { get; set; }
}
