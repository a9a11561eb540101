/*
 * Checks three uses of Ragdoll: throwing a figure away from an object, snapping its bones to a
 * target pose with a knock, and copying a target while following it. Bodies, bones and targets are
 * wired by hand, and the world is stepped once before the throw or alignment. Those two calls act
 * at once, so their velocities and poses are read before the next step, while following needs a
 * step to take effect.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class RagdollTests
{
    /// <summary>
    /// Gravity is off so that falling adds nothing to the velocities the tests compare exactly.
    /// </summary>
    private static Rigidbody Body(GameObject go, bool kinematic)
    {
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = kinematic;
        return rb;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AGiftBagBehindThrowsTheFigureForwardAndItIsGoneTwoSecondsLater()
    {
        using var world = new TestWorld();
        var figure = new GameObject("Figure");
        figure.transform.position = new Vector3(1f, 0.5f, 2f);
        // Starts kinematic so that the later check proves the throw itself releases the body to
        // physics.
        var rb = Body(figure, kinematic: true);
        var ragdoll = figure.AddComponent<Ragdoll>();
        var bag = new GameObject("GiftBag").transform;
        bag.position = new Vector3(1f, 0.5f, -1f);
        world.Step();

        ragdoll.ThrowRagdoll(bag);

        Assert.False(rb.isKinematic);
        Assert.Equal(5000f, rb.maxAngularVelocity);
        // The bag is 3 units behind along z, and the result is 25 * (0, 0.6, 1). Forward speed is
        // not scaled by those 3 units, unlike the knock in AlignBones.
        Near(new Vector3(0f, 15.000001f, 25f), rb.velocity);
        var spin = rb.angularVelocity;
        // Only the axis of the spin is compared, and it runs parallel to the velocity; the rate is
        // left open.
        Near(Vector3.Normalize(new Vector3(0f, 3f, 5f)), Vector3.Normalize(spin));

        world.RunFor(0.5f);
        // Full size at 0.5 seconds, almost nothing at 1.95 and destroyed by 2.05: the shrinking
        // must fall inside that window and finish before the object goes.
        Assert.Equal(1f, figure.transform.localScale.X, 2);
        world.RunFor(1.45f);
        Assert.True(Object.IsAlive(figure));
        Assert.True(figure.transform.localScale.X < 0.05f);
        world.RunFor(0.1f);
        Assert.False(Object.IsAlive(figure));
    }

    [Fact]
    public void AligningSnapsEveryBoneAndKnocksTheBodiesAwayFromTheHitPoint()
    {
        using var world = new TestWorld();
        var figure = new GameObject("Figure");
        var ragdoll = figure.AddComponent<Ragdoll>();
        var atHit = new GameObject("Spine");
        var beside = new GameObject("Arm");
        // Has no Rigidbody, so AlignBones must still pose a bone that it cannot knock.
        var plain = new GameObject("Hand");
        var bodyAtHit = Body(atHit, kinematic: false);
        var bodyBeside = Body(beside, kinematic: false);
        ragdoll.bones = new[] { atHit.transform, beside.transform, plain.transform };

        var hit = new GameObject("Hit").transform;
        hit.position = new Vector3(0f, 1f, 0f);
        var targets = new Transform[3];
        // The first spot coincides with the hit point, giving a zero offset that must not spoil
        // the knock; the second lies 2 units to the side.
        var spots = new[] { new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f), new Vector3(0f, 1f, 3f) };
        for (int i = 0; i < 3; i++)
        {
            targets[i] = new GameObject("Target" + i).transform;
            targets[i].position = spots[i];
            targets[i].rotation = Quaternion.Euler(0f, 30f * i, 0f);
        }
        world.Step();

        ragdoll.AlignBones(targets, hit);

        for (int i = 0; i < 3; i++)
        {
            Near(spots[i], ragdoll.bones[i].position);
            // A dot product of 0.9999 allows about 1.6 degrees between the two rotations.
            Assert.True(Quaternion.Dot(targets[i].rotation, ragdoll.bones[i].rotation) > 0.9999f);
        }
        Near(new Vector3(0f, 25f, 0f), bodyAtHit.velocity);
        Near(Vector3.UnitY, Vector3.Normalize(bodyAtHit.angularVelocity));
        // The knock is 25 * (offset + up): offset (2, 0, 0) gives 25 * (2, 1, 0) = (50, 25, 0),
        // and the zero offset above leaves only (0, 25, 0).
        Near(new Vector3(50f, 25f, 0f), bodyBeside.velocity);
        Near(Vector3.Normalize(new Vector3(5f, 2.5f, 0f)), Vector3.Normalize(bodyBeside.angularVelocity));
        Assert.Equal(5000f, bodyBeside.maxAngularVelocity);
    }

    [Fact]
    public void FollowingATargetCopiesItsRootAndBonesEveryFrame()
    {
        using var world = new TestWorld();
        var figure = new GameObject("Figure");
        var bone = new GameObject("Bone").transform;
        bone.SetParent(figure.transform, false);
        var ragdoll = figure.AddComponent<Ragdoll>();
        var target = new GameObject("Target").transform;
        var targetBone = new GameObject("TargetBone").transform;
        targetBone.SetParent(target, false);
        ragdoll.bones = new[] { bone };
        ragdoll.targetBones = new[] { targetBone };
        ragdoll.targetBase = target;
        // Despite the name, a single step must bring the figure fully onto the target, not part of
        // the way.
        ragdoll.lerpToTarget = true;

        target.position = new Vector3(3f, 0f, -2f);
        target.localEulerAngles = new Vector3(0f, 90f, 0f);
        targetBone.localPosition = new Vector3(0f, 1.2f, 0.1f);
        targetBone.localRotation = Quaternion.Euler(20f, 0f, 0f);
        world.Step();

        Near(target.position, figure.transform.position);
        Near(target.localEulerAngles, figure.transform.localEulerAngles, 0.01f);
        // Bones are matched in local space, so the pose carries over relative to the root that was
        // copied separately.
        Near(targetBone.localPosition, bone.localPosition);
        Assert.True(Quaternion.Dot(targetBone.localRotation, bone.localRotation) > 0.9999f);

        ragdoll.lerpToTarget = false;
        target.position = Vector3.Zero;
        world.Step();
        // With the flag off the figure keeps its last copied place, although the target has moved
        // to the origin.
        Near(new Vector3(3f, 0f, -2f), figure.transform.position);
    }
}
