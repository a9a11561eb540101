/*
 * Forwards calls to the service of whichever world is current at that moment, holding no state
 * itself. A tween stays with the service that created it, so kills and counts made after the
 * current world changes miss it.
 */
namespace Creamery.Platform;

/// <summary>The tween service of the current world (<see cref="World.Current"/>), for game code.</summary>
public static class Tweens
{
    public static TweenService Service => World.Current.Tweens;

    /// <summary>
    /// A null delegate throws before a tween is taken from the pool; a negative duration becomes 0.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Service.To(getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Service.To(getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Service.To(getter, setter, end, duration);

    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Service.To(getter, setter, end, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Service.To(getter, setter, end, duration);

    /// <summary>
    /// Modes from WorldAxisAdd upwards create an AxisRotation tween, lower ones an EulerPath tween.
    /// </summary>
    public static Tween ToEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Shortest) => Service.ToEuler(getter, setter, endEuler, duration, mode);

    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        Service.ToAlpha(getter, setter, alpha, duration);

    /// <summary>A new empty sequence (Linear ease).</summary>
    public static Sequence Sequence() => Service.NewSequence();

    /// <summary>
    /// Targets match by reference, ids by Equals; a null target throws.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Service.Kill(target, complete);

    public static void KillAll(bool complete = false) => Service.KillAll(complete);

    public static bool IsTweening(object target) => Service.IsTweening(target);

    /// <summary>
    /// Tweens are raised to at least the sequence count: (10, 20) reserves 20 of each.
    /// </summary>
    public static void SetCapacity(int tweens, int sequences) => Service.SetCapacity(tweens, sequences);

    /// <summary>Active top-level tweens and sequences.</summary>
    public static int ActiveCount => Service.ActiveCount;
}
