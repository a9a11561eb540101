using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Creamery.Platform;

/// <summary>Keeping the simulation in line with the scene: building, re-homing and moving the bodies of colliders.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Builds the bodies of colliders added since the last call and re-homes colliders whose rigidbody changed.</summary>
    internal void SyncTopology()
    {
        if (!_topologyDirty) return;
        _topologyDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = c.FindRigidbody();
            if (rb is not null && rb.body is null) rb = null;
            if (c.built && rb == c.attached && c.builtTrigger == c.isTrigger) continue;
            if (c.builtTrigger && !c.isTrigger)
            {
                // no longer a trigger: its pairs end as if it had gone
                QueueRemovalExits(c);
                c.generation++;
            }
            Detach(c);
            Attach(c, rb);
        }
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var jw = Jitter;
        var t = c.transform;
        var m = t.localToWorldMatrix;
        var scale = Collider.AbsScale(t.lossyScale);
        c.attached = rb;
        c.built = true;
        c.builtTrigger = c.isTrigger;
        c.builtMatrix = m;
        c.builtParams = c.ShapeParams;
        c.builtCenter = c.center;
        c.builtScale = scale;
        c.builtFriction = c.friction;
        var primitive = c.CreateShape(scale);
        c.innerShape = primitive;
        c.WorldPose(m, t.rotation, out c.posePosition, out c.poseOrientation);

        if (c.isTrigger)
        {
            c.shape = primitive; // tested off-world, never added to a body
            c.inside ??= new List<Collider>(4);
            c.insideNext ??= new List<Collider>(4);
            _triggers.Add(c);
            rb?.colliders.Add(c);
            return;
        }

        if (rb is null)
        {
            var b = jw.CreateRigidBody();
            b.AddShape(primitive, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Position = c.posePosition;
            b.Orientation = c.poseOrientation;
            b.Friction = MathF.Max(0f, c.friction);
            b.Tag = c;
            c.shape = primitive;
            c.staticBody = b;
            return;
        }

        // a shape inside a rigidbody sits at its offset from the body's origin
        var body = rb.body!;
        var rbt = rb.transform;
        var inv = Quaternion.Conjugate(rbt.rotation);
        var offset = Vector3.Transform((Vector3)c.posePosition - rbt.position, inv);
        var turn = Quaternion.Normalize(inv * (Quaternion)c.poseOrientation);
        RigidBodyShape placed = primitive;
        if (offset.LengthSquared() > 1e-12f || MathF.Abs(turn.W) < 1f - 1e-6f)
            placed = new TransformedShape(primitive, offset, JMatrix.CreateFromQuaternion(turn));
        c.shape = placed;
        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        rb.colliders.Add(c);
        ApplyMass(rb);
    }

    private void Detach(Collider c)
    {
        if (c.staticBody is not null)
        {
            var box = c.shape!.WorldBoundingBox;
            _jw!.Remove(c.staticBody);
            WakeAround(box);
            c.staticBody = null;
        }
        else if (c.shape is not null && !c.builtTrigger && c.attached?.body is { } b && c.shape.RigidBody == b)
        {
            b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.builtTrigger) _triggers.Remove(c);
        c.builtTrigger = false;
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            if (rb.body is not null) ApplyMass(rb);
        }
        c.attached = null;
        c.shape = null;
        c.innerShape = null;
        c.built = false;
    }

    /// <summary>Mass from the rigidbody, inertia from its solid shapes, friction the lowest of its colliders.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var b = rb.body!;
        if (b.MotionType == MotionType.Dynamic) b.SetMassInertia(rb.mass);
        float f = float.MaxValue;
        foreach (var c in rb.colliders)
            if (!c.isTrigger) f = MathF.Min(f, c.friction);
        if (f != float.MaxValue) b.Friction = MathF.Max(0f, f);
    }

    /// <summary>Notices colliders whose transform, numbers or trigger flag changed since they were built.</summary>
    private void RefreshColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.built) continue;
            if (c.builtTrigger != c.isTrigger) { _topologyDirty = true; continue; }
            if (c.builtTrigger) continue; // triggers refresh just before their query
            if (c.attached is null) RefreshStatic(c);
            else RefreshAttached(c);
        }
        SyncTopology();
    }

    private void RefreshStatic(Collider c)
    {
        var b = c.staticBody!;
        if (c.friction != c.builtFriction)
        {
            c.builtFriction = c.friction;
            b.Friction = MathF.Max(0f, c.friction);
        }
        var t = c.transform;
        var m = t.localToWorldMatrix;
        var p = c.ShapeParams;
        if (m == c.builtMatrix && p == c.builtParams && c.center == c.builtCenter) return;
        if (c.FindRigidbody() is { body: not null })
        {
            _topologyDirty = true; // moved because it was put under a rigidbody: it joins that body
            return;
        }
        Repose(c, t, m, p);
        var before = c.shape!.WorldBoundingBox;
        b.Position = c.posePosition;
        b.Orientation = c.poseOrientation;
        _jw!.DynamicTree.Update(c.shape!);
        WakeAround(JBoundingBox.CreateMerged(before, c.shape!.WorldBoundingBox));
    }

    /// <summary>Wakes the sleeping bodies in a box, so that nothing stays hanging where static geometry moved away.</summary>
    private void WakeAround(in JBoundingBox box)
    {
        _candidates.Clear();
        _jw!.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i] is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } body })
                body.SetActivationState(true);
        _candidates.Clear();
    }

    private void RefreshAttached(Collider c)
    {
        var rbt = c.attached!.transform;
        if (c.transform != rbt && !c.transform.IsChildOf(rbt))
        {
            _topologyDirty = true; // taken out from under its rigidbody
            return;
        }
        var p = c.ShapeParams;
        var scale = Collider.AbsScale(c.transform.lossyScale);
        if (p == c.builtParams && scale == c.builtScale && c.center == c.builtCenter && c.friction == c.builtFriction) return;
        if (c.center != c.builtCenter) { _topologyDirty = true; c.built = false; return; }
        if (p != c.builtParams || scale != c.builtScale) c.ResizeShape(c.innerShape!, scale);
        c.builtParams = p;
        c.builtScale = scale;
        c.builtFriction = c.friction;
        ApplyMass(c.attached!);
    }

    /// <summary>Resizes a built shape to the collider's numbers and scale now and records the pose it is built for.</summary>
    private static void Repose(Collider c, Transform t, in Matrix4x4 m, Vector4 p)
    {
        var scale = Collider.AbsScale(t.lossyScale);
        if (scale != c.builtScale || p != c.builtParams) c.ResizeShape(c.innerShape!, scale);
        c.builtMatrix = m;
        c.builtParams = p;
        c.builtCenter = c.center;
        c.builtScale = scale;
        c.WorldPose(m, t.rotation, out c.posePosition, out c.poseOrientation);
    }

    /// <summary>Places a trigger's off-world shape where its transform is now.</summary>
    private static void RefreshTrigger(Collider c)
    {
        var t = c.transform;
        var m = t.localToWorldMatrix;
        var p = c.ShapeParams;
        if (m == c.builtMatrix && p == c.builtParams && c.center == c.builtCenter) return;
        Repose(c, t, m, p);
    }
}
