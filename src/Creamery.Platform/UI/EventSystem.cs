namespace Creamery.Platform;

/// <summary>The pointer against the UI of the current world.</summary>
public static class EventSystem
{
    /// <summary>True when the pointer is over a raycast target on the UI layer of a shown, raycastable canvas.</summary>
    public static bool IsPointerOverUI()
    {
        var w = World.Current;
        return w.Ui.IsPointerOverUI(w.Input.pointerPosition);
    }

    public static bool IsPointerOverUI(Vector2 screenPosition) => World.Current.Ui.IsPointerOverUI(screenPosition);

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public static void RaycastAll(Vector2 screenPosition, List<UiHit> results) => World.Current.Ui.RaycastAll(screenPosition, results);
}

/// <summary>Screen points against rectangles.</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint)
    {
        var ui = rt.world.Ui;
        return ui.ScreenToLocal(rt, screenPoint, out var local) && rt.rect.Contains(local);
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint) =>
        rt.world.Ui.ScreenToLocal(rt, screenPoint, out localPoint);
}
