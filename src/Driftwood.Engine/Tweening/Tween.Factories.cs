/*
 * Builds tweens by joining a setter, and a getter or fixed start value, with the interpolation and
 * addition functions of the value's type. The base constructor registers the new tween with the
 * current context's runner, so it plays without a further call. With a getter the start is read on
 * the first step, after any delay; with a fixed value it is known from construction.
 */
using System.Numerics;

namespace Driftwood.Engine;

public abstract partial class Tween
{
    internal static class Lerp
    {
        /// <summary>
        /// Not clamped, so an easing that overshoots carries the value past its end: from 0 to 10
        /// at t = 1.1 gives 11.
        /// </summary>
        public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
        public static readonly Func<Vector3, Vector3, float, Vector3> Vector = static (a, b, t) => Vector3.Lerp(a, b, t);
        public static readonly Func<Color, Color, float, Color> Colour = static (a, b, t) => Color.Lerp(a, b, t);
        /// <summary>
        /// Slerp takes the shorter arc between the two orientations, so this never turns more than
        /// half a circle.
        /// </summary>
        public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
        public static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
        public static readonly Func<Vector3, Vector3, Vector3> AddVector = static (a, b) => a + b;
    }

    /// <summary>Tweens whatever the getter and setter reach, from its value at the start to <paramref name="endValue"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new(getter, setter, endValue, duration, Lerp.Float, Lerp.AddFloat);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new(getter, setter, endValue, duration, Lerp.Vector, Lerp.AddVector);

    /// <summary>
    /// Passes no addition function, so SetRelative on a colour tween throws NotSupportedException.
    /// </summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new(getter, setter, endValue, duration, Lerp.Colour);

    /// <summary>Calls <paramref name="setter"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> setter)
        => new(from, setter, to, duration, Lerp.Float, Lerp.AddFloat);

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
        => new(from, setter, to, duration, Lerp.Vector, Lerp.AddVector);

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> setter)
        => new(from, setter, to, duration, Lerp.Colour);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds when <paramref name="realtime"/>).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool realtime = false)
        => new TimerTween(delay).SetEase(Ease.Linear).SetUpdate(realtime).OnComplete(callback);
}
