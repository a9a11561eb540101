/*
 * Checks the steps that lead from strand particles to ring descriptions, before there are any
 * vertices. CleanStrand drops crowded points, CalculateSideVectors carries a sideways direction
 * from one skeleton point to the next, and BuildRopeDescription links one description per point,
 * plus a copy at each capped end. The tests use small skeletons, several with directions that can
 * be worked out by hand. Those that index the plain rings from 0 switch the caps off first,
 * because a head cap shifts the list by one.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class CreamSkinSkeletonTests
{
    private const float Eps = 1e-5f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    public static TheoryData<float[], float[]> CleanCases => new()
    {
        // y values in, y values kept, resolution 0.05
        { new[] { 0f, 0.01f, 0.2f }, new[] { 0f, 0.2f } },
        // a dropped point does not move the reference: 0.03 is dropped, 0.06 is measured from 0
        { new[] { 0f, 0.03f, 0.06f, 0.09f, 0.11f }, new[] { 0f, 0.06f, 0.11f } },
        // exactly the resolution apart is kept
        { new[] { 0f, 0.05f, 0.1f }, new[] { 0f, 0.05f, 0.1f } },
        { new[] { 0f, 0.001f }, new[] { 0f } },
    };

    [Theory, MemberData(nameof(CleanCases))]
    public void CleanStrandKeepsPointsAtLeastTheResolutionFromTheLastKeptOne(float[] ys, float[] kept)
    {
        using var f = new SkinFixture();
        var points = new List<Vector3>();
        foreach (var y in ys) points.Add(new Vector3(0, y, 0));
        var skeleton = f.skin.CleanStrand(points);
        Assert.Equal(kept.Length, skeleton.Count);
        // A kept point is passed on unchanged, not averaged with the dropped ones, so exact
        // equality is right.
        for (int i = 0; i < kept.Length; i++) Assert.Equal(kept[i], skeleton[i].Y);
    }

    [Fact]
    public void FirstSideVectorIsThePartOfTheNodesDiagonalAcrossTheFirstSegment()
    {
        using var f = new SkinFixture();
        // The node's diagonal is (1, 1, 1). Taking away its part along the +Z segment leaves (1,
        // 1, 0), which is then normalised.
        var sides = f.skin.CalculateSideVectors(SkinFixture.Line(3, Vector3.UnitZ));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), sides[0]);

        f.strand.transform.rotation = Quaternion.Euler(0, 90, 0); // (1,1,1) turns to (1,1,-1)
        // Along +Z the turned diagonal (1, 1, -1) gives (1, 1, 0) again, so this check alone can't
        // show the rotation. Along +X what is left is (0, 1, -1), where the sign of z comes from
        // the turn.
        sides = f.skin.CalculateSideVectors(SkinFixture.Line(3, Vector3.UnitZ));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), sides[0]);
        sides = f.skin.CalculateSideVectors(SkinFixture.Line(3, Vector3.UnitX));
        Near(Vector3.Normalize(new Vector3(0, 1, -1)), sides[0]);
    }

    [Fact]
    public void SideVectorsTurnWithTheStrandWithoutTwisting()
    {
        using var f = new SkinFixture();
        var skeleton = new List<Vector3> { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(2, 0, 1) };
        var sides = f.skin.CalculateSideVectors(skeleton);
        Assert.Equal(4, sides.Count);
        var s0 = Vector3.Normalize(new Vector3(1, 1, 0));
        Near(s0, sides[0]);
        // the quarter turn from +Z to +X about +Y carries (x, y, 0) to (0, y, -x)
        Near(new Vector3(0, s0.Y, -s0.X), sides[1]);
        Near(new Vector3(0, s0.Y, -s0.X), sides[2]);
        // The last point has no segment after it, so it repeats the vector before it. The loop
        // below stops at index 2 for the same reason, as it needs skeleton[i + 1].
        Assert.Equal(sides[2], sides[3]);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1f, sides[i].Length(), 4);
            Assert.Equal(0f, Vector3.Dot(sides[i], Vector3.Normalize(skeleton[i + 1] - skeleton[i])), 4);
        }
    }

    [Fact]
    public void SideVectorsOfASkeletonOfOnePointFail()
    {
        using var f = new SkinFixture();
        // A side vector needs a segment to stand across, and one point gives none.
        var e = Assert.Throws<InvalidOperationException>(() => f.skin.CalculateSideVectors(new List<Vector3> { Vector3.Zero }));
        Assert.Equal("invalid skeleton : too few rings.", e.Message);
    }

    [Fact]
    public void TwoPointSkeletonGivesTwoEndDescriptionsAtTheirBones()
    {
        using var f = new SkinFixture();
        f.skin.capHead = false;
        f.skin.capTail = false;
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(1, 2, 5);
        var rope = f.skin.BuildRopeDescription(new List<Vector3> { a, b });
        Assert.Equal(2, rope.RingDescriptions.Count);
        Assert.Equal(2, rope.RingDescriptionsTotal);
        Assert.Equal(2f, rope.RopeLength, 5);
        var bones = new[] { a, b };
        for (int i = 0; i < 2; i++)
        {
            var d = rope.RingDescriptions[i];
            // An end ring has no corner to cut, so its in, middle and out positions fall on the
            // bone itself.
            Assert.Equal(bones[i], d.inPosition);
            Assert.Equal(bones[i], d.middlePosition);
            Assert.Equal(bones[i], d.outPosition);
            Near(Vector3.UnitZ, d.inForward);
            Near(Vector3.UnitZ, d.middleForward);
            Near(Vector3.UnitZ, d.outForward);
            Assert.Equal(d.outSideVector, d.sideVector);
            Assert.Equal(d.outSideVector, d.inSideVector);
        }
        Assert.Same(rope.RingDescriptions[1], rope.RingDescriptions[0].next);
        Assert.Same(rope.RingDescriptions[0], rope.RingDescriptions[1].previous);
    }

    [Fact]
    public void StraightSkeletonPutsEveryRingOnItsBoneWithTheFirstSideVector()
    {
        using var f = new SkinFixture();
        f.skin.capHead = false;
        f.skin.capTail = false;
        var skeleton = SkinFixture.Line(5, new Vector3(0, 0.5f, 0));
        var rope = f.skin.BuildRopeDescription(skeleton);
        var first = rope.RingDescriptions[0].sideVector;
        // The loop takes the three inner points, 1 to 3. With no bend the in, middle and out
        // positions coincide, and the side vector passes along unchanged.
        for (int i = 1; i < 4; i++)
        {
            var d = rope.RingDescriptions[i];
            Near(d.bonePosition, d.inPosition);
            Near(d.bonePosition, d.middlePosition);
            Near(d.bonePosition, d.outPosition);
            Near(first, d.sideVector);
            Near(first, d.outSideVector);
            Assert.Equal(0.5f * i, d.middleDistanceFromRoot, 4);
        }
        Assert.Equal(2f, rope.RopeLength, 4);
    }

    [Fact]
    public void CapsAddAClonedRingAtEachEnd()
    {
        using var f = new SkinFixture();
        var skeleton = new List<Vector3> { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(2, 0, 1) };
        var rope = f.skin.BuildRopeDescription(skeleton);
        var list = rope.RingDescriptions;
        Assert.Equal(6, list.Count);
        // RingDescriptionsTotal counts the 4 skeleton rings, while the list also holds the 2 caps,
        // so the two numbers are not interchangeable as loop bounds.
        Assert.Equal(4, rope.RingDescriptionsTotal);
        var head = list[0];
        var tail = list[5];
        Assert.Same(list[1], head.next);
        Assert.Same(head, list[1].previous);
        Assert.Null(head.previous);
        Assert.Same(list[4], tail.previous);
        Assert.Same(tail, list[4].next);
        Assert.Null(tail.next);
        foreach (var (cap, source) in new[] { (head, list[1]), (tail, list[4]) })
        {
            // The copy is partial: these four values are zero, while the ones below match the
            // source ring.
            Assert.Equal(Vector3.Zero, cap.outSideVector);
            Assert.Equal(Vector3.Zero, cap.sideVector);
            Assert.Equal(0f, cap.outDistanceFromRoot);
            Assert.Equal(0, cap.ringIndex);
            Assert.Equal(source.outPosition, cap.outPosition);
            Assert.Equal(source.outForward, cap.outForward);
            Assert.Equal(source.inForward, cap.inForward);
            Assert.Equal(source.inSideVector, cap.inSideVector);
            Assert.Equal(source.middleDistanceFromRoot, cap.middleDistanceFromRoot);
            Assert.Equal(source.boneIndex, cap.boneIndex);
        }
        // RopeLength comes from the last skeleton ring. The tail cap's outDistanceFromRoot is 0,
        // so reading the end of the list instead would give a rope of no length.
        Assert.Equal(list[4].outDistanceFromRoot, rope.RopeLength);
    }

    [Fact]
    public void BentSkeletonEntersEachCornerOnTheSideNearerThePreviousRing()
    {
        using var f = new SkinFixture();
        f.skin.capHead = false;
        f.skin.capTail = false;
        var skeleton = new List<Vector3> { new(0, 0, 0), new(0, 0, 1), new(1, 0.3f, 1), new(1.5f, 1, 2), new(1, 2, 2.5f) };
        var rope = f.skin.BuildRopeDescription(skeleton);
        var list = rope.RingDescriptions;
        float last = 0f;
        // Starts at 1 because the first ring has no previous one to measure from.
        for (int i = 1; i < list.Count; i++)
        {
            var d = list[i];
            var prevOut = d.previous!.outPosition;
            // A bent ring has two sides, and the in side must be the one nearer the ring before.
            // Squared distances give the same order without a root. If the two were swapped, the
            // rope would double back at the corner.
            Assert.True(Vector3.DistanceSquared(d.inPosition, prevOut) <= Vector3.DistanceSquared(d.outPosition, prevOut));
            Assert.True(d.inDistanceFromRoot >= last && d.middleDistanceFromRoot >= d.inDistanceFromRoot
                && d.outDistanceFromRoot >= d.middleDistanceFromRoot);
            last = d.outDistanceFromRoot;
            Assert.Equal(1f, d.outForward.Length(), 4);
        }
        Assert.Equal(last, rope.RopeLength);
    }
}
