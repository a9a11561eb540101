/*
 * Covers placement, hierarchy and rotation conventions of Transform. World values are cached, so
 * many tests read a node, change it or an ancestor, and read again, to catch a cache that was not
 * refreshed. Two tests recompute world placement recursively from local values and demand exact
 * equality, one over a fixed list of changes and one over seeded random ones. The others use
 * worked positions and angles, mostly compared through Near, and check child order, the child
 * limit and refused parenting.
 */
namespace Creamery.Platform.Tests.Scene;

public class TransformTests : IDisposable
{
    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// Parenting with false keeps the local values, so a new node starts unmoved relative to its
    /// parent.
    /// </summary>
    private static Transform Node(string name, Transform? parent = null)
    {
        var t = new GameObject(name).transform;
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void AChildIsPlacedThroughItsParentsScaleRotationAndPosition()
    {
        var p = Node("p");
        p.localPosition = new Vector3(1, 0, 0);
        p.localRotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = Node("c", p);
        c.localPosition = new Vector3(0, 0, 1);
        c.localRotation = Quaternion.Euler(0, 90, 0);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0) and
        // moved by (1, 0, 0), which gives (3, 0, 0). The two quarter turns add up to 180, so
        // forward becomes (0, 0, -1).
        Near.Equal(new Vector3(3, 0, 0), c.position);
        Near.Same(Quaternion.Euler(0, 180, 0), c.rotation);
        Near.Equal(new Vector3(2, 2, 2), c.lossyScale);
        Near.Equal(new Vector3(0, 0, -1), c.forward);
        Near.Equal(c.position, p.TransformPoint(c.localPosition));
        Near.Equal(c.localPosition, p.InverseTransformPoint(c.position));
    }

    /// <summary>The world matrix, rotation and scale worked out from the local values alone, as the cache does it.</summary>
    private static (Matrix4x4 m, Quaternion r, Vector3 s) Fresh(Transform t)
    {
        if (t.parent is null) return (t.localMatrix, t.localRotation, t.localScale);
        var (pm, pr, ps) = Fresh(t.parent);
        return (t.WorldMatrixUnder(pm), t.RotationUnder(pr), new Vector3(ps.X * t.localScale.X, ps.Y * t.localScale.Y, ps.Z * t.localScale.Z));
    }

    [Fact]
    public void CachedWorldPlacementIsExactlyTheChainOfLocalPlacementsAfterEveryChange()
    {
        // a root with two branches, read partly between changes so some nodes are cached and others stale
        var root = Node("root");
        var a = Node("a", root);
        var b = Node("b", a);
        var c = Node("c", b);
        var d = Node("d", a);
        var e = Node("e", root);
        var all = new[] { root, a, b, c, d, e };
        // Each entry holds the node to change, the change, and the nodes to read before the full
        // check. The reparenting entries build on each other: d goes under c, then b is cut loose
        // with c and d below it, then e goes under d. The end state is b, c, d, e in one chain,
        // with a alone under root.
        var changes = new (Transform t, Action<Transform> change, Transform[] read)[]
        {
            (root, t => t.localPosition = new Vector3(1.3f, -2f, 0.7f), new[] { c }),
            (a, t => t.localRotation = Quaternion.Euler(10, 33, -71), new[] { d, e }),
            (b, t => t.localScale = new Vector3(-1.5f, 0.25f, 3f), new[] { c, b }),
            (root, t => t.localScale = new Vector3(0.1f, 0.3f, 7f), new Transform[0]),
            (c, t => t.SetLocalPositionAndRotation(new Vector3(-4, 5, 6), Quaternion.Euler(80, 1, 2)), new[] { c, d }),
            (d, t => t.SetParent(c, true), new[] { d }),
            (a, t => t.localPosition = new Vector3(0.01f, 9f, -3f), new[] { e }),
            (b, t => t.SetParent(null, false), new[] { c, d }),
            (e, t => t.SetParent(d, false), new[] { e, root }),
            (c, t => t.rotation = Quaternion.Euler(5, 6, 7), new[] { d }),
        };
        foreach (var (t, change, read) in changes)
        {
            change(t);
            // Reading these first varies the order in which stale nodes are visited. With an empty
            // list the check below starts straight at root; with c it starts deep in the tree.
            foreach (var r in read) _ = r.position;
            foreach (var n in all)
            {
                var (m, q, sc) = Fresh(n);
                Assert.Equal(m, n.localToWorldMatrix);
                Assert.Equal(m.Translation, n.position);
                Assert.Equal(q, n.rotation);
                Assert.Equal(sc, n.lossyScale);
            }
        }
    }

    [Theory]
    [InlineData("game object with its transform", 224)]
    [InlineData("mesh renderer", 48)]
    [InlineData("mesh filter", 40)]
    public void SceneObjectsTakeTheirSize(string what, int size)
    {
        Func<object> make = what switch
        {
            "mesh renderer" => () => new MeshRenderer(),
            "mesh filter" => () => new MeshFilter(),
            _ => () => new GameObject("n"),
        };
        // One object is made before measuring, so that one-time allocations of a first use are not
        // counted.
        _ = make();
        long bytes = Undisturbed.Run(() =>
        {
            // The counter belongs to the current thread, so allocations on other threads do not
            // disturb the figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) _ = make();
            return GC.GetAllocatedBytesForCurrentThread() - a0;
        });
        // the world's list of roots grows now and then; one more reference or cached matrix per object would not fit
        Assert.InRange(bytes / 100, size, size + 7);
    }

    [Fact]
    public void AFullTransformRefusesAnotherChildAndKeepsItsHierarchy()
    {
        var full = Node("full");
        for (int i = 0; i < Transform.MaxChildren; i++) new GameObject("c").transform.SetParent(full, false);
        var other = Node("other");
        var moving = Node("moving", other);
        // The refusal has to come before the node leaves its old parent; otherwise it would end up
        // under neither. Both sides are checked below.
        Assert.Throws<InvalidOperationException>(() => moving.SetParent(full, true));
        Assert.Same(other, moving.parent);
        Assert.Equal(1, other.childCount);
        Assert.Equal(Transform.MaxChildren, full.childCount);
        // Cloning straight into a full parent meets the same limit and must leave its child count
        // unchanged.
        Assert.Throws<InvalidOperationException>(() => Object.Instantiate(moving.gameObject, full));
        Assert.Equal(Transform.MaxChildren, full.childCount);
        // Detaching one child makes room again. The remaining ones move up, so the next child
        // added lands at the last index.
        full.GetChild(0).SetParent(null);
        moving.SetParent(full, true);
        Assert.Same(moving, full.GetChild(Transform.MaxChildren - 1));
    }

    [Fact]
    public void MovingAParentMovesItsCachedChildren()
    {
        var p = Node("p");
        var c = Node("c", p);
        var g = Node("g", c);
        g.localPosition = new Vector3(0, 1, 0);
        // This read fills the cache of g before its ancestors change, so the later reads fail if a
        // change does not reach cached descendants.
        Near.Equal(new Vector3(0, 1, 0), g.position);
        p.position = new Vector3(5, 0, 0);
        Near.Equal(new Vector3(5, 1, 0), g.position);
        c.localRotation = Quaternion.Euler(0, 0, 90);
        // A quarter turn about Z takes the local (0, 1, 0) to (-1, 0, 0), and the parent at x = 5
        // makes that 4.
        Near.Equal(new Vector3(4, 0, 0), g.position);
    }

    [Fact]
    public void SettingWorldPlacementUnderARotatedParentLandsThere()
    {
        var p = Node("p");
        p.position = new Vector3(2, 3, 4);
        p.rotation = Quaternion.Euler(10, 20, 30);
        p.localScale = new Vector3(1, 2, 3);
        var c = Node("c", p);
        // The parent is moved, turned and unevenly scaled, so the setter has to undo all three to
        // find the local value that lands on this point.
        c.position = new Vector3(-1, 0, 7);
        c.rotation = Quaternion.Euler(0, 45, 0);
        Near.Equal(new Vector3(-1, 0, 7), c.position);
        Near.Same(Quaternion.Euler(0, 45, 0), c.rotation);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementWhenAsked()
    {
        var a = Node("a");
        a.position = new Vector3(1, 2, 3);
        a.rotation = Quaternion.Euler(0, 30, 0);
        var b = Node("b");
        b.position = new Vector3(-4, 0, 0);
        b.rotation = Quaternion.Euler(0, 90, 0);
        b.localScale = new Vector3(2, 2, 2);
        var c = Node("c", a);
        c.localPosition = new Vector3(0, 0, 1);

        var worldPos = c.position;
        var worldRot = c.rotation;
        // Keeping the world placement means working out new local values under b, whose position,
        // rotation and scale all differ from those of a.
        c.SetParent(b, worldPositionStays: true);
        Near.Equal(worldPos, c.position);
        Near.Same(worldRot, c.rotation);
        Near.Equal(Vector3.One, c.lossyScale);
        Assert.Same(b, c.parent);

        Near.Equal(new Vector3(0.5f, 0.5f, 0.5f), c.localScale); // b's scale of 2 is taken out
        var local = c.localPosition;
        var localRot = c.localRotation;
        // Here the opposite holds: the local values stay and the world placement follows from the
        // new parent.
        c.SetParent(a, worldPositionStays: false);
        Near.Equal(local, c.localPosition);
        Near.Same(localRot, c.localRotation);
        Near.Equal(a.TransformPoint(local), c.position);
    }

    [Fact]
    public void DetachingMakesARootInTheSamePlace()
    {
        var p = Node("p");
        p.position = new Vector3(0, 5, 0);
        var c = Node("c", p);
        c.localPosition = new Vector3(1, 0, 0);
        // With the second argument left out the world placement is kept, so the local position
        // changes from (1, 0, 0) to the world value (1, 5, 0).
        c.SetParent(null);
        Assert.Null(c.parent);
        Assert.Contains(c.gameObject, _tw.World.Roots);
        Assert.Equal(0, p.childCount);
        Near.Equal(new Vector3(1, 5, 0), c.position);
        Near.Equal(new Vector3(1, 5, 0), c.localPosition);
    }

    [Fact]
    public void ParentingUnderItsOwnDescendantIsRefused()
    {
        var p = Node("p");
        var c = Node("c", p);
        // A cycle would leave the walk from a node to its root without an end, so both a
        // descendant and the node itself are refused as parent.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => p.SetParent(p));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMovesThem()
    {
        var p = Node("p");
        var a = Node("a", p);
        var b = Node("b", p);
        var c = Node("c", p);
        Assert.Equal(new[] { a, b, c }, Enumerable.Range(0, p.childCount).Select(p.GetChild));
        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, a, b }, Enumerable.Range(0, p.childCount).Select(p.GetChild));
        // The order was c, a, b; moving a to index 2 gives c, b, a.
        a.SetSiblingIndex(2);
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(p, b.root.GetChild(0).parent);
        Assert.Same(p, a.root);
    }

    [Fact]
    public void FindLooksUpDirectChildrenAndPaths()
    {
        var p = Node("body");
        var arm = Node("Arm", p);
        var hand = Node("Hand", arm);
        // Find takes a slash as a step down one level and a plain name as a direct child, while
        // FindDeep looks below that.
        Assert.Same(arm, p.Find("Arm"));
        Assert.Same(hand, p.Find("Arm/Hand"));
        Assert.Null(p.Find("Hand")); // not a direct child
        Assert.Null(p.Find("Arm/Foot"));
        Assert.Same(hand, p.FindDeep("Hand"));
        Assert.Same(hand.gameObject, GameObject.Find("Hand"));
    }

    /// <summary>
    /// A row holds the three angles, the vector to turn and the expected result. With (90, 90, 0),
    /// turning (1, 0, 0) about X changes nothing and then about Y gives (0, 0, -1); turning about Y
    /// first would end at (0, 1, 0), so the row catches a wrong order.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]   // z, then x, then y
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    public void EulerAnglesTurnAxesTheWayTheWorldExpects(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near.Equal(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z).Rotate(new Vector3(vx, vy, vz)));
    }

    [Fact]
    public void EulerIsTheProductOfYThenXThenZ()
    {
        var q = Quaternion.Euler(30, 50, 70);
        // The rightmost factor of a quaternion product acts first, so this turns about Z, then X,
        // then Y.
        var composed = Quaternion.AngleAxis(50, Vector3.up) * Quaternion.AngleAxis(30, Vector3.right) * Quaternion.AngleAxis(70, Vector3.forward);
        Near.Same(composed, q);
    }

    /// <summary>
    /// The x values lie within 90 degrees of zero, counting 300 as -60, so the angles read back as
    /// they went in. Beyond that range another triple describes the same rotation, as the next test
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    [InlineData(300, 10, 170)]
    [InlineData(0, 0, 0)]
    [InlineData(45, 359, 1)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Near.Equal(new Vector3(x, y, z), e, 1e-2f);
    }

    [Theory]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(100, 0, 0, 80, 180, 180)] // past the pole the same rotation reads back the other way round
    public void EulerAnglesReadBackNormalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Near.Equal(new Vector3(ex, ey, ez), e, 1e-2f);
        Assert.InRange(e.X, 0f, 360f);
    }

    /// <summary>
    /// At x = 90 or -90 the y and z turns share one axis, so different pairs give the same rotation
    /// and the angles themselves need not come back. The test therefore rebuilds a quaternion from
    /// them and compares rotations, with a wider tolerance.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 0, 25)]
    [InlineData(89.999f, 10, 20)]
    public void EulerAnglesAtTheGimbalPoleStillGiveTheSameRotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        Near.Same(q, Quaternion.Euler(q.eulerAngles), 0.1f);
    }

    [Fact]
    public void TransformEulerAnglesUseTheSameConvention()
    {
        var t = Node("t");
        t.eulerAngles = new Vector3(0, 90, 0);
        Near.Equal(Vector3.right, t.forward);
        Near.Equal(new Vector3(0, 90, 0), t.eulerAngles, 1e-3f);
        // Rotate adds to the present rotation: 90 and another 90 degrees turn forward from right
        // to back.
        t.Rotate(0, 90, 0);
        Near.Equal(Vector3.back, t.forward);
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTarget()
    {
        var t = Node("t");
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 1, 5));
        // The target lies (3, 0, 4) away, a vector of length 5. It is at the same height, so up
        // stays straight.
        Near.Equal(new Vector3(3, 0, 4) / 5f, t.forward);
        Near.Equal(Vector3.up, t.up);
    }
    [Fact]
    public void WorldMatrixIsScaleThenRotationThenTranslationThenTheParents()
    {
        var root = Node("root");
        var child = Node("child", root);
        root.localPosition = new Vector3(1f, -2f, 3f);
        root.localRotation = Quaternion.Euler(10f, 70f, -20f);
        root.localScale = new Vector3(2f, 0.5f, 1.5f);
        child.localPosition = new Vector3(-0.3f, 4f, 0.7f);
        child.localRotation = Quaternion.Euler(-45f, 5f, 120f);
        child.localScale = new Vector3(0.25f, 3f, -1f);
        // Written out from the basic matrices to pin the order independently of localMatrix. The
        // left factor is applied first: scale, rotation, translation, and then the parent's
        // matrix.
        Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        var expected = Local(child) * Local(root);
        var got = child.localToWorldMatrix;
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Assert.Equal(expected[r, c], got[r, c], 5);
    }

    /// <summary>
    /// Unlike Fresh, this multiplies the matrices directly instead of calling WorldMatrixUnder, so
    /// the cached result must equal the plain product exactly.
    /// </summary>
    private static Matrix4x4 FreshWorld(Transform t) => t.parent is null ? t.localMatrix : t.localMatrix * FreshWorld(t.parent);

    /// <summary>
    /// Quaternions compose the other way round from the matrices, with the parent on the left.
    /// Normalising at each level is part of the expected value, because the comparison is exact and
    /// rounding would differ without it.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.parent is null ? t.localRotation : Quaternion.Normalize(FreshRotation(t.parent) * t.localRotation);

    /// <summary>
    /// The seeds are fixed, so a failing sequence can be run again as it was.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CachedWorldPlacementsStayThoseOfTheLocalOnesThroughMovesReadsReparentingAndDestroys(int seed)
    {
        // a forest of small trees moved, read, re-parented and cut in a random order: every read must give
        // exactly what composing the local placements from the root gives, however little was read before
        var rng = new System.Random(seed);
        var nodes = new List<Transform>();
        // A parent is picked from the nodes made so far, so no cycle can arise. Node 0 is a root,
        // and about one in five of the others becomes one too.
        for (int i = 0; i < 40; i++)
            nodes.Add(Node("n" + i, i == 0 || rng.Next(5) == 0 ? null : nodes[rng.Next(nodes.Count)]));
        // Gives a random value from -a up to a.
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        for (int step = 0; step < 4000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(10))
            {
                case 0: t.localPosition = new Vector3(R(3), R(3), R(3)); break;
                case 1: t.localRotation = Quaternion.Euler(R(180), R(180), R(180)); break;
                // The factors stay between 0.5 and 1.5, so no zero scale is set here that a
                // reparenting which keeps the world placement would have to divide out.
                case 2: t.localScale = new Vector3(1 + R(0.5f), 1 + R(0.5f), 1 + R(0.5f)); break;
                case 3: t.SetLocalPositionAndRotation(new Vector3(R(2), 0, R(2)), Quaternion.Euler(0, R(180), 0)); break;
                case 4:
                {
                    var p = rng.Next(4) == 0 ? null : nodes[rng.Next(nodes.Count)];
                    // SetParent throws for the node itself and for its descendants, so those picks
                    // are skipped. A coin toss decides whether world or local placement is kept.
                    if (p is null || (p != t && !p.IsChildOf(t))) t.SetParent(p, rng.Next(2) == 0);
                    break;
                }
                // When the condition fails, a roll of 5 falls through to the default read. Of the
                // 4000 steps 42 are multiples of 97, so destroys stay rare and the forest does not
                // shrink away.
                case 5 when nodes.Count > 20 && step % 97 == 0:
                {
                    Object.Destroy(t.gameObject);
                    // The step lets the destroy take effect before the list is cleaned.
                    _tw.Step();
                    // Descendants of the destroyed node can be in the list too, so the whole list
                    // is filtered by liveness and not just t removed.
                    nodes.RemoveAll(n => !Object.IsAlive(n.gameObject));
                    nodes.Add(Node("m" + step, nodes[rng.Next(nodes.Count)]));
                    break;
                }
                // Rolls 6 to 9 and refused 5s read one node, leaving others stale. Later changes
                // therefore meet a mix of cached and stale nodes.
                default:
                {
                    var m = t.localToWorldMatrix;
                    Assert.Equal(FreshWorld(t), m);
                    Assert.Equal(FreshRotation(t), t.rotation);
                    // navigation reads a root's placement from its local one
                    if (t.parent is null) Assert.True(t.position == t.localPosition && t.rotation == t.localRotation);
                    break;
                }
            }
        }
        // The last pass reads all remaining nodes, so a stale cache that the random reads missed
        // still shows.
        foreach (var t in nodes)
        {
            Assert.Equal(FreshWorld(t), t.localToWorldMatrix);
            Assert.Equal(FreshRotation(t), t.rotation);
        }
    }
}
