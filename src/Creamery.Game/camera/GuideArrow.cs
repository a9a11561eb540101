namespace Creamery.Game;

/// <summary>
/// Bobs a guidance arrow up and down over the place it points at and turns its flat face to the camera: it takes
/// the camera's heading and leans back by as much as the camera looks down short of straight down, so it reads as an
/// arrow pointing down the screen whichever way the place faces. It moves only while the arrow is
/// shown (a hidden object runs no update), and works on clones, unlike a looping tween made at build time.
/// </summary>
public sealed class GuideArrow : Behaviour
{
    /// <summary>Height of one bob, in metres.</summary>
    public float amplitude = 0.3f;
    /// <summary>Seconds for one bob down and up again.</summary>
    public float period = 1f;
    public Transform? cam;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.deltaTime;
        float phase = _time / period * 2f * MathF.PI;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, amplitude * 0.5f * (1f - MathF.Cos(phase)), p.Z);
        cam ??= GameManager.Instance?.mainCam?.transform ?? Camera.main?.transform;
        if (cam is null) return;
        var look = cam.eulerAngles;
        float pitch = look.X > 180f ? look.X - 360f : look.X;
        transform.rotation = Quaternion.Euler(Math.Clamp(90f - pitch, 0f, 60f), look.Y, 0f);
    }
}
