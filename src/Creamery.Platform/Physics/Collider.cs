using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Creamery.Platform;

/// <summary>
/// Base of the collider shapes. A collider takes part in physics while it is enabled and its object is active.
/// It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent; without one it is a static
/// body that follows its transform when that moves or scales. Trigger colliders never collide: they report the
/// colliders that overlap them (see <see cref="PhysicsWorld"/>).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The smallest extent a shape is given, so that objects scaled from zero stay valid.</summary>
    internal const float MinExtent = 1e-4f;

    public bool isTrigger;

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>
    /// Sliding friction. A contact uses the smaller friction of its two bodies, so a collider with 0 slides along
    /// walls and floors whatever they are made of (characters driven by setting their velocity want that).
    /// </summary>
    public float friction = 0.5f;

    // ---- physics state (never cloned) ----
    [NonSerialized] internal bool registered;
    [NonSerialized] internal int serial;
    [NonSerialized] internal int generation;
    [NonSerialized] internal bool built;
    [NonSerialized] internal bool builtTrigger;
    [NonSerialized] internal Rigidbody? attached;
    [NonSerialized] internal JBody? staticBody;
    /// <summary>The shape in the simulation (or, for a trigger, the shape tested off-world).</summary>
    [NonSerialized] internal RigidBodyShape? shape;
    /// <summary>The sized primitive; the same as <see cref="shape"/> unless it is offset inside a rigidbody.</summary>
    [NonSerialized] internal RigidBodyShape? innerShape;
    [NonSerialized] internal Matrix4x4 builtMatrix;
    [NonSerialized] internal Vector4 builtParams;
    [NonSerialized] internal Vector3 builtCenter;
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal float builtFriction;
    [NonSerialized] internal JVector posePosition;
    [NonSerialized] internal JQuaternion poseOrientation;
    [NonSerialized] internal List<Collider>? inside;
    [NonSerialized] internal List<Collider>? insideNext;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (!registered) return FindRigidbody();
            world.Physics.SyncTopology();
            return attached;
        }
    }

    /// <summary>World-space box around the shape, from its transform (rotation and lossy scale included).</summary>
    public Bounds bounds => ComputeBounds(transform.localToWorldMatrix);

    protected internal override void OnEnable() => world.Physics.Register(this);
    protected internal override void OnDisable() => world.Physics.Unregister(this);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.enabled) return rb;
        }
        return null;
    }

    // ---- shape description, per kind ----

    /// <summary>The shape's own numbers (size, radius...), compared each step to notice changes.</summary>
    internal abstract Vector4 ShapeParams { get; }

    /// <summary>Rotation from the primitive's axis (Y for capsules) to the collider's local axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Creates the primitive sized for the absolute world scale <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes the primitive made by <see cref="CreateShape"/> for a new scale or new numbers.</summary>
    internal abstract void ResizeShape(RigidBodyShape primitive, Vector3 scale);

    /// <summary>The world box of the shape placed by the matrix <paramref name="m"/> (row vectors).</summary>
    internal abstract Bounds ComputeBounds(in Matrix4x4 m);

    /// <summary>World position and orientation of the primitive: the centre through the matrix, the axis turned.</summary>
    internal void WorldPose(in Matrix4x4 m, Quaternion rotation, out JVector position, out JQuaternion orientation)
    {
        position = Vector3.Transform(center, m);
        orientation = Quaternion.Normalize(rotation * AxisRotation);
    }

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    internal static float Clamp(float v) => v < MinExtent ? MinExtent : v;
}
