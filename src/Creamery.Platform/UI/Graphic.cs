namespace Creamery.Platform;

/// <summary>Something a canvas draws: an image or a text label.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    /// <summary>Tinted by the selectable that drives it (pressed, disabled); game code never sees that tint here.</summary>
    public Color color { get => _color; set => _color = value; }
    /// <summary>Whether the pointer ray cast can hit this graphic.</summary>
    public bool raycastTarget = true;
    [NonSerialized] internal Color tint = Color.white;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Preferred size for layout when nothing else says (canvas units).</summary>
    internal virtual Vector2 PreferredSize(RectTransform rt) => rt.rect.size;
}
