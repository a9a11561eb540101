using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// A tween of one value. The value is stored as a <see cref="Vector4"/> (float in X, vectors in XY/XYZ, colours
/// as RGBA, rotations as quaternion XYZW) and accessed through typed delegates or a known property, so updating
/// never boxes or allocates. A component mask restricts writes to some components (single-axis moves, alpha fades);
/// the other components keep the current value.
/// </summary>
internal sealed class ValueTween : Tween
{
    internal const byte AllComponents = 0xF;

    internal ValueKind kind;
    internal TweenAccessor accessor;
    internal Vector4 start;
    internal Vector4 end;
    internal Vector4 change;
    internal bool hasStart;
    internal byte mask = AllComponents;
    internal RotateMode rotateMode;

    /// <summary>An Euler path that turns about y only (1) or z only (2): the angles that stay are folded into <see cref="fixedTurn"/>.</summary>
    internal byte singleAxis;
    internal Vector4 fixedTurn;

    /// <summary>Func/Action of the kind's native type (float, Vector2, Vector3, Color or Quaternion).</summary>
    internal object? getter, setter;
    internal Transform? transform;
    internal Material? material;
    internal string? property;

    internal ValueTween() { }

    internal override bool Startup()
    {
        switch (kind)
        {
            case ValueKind.QuaternionSlerp:
                if (!hasStart) start = Read();
                if (relative) end = Q(Quaternion.Normalize(Q(start) * Q(end)));
                break;
            case ValueKind.EulerPath:
                if (!hasStart) start = new Vector4(QuaternionMath.ToEuler(Q(Read())), 0f);
                if (relative)
                {
                    change = end;
                    end = start + end;
                }
                else change = EulerChange(start, end, rotateMode);
                FindSingleAxis();
                break;
            case ValueKind.AxisRotation:
                start = Read();
                change = end;
                break;
            default:
                if (!hasStart) start = Read();
                if (relative) end = start + end;
                change = end - start;
                break;
        }
        return true;
    }

    internal override void ApplyPass(int pass, float passPos, bool normal)
    {
        if (targetObject is not null && targetObject.destroyed) { service.Despawn(Root); return; }
        float t = PassTime(pass, passPos);
        float e = duration > 0f ? Eased(t) : t;
        float k = loopType == LoopType.Incremental ? pass : 0f;
        Vector4 v;
        switch (kind)
        {
            case ValueKind.QuaternionSlerp:
                v = Q(Quaternion.Slerp(Q(start), Q(end), Math.Clamp(e, 0f, 1f)));
                break;
            case ValueKind.EulerPath:
                v = EulerAt(e + k);
                break;
            case ValueKind.AxisRotation:
            {
                var a = change * (e + k);
                var d = Quaternion.Euler(a.X, a.Y, a.Z);
                v = Q(rotateMode == RotateMode.LocalAxisAdd ? Q(start) * d : d * Q(start));
                break;
            }
            default:
                v = e == 1f && k == 0f ? end : start + change * (e + k);
                break;
        }
        try { Write(v); }
        catch (Exception) { service.Despawn(Root); }
    }

    /// <summary>
    /// <see cref="ApplyPass"/> for a top-level tween in normal play strictly inside a pass of positive length,
    /// its target alive (checked by the caller).
    /// </summary>
    internal void ApplyInside(int pass, float passPos)
    {
        if (kind is ValueKind.QuaternionSlerp or ValueKind.AxisRotation)
        {
            ApplyPass(pass, passPos, true);
            return;
        }
        float u = passPos / duration;
        if (loopType == LoopType.Yoyo && (pass & 1) == 1) u = 1f - u;
        float e = Eased(u);
        float k = loopType == LoopType.Incremental ? pass : 0f;
        var v = kind == ValueKind.EulerPath ? EulerAt(e + k) : e == 1f && k == 0f ? end : start + change * (e + k);
        // transform setters do not throw: only user setters and materials need the guard
        if (transform is not null) { Write(v); return; }
        try { Write(v); }
        catch (Exception) { service.Despawn(this); }
    }

    /// <summary>
    /// Turns about one axis are the common case (facing, spinning, wobbling). The Euler order is z, then x, then y,
    /// so a turn about y is a y-rotation before the fixed x-z part and one about z a z-rotation after the fixed y-x part.
    /// </summary>
    private void FindSingleAxis()
    {
        singleAxis = 0;
        if (change.X == 0f && change.Z == 0f && change.Y != 0f)
        {
            singleAxis = 1;
            fixedTurn = Q(Quaternion.Euler(start.X, 0f, start.Z));
        }
        else if (change.X == 0f && change.Y == 0f && change.Z != 0f)
        {
            singleAxis = 2;
            fixedTurn = Q(Quaternion.Euler(start.X, start.Y, 0f));
        }
    }

    private Vector4 EulerAt(float f)
    {
        const float half = Mathf.Deg2Rad * 0.5f;
        var q = fixedTurn;
        switch (singleAxis)
        {
            case 1:
            {
                var (s, c) = MathF.SinCos((start.Y + change.Y * f) * half);
                return new Vector4(c * q.X + s * q.Z, c * q.Y + s * q.W, c * q.Z - s * q.X, c * q.W - s * q.Y);
            }
            case 2:
            {
                var (s, c) = MathF.SinCos((start.Z + change.Z * f) * half);
                return new Vector4(q.X * c + q.Y * s, q.Y * c - q.X * s, q.W * s + q.Z * c, q.W * c - q.Z * s);
            }
            default:
            {
                var a = start + change * f;
                return Q(Quaternion.Euler(a.X, a.Y, a.Z));
            }
        }
    }

    /// <summary>Per-axis change of the way of at most 180°, or the plain difference for angles taken as they are.</summary>
    internal static Vector4 EulerChange(Vector4 start, Vector4 end, RotateMode mode)
    {
        if (mode != RotateMode.Shortest) return end - start;
        var e = new Vector4(end.X % 360f, end.Y % 360f, end.Z % 360f, 0f);
        // The same orientation written the other way round may leave two axes unchanged.
        var alt = new Vector4((180f - e.X) % 360f, (e.Y + 180f) % 360f, (e.Z + 180f) % 360f, 0f);
        if (ChangedAxes(start, alt) < ChangedAxes(start, e)) e = alt;
        var c = e - start;
        return new Vector4(Shortest(c.X), Shortest(c.Y), Shortest(c.Z), 0f);
    }

    private static int ChangedAxes(Vector4 a, Vector4 b) =>
        (Same(a.X, b.X) ? 0 : 1) + (Same(a.Y, b.Y) ? 0 : 1) + (Same(a.Z, b.Z) ? 0 : 1);

    private static bool Same(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return d < 1e-3f || d > 360f - 1e-3f;
    }

    private static float Shortest(float d)
    {
        if (d > 180f) return d - 360f;
        if (d < -180f) return d + 360f;
        return d;
    }

    /// <summary>Turns the tween into one from <see cref="end"/> (or the current value plus it) to the current value.</summary>
    internal void MakeFrom(bool fromRelative)
    {
        if (kind == ValueKind.AxisRotation) return;
        var current = Read();
        if (kind == ValueKind.EulerPath)
        {
            current = new Vector4(QuaternionMath.ToEuler(Q(current)), 0f);
            start = fromRelative ? current + end : end;
            end = current;
            Write(Q(Quaternion.Euler(start.X, start.Y, start.Z)));
        }
        else
        {
            start = !fromRelative ? end : kind == ValueKind.QuaternionSlerp ? Q(Q(current) * Q(end)) : current + end;
            end = current;
            Write(start);
        }
        hasStart = true;
        relative = false;
    }

    internal Vector4 Read()
    {
        switch (accessor)
        {
            case TweenAccessor.Position: return new Vector4(transform!.position, 0f);
            case TweenAccessor.LocalPosition: return new Vector4(transform!.localPosition, 0f);
            case TweenAccessor.LocalScale: return new Vector4(transform!.localScale, 0f);
            case TweenAccessor.Rotation: return Q(transform!.rotation);
            case TweenAccessor.LocalRotation: return Q(transform!.localRotation);
            case TweenAccessor.MaterialColor: return material!.GetColor(property!).ToVector4();
        }
        switch (kind)
        {
            case ValueKind.Float: return new Vector4(Unsafe.As<Func<float>>(getter!)(), 0f, 0f, 0f);
            case ValueKind.Vector2: return new Vector4(Unsafe.As<Func<Vector2>>(getter!)(), 0f, 0f);
            case ValueKind.Vector3: return new Vector4(Unsafe.As<Func<Vector3>>(getter!)(), 0f);
            case ValueKind.Color: return Unsafe.As<Func<Color>>(getter!)().ToVector4();
            default: return Q(Unsafe.As<Func<Quaternion>>(getter!)());
        }
    }

    internal void Write(Vector4 v)
    {
        if (mask != AllComponents && kind <= ValueKind.Color)
        {
            var cur = Read();
            if ((mask & 1) == 0) v.X = cur.X;
            if ((mask & 2) == 0) v.Y = cur.Y;
            if ((mask & 4) == 0) v.Z = cur.Z;
            if ((mask & 8) == 0) v.W = cur.W;
        }
        switch (accessor)
        {
            case TweenAccessor.Position: transform!.position = V3(v); return;
            case TweenAccessor.LocalPosition: transform!.localPosition = V3(v); return;
            case TweenAccessor.LocalScale: transform!.localScale = V3(v); return;
            case TweenAccessor.Rotation: transform!.rotation = Q(v); return;
            case TweenAccessor.LocalRotation: transform!.localRotation = Q(v); return;
            case TweenAccessor.MaterialColor: material!.SetColor(property!, C(v)); return;
        }
        switch (kind)
        {
            case ValueKind.Float: Unsafe.As<Action<float>>(setter!)(v.X); return;
            case ValueKind.Vector2: Unsafe.As<Action<Vector2>>(setter!)(new Vector2(v.X, v.Y)); return;
            case ValueKind.Vector3: Unsafe.As<Action<Vector3>>(setter!)(V3(v)); return;
            case ValueKind.Color: Unsafe.As<Action<Color>>(setter!)(C(v)); return;
            default: Unsafe.As<Action<Quaternion>>(setter!)(Q(v)); return;
        }
    }

    internal override void Reset()
    {
        base.Reset();
        kind = ValueKind.Float;
        accessor = TweenAccessor.Delegates;
        start = end = change = default;
        hasStart = false;
        mask = AllComponents;
        rotateMode = RotateMode.Shortest;
        singleAxis = 0;
        fixedTurn = default;
        getter = setter = null;
        transform = null;
        material = null;
        property = null;
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    internal static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    internal static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
