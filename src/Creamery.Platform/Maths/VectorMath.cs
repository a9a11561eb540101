/*
 * Adds constants, measuring, interpolation and clamping helpers to Vector3 and Vector2 through
 * extension blocks, so callers use them like members of the System.Numerics types. Results depend
 * on the arguments alone; the one value carried between calls is the velocity that SmoothDamp's
 * caller owns and passes by ref. Both normalising getters share one length threshold, so changing
 * it affects 2-D and 3-D callers alike, including the rotation code that compares a normalised
 * axis with zero.
 */
namespace Creamery.Platform;

/// <summary>
/// Engine-style vector members on top of System.Numerics: Y is up, +Z is forward, +X is right.
/// Normalising returns zero below a magnitude of 1e-5; "approximately equal" means a squared distance below 1e-10.
/// </summary>
public static class VectorMath
{
    /// <summary>
    /// A plain length, whereas the next constant is a squared one: 1e-5 squared is 1e-10, so both
    /// describe the same distance.
    /// </summary>
    public const float NormalizeEpsilon = 1e-5f;
    public const float EqualitySqrEpsilon = 1e-10f;

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => new(0, 1, 0);
        public static Vector3 down => new(0, -1, 0);
        public static Vector3 right => new(1, 0, 0);
        public static Vector3 left => new(-1, 0, 0);
        public static Vector3 forward => new(0, 0, 1);
        public static Vector3 back => new(0, 0, -1);

        /// <summary>Angle in degrees between two vectors; 0 when either is (almost) zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            // Dividing by the product of both lengths means neither input has to be a unit vector.
            float den = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (den < 1e-15f) return 0f;
            // Rounding can carry the quotient just past 1 or -1, where Acos would return NaN.
            float dot = Math.Clamp(Vector3.Dot(from, to) / den, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees, signed by which way <paramref name="axis"/> sees the turn.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            // Forward to right about up gives a cross product along +Y, so +90; right to forward
            // gives -90.
            float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // A sign of 0 (parallel vectors, or an axis in their plane) counts as positive, so
            // opposite vectors still give 180 and not 0.
            return angle * (s == 0 ? 1 : s);
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            float sq = d.LengthSquared();
            // Squaring loses the sign, so a negative delta is kept out of the arrival test: at
            // distance 3 with -5 it moves away to distance 8. The zero test prevents a division by
            // zero below.
            if (sq == 0 || (maxDistanceDelta >= 0 && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.LengthSquared();
            // (3, 0, 4) with a limit of 2 compares 25 with 4 and becomes (1.2, 0, 1.6).
            return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            if (sq < float.Epsilon) return v;
            // Dividing by the squared length lets the normal have any length: (1, 2, 0) against
            // (0, 2, 0) leaves (1, 0, 0).
            return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
        }

        /// <summary>True when the two points are closer than 1e-5.</summary>
        public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualitySqrEpsilon;

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            // Each axis is damped separately with its own velocity component, so the caller must
            // pass the same variable again next frame.
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>Unit vector, or zero when the magnitude is at most 1e-5.</summary>
        public Vector3 normalized
        {
            get
            {
                float m = v.Length();
                // Short vectors become exactly zero, which callers can test with ==.
                return m > NormalizeEpsilon ? v / m : Vector3.Zero;
            }
        }

        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;

        public Vector3 WithX(float x) => new(x, v.Y, v.Z);
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 WithZ(float z) => new(v.X, v.Y, z);
    }
}

/// <summary>Engine-style members for 2-D vectors.</summary>
public static class Vector2Math
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => new(0, 1);
        public static Vector2 down => new(0, -1);
        public static Vector2 right => new(1, 0);
        public static Vector2 left => new(-1, 0);
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float m = v.Length();
                return m > VectorMath.NormalizeEpsilon ? v / m : Vector2.Zero;
            }
        }
    }
}
