using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// Engine-style rotations on System.Numerics quaternions. Euler angles are degrees, applied z, then x, then y;
/// read back in [0, 360). Equality is dot(a, b) &gt; 1 − 1e-6 (so q and −q compare unequal).
/// </summary>
public static class QuaternionMath
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Rotation from Euler angles in degrees (z first, then x, then y).</summary>
        public static Quaternion Euler(float x, float y, float z)
        {
            // the yaw-pitch-roll product written out with scalar sine-cosine pairs, which beat the vector path here
            const float half = Mathf.Deg2Rad * 0.5f;
            // a zero angle is the common case (poses turn most bones about one axis): skip its sine and cosine
            var (sp, cp) = x == 0f ? (0f, 1f) : MathF.SinCos(x * half);
            var (sy, cy) = y == 0f ? (0f, 1f) : MathF.SinCos(y * half);
            var (sr, cr) = z == 0f ? (0f, 1f) : MathF.SinCos(z * half);
            return new Quaternion(
                cy * sp * cr + sy * cp * sr,
                sy * cp * cr - cy * sp * sr,
                cy * cp * sr - sy * sp * cr,
                cy * cp * cr + sy * sp * sr);
        }

        public static Quaternion Euler(Vector3 e) => Quaternion.Euler(e.X, e.Y, e.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            var n = axis.normalized;
            if (n == Vector3.Zero) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
        }

        /// <summary>Rotation whose +Z looks along <paramref name="forward"/> with +Y towards <paramref name="up"/>.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var f = forward.normalized;
            if (f == Vector3.Zero) return Quaternion.Identity;
            var r = Vector3.Cross(up, f).normalized;
            if (r == Vector3.Zero)
            {
                // forward is parallel to up: pick any perpendicular right axis
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.999f ? Vector3.UnitY : Vector3.UnitX, f).normalized;
            }
            var u = Vector3.Cross(f, r);
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0,
                u.X, u.Y, u.Z, 0,
                f.X, f.Y, f.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
        /// <remarks>
        /// Compiled optimised at its first call: the cream skin's rebuild turns every skeleton point with it, and rebuilds
        /// are too few for the runtime to recompile it before the first designs are over.
        /// </remarks>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = from.normalized;
            var b = to.normalized;
            if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
            float d = Vector3.Dot(a, b);
            if (d > 1f - 1e-6f) return Quaternion.Identity;
            if (d < -1f + 1e-6f)
            {
                var axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            var c = Vector3.Cross(a, b);
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
        }

        /// <summary>Angle in degrees between two rotations; 0 when they are (almost) the same.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Normalised linear interpolation with t clamped to [0, 1].</summary>
        public static Quaternion LerpClamped(Quaternion a, Quaternion b, float t) =>
            Quaternion.Lerp(a, b, Mathf.Clamp01(t));

        /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t)
        {
            // the ends without the arc's trigonometry, on the same side of the sphere the arc would end on
            if (t <= 0f) return a;
            if (t >= 1f) return Quaternion.Dot(a, b) < 0f ? Quaternion.Negate(b) : b;
            return Quaternion.Slerp(a, b, t);
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        public static bool Same(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 1f - 1e-6f;
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360).</summary>
        public Vector3 eulerAngles => ToEuler(q);

        public Quaternion normalizedRotation => Quaternion.Normalize(q);
    }

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Column-vector rotation matrix entries of R = Ry * Rx * Rz.
        float m12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (m12 < -0.99999f || m12 > 0.99999f)
        {
            ex = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            float m20 = 2f * (x * z - w * y);
            float m00 = 1f - 2f * (y * y + z * z);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        else
        {
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            ex = MathF.Asin(-m12);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // keep tiny negative round-off near 0 from becoming 360
        if (deg >= 360f - 1e-4f) deg = 0f;
        return deg;
    }
}
