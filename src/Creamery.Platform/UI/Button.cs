namespace Creamery.Platform;

/// <summary>
/// Runs <see cref="onClick"/> when pressed and released over itself while interactable. While held it is drawn
/// at <see cref="pressedScale"/> around its pivot (the transform's scale is not touched, so tweens of it still work).
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();
    public float pressedScale = 0.95f;
    /// <summary>The sound a click plays, by name (none when null or empty).</summary>
    public string? clickSound = "button";

    internal override void PointerUp(in PointerInfo p, bool click)
    {
        bool wasPressed = isPressed;
        base.PointerUp(p, click);
        if (!click || !wasPressed || !IsInteractable()) return;
        if (!string.IsNullOrEmpty(clickSound)) world.Audio.Play(clickSound, 0.6f);
        onClick.Invoke();
    }
}
