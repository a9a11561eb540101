/*
 * Builds tweens that move, rotate and scale a transform. Most methods only choose an accessor, an
 * end value and a component mask, then hand them to the tween service of the transform's world.
 * Rotations also choose a value kind, which decides how the path is interpolated. Jumps combine X,
 * Z and hopping Y tweens in a sequence, with a listener that adds the height difference after each
 * hop update.
 */
namespace Creamery.Platform;

/// <summary>Tweens of a transform, run by the transform's world; each has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Bits of the component mask. Tweens with different bits can drive one transform together, as
    /// Jump does.
    /// </summary>
    private const byte X = 1, Y = 2, Z = 4;

    private static Tween Vec(Transform t, TweenAccessor accessor, Vector3 end, float duration, byte mask = ValueTween.AllComponents) =>
        t.world.Tweens.ToTransform(t, accessor, ValueKind.Vector3, new Vector4(end, 0f), duration, mask);

    /// <summary>
    /// The end value fills all three components because the mask alone selects the one that counts.
    /// </summary>
    private static Tween Axis(Transform t, TweenAccessor accessor, byte axis, float end, float duration) =>
        Vec(t, accessor, new Vector3(end, end, end), duration, axis);

    // ---- position ----

    public static Tween MoveTo(this Transform t, Vector3 end, float duration) => Vec(t, TweenAccessor.Position, end, duration);
    public static Tween MoveXTo(this Transform t, float x, float duration) => Axis(t, TweenAccessor.Position, X, x, duration);
    public static Tween MoveYTo(this Transform t, float y, float duration) => Axis(t, TweenAccessor.Position, Y, y, duration);
    public static Tween MoveZTo(this Transform t, float z, float duration) => Axis(t, TweenAccessor.Position, Z, z, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) => Vec(t, TweenAccessor.LocalPosition, end, duration);
    public static Tween LocalMoveXTo(this Transform t, float x, float duration) => Axis(t, TweenAccessor.LocalPosition, X, x, duration);
    public static Tween LocalMoveYTo(this Transform t, float y, float duration) => Axis(t, TweenAccessor.LocalPosition, Y, y, duration);
    public static Tween LocalMoveZTo(this Transform t, float z, float duration) => Axis(t, TweenAccessor.LocalPosition, Z, z, duration);

    // ---- rotation ----

    /// <summary>Rotates through Euler angles (start = the current angles in 0..360); see <see cref="RotateMode"/>.</summary>
    public static Tween RotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Euler(t, TweenAccessor.Rotation, endEuler, duration, mode);

    public static Tween LocalRotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Euler(t, TweenAccessor.LocalRotation, endEuler, duration, mode);

    /// <summary>Spherical interpolation to a world rotation, t clamped.</summary>
    public static Tween RotateTo(this Transform t, Quaternion end, float duration) =>
        t.world.Tweens.ToTransform(t, TweenAccessor.Rotation, ValueKind.QuaternionSlerp, ValueTween.Q(end), duration);

    /// <summary>
    /// Takes no RotateMode, since a slerp between two quaternions has no Euler path to choose.
    /// </summary>
    public static Tween LocalRotateTo(this Transform t, Quaternion end, float duration) =>
        t.world.Tweens.ToTransform(t, TweenAccessor.LocalRotation, ValueKind.QuaternionSlerp, ValueTween.Q(end), duration);

    private static Tween Euler(Transform t, TweenAccessor accessor, Vector3 endEuler, float duration, RotateMode mode)
    {
        // Relies on the declaration order of RotateMode: Shortest and AsIs come before
        // WorldAxisAdd and become Euler paths, the two add modes become axis rotations. A new enum
        // member must respect that split.
        var kind = mode >= RotateMode.WorldAxisAdd ? ValueKind.AxisRotation : ValueKind.EulerPath;
        var tw = t.world.Tweens.ToTransform(t, accessor, kind, new Vector4(endEuler, 0f), duration);
        // The kind only separates the two families, so the mode is stored as well. From 10° to
        // 350°, Shortest turns 20° back while AsIs turns 340° forward.
        tw.rotateMode = mode;
        return tw;
    }

    // ---- scale ----

    public static Tween ScaleTo(this Transform t, float end, float duration) => Vec(t, TweenAccessor.LocalScale, new Vector3(end), duration);
    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) => Vec(t, TweenAccessor.LocalScale, end, duration);
    public static Tween ScaleXTo(this Transform t, float x, float duration) => Axis(t, TweenAccessor.LocalScale, X, x, duration);
    public static Tween ScaleYTo(this Transform t, float y, float duration) => Axis(t, TweenAccessor.LocalScale, Y, y, duration);
    public static Tween ScaleZTo(this Transform t, float z, float duration) => Axis(t, TweenAccessor.LocalScale, Z, z, duration);

    // ---- jumps ----

    /// <summary>
    /// Jumps to <paramref name="end"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>
    /// (plus the Y offset). Returns the sequence (default ease, so hops are front-loaded; set Linear for even hops).
    /// </summary>
    public static Sequence JumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, false, end, jumpPower, numJumps, duration);

    public static Sequence LocalJumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, true, end, jumpPower, numJumps, duration);

    private static Sequence Jump(Transform t, bool local, Vector3 end, float power, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        // Keeps the division below away from zero and the loop count positive, as a negative count
        // means endless looping.
        if (numJumps < 1) numJumps = 1;
        var service = t.world.Tweens;
        var accessor = local ? TweenAccessor.LocalPosition : TweenAccessor.Position;
        var seq = service.NewSequence();
        var jump = new JumpHop(t, local, end.Y, seq);
        // One hop is two yoyo passes, up and then down: 3 jumps in 1.2 s become 6 passes of 0.2 s.
        // The even pass count brings the arc back to its starting height.
        var hop = service.ToTransform(t, accessor, ValueKind.Vector3, new Vector4(0f, power, 0f, 0f), duration / (numJumps * 2), Y)
            .SetRelative().SetEase(Ease.OutQuad).SetLoops(numJumps * 2, LoopType.Yoyo);
        hop.listener = jump; // told of the start and each update without two new delegates a jump
        // The listener needs the hop and the hop needs the listener, so this link is closed here,
        // before any update can run.
        jump.hop = hop;
        // Append places X at time 0 of the empty sequence and each Join reuses that time, so all
        // three run in parallel for the full duration.
        seq.Append(service.ToTransform(t, accessor, ValueKind.Vector3, new Vector4(end, 0f), duration, X).SetEase(Ease.Linear))
            .Join(service.ToTransform(t, accessor, ValueKind.Vector3, new Vector4(end, 0f), duration, Z).SetEase(Ease.Linear))
            .Join(hop)
            .SetTarget(t)
            .SetEase(service.DefaultEase);
        return seq;
    }

    /// <summary>The hop of a jump adds the eased Y offset to the end height after writing its own arc.</summary>
    private sealed class JumpHop(Transform transform, bool local, float endY, Sequence sequence) : TweenListener
    {
        public Tween hop = null!;
        /// <summary>
        /// Read at creation as a fallback: completing a jump that never started skips Started but
        /// still calls Updated.
        /// </summary>
        private float _startY = ReadY(transform, local);
        private float _offsetY;
        private bool _offsetSet;

        private static float ReadY(Transform t, bool local) => local ? t.localPosition.Y : t.position.Y;

        /// <summary>
        /// Reads the height again when the hop starts, before its first value is applied, because
        /// the transform may have moved since the jump was created.
        /// </summary>
        internal override void Started() => _startY = ReadY(transform, local);

        /// <summary>
        /// Runs after the hop has written its own Y for this update. That fresh write is what keeps
        /// the added offset from piling up frame after frame.
        /// </summary>
        internal override void Updated()
        {
            if (!_offsetSet)
            {
                _offsetSet = true;
                // Decided on the first update because the caller may still make the returned
                // sequence relative. From Y 2 with end Y 5, the offset is 3, or 5 when relative.
                _offsetY = sequence.relative ? endY : endY - _startY;
            }
            // Progress spans all passes of the hop, not one. With start 2, offset 3, power 1 and
            // one jump, the midpoint is 2 + 1 + 2.25 = 5.25; at the end the arc is flat and Y
            // lands on 5.
            float add = _offsetY * Easing.Evaluate(Ease.OutQuad, hop.Progress);
            if (local)
            {
                // Reads the whole position back so that the X and Z written by the sibling tweens
                // are kept.
                var p = transform.localPosition;
                p.Y += add;
                transform.localPosition = p;
            }
            else
            {
                var p = transform.position;
                p.Y += add;
                transform.position = p;
            }
        }
    }
}
