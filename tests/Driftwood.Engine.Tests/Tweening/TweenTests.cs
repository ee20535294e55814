/*
 * Checks tweens from start to finish: timing, delays, loops, killing, callbacks, easing curves and
 * failures. Tests create tweens on transforms, on a small fadeable object or through Tween.Value,
 * then move the game forward with Loop.Step or Loop.Run and compare values with sums done by hand.
 * Making a tween registers it with the current context, whose Tweens count shows whether finished
 * ones were dropped. Most tests ask for linear easing so that the expected value is simply the
 * share of the duration that has passed.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The field initialiser runs before the constructor body and once per test, so the cap raised
    /// there applies to this test's context alone.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    // Frames here are long on purpose; the cap on one frame's game time is not what these tests look at.
    public TweenTests() => _ctx.Time.maximumDeltaTime = 1f;

    /// <summary>
    /// Stands in for something on screen with an opacity; it is also the target that IsTweening
    /// looks up.
    /// </summary>
    private sealed class Fader : IFadeable { public float Alpha { get; set; } = 1f; }

    [Fact]
    public void Move_reaches_target_on_time_and_completes_once()
    {
        var go = new GameObject("box");
        int completed = 0;
        go.transform.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        _ctx.Loop.Step(0.25f);
        Assert.Equal(2.5f, go.transform.position.X, 4);
        _ctx.Loop.Step(0.25f);
        Assert.Equal(5f, go.transform.position.X, 4);
        // This brings the total to 1.1 s, past the end of the tween. The position must then be
        // exactly the target and not 11.
        _ctx.Loop.Step(0.6f);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
        _ctx.Loop.Step(0.3f);
        Assert.Equal(1, completed);
        Assert.Equal(0, _ctx.Tweens.Count);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_not_when_made()
    {
        var go = new GameObject("box");
        go.transform.DOLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        go.transform.localPosition = new Vector3(0, 4, 0); // moved before the tween starts

        // The delay is used up exactly here, so the start is read as 4. Half a second later the
        // value is 4 + (10 - 4) / 2 = 7; a start read at creation would have given 5.
        _ctx.Loop.Step(0.5f);
        Assert.Equal(4f, go.transform.localPosition.Y, 4);
        _ctx.Loop.Step(0.5f);
        Assert.Equal(7f, go.transform.localPosition.Y, 4);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_while_realtime_ones_go_on()
    {
        float scaled = 0, real = 0;
        Tween.Value(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time. It goes on to 0.5 while the other waits,
        // and that lead of 0.5 stays once the scale is 1 again.
        Tween.Value(0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(true);
        _ctx.Time.timeScale = 0f;

        _ctx.Loop.Step(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 4);

        _ctx.Time.timeScale = 1f;
        _ctx.Loop.Step(0.25f);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.75f, real, 4);
    }

    [Theory]
    // Yoyo of 2 loops goes out and back; the third loop of a restart starts from the start again.
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1.0f, 0.5f, 0f, 0f })]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1.0f, 0.5f, 0f, 0.5f })]
    public void Loops_follow_their_type(LoopType type, int loops, float[] everyHalfSecond)
    {
        float v = -1;
        // A moment on the border of two loops belongs to the later one: after 1 s a restart shows
        // 0, not 1. A yoyo shows 1 there, since its way back begins where the way out ended. Once
        // the last loop is over the value stays put, as in the fifth entry of the first row.
        Tween.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type);
        foreach (var expected in everyHalfSecond)
        {
            _ctx.Loop.Step(0.5f);
            Assert.Equal(expected, v, 4);
        }
    }

    [Fact]
    public void Finite_loops_end_at_the_last_loops_end_and_complete_once()
    {
        float v = -1;
        int steps = 0, completed = 0;
        Tween.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        // Three seconds run well past the two loops of one second each, so a second completion
        // would be counted. The step callback also fires for the last loop, which makes two.
        _ctx.Loop.Run(3f, 0.1f);
        Assert.Equal(0f, v); // a yoyo of two loops ends back at the start
        Assert.Equal((2, 1), (steps, completed));
    }

    [Fact]
    public void Endless_yoyo_never_completes_and_a_long_frame_keeps_its_phase()
    {
        float v = -1;
        bool completed = false;
        var t = Tween.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true).OnComplete(() => completed = true);
        for (int i = 0; i < 15; i++) _ctx.Loop.Step(0.1f);
        Assert.Equal(0.5f, v, 3); // on the way back
        // a stall of 20 s (real time is not capped): twenty more loops, so still on the way back
        _ctx.Loop.Step(20.25f);
        // In all 21.75 s have passed: 21 whole loops, so the running one is on its way back, and
        // 0.75 of it is done, which leaves 1 - 0.75 = 0.25.
        Assert.Equal(0.25f, v, 3);
        Assert.True(t.IsActive());
        Assert.False(completed);
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_and_completing_jumps_to_the_end()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        int completed = 0;
        a.transform.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        a.transform.DOScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        b.transform.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        _ctx.Loop.Step(0.5f);

        // Kill returns how many tweens it stopped, here the move and the scale. Without the
        // complete flag it neither moves the value on nor calls OnComplete.
        Assert.Equal(2, DOTween.Kill(a.transform));
        Assert.False(DOTween.IsTweening(a.transform));
        _ctx.Loop.Step(0.25f);
        Assert.Equal(5f, a.transform.position.X, 4); // stays where it was
        Assert.Equal(0, completed);
        Assert.Equal(7.5f, b.transform.position.X, 4);

        Assert.Equal(1, b.transform.DOKill(complete: true));
        Assert.Equal(10f, b.transform.position.X);
    }

    [Fact]
    public void Completion_can_chain_a_new_tween_of_the_same_target()
    {
        var f = new Fader();
        // The second fade is made inside the callback, while the step that ended the first is
        // still running. It must not move on in that same step, so Alpha is still 0 afterwards and
        // reaches 0.25 / 0.5 = 0.5 in the next one.
        f.DOFade(0f, 0.5f).OnComplete(() => f.DOFade(1f, 0.5f).SetEase(Ease.Linear));
        _ctx.Loop.Step(0.5f);
        Assert.Equal(0f, f.Alpha);
        Assert.True(DOTween.IsTweening(f));
        _ctx.Loop.Step(0.25f);
        Assert.Equal(0.5f, f.Alpha, 4);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        var go = new GameObject("box");
        bool completed = false;
        go.transform.DOMoveX(10f, 1f).OnComplete(() => completed = true);
        _ctx.Loop.Step(0.1f);
        GameObject.Destroy(go);
        _ctx.Loop.Step(0.1f);
        // Two more seconds go past the tween's full second, so one that had outlived its object
        // would have completed by now.
        _ctx.Loop.Run(2f);
        Assert.False(completed);
        Assert.Equal(0, _ctx.Tweens.Count);
        Assert.DoesNotContain(_ctx.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Rotation_modes_reach_their_targets()
    {
        var fast = new GameObject("fast").transform;
        var spin = new GameObject("spin").transform;
        fast.DORotate(new Vector3(0, 90, 0), 1f);
        // Two full turns end where they began, so the final rotation alone cannot show that any
        // turning happened. The largest angle seen does: frames of 0.05 s turn 36° each, which
        // reaches 324°.
        float turned = 0;
        spin.DOLocalRotate(new Vector3(0, 0, 720), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear)
            .OnUpdate(() => turned = Math.Max(turned, spin.localEulerAngles.Z));
        _ctx.Loop.Run(1.2f, 0.05f);
        Assert.True(Quaternion.Dot(fast.rotation, Mathf.Euler(0, 90, 0)) > 0.9999f);
        // A quaternion and its negative are the same rotation, so a dot product near -1 counts as
        // well.
        Assert.True(Quaternion.Dot(spin.rotation, Quaternion.Identity) is > 0.9999f or < -0.9999f);
        Assert.True(turned > 300f); // it really went round, not straight back to the start
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    public void Easings_start_at_0_end_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Easings_have_their_shape()
    {
        // OutQuart gives 1 - 0.5^4 = 0.9375 at the halfway point, just above the limit.
        Assert.True(Easing.Evaluate(Ease.OutQuart, 0.5f) > 0.9f);      // fast start, slow stop
        Assert.True(Easing.Evaluate(Ease.InSine, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);         // overshoots
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 4);     // first landing
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 4); // top of the first bounce
    }

    [Fact]
    public void Delayed_call_runs_once_on_its_clock()
    {
        int calls = 0;
        Tween.DelayedCall(1f, () => calls++, realtime: true);
        // The call is on real time, so a time scale of 0 must not hold it back. It falls due in
        // the second step, at 1.2 s, and the third shows that it does not repeat.
        _ctx.Time.timeScale = 0f;
        _ctx.Loop.Step(0.6f);
        Assert.Equal(0, calls);
        _ctx.Loop.Step(0.6f);
        _ctx.Loop.Step(0.6f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Relative_move_adds_to_where_it_starts()
    {
        var go = new GameObject("button");
        go.transform.localPosition = new Vector3(3, 0, 0);
        // With SetRelative, 50 is a distance and not a destination, so the end is 3 + 50. The step
        // is longer than the tween, which allows an exact comparison.
        go.transform.DOLocalMoveX(50f, 0.5f).SetRelative();
        _ctx.Loop.Step(0.6f);
        Assert.Equal(53f, go.transform.localPosition.X);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_only_its_tween_stops()
    {
        float other = 0;
        // This setter throws as soon as it is called. The second tween must still advance in the
        // same step, and only the failing one is removed, which leaves a count of 1.
        Tween.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.Value(0f, 1f, 1f, v => other = v).SetEase(Ease.Linear);
        _ctx.Loop.Step(0.5f);
        Assert.Equal(0.5f, other, 4);
        Assert.True(_ctx.Log.Contains("boom", LogLevel.Error));
        Assert.Equal(1, _ctx.Tweens.Count);
    }

    [Fact]
    public void Steady_state_stepping_does_not_allocate()
    {
        var go = new GameObject("box");
        var f = new Fader();
        // All three tweens loop without end, so none finishes or leaves the list while memory is
        // being measured.
        go.transform.DOMove(new Vector3(5, 5, 5), 1f).SetLoops(-1, LoopType.Yoyo);
        go.transform.DORotate(new Vector3(0, 180, 0), 1f).SetLoops(-1);
        f.DOFade(0f, 1f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        // The first steps may allocate, for example while methods are compiled and start values
        // are read, so they are taken before the count begins.
        for (int i = 0; i < 10; i++) _ctx.Loop.Step(0.016f); // warm up

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the tween step is measured, not the whole game loop, and the counter covers this
        // thread alone, so tests running in parallel do not disturb it.
        for (int i = 0; i < 200; i++) _ctx.Tweens.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
