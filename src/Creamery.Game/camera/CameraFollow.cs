namespace Creamery.Game;

/// <summary>
/// A general camera rig: takes each axis of its position from its own follow node plus an offset, can turn towards
/// a look-at node, and runs either every physics step or after all per-frame work. The offset can be animated.
/// </summary>
public class CameraFollow : Behaviour
{
    /// <summary>Its presence switches following on; its position defines the starting offset.</summary>
    public Transform? followTarget;
    public Transform followTargetX = null!;
    public Transform followTargetY = null!;
    public Transform followTargetZ = null!;
    public Transform? lookatTraget;
    public Vector3 offset;
    public bool follow = true;
    public bool lookat;
    /// <summary>True runs every physics step, false every frame after all per-frame work; never both.</summary>
    public bool useFixedLoop;

    protected override void Start()
    {
        if (followTarget is not null) offset = transform.position - followTarget.position;
    }

    protected override void FixedUpdate()
    {
        if (useFixedLoop) Follow();
    }

    protected override void LateUpdate()
    {
        if (!useFixedLoop) Follow();
    }

    private void Follow()
    {
        if (follow && followTarget is not null)
            transform.position = new Vector3(followTargetX.position.X + offset.X, followTargetY.position.Y + offset.Y,
                followTargetZ.position.Z + offset.Z);

        if (lookat && lookatTraget is not null)
        {
            var look = new Vector3(20f, 0f, lookatTraget.position.Z - transform.position.Z);
            var desired = Quaternion.LookRotation(look, Vector3.up);
            transform.rotation = Quaternion.LerpClamped(transform.rotation, desired, Time.deltaTime * 15f);
        }
    }

    /// <summary>
    /// Sets the offset to <paramref name="target"/> at once, or animates each axis to it over
    /// <paramref name="duration"/> seconds (Linear) as three independent tweens that write the axis as they go.
    /// </summary>
    public void ChangeOffset(Vector3 target, float duration, bool immediate)
    {
        if (immediate)
        {
            offset = target;
            return;
        }
        Tweens.To(() => offset.X, x => offset.X = x, target.X, duration).SetEase(Ease.Linear);
        Tweens.To(() => offset.Y, y => offset.Y = y, target.Y, duration).SetEase(Ease.Linear);
        Tweens.To(() => offset.Z, z => offset.Z = z, target.Z, duration).SetEase(Ease.Linear);
    }
}
