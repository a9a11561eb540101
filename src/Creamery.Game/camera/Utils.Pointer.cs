namespace Creamery.Game;

public static partial class Utils
{
    private const string UiLayerName = "UI";

    [ThreadStatic] private static List<UiHit>? s_hits;

    /// <summary>True when the pointer is over an interface element on the "UI" layer (such touches do not steer).</summary>
    public static bool IsPointerOnUI()
    {
        var hits = s_hits ??= new List<UiHit>();
        hits.Clear();
        EventSystem.RaycastAll(Input.mousePosition, hits);
        return IsPointerOverUIElement(hits);
    }

    /// <summary>True when any of the hits is on the layer named "UI".</summary>
    public static bool IsPointerOverUIElement(List<UiHit> hits)
    {
        int ui = LayerMask.NameToLayer(UiLayerName);
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].gameObject.layer == ui) return true;
        return false;
    }
}
