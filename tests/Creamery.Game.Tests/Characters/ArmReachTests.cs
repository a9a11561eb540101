/*
 * Poses two identical character models alike, bends the arms of one with CharacterPoser.ApplyIK
 * and those of the other with a two-bone reach written here, then compares the results. The
 * reference reach turns upper arm, forearm and hand in that order through their world rotations,
 * since each turn moves the bones below it. After each random case the 15 local rotations must
 * agree in their raw float bits, and a final count makes sure that the arms really moved.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

/// <summary>
/// The arm reach works its chain out from the shoulder's parent instead of through the bones' cached world
/// placements; its rotations must be bit for bit those of turning the bones one by one through the transforms
/// (the replays hash every local rotation).
/// </summary>
public class ArmReachTests
{
    /// <summary>
    /// Swings the bone so that its local down axis points along the world-space direction, going
    /// only the fraction w of the way. Writing the world rotation also carries the child bones
    /// along, so a parent has to be turned before its child is aimed.
    /// </summary>
    private static void Turn(Transform bone, Vector3 direction, float w)
    {
        // A direction of almost no length gives nothing to aim at, so the bone keeps its rotation.
        if (direction.LengthSquared() < 1e-10f) return;
        var current = bone.rotation;
        var down = current.Rotate(-Vector3.UnitY);
        // The swing is multiplied on the left because both down and direction are in world space.
        var aimed = Quaternion.FromToRotation(down, direction) * current;
        bone.rotation = Quaternion.SlerpClamped(current, aimed, w);
    }

    /// <summary>The reach as it was written against the transforms' world placements.</summary>
    private static void ReachThroughTransforms(CharacterPoser p, Animator animator, AvatarIKGoal goal, CharacterBone upperBone, float side)
    {
        float w = animator.GetIKPositionWeight(goal);
        if (w <= 0f) return;
        // The forearm and hand are found by adding 1 and 2, so the enum must keep the three bones
        // of an arm in this order.
        var upper = p.bones[(int)upperBone];
        var fore = p.bones[(int)upperBone + 1];
        var hand = p.bones[(int)upperBone + 2];
        var chest = p.bones[(int)CharacterBone.Chest];
        var shoulder = upper.position;
        var target = animator.GetIKPosition(goal);
        // The arm lengths are in model units and the Y scale brings them to world size. The lower
        // bound keeps a zero scale from making the lengths, and so a later divisor, zero.
        float scale = MathF.Max(1e-4f, upper.lossyScale.Y);
        float a = p.upperArmLength * scale, b = p.foreArmLength * scale;
        var toTarget = target - shoulder;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        var dir = toTarget / dist;
        // Keeps the triangle of shoulder, elbow and hand from collapsing. With lengths 0.3 and
        // 0.25 the reach stays within 0.051 and 0.549, so a goal 0.9 away gives an almost straight
        // arm.
        float reach = Math.Clamp(dist, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        // Law of cosines for the angle at the shoulder. With a, b and reach all 0.3 it gives 0.5,
        // which is 60 degrees, and the elbow lies 0.15 along dir and about 0.26 to the side.
        float cosA = Math.Clamp((a * a + reach * reach - b * b) / (2f * a * reach), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var pole = chest.rotation.Rotate(new Vector3(0.5f * side, -1f, -0.5f));
        // Takes out the part of the pole that runs along dir, leaving the side to which the elbow
        // bends.
        var perp = pole - dir * Vector3.Dot(pole, dir);
        // When the arm points along the pole nothing is left to normalise, so the chest's down
        // direction is used instead.
        if (perp.LengthSquared() < 1e-8f) perp = chest.rotation.Rotate(Vector3.UnitY * -1f);
        perp = Vector3.Normalize(perp);
        var elbow = shoulder + dir * (a * cosA) + perp * (a * sinA);
        Turn(upper, elbow - shoulder, w);
        // The forearm's position is read after the upper arm has turned, so with a partial weight
        // it is aimed from where the elbow really is.
        Turn(fore, shoulder + dir * reach - fore.position, w);
        float rw = animator.GetIKRotationWeight(goal);
        if (rw > 0f) hand.rotation = Quaternion.SlerpClamped(hand.rotation, animator.GetIKRotation(goal), rw);
    }

    /// <summary>
    /// Folds four floats into one number, used only to count changed bones. Different rotations
    /// could share a value, so equality is checked component by component in AssertSameBits.
    /// </summary>
    private static long Bits(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) * 31L + BitConverter.SingleToInt32Bits(q.Y) * 17L
        + BitConverter.SingleToInt32Bits(q.Z) * 7L + BitConverter.SingleToInt32Bits(q.W);

    /// <summary>
    /// Compares raw bits, so 0 and -0 count as different, which a float comparison would let pass.
    /// </summary>
    private static void AssertSameBits(Quaternion expected, Quaternion actual, string what)
    {
        bool same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z)
            && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W);
        Assert.True(same, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    public void TheReachTurnsTheArmsExactlyAsTurningEachBoneThroughItsWorldRotationDoes(int modelIndex, int seed)
    {
        using var tw = new TestWorld();
        var rootA = new GameObject("A").transform;
        var rootB = new GameObject("B").transform;
        var a = CharacterContent.BuildModel(modelIndex, rootA, CharacterSkin.Customer(3));
        var b = CharacterContent.BuildModel(modelIndex, rootB, CharacterSkin.Customer(3));
        var poserA = a.model.GetComponent<CharacterPoser>()!;
        var poserB = b.model.GetComponent<CharacterPoser>()!;
        // The fixed seed repeats the same cases on each run, which makes the case number in a
        // failure message useful.
        var rng = new System.Random(seed);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        float[] weights = { 0f, 0.35f, 1f };
        int moved = 0, cases = 300;

        for (int c = 0; c < cases; c++)
        {
            // the same pose on both models: placement, a bend of every bone, goals near, far and at the shoulder
            var position = new Vector3(R(20), R(0.2f), R(20));
            var yaw = Quaternion.Euler(R(5), R(180), R(5));
            var scale = Vector3.One * (c % 5 == 0 ? 0.7f + 0.6f * (float)rng.NextDouble() : 1f);
            var bends = new Quaternion[15];
            for (int i = 0; i < 15; i++) bends[i] = poserA.restRotations[i] * Quaternion.Euler(R(40), R(40), R(40));
            var goals = new (Vector3 offset, float w, float rw, Quaternion rotation)[2];
            for (int g = 0; g < 2; g++)
            {
                var dir = Vector3.Normalize(new Vector3(R(1), R(1), R(1)) + new Vector3(0f, 0f, 0.01f));
                // Cases 0, 23, 46 and so on put the goal right on the shoulder, where the reach
                // has no direction and must leave the arm alone.
                float dist = c % 23 == 0 ? 0f : (float)rng.NextDouble() * 0.9f;
                goals[g] = (dir * dist, weights[rng.Next(3)], weights[rng.Next(3)], Quaternion.Euler(R(180), R(180), R(180)));
                // Every seventh case forces full weight on both arms, whatever the draw gave.
                if (c % 7 == 0) goals[g].w = 1f;
            }
            var before = new long[15];
            foreach (var (root, m, poser) in new[] { (rootA, a, poserA), (rootB, b, poserB) })
            {
                root.position = position;
                root.rotation = yaw;
                root.localScale = scale;
                for (int i = 0; i < 15; i++) poser.bones[i].localRotation = bends[i];
                for (int g = 0; g < 2; g++)
                {
                    var goal = g == 0 ? AvatarIKGoal.LeftHand : AvatarIKGoal.RightHand;
                    // The shoulder is read only after the root and bones are posed, because the
                    // goal is an offset from its posed place.
                    var shoulder = poser.bones[(int)(g == 0 ? CharacterBone.UpperArmL : CharacterBone.UpperArmR)].position;
                    m.animator.SetIKPosition(goal, shoulder + goals[g].offset);
                    m.animator.SetIKPositionWeight(goal, goals[g].w);
                    m.animator.SetIKRotationWeight(goal, goals[g].rw);
                    m.animator.SetIKRotation(goal, goals[g].rotation);
                }
            }
            for (int i = 0; i < 15; i++) before[i] = Bits(poserA.bones[i].localRotation);

            poserA.ApplyIK(a.animator);
            ReachThroughTransforms(poserB, b.animator, AvatarIKGoal.LeftHand, CharacterBone.UpperArmL, -1f);
            ReachThroughTransforms(poserB, b.animator, AvatarIKGoal.RightHand, CharacterBone.UpperArmR, 1f);

            for (int i = 0; i < 15; i++)
            {
                AssertSameBits(poserB.bones[i].localRotation, poserA.bones[i].localRotation, $"case {c}, {(CharacterBone)i}");
                if (Bits(poserA.bones[i].localRotation) != before[i]) moved++;
            }
            // ApplyIK is expected to use up the position weight, which is why the goals are set
            // again in each case.
            Assert.Equal(0f, a.animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
            // the world placements read afterwards agree as well
            Assert.Equal(poserB.bones[(int)CharacterBone.HandR].localToWorldMatrix, poserA.bones[(int)CharacterBone.HandR].localToWorldMatrix);
        }
        // Guards against a comparison of arms that never moved: of 4500 bone checks, more than 300
        // must show a change.
        Assert.True(moved > cases, $"the reach moved {moved} bones in {cases} cases");
    }
}
