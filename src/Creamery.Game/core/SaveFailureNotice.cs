namespace Creamery.Game;

/// <summary>
/// A small notice at the top of the screen while the store cannot write: progress made meanwhile is only in memory.
/// It builds its own canvas above the shop's interface and looks at the store once a frame (a flag, no allocation).
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const string Message = "Progress can't be saved right now - check the disk";

    /// <summary>The notice's panel; active while writes fail.</summary>
    public GameObject panel = null!;

    protected override void Awake()
    {
        var canvas = UiBuild.ScreenCanvas("SaveNoticeCanvas", sortingOrder: 90);
        canvas.transform.SetParent(transform, false);
        // at the bottom edge, clear of the money and level bar and of the day's labels
        var rt = UiBuild.Rect("SaveNotice", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(700f, 56f));
        UiBuild.Image(rt, new Color(0.55f, 0.16f, 0.2f, 0.88f), cornerRadius: 20f);
        var label = UiBuild.Label(UiBuild.Fill("Label", rt.transform, 8f), Message, 26f, Color.white, bold: true);
        label.enableAutoSizing = true;
        panel = rt.gameObject;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        bool failing = world.Store.WritesFailing;
        if (panel.activeSelf != failing) panel.SetActive(failing);
    }
}
