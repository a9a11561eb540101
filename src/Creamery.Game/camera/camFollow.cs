namespace Creamery.Game;

/// <summary>
/// Keeps the main camera at the offset it had from the player when the scene started, easing towards it every
/// physics step, and eases its pitch towards the player's pitch plus the starting difference with yaw and roll at 0.
/// The offset is captured once, so after the behaviour has been switched off for a camera move the camera glides
/// back behind the player when it is switched on again.
/// </summary>
public class camFollow : Behaviour
{
    /// <summary>Smoothing rate of position and rotation.</summary>
    public float speed = 5f;
    /// <summary>The node followed, the player; a camera without one stays where it is.</summary>
    public Transform? target;
    /// <summary>Own position minus the target's, captured before the first frame.</summary>
    public Vector3 offset;
    /// <summary>Own Euler angles minus the target's, captured before the first frame; only the pitch is used.</summary>
    public Vector3 rotationOffset;

    protected override void Start()
    {
        if (target is null) return;
        offset = transform.position - target.position;
        rotationOffset = transform.eulerAngles - target.eulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (target is null) return;
        float k = Mathf.Clamp01(speed * Time.fixedDeltaTime);
        var p = transform.position;
        transform.position = p + (target.position + offset - p) * k;
        var desired = Quaternion.Euler(target.eulerAngles.X + rotationOffset.X, 0f, 0f);
        transform.rotation = Quaternion.LerpClamped(transform.rotation, desired, k);
    }
}
