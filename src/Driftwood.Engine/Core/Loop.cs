namespace Driftwood.Engine;

/// <summary>
/// Runs one frame in a fixed order: posted work and input, fixed steps, pointer events, Update, routines,
/// tweens, animators, LateUpdate, then the end of the frame (deferred destroys, end-of-frame waits).
/// Drawing happens in the backend between LateUpdate and the end of the frame.
/// </summary>
public sealed class Loop
{
    private readonly EngineContext _ctx;
    private float _fixedAccumulator;

    /// <summary>Called by the backend after LateUpdate to draw; tests leave it empty.</summary>
    public Action? Draw { get; set; }

    internal Loop(EngineContext ctx) { _ctx = ctx; }

    public void Step(float realDt)
    {
        var t = _ctx.Time;
        realDt = MathF.Max(0f, realDt);
        t.unscaledDeltaTime = realDt;
        t.unscaledTime += realDt;
        t.deltaTime = MathF.Min(realDt, t.maximumDeltaTime) * t.timeScale;
        t.time += t.deltaTime;
        t.frameCount++;

        // 1. work posted from other threads, then input (already filled by the backend or a test)
        _ctx.MainThread.Drain(_ctx.Log);
        _ctx.Scenes.StepAsyncLoads();
        _ctx.Components.RunStarts();

        // 2. fixed steps of scaled time
        _fixedAccumulator += t.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= t.fixedDeltaTime - 1e-6f && steps < t.maxFixedStepsPerFrame)
        {
            _fixedAccumulator -= t.fixedDeltaTime;
            steps++;
            t.inFixedTimeStep = true;
            t.fixedTime += t.fixedDeltaTime;
            _ctx.Components.RunFixedUpdate();
            _ctx.Routines.RunFixed();
            t.inFixedTimeStep = false;
        }
        if (steps == t.maxFixedStepsPerFrame) _fixedAccumulator = MathF.Min(_fixedAccumulator, t.fixedDeltaTime);

        // 3. pointer events: UI first, then the world
        _ctx.Events.Process();

        // 4. Update, routines, tweens
        _ctx.Components.RunStarts();
        _ctx.Components.RunUpdate();
        _ctx.Routines.RunFrame();
        _ctx.Tweens.Step();

        // 5. animators, 6. LateUpdate
        _ctx.Animators.Step();
        _ctx.Components.RunLateUpdate();
        _ctx.Audio.Step();

        // 7. drawing (backend only)
        Draw?.Invoke();

        // 8. end of frame
        _ctx.Routines.RunEndOfFrame();
        _ctx.Scenes.FlushDestroys();
        _ctx.Input.EndFrame();
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames until the condition holds; false when it still did not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }
}
