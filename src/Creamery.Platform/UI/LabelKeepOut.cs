namespace Creamery.Platform;

/// <summary>
/// A place world labels keep clear of: on an element of a screen-space canvas (a HUD bar, a counter) its screen
/// rectangle; on a scene object (the player) a box of <see cref="worldSize"/> metres around the object's position
/// plus <see cref="worldOffset"/>, as the main camera sees it.
/// </summary>
public sealed class LabelKeepOut : Behaviour
{
    public Vector2 worldSize = new(1f, 1f);
    public Vector3 worldOffset;

    protected internal override void OnEnable() => world.Ui.Register(this);
    protected internal override void OnDisable() => world.Ui.Unregister(this);

    /// <summary>The screen-pixel rectangle kept clear now (origin bottom-left); false when it is not on the screen.</summary>
    public bool ScreenRect(out Rect r)
    {
        r = default;
        var rt = GetComponent<RectTransform>();
        if (rt is not null)
        {
            r = rt.GetScreenRect();
            return r.width > 0 && r.height > 0;
        }
        var cam = Camera.main;
        if (cam is null || !cam.isActiveAndEnabled) return false;
        var p = cam.WorldToScreenPoint(transform.position + worldOffset);
        if (p.Z <= cam.nearClipPlane) return false;
        float ppu = cam.orthographic
            ? cam.pixelHeight / (2f * cam.orthographicSize)
            : cam.pixelHeight / (2f * p.Z * cam.TanHalfFov(cam.aspect));
        float w = worldSize.X * ppu, h = worldSize.Y * ppu;
        r = new Rect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h);
        return true;
    }
}
