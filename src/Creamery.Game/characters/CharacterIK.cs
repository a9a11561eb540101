namespace Creamery.Game;

/// <summary>
/// Bends a model's hands onto its tray (or onto the pile in stack mode) during the animation system's IK pass.
/// The hand weight is only ever driven up: once the hands have been posed it stays near 1.
/// </summary>
public class CharacterIK : Behaviour
{
    public bool ikActive;
    public bool leftHandIK;
    public bool rightHandIK;
    /// <summary>Tray grips.</summary>
    public Transform holdPos_Left = null!;
    public Transform holdPos_Right = null!;
    /// <summary>Grips for stack mode; the left one may be absent.</summary>
    public Transform? holdPos_Left_Cone;
    public Transform? holdPos_Right_Cone;
    public Animator? animator;
    public float targetValue = 1f;
    /// <summary>Scales the damping time step of the hand weight.</summary>
    public float speed = 0.2f;

    public const string HandWeight = "HandWeight";

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        leftHandIK = false;
        rightHandIK = false;
        var gm = GameManager.Instance;
        if (gm is not null && gm.stackIceCream && holdPos_Left_Cone is not null)
        {
            holdPos_Left = holdPos_Left_Cone;
            holdPos_Right = holdPos_Right_Cone!;
        }
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!gameObject.activeSelf || !ikActive || (!leftHandIK && !rightHandIK) || animator is null) return;

        animator.SetFloat(HandWeight, targetValue, 0.1f, Time.deltaTime * speed);
        float w = animator.GetFloat(HandWeight);
        // the damping settles a few float steps short of its target and stays there: taken as reached, a full
        // weight turns the arms straight onto their goals instead of interpolating three rotations a hand
        if (w != targetValue && MathF.Abs(targetValue - w) <= 1e-5f)
        {
            animator.SetFloat(HandWeight, targetValue);
            w = targetValue;
        }

        if (leftHandIK)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, w);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, w);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, holdPos_Left.position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, holdPos_Left.rotation);
        }
        if (rightHandIK)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, w);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, w);
            animator.SetIKPosition(AvatarIKGoal.RightHand, holdPos_Right.position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, holdPos_Right.rotation);
        }
    }
}
