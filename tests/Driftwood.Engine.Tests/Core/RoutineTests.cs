/*
 * Checks when coroutines resume for each kind of wait, and how they nest, stop and refuse to
 * start. Each test takes a context and a bare Host component from Make, starts local iterator
 * functions on the host, and advances time with Loop.Step or Loop.Run. The iterators write to
 * captured locals, which the assertions then read. StartCoroutine runs a body up to its first
 * yield before returning, so some effects are visible before any step.
 */
using System.Collections;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The host exists only because StartCoroutine is called on a component. With exception
    /// catching off, a failure in a callback is not meant to end up merely as a log entry.
    /// </summary>
    private static (EngineContext ctx, Host host) Make()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.CatchComponentExceptions = false;
        return (ctx, new GameObject("host").AddComponent<Host>());
    }

    [Fact]
    public void A_reused_wait_of_scaled_seconds_fires_every_period_and_pauses_with_time_scale_zero()
    {
        var (ctx, host) = Make();
        var ticks = new List<float>();
        IEnumerator Every2()
        {
            // One wait object is yielded again and again, so its two seconds must start afresh at
            // each yield. Otherwise the second tick would follow the first almost at once.
            var wait = new WaitForSeconds(2f);
            while (true) { yield return wait; ticks.Add(ctx.Time.time); }
        }
        host.StartCoroutine(Every2());
        ctx.Loop.Run(5f, 0.1f);
        // Rounding to one decimal absorbs the float error that builds up from adding 0.1
        // repeatedly.
        Assert.Equal(new[] { 2f, 4f }, ticks.Select(t => MathF.Round(t, 1)));

        ctx.Time.timeScale = 0f;
        ctx.Loop.Run(10f, 0.1f);
        Assert.Equal(2, ticks.Count);

        ctx.Time.timeScale = 1f;
        // Scaled time stood still at about 5, so the third tick is due near 6. Running 1.05 rather
        // than 1 leaves room for rounding.
        ctx.Loop.Run(1.05f, 0.1f);
        Assert.Equal(3, ticks.Count);
    }

    [Fact]
    public void Condition_waits_resume_in_the_frame_their_condition_turns()
    {
        var (ctx, host) = Make();
        bool open = false, untilDone = false, whileDone = false;
        IEnumerator Until() { yield return new WaitUntil(() => open); untilDone = true; }
        IEnumerator While() { yield return new WaitWhile(() => !open); whileDone = true; }
        host.StartCoroutine(Until());
        host.StartCoroutine(While());
        ctx.Loop.Run(1f, 0.1f);
        Assert.False(untilDone || whileDone);
        open = true;
        ctx.Loop.Step(0.1f);
        Assert.True(untilDone && whileDone);
    }

    [Fact]
    public void Real_time_waits_run_while_the_game_is_paused()
    {
        var (ctx, host) = Make();
        bool done = false;
        IEnumerator Body() { yield return new WaitForSecondsRealtime(1f); done = true; }
        ctx.Time.timeScale = 0f;
        host.StartCoroutine(Body());
        ctx.Loop.Run(0.9f, 0.1f);
        Assert.False(done);
        // Together the two runs make 1.1 s of real time, just past the 1 s wait.
        ctx.Loop.Run(0.2f, 0.1f);
        Assert.True(done);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        var (ctx, host) = Make();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return null; log.Add("inner end"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer after inner"); }
        var outer = host.StartCoroutine(Outer());
        IEnumerator Waiter() { yield return outer; log.Add("waiter"); }
        host.StartCoroutine(Waiter());
        // Inner has already run to its own yield as part of starting Outer. Waiter has added
        // nothing, since it is held by the handle of outer.
        Assert.Equal(new[] { "inner start" }, log);
        ctx.Loop.Step(0.02f);
        ctx.Loop.Step(0.02f);
        Assert.Equal(new[] { "inner start", "inner end", "outer after inner", "waiter" }, log);
    }

    [Fact]
    public void Stopping_one_or_all_routines_ends_them_before_their_next_step()
    {
        var (ctx, host) = Make();
        int a = 0, b = 0;
        // The yield comes before the step, so starting a counter adds nothing. Both reach 1 in the
        // first frame, and only b reaches 2 after ra is stopped.
        IEnumerator Count(Action step) { while (true) { yield return null; step(); } }
        var ra = host.StartCoroutine(Count(() => a++));
        host.StartCoroutine(Count(() => b++));
        ctx.Loop.Step(0.02f);
        host.StopCoroutine(ra);
        ctx.Loop.Step(0.02f);
        Assert.Equal((1, 2), (a, b));
        host.StopAllCoroutines();
        ctx.Loop.Step(0.02f);
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void Fixed_step_waits_resume_inside_the_fixed_phase()
    {
        var (ctx, host) = Make();
        var phases = new List<bool>();
        IEnumerator Body() { for (int i = 0; i < 3; i++) { yield return WaitForFixedUpdate.Instance; phases.Add(ctx.Time.inFixedTimeStep); } }
        host.StartCoroutine(Body());
        // A 0.06 s frame holds three fixed steps of 0.02, and each resumes the body once.
        ctx.Loop.Step(0.06f);
        Assert.Equal(new[] { true, true, true }, phases);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        var (ctx, host) = Make();
        host.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // A handle still comes back, but it is not running, and not even the first statement of
        // the body was executed.
        var r = host.StartCoroutine(Body());
        Assert.False(ran);
        Assert.False(r.IsRunning);
    }
}
