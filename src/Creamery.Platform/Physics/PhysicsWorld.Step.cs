/*
 * Advances the simulation by one fixed step and carries poses between transforms and bodies. Step
 * first brings colliders up to date, then BeforeStep feeds targets, teleports, damping and forces
 * to each body, the solver runs, and AfterStep writes the results back. Kinematic bodies follow
 * their transform or move target, while dynamic bodies drive their transform. The written pose
 * kept on each rigidbody is how the next step tells a move made by code from the solver's own.
 */
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Creamery.Platform;

/// <summary>The step: substeps, kinematic targets, teleports, drag and forces around the solver.</summary>
public sealed partial class PhysicsWorld
{
    private const float MaxSolverStep = 1f / 60f;

    internal void Step(float dt)
    {
        var jw = _jw;
        if (jw is null || dt <= 0f) return;
        RefreshColliders();
        // A dt of 0.02 gives 1.2, rounded up to 2 substeps. The small subtraction keeps a dt of
        // exactly 1/60 at 1 despite rounding error.
        int substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSolverStep - 1e-4f));
        if (jw.SubstepCount != substeps) jw.SubstepCount = substeps;

        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        jw.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i], dt);
    }

    private static void BeforeStep(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        if (rb.isKinematic)
        {
            Vector3 target = rb.hasMoveTarget ? rb.movePosition : t.position;
            Quaternion turn = rb.hasRotationTarget ? rb.moveRotation : t.rotation;
            // The velocity that covers the gap in one step, so contacts feel the motion: 0.1 units
            // in 0.02 s gives 5 units per second. Rotation is set directly instead.
            var v = (target - (Vector3)b.Position) / dt;
            if (v != (Vector3)b.Velocity) b.Velocity = v;
            if (!turn.Equals((Quaternion)b.Orientation)) b.Orientation = Quaternion.Normalize(turn);
            return;
        }

        // code moved the transform of a dynamic body: teleport
        var p = t.position;
        var q = t.rotation;
        if (p != rb.writtenPosition || !q.Equals(rb.writtenRotation))
        {
            b.Position = p;
            b.Orientation = q;
            rb.writtenPosition = p;
            rb.writtenRotation = q;
            b.SetActivationState(true);
        }

        // drag through the solver's damping (one factor per step): writing velocities would keep the body awake
        var damping = (Damping(rb.drag, dt), Damping(rb.angularDrag, dt));
        // Drag 1 at dt 0.02 gives 0.02 / 1.02, about 0.0196, which leaves 1 / 1.02 of the
        // velocity.
        if (b.Damping != damping) b.Damping = damping;

        if (rb.hasPendingForce)
        {
            // The pending sums are accelerations by now, since no mass is applied here; they are
            // cleared so that they act for one step.
            if (rb.pendingForce != Vector3.Zero) b.Velocity += (JVector)(rb.pendingForce * dt);
            if (rb.pendingTorque != Vector3.Zero) b.AngularVelocity += (JVector)(rb.pendingTorque * dt);
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            rb.hasPendingForce = false;
        }
    }

    /// <summary>The factor that divides a velocity by (1 + drag · dt).</summary>
    private static float Damping(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    private static void AfterStep(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        rb.wakePending = false;
        if (rb.isKinematic)
        {
            Vector3 target = rb.hasMoveTarget ? rb.movePosition : t.position;
            if (target != (Vector3)b.Position) b.Position = target; // no drift from integrating the velocity
            if (rb.hasMoveTarget) t.position = target;
            if (rb.hasRotationTarget) t.rotation = rb.moveRotation;
            // A target lasts one step; without a new one, the body follows its transform again.
            rb.hasMoveTarget = rb.hasRotationTarget = false;
            return;
        }
        if (!b.IsActive) return;

        t.SetPositionAndRotation(b.Position, b.Orientation);
        // Read back from the transform, not the body, because BeforeStep compares exactly and
        // rounding under a parent would otherwise look like a teleport.
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
    }

    private void OnPostSubStep(TimeStep step)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.isKinematic || !b.IsActive) continue;
            var w = b.AngularVelocity;
            float max = rb.maxAngularVelocity;
            float l2 = w.LengthSquared();
            // Scales the whole vector, so the spin axis is kept: a speed of 10 with a maximum of 7
            // is multiplied by 0.7.
            if (l2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(l2));
        }
    }

    /// <summary>The solver takes the larger friction of a pair; contacts here take the smaller one.</summary>
    private static void OnBeginCollide(Arbiter arbiter)
    {
        arbiter.Handle.Data.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }
}
