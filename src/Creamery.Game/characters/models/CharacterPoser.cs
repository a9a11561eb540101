namespace Creamery.Game;

/// <summary>
/// Poses a character model's primitive bones from its animator every frame: a walk cycle while "Moving", idle
/// breathing (with "IdleBlend" leaning into a ready stance), a scooping "Digging" loop, a bow for "Thank" and two
/// crying poses for "Sad" chosen by "RunBlend". Cross-fades blend the poses by the animator's transition weight.
/// After the IK pass it bends the arms onto the hand goals (the tray or the pile) by their weights. Every pose is
/// rebuilt from the rest pose, so nothing accumulates from frame to frame.
/// </summary>
public sealed class CharacterPoser : Behaviour, IAnimatorPoser
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string DigState = "Digging";
    public const string ThankState = "Thank";
    public const string SadState = "Sad";

    /// <summary>Indexed by <see cref="CharacterBone"/>; every arm and leg bone hangs along its local −Y at rest.</summary>
    public Transform[] bones = Array.Empty<Transform>();
    public Quaternion[] restRotations = Array.Empty<Quaternion>();
    public Vector3 hipsRestPosition;
    public float upperArmLength = 0.26f;
    public float foreArmLength = 0.24f;
    /// <summary>Shoulder swing and step height scale (the stick-man swings wider).</summary>
    public float swing = 1f;
    /// <summary>The eyes (and their glints), which blink now and then and narrow when thanking or crying.</summary>
    public Transform[] eyes = Array.Empty<Transform>();
    public Vector3[] eyeRestScales = Array.Empty<Vector3>();
    /// <summary>Seconds between blinks; each character gets its own so a crowd does not blink together.</summary>
    public float blinkInterval = 3.4f;

    /// <summary>Ground covered by one walk cycle (two steps): the cycle follows the ground speed so feet do not slide.</summary>
    public float strideLength = 1.3f;

    private const int BoneCount = 15;

    [System.Runtime.CompilerServices.InlineArray(BoneCount)]
    private struct BoneAngles { private Vector3 _first; }

    [System.Runtime.CompilerServices.InlineArray(BoneCount)]
    private struct BoneRotations { private Quaternion _first; }

    [NonSerialized] private Vector3 _hipsOffset;
    [NonSerialized] private float _walkPhase;
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private bool _hasLastPosition;
    [NonSerialized] private float _blinkClock;
    [NonSerialized] private float _eyesNarrow;
    [NonSerialized] private AnimatorController? _walkOf;
    [NonSerialized] private AnimatorState? _walk;

    /// <summary>Takes the bones' current local rotations (and the eyes' scales) as the rest pose.</summary>
    public void CaptureRestPose()
    {
        restRotations = new Quaternion[bones.Length];
        for (int i = 0; i < bones.Length; i++) restRotations[i] = bones[i].localRotation;
        hipsRestPosition = bones[(int)CharacterBone.Hips].localPosition;
        eyeRestScales = new Vector3[eyes.Length];
        for (int i = 0; i < eyes.Length; i++) eyeRestScales[i] = eyes[i].localScale;
    }

    public void Pose(Animator animator, float deltaTime)
    {
        if (bones.Length < BoneCount) return;
        // on the stack without stackalloc, which would keep this method from being recompiled with its profile
        var angles = new BoneAngles();
        Span<Vector3> euler = angles;
        _hipsOffset = Vector3.Zero;
        _eyesNarrow = 0f;

        AdvanceWalkPhase(animator, deltaTime);
        var current = animator.GetCurrentAnimatorStateInfo();
        float tw = animator.transitionWeight;
        AddState(euler, animator, current, 1f - tw);
        if (animator.IsInTransition()) AddState(euler, animator, animator.GetNextAnimatorStateInfo(), tw);

        // every rotation is worked out before any bone is written: the writes then follow one another, and the
        // bones' memory is reached together instead of between the sines
        var rotations = new BoneRotations();
        Span<Quaternion> posed = rotations;
        var rest = restRotations;
        for (int i = 0; i < BoneCount; i++)
        {
            var e = euler[i];
            // a bone no state moves keeps its rest rotation, without the trigonometry
            posed[i] = e == Vector3.Zero ? rest[i] : rest[i] * Quaternion.Euler(e);
        }
        var b = bones;
        for (int i = 0; i < BoneCount; i++) b[i].localRotation = posed[i];
        b[(int)CharacterBone.Hips].localPosition = hipsRestPosition + _hipsOffset;
        PoseEyes(deltaTime);
    }

    /// <summary>A blink of about a tenth of a second every <see cref="blinkInterval"/>; moods narrow the eyes.</summary>
    private void PoseEyes(float deltaTime)
    {
        if (eyes.Length == 0 || eyeRestScales.Length != eyes.Length) return;
        _blinkClock += deltaTime;
        if (_blinkClock >= blinkInterval) _blinkClock -= blinkInterval;
        float open = _blinkClock > blinkInterval - 0.11f ? 0.12f : 1f;
        open = MathF.Min(open, 1f - 0.75f * Math.Clamp(_eyesNarrow, 0f, 1f));
        for (int i = 0; i < eyes.Length; i++)
        {
            var rest = eyeRestScales[i];
            eyes[i].localScale = new Vector3(rest.X, rest.Y * open, rest.Z);
        }
    }

    private void AddState(Span<Vector3> euler, Animator animator, AnimatorStateInfo state, float w)
    {
        if (w <= 0f) return;
        float t = state.normalizedTime;
        switch (state.name)
        {
            case WalkState: AddWalk(euler, _walkPhase, w); break;
            case DigState: AddDig(euler, t, w); break;
            case ThankState: AddThank(euler, t, w); break;
            case SadState: AddSad(euler, t * state.length, animator.GetFloat("RunBlend"), w); break;
            default: AddIdle(euler, t * state.length, animator.GetFloat("IdleBlend"), w); break;
        }
    }

    /// <summary>
    /// Walk cycles advance with the distance the model covers on the ground, and at least at the walk state's own
    /// rate, so a character that walks on the spot still steps.
    /// </summary>
    private void AdvanceWalkPhase(Animator animator, float deltaTime)
    {
        var p = transform.position;
        float speed = 0f;
        if (_hasLastPosition && deltaTime > 0f)
        {
            var d = p - _lastPosition;
            d.Y = 0f;
            speed = d.Length() / deltaTime;
        }
        _lastPosition = p;
        _hasLastPosition = true;

        float ownRate = 1f / 0.62f;
        var controller = animator.runtimeAnimatorController;
        if (!ReferenceEquals(controller, _walkOf) || _walk is null) { _walkOf = controller; _walk = controller?.FindState(WalkState); }
        var walk = _walk;
        if (walk is not null) ownRate = walk.speed / MathF.Max(walk.length, 1e-3f);
        float rate = MathF.Max(ownRate, speed / MathF.Max(strideLength, 1e-3f));
        _walkPhase += rate * deltaTime;
        if (_walkPhase > 1000f) _walkPhase -= 1000f;
    }

    private static void Add(Span<Vector3> euler, CharacterBone bone, float w, float x, float y = 0f, float z = 0f) =>
        euler[(int)bone] += new Vector3(x, y, z) * w;

    private void AddIdle(Span<Vector3> euler, float seconds, float ready, float w)
    {
        float breath = MathF.Sin(seconds * MathF.PI * 2f / 2.4f);
        Add(euler, CharacterBone.Chest, w, 1.5f * breath);
        Add(euler, CharacterBone.Head, w, -1.5f * breath, 3f * MathF.Sin(seconds * 0.9f));
        Add(euler, CharacterBone.UpperArmL, w, 2f * breath, 0f, -4f - 1.5f * breath);
        Add(euler, CharacterBone.UpperArmR, w, 2f * breath, 0f, 4f + 1.5f * breath);
        Add(euler, CharacterBone.ForeArmL, w, -8f);
        Add(euler, CharacterBone.ForeArmR, w, -8f);
        _hipsOffset.Y += 0.006f * breath * w;

        // the ready stance: leaning in, hands forward as if on a counter
        float r = Math.Clamp(ready, 0f, 1f) * w;
        if (r <= 0f) return;
        Add(euler, CharacterBone.Chest, r, 8f);
        Add(euler, CharacterBone.UpperArmL, r, -45f, 0f, 6f);
        Add(euler, CharacterBone.UpperArmR, r, -45f, 0f, -6f);
        Add(euler, CharacterBone.ForeArmL, r, -35f);
        Add(euler, CharacterBone.ForeArmR, r, -35f);
    }

    private void AddWalk(Span<Vector3> euler, float cycles, float w)
    {
        float p = cycles * MathF.PI * 2f;
        float s = MathF.Sin(p);
        float c = MathF.Cos(p);
        float legSwing = 32f * swing;
        Add(euler, CharacterBone.ThighL, w, -legSwing * s);
        Add(euler, CharacterBone.ThighR, w, legSwing * s);
        // the knee bends while its leg swings forward
        Add(euler, CharacterBone.ShinL, w, 45f * swing * MathF.Max(0f, c));
        Add(euler, CharacterBone.ShinR, w, 45f * swing * MathF.Max(0f, -c));
        Add(euler, CharacterBone.FootL, w, -12f * MathF.Max(0f, c));
        Add(euler, CharacterBone.FootR, w, -12f * MathF.Max(0f, -c));
        Add(euler, CharacterBone.UpperArmL, w, 28f * swing * s, 0f, -6f);
        Add(euler, CharacterBone.UpperArmR, w, -28f * swing * s, 0f, 6f);
        Add(euler, CharacterBone.ForeArmL, w, -25f - 10f * MathF.Max(0f, -s));
        Add(euler, CharacterBone.ForeArmR, w, -25f - 10f * MathF.Max(0f, s));
        Add(euler, CharacterBone.Chest, w, 6f, 6f * s);
        Add(euler, CharacterBone.Hips, w, 0f, -5f * s);
        Add(euler, CharacterBone.Head, w, -3f, -4f * s);
        _hipsOffset.Y += (0.035f * MathF.Abs(s) - 0.02f) * swing * w;
    }

    private void AddDig(Span<Vector3> euler, float cycles, float w)
    {
        float p = cycles * MathF.PI * 2f;
        float scoop = 0.5f - 0.5f * MathF.Cos(p);
        Add(euler, CharacterBone.Chest, w, 10f + 18f * scoop);
        Add(euler, CharacterBone.UpperArmL, w, -50f - 30f * scoop, 0f, 8f);
        Add(euler, CharacterBone.UpperArmR, w, -50f - 30f * scoop, 0f, -8f);
        Add(euler, CharacterBone.ForeArmL, w, -30f + 20f * scoop);
        Add(euler, CharacterBone.ForeArmR, w, -30f + 20f * scoop);
        Add(euler, CharacterBone.ThighL, w, -10f * scoop);
        Add(euler, CharacterBone.ThighR, w, -10f * scoop);
        Add(euler, CharacterBone.ShinL, w, 18f * scoop);
        Add(euler, CharacterBone.ShinR, w, 18f * scoop);
        _hipsOffset.Y -= 0.04f * scoop * w;
    }

    private void AddThank(Span<Vector3> euler, float t, float w)
    {
        // a bow that rises and settles once over the state, hands together in front
        float bow = MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI);
        _eyesNarrow += bow * w;
        Add(euler, CharacterBone.Chest, w, 32f * bow);
        Add(euler, CharacterBone.Head, w, 14f * bow);
        Add(euler, CharacterBone.UpperArmL, w, -30f - 20f * bow, 0f, 18f);
        Add(euler, CharacterBone.UpperArmR, w, -30f - 20f * bow, 0f, -18f);
        Add(euler, CharacterBone.ForeArmL, w, -80f, 35f);
        Add(euler, CharacterBone.ForeArmR, w, -80f, -35f);
        Add(euler, CharacterBone.ThighL, w, -6f * bow);
        Add(euler, CharacterBone.ThighR, w, -6f * bow);
    }

    private void AddSad(Span<Vector3> euler, float seconds, float variant, float w)
    {
        float sob = MathF.Sin(seconds * MathF.PI * 2f * 2.2f);
        float hands = 1f - Math.Clamp(variant, 0f, 1f);
        float slump = 1f - hands;
        _eyesNarrow += 0.7f * w;

        // hands over the face, shoulders shaking
        Add(euler, CharacterBone.Chest, w * hands, 14f + 3f * sob);
        Add(euler, CharacterBone.Head, w * hands, 24f, 0f, 2f * sob);
        Add(euler, CharacterBone.UpperArmL, w * hands, -70f, 0f, 22f + 2f * sob);
        Add(euler, CharacterBone.UpperArmR, w * hands, -70f, 0f, -22f - 2f * sob);
        Add(euler, CharacterBone.ForeArmL, w * hands, -115f);
        Add(euler, CharacterBone.ForeArmR, w * hands, -115f);

        // slumped, arms hanging, the head shaking slowly
        Add(euler, CharacterBone.Chest, w * slump, 22f + 2f * sob);
        Add(euler, CharacterBone.Head, w * slump, 28f, 14f * MathF.Sin(seconds * 3f));
        Add(euler, CharacterBone.UpperArmL, w * slump, 8f, 0f, -2f);
        Add(euler, CharacterBone.UpperArmR, w * slump, 8f, 0f, 2f);
        Add(euler, CharacterBone.ThighL, w * slump, -8f);
        Add(euler, CharacterBone.ThighR, w * slump, -8f);
        Add(euler, CharacterBone.ShinL, w * slump, 14f);
        Add(euler, CharacterBone.ShinR, w * slump, 14f);
        _hipsOffset.Y -= 0.03f * slump * w;
    }

    // ---- hands on the goals ----

    public void ApplyIK(Animator animator)
    {
        if (bones.Length < BoneCount) return;
        Reach(animator, AvatarIKGoal.LeftHand, CharacterBone.UpperArmL, CharacterBone.ForeArmL, CharacterBone.HandL, -1f);
        Reach(animator, AvatarIKGoal.RightHand, CharacterBone.UpperArmR, CharacterBone.ForeArmR, CharacterBone.HandR, 1f);
        // goal weights hold for one pass: a hand whose goal is not set again next frame swings freely
        for (int g = (int)AvatarIKGoal.LeftHand; g <= (int)AvatarIKGoal.RightHand; g++)
        {
            animator.SetIKPositionWeight((AvatarIKGoal)g, 0f);
            animator.SetIKRotationWeight((AvatarIKGoal)g, 0f);
        }
    }

    /// <summary>
    /// Two-bone reach: the elbow bends down and out, then each bone turns by the goal's weight. The chain's world
    /// placements are worked out link by link from the shoulder's parent and only the local rotations are
    /// written, each once; the results are those of turning the bones through their world rotations.
    /// </summary>
    private void Reach(Animator animator, AvatarIKGoal goal, CharacterBone upperBone, CharacterBone foreBone, CharacterBone handBone, float side)
    {
        float w = animator.GetIKPositionWeight(goal);
        if (w <= 0f) return;
        var upper = bones[(int)upperBone];
        var fore = bones[(int)foreBone];
        var hand = bones[(int)handBone];
        var chest = bones[(int)CharacterBone.Chest];
        var shoulderParent = upper.parent;
        if (shoulderParent is null || fore.parent != upper || hand.parent != fore)
        {
            ReachByTransforms(animator, goal, upper, fore, hand, chest, side, w);
            return;
        }

        var parentWorld = shoulderParent.localToWorldMatrix;
        var parentRotation = shoulderParent.rotation;
        var upperRotation = upper.RotationUnder(parentRotation);
        // a link's world position is the last row of its world matrix: its local position taken through the
        // parent's matrix, whatever its rotation, so only the upper arm's turned matrix is ever multiplied out
        var shoulder = PointUnder(upper, parentWorld);
        var target = animator.GetIKPosition(goal);
        float scale = MathF.Max(1e-4f, shoulderParent.lossyScale.Y * upper.localScale.Y);
        if (!Elbow(shoulder, target, scale, chest.rotation, side, out var elbow, out var wrist)) return;

        if (Turned(upperRotation, elbow - shoulder, w, out var turned))
        {
            upper.localRotation = Quaternion.Inverse(parentRotation) * turned;
            upperRotation = upper.RotationUnder(parentRotation);
        }
        var foreRotation = fore.RotationUnder(upperRotation);
        if (Turned(foreRotation, wrist - PointUnder(fore, upper.WorldMatrixUnder(parentWorld)), w, out turned))
        {
            fore.localRotation = Quaternion.Inverse(upperRotation) * turned;
            foreRotation = fore.RotationUnder(upperRotation);
        }
        float rw = animator.GetIKRotationWeight(goal);
        if (rw > 0f)
            hand.localRotation = Quaternion.Inverse(foreRotation) * Quaternion.SlerpClamped(hand.RotationUnder(foreRotation), animator.GetIKRotation(goal), rw);
    }

    /// <summary>The translation of <c>bone.WorldMatrixUnder(parentWorld)</c>, bit for bit, without the rest of the product.</summary>
    private static Vector3 PointUnder(Transform bone, in Matrix4x4 parentWorld)
    {
        var p = bone.localPosition;
        var row = Vector4.Transform(new Vector4(p, 1f), parentWorld);
        return new Vector3(row.X, row.Y, row.Z);
    }

    /// <summary>The same reach through the bones' world placements, for a chain whose bones are not parent and child.</summary>
    private void ReachByTransforms(Animator animator, AvatarIKGoal goal, Transform upper, Transform fore, Transform hand, Transform chest, float side, float w)
    {
        var shoulder = upper.position;
        var target = animator.GetIKPosition(goal);
        float scale = MathF.Max(1e-4f, upper.lossyScale.Y);
        if (!Elbow(shoulder, target, scale, chest.rotation, side, out var elbow, out var wrist)) return;
        Turn(upper, elbow - shoulder, w);
        Turn(fore, wrist - fore.position, w);
        float rw = animator.GetIKRotationWeight(goal);
        if (rw > 0f) hand.rotation = Quaternion.SlerpClamped(hand.rotation, animator.GetIKRotation(goal), rw);
    }

    /// <summary>Where the elbow goes and where the wrist ends (the target, or as near as the arm reaches); false when the target is at the shoulder.</summary>
    private bool Elbow(Vector3 shoulder, Vector3 target, float scale, Quaternion chestRotation, float side, out Vector3 elbow, out Vector3 wrist)
    {
        elbow = wrist = default;
        float a = upperArmLength * scale, b = foreArmLength * scale;
        var toTarget = target - shoulder;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return false;
        var dir = toTarget / dist;
        float reach = Math.Clamp(dist, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        float cosA = Math.Clamp((a * a + reach * reach - b * b) / (2f * a * reach), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);

        var pole = chestRotation.Rotate(new Vector3(0.5f * side, -1f, -0.5f));
        var perp = pole - dir * Vector3.Dot(pole, dir);
        if (perp.LengthSquared() < 1e-8f) perp = chestRotation.Rotate(Vector3.UnitY * -1f);
        perp = Vector3.Normalize(perp);
        elbow = shoulder + dir * (a * cosA) + perp * (a * sinA);
        wrist = shoulder + dir * reach;
        return true;
    }

    /// <summary>Turns a bone hanging along its −Y so that it points along <paramref name="direction"/>, by weight.</summary>
    private static void Turn(Transform bone, Vector3 direction, float w)
    {
        if (Turned(bone.rotation, direction, w, out var turned)) bone.rotation = turned;
    }

    /// <summary>The world rotation that turns a bone whose world rotation is <paramref name="current"/> towards <paramref name="direction"/> by weight.</summary>
    private static bool Turned(Quaternion current, Vector3 direction, float w, out Quaternion turned)
    {
        turned = default;
        if (direction.LengthSquared() < 1e-10f) return false;
        var down = current.Rotate(-Vector3.UnitY);
        var aimed = Quaternion.FromToRotation(down, direction) * current;
        turned = Quaternion.SlerpClamped(current, aimed, w);
        return true;
    }
}
