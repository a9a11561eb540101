/*
 * Each frame projects the target's world position into the main camera's viewport and passes it,
 * with this object's own RectTransform, to QuestPointer.PointAt.
 */
namespace Creamery.Game;

/// <summary>An always-shown screen-edge arrow toward a fixed object.</summary>
public class ArrowTest : Behaviour
{
    public GameObject? goTarget;
    public float magnitude = 300f;
    public float padding = 80f;

    protected override void Update()
    {
        var cam = Camera.main;
        var rect = GetComponent<RectTransform>();
        // With any of these missing the frame is skipped: the arrow is left as it was, not hidden.
        if (goTarget is null || cam is null || rect is null) return;
        QuestPointer.PointAt(transform, rect, cam.WorldToViewportPoint(goTarget.transform.position), magnitude, padding);
    }
}
