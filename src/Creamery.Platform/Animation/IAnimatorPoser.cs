namespace Creamery.Platform;

/// <summary>
/// Turns an animator's state into bone rotations: the game's character models implement it to pose their
/// primitive bones procedurally (walk cycle, idle breathing, thank, sad). The animation pass calls
/// <see cref="Pose"/> after the animator advanced, then the behaviours' OnAnimatorIK, then <see cref="ApplyIK"/>
/// so the pose code can bend limbs towards the goals just set. The animator uses the poser assigned to
/// <see cref="Animator.poser"/>, or else the first component on its object that implements this.
/// </summary>
public interface IAnimatorPoser
{
    void Pose(Animator animator, float deltaTime);

    void ApplyIK(Animator animator) { }
}

public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }
