/*
 * Answers ray casts and sphere overlaps by searching the solver's tree and mapping each shape
 * found back to its collider through OwnerOf. Both queries call SyncTopology first, so colliders
 * added since the last step can be found. Triggers are not in the tree: rays therefore pass them
 * by, and OverlapSphere tests them in a loop of its own. The layer mask, query sphere and
 * candidate list are fields reused between calls, so queries must not overlap in time.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Creamery.Platform;

/// <summary>Queries: ray casts and sphere overlaps against the colliders, triggers included in overlaps.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _overlapScratch = new(16);
    private int _rayMask;
    private SphereShape? _querySphere;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        // Set before the early returns, so a miss leaves an empty hit. The negated comparison
        // below also turns away a NaN distance.
        hit = default;
        var jw = _jw;
        if (jw is null || !(maxDistance > 0f)) return false;
        SyncTopology();
        float len = direction.Length();
        if (len < 1e-12f) return false;
        // With a unit direction, lambda is a distance in world units, whatever length the caller
        // passed.
        var dir = direction / len;
        // RayPre takes only the proxy, so the mask reaches it through this field and must be set
        // before the cast.
        _rayMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : jw.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || s.RigidBody is not { } body || OwnerOf(s, body) is not { } c) return false;
        hit.collider = c;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody is not { } body || OwnerOf(s, body) is not { } c) return false;
        return (_rayMask & (1 << c.gameObject.layer)) != 0;
    }

    /// <summary>A ray that starts inside a shape reports it with a zero normal; such hits (the caster's own body) are skipped.</summary>
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>Colliders (triggers included) overlapping a sphere, in registration order, into <paramref name="results"/>.</summary>
    internal int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        var jw = _jw;
        if (jw is null || !(radius > 0f)) return 0;
        // This must come before the candidates are gathered, because detaching a static collider
        // runs WakeAround, which uses and clears the same list.
        SyncTopology();
        var sphere = _querySphere ??= new SphereShape(radius);
        sphere.Radius = radius;
        JVector pos = position;
        JQuaternion ori = JQuaternion.Identity;
        sphere.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        _candidates.Clear();
        jw.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || s.RigidBody is not { } body || OwnerOf(s, body) is not { } c) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            // The tree only compares boxes, so a near miss at a corner is still rejected here by
            // the exact test.
            if (NarrowPhase.Overlap(sphere, s, ori, bo, pos, bp)) Insert(results, c);
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if ((layerMask & (1 << t.gameObject.layer)) == 0) continue;
            // The trigger's stored pose may be older than its transform, so it is brought up to
            // date before the test.
            RefreshTrigger(t);
            if (NarrowPhase.Overlap(sphere, t.shape!, ori, t.poseOrientation, pos, t.posePosition)) Insert(results, t);
        }
        return results.Count;
    }

    /// <summary>
    /// One list shared by callers, who copy the results out and clear it before the next query.
    /// </summary>
    internal List<Collider> OverlapScratch => _overlapScratch;
}
