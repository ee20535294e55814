/*
 * Wraps properties of a transform or fadeable thing in getter and setter closures, hands them to
 * the tween factories and records the thing as the tween's target. That target is what the kill
 * methods match by reference, and for a transform it also lets the runner drop the tween once the
 * game object is no longer alive. Rotations take their own path, where the mode decides which kind
 * of value is interpolated.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Tweens of transforms and fadeable things, started from the thing itself: <c>transform.DOMove(v, 0.5f)</c>.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> DOMove(this Transform t, Vector3 endValue, float duration)
        => Targeted(Tween.To(() => t.position, v => t.position = v, endValue, duration), t);

    public static ValueTween<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration)
        => Targeted(Tween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration), t);

    /// <summary>
    /// The setter rereads the position on each step and replaces one axis only, so tweens of
    /// different axes can run on the same transform together.
    /// </summary>
    public static ValueTween<float> DOMoveX(this Transform t, float endValue, float duration)
        => Targeted(Tween.To(() => t.position.X, x => t.position = t.position with { X = x }, endValue, duration), t);

    public static ValueTween<float> DOMoveY(this Transform t, float endValue, float duration)
        => Targeted(Tween.To(() => t.position.Y, y => t.position = t.position with { Y = y }, endValue, duration), t);

    public static ValueTween<float> DOMoveZ(this Transform t, float endValue, float duration)
        => Targeted(Tween.To(() => t.position.Z, z => t.position = t.position with { Z = z }, endValue, duration), t);

    public static ValueTween<float> DOLocalMoveX(this Transform t, float endValue, float duration)
        => Targeted(Tween.To(() => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, endValue, duration), t);

    public static ValueTween<float> DOLocalMoveY(this Transform t, float endValue, float duration)
        => Targeted(Tween.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, endValue, duration), t);

    public static ValueTween<float> DOLocalMoveZ(this Transform t, float endValue, float duration)
        => Targeted(Tween.To(() => t.localPosition.Z, z => t.localPosition = t.localPosition with { Z = z }, endValue, duration), t);

    public static ValueTween<Vector3> DOScale(this Transform t, Vector3 endValue, float duration)
        => Targeted(Tween.To(() => t.localScale, v => t.localScale = v, endValue, duration), t);

    /// <summary>
    /// Spreads the number over the three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3> DOScale(this Transform t, float endValue, float duration)
        => t.DOScale(new Vector3(endValue), duration);

    /// <summary>Turns the object to the world Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, endValue, duration, mode, local: false);

    public static Tween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, endValue, duration, mode, local: true);

    /// <summary>
    /// Returns the plain Tween type because the modes animate different values, Euler vectors or
    /// quaternions.
    /// </summary>
    private static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        Tween tween;
        switch (mode)
        {
            // Angles are interpolated as plain numbers: from 0 to 720 with linear easing, the
            // object has turned 360 at half time.
            case RotateMode.FastBeyond360:
                tween = local
                    ? Tween.To(() => t.localEulerAngles, e => t.localEulerAngles = e, euler, duration)
                    : Tween.To(() => t.eulerAngles, e => t.eulerAngles = e, euler, duration);
                break;
            case RotateMode.LocalAxisAdd:
                // Shared by both closures below: the getter fills it when the tween begins, before
                // the setter first reads it.
                var start = Quaternion.Identity;
                // The tween runs from zero to the given angles, and each step multiplies them onto
                // the captured start, not onto the last step's result, so rounding does not pile
                // up. This mode works on the local rotation whatever the local flag says.
                tween = Tween.To(() => { start = t.localRotation; return Vector3.Zero; },
                    e => t.localRotation = start * Mathf.Euler(e), euler, duration);
                break;
            default:
                // The target orientation is fixed here, and Slerp goes the short way: from 0 to
                // 270 about one axis turns 90 backwards.
                var end = Mathf.Euler(euler);
                tween = local
                    ? new ValueTween<Quaternion>(() => t.localRotation, q => t.localRotation = q, end, duration, Tween.Lerp.Rotation)
                    : new ValueTween<Quaternion>(() => t.rotation, q => t.rotation = q, end, duration, Tween.Lerp.Rotation);
                break;
        }
        return tween.SetTarget(t);
    }

    /// <summary>Fades the thing's alpha to <paramref name="endValue"/>.</summary>
    public static ValueTween<float> DOFade(this IFadeable f, float endValue, float duration)
        => Targeted(Tween.To(() => f.Alpha, a => f.Alpha = a, endValue, duration), f);

    /// <summary>Kills every tween of this transform; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int DOKill(this Transform t, bool complete = false) => EngineContext.Current.Tweens.Kill(t, complete);

    /// <summary>
    /// Matches tweens whose target is this very component; those made by the transform methods
    /// above have the transform as target.
    /// </summary>
    public static int DOKill(this Component c, bool complete = false) => EngineContext.Current.Tweens.Kill(c, complete);

    public static int DOComplete(this Transform t) => EngineContext.Current.Tweens.Kill(t, complete: true);

    /// <summary>
    /// SetTarget returns the base type, so the tween itself is returned to keep SetRelative and the
    /// typed values within reach of the caller's chain.
    /// </summary>
    private static ValueTween<T> Targeted<T>(ValueTween<T> tween, object target)
    {
        tween.SetTarget(target);
        return tween;
    }
}
