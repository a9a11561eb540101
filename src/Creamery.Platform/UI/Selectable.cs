namespace Creamery.Platform;

/// <summary>
/// A control that can be switched off: buttons and sliders. Its target graphic is tinted while pressed and while
/// not interactable (the graphic's own colour stays as the game set it).
/// </summary>
public abstract class Selectable : PointerTarget
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state; null means the graphic on this object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [NonSerialized] private bool _pressed;

    /// <summary>True while the pointer that pressed this control is still down.</summary>
    public bool isPressed => _pressed;

    /// <summary>Interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.interactable) return false;
        }
        return true;
    }

    internal override bool TakesPress => true;

    internal override void PointerDown(in PointerInfo p) => _pressed = IsInteractable();

    internal override void PointerUp(in PointerInfo p, bool click) => _pressed = false;

    internal void CancelPress() => _pressed = false;

    /// <summary>Writes the state tint onto the target graphic (the UI pass calls this before drawing).</summary>
    internal void ApplyTint()
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g is null) return;
        g.tint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;
    }

    protected internal override void OnDisable() => _pressed = false;
}
