/*
 * Forwards to the current engine context's tween runner or to the factories in Tween, and holds no
 * state of its own. The runner is looked up again on each access, so a call acts on whichever
 * context is current at that moment.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Static front of the current game's tweens, in the shape game code is used to.</summary>
public static class DOTween
{
    private static TweenRunner Runner => EngineContext.Current.Tweens;

    /// <summary>Easing of tweens that set none (OutQuad unless changed).</summary>
    public static Ease defaultEaseType { get => Runner.DefaultEase; set => Runner.DefaultEase = value; }

    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);
    /// <summary>
    /// Tweens jump to their end and run their completion callbacks; returns how many were live.
    /// </summary>
    public static int Complete(object target) => Runner.Kill(target, complete: true);
    public static bool IsTweening(object target) => Runner.IsTweening(target);
    /// <summary>
    /// Includes paused and delayed tweens, since the runner leaves out only dead ones.
    /// </summary>
    public static int TotalPlayingTweens() => Runner.Count;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Tween.To(getter, setter, endValue, duration);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Tween.To(getter, setter, endValue, duration);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Tween.To(getter, setter, endValue, duration);
}
