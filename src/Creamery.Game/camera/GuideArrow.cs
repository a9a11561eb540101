namespace Creamery.Game;

/// <summary>
/// Bobs a guidance arrow up and down over the place it points at. It moves only while the arrow is shown (a hidden
/// object runs no update), and works on clones, unlike a looping tween made at build time.
/// </summary>
public sealed class GuideArrow : Behaviour
{
    /// <summary>Height of one bob, in metres.</summary>
    public float amplitude = 0.3f;
    /// <summary>Seconds for one bob down and up again.</summary>
    public float period = 1f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.deltaTime;
        float phase = _time / period * 2f * MathF.PI;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, amplitude * 0.5f * (1f - MathF.Cos(phase)), p.Z);
    }
}
