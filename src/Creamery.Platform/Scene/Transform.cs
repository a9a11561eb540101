using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Creamery.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with the world placement cached and
/// invalidated on change. Matrices follow System.Numerics (row vectors): world = scale · rotation · translation · parent.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal Transform[]? _childItems;
    [NonSerialized] internal ushort _childCount;
    internal ChildList children => new(this);

    // -1 while the cached world placement is stale, else how many children have theirs cached (a stale node has
    // only stale descendants, so it needs no count of its own)
    [NonSerialized] private short _cleanChildren = -1;

    /// <summary>The most children one transform holds (its counts take two bytes each).</summary>
    public const int MaxChildren = short.MaxValue;
    // the world matrix's last column is always (0, 0, 0, 1), so only its other twelve numbers are kept
    [NonSerialized] private Affine _world;
    [NonSerialized] private Quaternion _worldRotation;
    [NonSerialized] private Vector3 _lossyScale;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    // ---- local placement ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionMath.ToEuler(_localRotation);
        set => localRotation = Quaternion.Euler(value);
    }

    // ---- world placement ----

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world.ToMatrix(); }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.translation; }
        set
        {
            if (_parent is null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionMath.ToEuler(rotation);
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(euler);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world position, rotation and (as far as
    /// it can be kept) scale stay; otherwise the local values stay. A null parent makes the object a scene root.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot parent {name} under its own descendant {newParent.name}");
        if (newParent is not null && newParent._childCount >= MaxChildren) ChildList.ThrowFull(newParent);

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        MarkDirty(); // leaves the old parent's count of clean children

        var go = gameObject;
        if (_parent is not null) _parent.children.Remove(this);
        else go.world.RemoveRoot(go);

        _parent = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else go.world.AddRoot(go);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                _localPosition = newParent.InverseTransformPoint(wp);
            }
        }
        MarkDirty();
        go.RefreshHierarchyActive();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? gameObject.world.RootIndexOf(gameObject) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a descendant by a path like "Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    internal void DetachForDestroy()
    {
        MarkDirty();
        if (_parent is not null) { _parent.children.Remove(this); _parent = null; }
    }

    // ---- caching ----

    // Invariants: a dirty node has only dirty descendants, so marking stops at the first dirty child; each node
    // counts its clean children, so marking skips subtrees with none and stops once it has found them all. A moved
    // character reaches only the few nodes read since it last moved, not its whole model.
    private void MarkDirty()
    {
        int clean = _cleanChildren;
        if (clean < 0) return;
        _cleanChildren = -1;
        if (_parent is not null) _parent._cleanChildren--;
        if (clean != 0) MarkChildrenDirty(clean);
    }

    private void MarkChildrenDirty(int clean)
    {
        foreach (var c in children.AsSpan())
        {
            int cc = c._cleanChildren;
            if (cc < 0) continue;
            c._cleanChildren = -1;
            if (cc != 0) c.MarkChildrenDirty(cc);
            if (--clean == 0) return;
        }
    }

    /// <summary>The local placement as a matrix: scale · rotation · translation.</summary>
    public Matrix4x4 localMatrix
    {
        get
        {
            // written out: the rotation's rows scaled, the position as the last row
            var r = Matrix4x4.CreateFromQuaternion(_localRotation);
            var sc = _localScale;
            var tp = _localPosition;
            return new Matrix4x4(
                r.M11 * sc.X, r.M12 * sc.X, r.M13 * sc.X, 0f,
                r.M21 * sc.Y, r.M22 * sc.Y, r.M23 * sc.Y, 0f,
                r.M31 * sc.Z, r.M32 * sc.Z, r.M33 * sc.Z, 0f,
                tp.X, tp.Y, tp.Z, 1f);
        }
    }

    /// <summary>
    /// The world matrix this transform has under a parent whose world matrix is <paramref name="parentWorld"/>,
    /// computed as the cached one is but stored nowhere: for pose code that turns a chain of bones one after
    /// another and needs each link's placement once, not a refresh of every link after every turn.
    /// </summary>
    public Matrix4x4 WorldMatrixUnder(in Matrix4x4 parentWorld) => localMatrix * parentWorld;

    /// <summary>The world rotation this transform has under a parent whose world rotation is <paramref name="parentRotation"/>.</summary>
    public Quaternion RotationUnder(Quaternion parentRotation) => Quaternion.Normalize(parentRotation * _localRotation);

    private void Refresh()
    {
        if (_cleanChildren >= 0) return;
        if (_parent is null)
        {
            _world = new Affine(localMatrix);
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _world = new Affine(WorldMatrixUnder(_parent.localToWorldMatrix));
            _worldRotation = RotationUnder(_parent._worldRotation);
            var ps = _parent._lossyScale;
            _lossyScale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
            _parent._cleanChildren++;
        }
        _cleanChildren = 0;
    }

    /// <summary>
    /// A matrix whose last column is (0, 0, 0, 1), kept without it: the first three rows, each carrying one number of
    /// the translation (the last row) in its fourth place, so that it goes to and from a matrix a row at a time.
    /// </summary>
    private struct Affine
    {
        private Vector4 _r0, _r1, _r2;

        public Affine(in Matrix4x4 m)
        {
            ref var rows = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref Unsafe.AsRef(in m));
            var t = Unsafe.Add(ref rows, 3);
            if (Sse41.IsSupported)
            {
                // the translation's x, y and z, each into the fourth place of one row
                _r0 = Sse41.Insert(rows, t, 0b00_11_0000).AsVector4();
                _r1 = Sse41.Insert(Unsafe.Add(ref rows, 1), t, 0b01_11_0000).AsVector4();
                _r2 = Sse41.Insert(Unsafe.Add(ref rows, 2), t, 0b10_11_0000).AsVector4();
            }
            else
            {
                _r0 = rows.WithElement(3, t.GetElement(0)).AsVector4();
                _r1 = Unsafe.Add(ref rows, 1).WithElement(3, t.GetElement(1)).AsVector4();
                _r2 = Unsafe.Add(ref rows, 2).WithElement(3, t.GetElement(2)).AsVector4();
            }
        }

        public readonly Vector3 translation => new(_r0.W, _r1.W, _r2.W);

        public readonly Matrix4x4 ToMatrix()
        {
            var xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();
            Unsafe.SkipInit(out Matrix4x4 m);
            ref var rows = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref m);
            var r0 = _r0.AsVector128();
            var r1 = _r1.AsVector128();
            var r2 = _r2.AsVector128();
            rows = r0 & xyz;
            Unsafe.Add(ref rows, 1) = r1 & xyz;
            Unsafe.Add(ref rows, 2) = r2 & xyz;
            Unsafe.Add(ref rows, 3) = Sse.IsSupported
                ? Sse.MoveHighToLow(Sse.UnpackHigh(r2, Vector128<float>.One), Sse.UnpackHigh(r0, r1)) // (r0.w, r1.w, r2.w, 1)
                : Vector128.Create(r0.GetElement(3), r1.GetElement(3), r2.GetElement(3), 1f);
            return m;
        }
    }

    /// <summary>Copies the local placement of a template during cloning.</summary>
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }
}
