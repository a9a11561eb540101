/*
 * Exercises the two camera components, camFollow and CameraFollow, by moving their targets,
 * advancing a TestWorld and reading the camera's transform or offset. In the following tests the
 * world is stepped once before a target moves, so that the component can take its starting offset
 * from the initial placement. Expected positions are then the target's place plus that offset.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class CameraFollowTests
{
    /// <summary>
    /// Sets up a camera 8 above and 6 behind its target, pitched down by 50 degrees. The closing
    /// step lets camFollow record these offsets, so targets must be moved only after this returns.
    /// The caller owns the world and has to dispose it.
    /// </summary>
    private static (TestWorld tw, camFollow cam, Transform target) CamFollowRig(float speed)
    {
        var tw = new TestWorld();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(1f, 0f, 2f);
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(1f, 8f, -4f);
        camGo.transform.rotation = Quaternion.Euler(50f, 0f, 0f);
        var cam = camGo.AddComponent<camFollow>();
        cam.target = target;
        cam.speed = speed;
        tw.Step();
        return (tw, cam, target);
    }

    [Fact]
    public void CamFollowKeepsTheStartingOffsetAndSnapsWhenFastEnough()
    {
        var (tw, cam, target) = CamFollowRig(speed: 50f); // 50 × 0.02 ≥ 1
        using (tw)
        {
            Assert.Equal(new Vector3(0f, 8f, -6f), cam.offset);
            Assert.Equal(50f, cam.rotationOffset.X, 3);
            target.position = new Vector3(-3f, 0f, 7f);
            // Two frames last about 0.033 s, long enough to hold a fixed step of 0.02 s, and one
            // such step closes the whole gap at this speed.
            tw.Step(2);
            Assert.Equal(new Vector3(-3f, 8f, 1f), cam.transform.position);
        }
    }

    [Fact]
    public void CamFollowEasesTowardsTheTarget()
    {
        var (tw, cam, target) = CamFollowRig(speed: 5f);
        using (tw)
        {
            target.position += new Vector3(0f, 0f, 10f);
            tw.Step(2); // one or two fixed steps of 0.02: each closes a tenth of the gap
            float z = cam.transform.position.Z;
            // The gap is 10, from -4 to 6. One step leaves z at -3 and two leave it at -2.1, and
            // the range allows a little room around both.
            Assert.InRange(z, -4f + 0.9f, -4f + 1.95f);
            // In 3 s there are about 150 fixed steps, after which 0.9 to the power of 150 leaves
            // practically nothing of the gap.
            tw.RunFor(3f);
            Assert.Equal(6f, cam.transform.position.Z, 2);
        }
    }

    [Fact]
    public void AYawingTargetLeavesTheCameraYawAtZeroAndOnlyPitchFollows()
    {
        var (tw, cam, target) = CamFollowRig(speed: 50f);
        using (tw)
        {
            target.rotation = Quaternion.Euler(10f, 90f, 0f);
            tw.RunFor(0.5f);
            var e = cam.transform.eulerAngles;
            // The starting pitch of 50 plus the target's 10 gives 60, while the target's yaw of 90
            // must not come through.
            Assert.Equal(60f, e.X, 1);
            Assert.Equal(0f, e.Y, 1);
            Assert.Equal(0f, e.Z, 1);
        }
    }

    [Fact]
    public void CamFollowWithoutATargetStaysWhereItIs()
    {
        using var tw = new TestWorld();
        var camGo = new GameObject("Follower");
        camGo.transform.position = new Vector3(0f, 9f, -7f);
        camGo.AddComponent<camFollow>().speed = 50f;
        tw.RunFor(0.2f);
        Assert.Equal(new Vector3(0f, 9f, -7f), camGo.transform.position);
        Assert.Empty(tw.Errors);
    }

    [Fact]
    public void CameraFollowTakesEachAxisFromItsOwnNode()
    {
        using var tw = new TestWorld();
        var follow = new GameObject("Follow").transform;
        var nx = new GameObject("X").transform;
        var ny = new GameObject("Y").transform;
        var nz = new GameObject("Z").transform;
        var rig = new GameObject("Rig");
        rig.transform.position = new Vector3(0f, 5f, -5f);
        var cf = rig.AddComponent<CameraFollow>();
        cf.followTarget = follow;
        cf.followTargetX = nx;
        cf.followTargetY = ny;
        cf.followTargetZ = nz;
        tw.Step();
        // The nodes are all still at the origin, so the offset equals the rig's own position.
        Assert.Equal(new Vector3(0f, 5f, -5f), cf.offset);

        // The 100s are decoys: an axis read from the wrong node would land far off. The right ones
        // give (3, 2, 7) plus the offset (0, 5, -5), which is (3, 7, 2).
        nx.position = new Vector3(3f, 100f, 100f);
        ny.position = new Vector3(100f, 2f, 100f);
        nz.position = new Vector3(100f, 100f, 7f);
        tw.Step();
        Assert.Equal(new Vector3(3f, 7f, 2f), rig.transform.position);

        cf.follow = false;
        nx.position = Vector3.Zero;
        tw.Step();
        Assert.Equal(new Vector3(3f, 7f, 2f), rig.transform.position);
    }

    [Fact]
    public void ChangeOffsetAtOnceOrAlongAStraightLine()
    {
        using var tw = new TestWorld();
        var rig = new GameObject("Rig").AddComponent<CameraFollow>();
        rig.offset = new Vector3(0f, 4f, -4f);
        rig.ChangeOffset(new Vector3(2f, 8f, 0f), 0f, immediate: true);
        // Read without a step in between, so the immediate change has to happen within the call.
        Assert.Equal(new Vector3(2f, 8f, 0f), rig.offset);

        rig.ChangeOffset(new Vector3(4f, 4f, 4f), 2f, immediate: false);
        // Half of the 2 s takes the offset halfway from (2, 8, 0) to (4, 4, 4), to (3, 6, 2).
        tw.RunFor(1f);
        Assert.Equal(3f, rig.offset.X, 1);
        Assert.Equal(6f, rig.offset.Y, 1);
        Assert.Equal(2f, rig.offset.Z, 1);
        // Runs a little past the end, so the exact final value does not hang on the last frame.
        tw.RunFor(1.1f);
        Assert.Equal(new Vector3(4f, 4f, 4f), rig.offset);
    }

    [Fact]
    public void CameraFollowInTheFixedLoopTurnsTowardsTheLookTarget()
    {
        using var tw = new TestWorld();
        var look = new GameObject("Look").transform;
        look.position = new Vector3(0f, 0f, 20f);
        var rig = new GameObject("Rig").AddComponent<CameraFollow>();
        rig.lookatTraget = look;
        rig.lookat = true;
        // With following off the rig stays in place and only turns.
        rig.follow = false;
        rig.useFixedLoop = true;
        tw.RunFor(3f);
        // looks along (20, 0, dz): yaw atan2(20, 20) = 45 degrees
        Assert.Equal(45f, rig.transform.eulerAngles.Y, 0);
    }
}
