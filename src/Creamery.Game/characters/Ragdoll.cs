namespace Creamery.Game;

/// <summary>
/// Turns a figure into a thrown, tumbling body: snaps its bones onto another skeleton and knocks them away from a
/// hit point, or throws the whole figure away from a gift bag and shrinks it away. While <see cref="lerpToTarget"/>
/// is set it copies a target skeleton every frame. Physics has no joints here, so each limb that should tumble
/// carries its own body.
/// </summary>
public class Ragdoll : Behaviour
{
    public bool lerpToTarget;
    public Transform[] bones = Array.Empty<Transform>();
    /// <summary>Index for index with <see cref="bones"/>.</summary>
    public Transform[] targetBones = Array.Empty<Transform>();
    public Transform targetBase = null!;
    public Transform _transform = null!;

    protected override void Awake()
    {
        _transform = transform;
    }

    /// <summary>The horizontal parts of the direction from <paramref name="from"/> to <paramref name="to"/>; zero when they coincide.</summary>
    public static Vector3 AwayFrom(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        return delta.Length() > 0.00001f ? Vector3.Normalize(delta) : Vector3.Zero;
    }

    /// <summary>Snaps every bone onto <paramref name="target"/> and knocks the bones with bodies away from <paramref name="hitPoint"/>.</summary>
    public void AlignBones(Transform[] target, Transform hitPoint)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            bone.SetPositionAndRotation(target[i].position, target[i].rotation);
            var rb = bone.GetComponent<Rigidbody>();
            if (rb is null) continue;
            var d = AwayFrom(hitPoint.position, bone.position);
            rb.maxAngularVelocity = 5000f;
            rb.AddTorque(new Vector3(5f * d.X, 2.5f, 5f * d.Z), ForceMode.Impulse);
            rb.AddForce(new Vector3(50f * d.X, 25f, 50f * d.Z), ForceMode.Impulse);
        }
    }

    /// <summary>Throws the figure away from <paramref name="giftBag"/>; it shrinks away after half a second and is gone 2 s after the throw.</summary>
    public void ThrowRagdoll(Transform giftBag)
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.isKinematic = false;
        var d = AwayFrom(giftBag.position, _transform.position);
        rb.maxAngularVelocity = 5000f;
        rb.AddTorque(new Vector3(5f * d.X, 3f, 5f * d.Z), ForceMode.Impulse);
        rb.AddForce(new Vector3(25f * d.X, 15.000001f, 25f * d.Z), ForceMode.Impulse);
        var figure = gameObject;
        _transform.ScaleTo(0f, 1.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => Object.Destroy(figure));
    }

    protected override void Update()
    {
        if (!lerpToTarget) return;
        _transform.position = targetBase.position;
        _transform.localEulerAngles = targetBase.localEulerAngles;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].localPosition = targetBones[i].localPosition;
            bones[i].localRotation = targetBones[i].localRotation;
        }
    }
}
