namespace Driftwood.Engine;

/// <summary>
/// A value that moves from where it is to a target over time. Tweens start playing when they are made and
/// read their start value on their first step (after any delay). Completed or killed tweens are gone for good.
/// </summary>
public abstract partial class Tween
{
    private readonly TweenRunner _runner;
    private Func<float, float>? _customEase;
    private float _delayLeft, _position;
    private int _completedLoops;
    private bool _started;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    protected Tween(float duration)
    {
        _runner = EngineContext.Current.Tweens;
        Duration = MathF.Max(0f, duration);
        EaseType = _runner.DefaultEase;
        _runner.Add(this);
    }

    public float Duration { get; }
    public Ease EaseType { get; private set; }
    /// <summary>How many times it plays; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public float Delay { get; private set; }
    /// <summary>Runs on real time, so it goes on while the game's time scale is 0.</summary>
    public bool IsRealtime { get; private set; }
    /// <summary>What the tween animates; Kill(target) finds it by this, and it stops when this is destroyed.</summary>
    public object? Target { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public int CompletedLoops => _completedLoops;
    /// <summary>Seconds played in the current loop.</summary>
    public float Position => _position;

    internal bool Dead { get; private set; }
    internal bool Started => _started;

    public bool IsActive() => !Dead;
    public bool IsPlaying() => !Dead && !IsPaused;

    public Tween SetEase(Ease ease) { EaseType = ease; _customEase = null; return this; }
    /// <summary>A custom curve from progress 0..1 to eased progress.</summary>
    public Tween SetEase(Func<float, float> curve) { _customEase = curve; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; return this; }
    public Tween SetDelay(float seconds) { Delay = _delayLeft = MathF.Max(0f, seconds); return this; }
    /// <summary>True runs on unscaled time (window animations while the game is paused).</summary>
    public Tween SetUpdate(bool realtime) { IsRealtime = realtime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }

    // Each callback replaces the previous one, as game code expects from a fluent chain.
    public Tween OnStart(Action? action) { _onStart = action; return this; }
    public Tween OnUpdate(Action? action) { _onUpdate = action; return this; }
    public Tween OnStepComplete(Action? action) { _onStepComplete = action; return this; }
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }
    public Tween OnKill(Action? action) { _onKill = action; return this; }

    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Stops the tween where it is, or at its end value with its completion callback when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Dead) return;
        if (complete) { Complete(); return; }
        Dead = true;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end of the last loop (the current one for endless tweens) and completes.</summary>
    public void Complete()
    {
        if (Dead) return;
        if (!_started) Begin();
        if (Dead) return;
        Finish();
    }

    /// <summary>Yield this from a routine to wait until the tween completes or is killed.</summary>
    public WaitWhile WaitForCompletion() => new(() => !Dead);

    /// <summary>Reads the start value.</summary>
    protected abstract void Capture();

    /// <summary>Sets the animated value at eased progress <paramref name="t"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float t);

    /// <summary>Stops silently: the target went away, or a callback failed.</summary>
    internal void Drop() => Dead = true;

    internal void Advance(float dt)
    {
        if (!_started)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            Begin();
            if (Dead) return;
        }
        else if (dt <= 0f) return; // nothing moved; leave the value alone for others to write

        if (Duration <= 0f) { Finish(); return; }
        _position += dt;
        while (_position >= Duration)
        {
            if (Loops > 0 && _completedLoops + 1 >= Loops) { Finish(); return; }
            _completedLoops++;
            _position -= Duration;
            _onStepComplete?.Invoke();
            if (Dead) return;
        }
        Apply(EasedAt(_position / Duration, _completedLoops));
        _onUpdate?.Invoke();
    }

    private void Begin()
    {
        _started = true;
        _delayLeft = 0f;
        Capture();
        Apply(EasedAt(0f, 0));
        _onStart?.Invoke();
    }

    private void Finish()
    {
        int last = Loops > 0 ? Loops - 1 : _completedLoops;
        _completedLoops = last + 1;
        _position = Duration;
        Apply(EasedAt(1f, last));
        _onUpdate?.Invoke();
        Dead = true;
        IsComplete = true;
        _onStepComplete?.Invoke();
        _onComplete?.Invoke();
        _onKill?.Invoke();
    }

    private float EasedAt(float raw, int loop)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) raw = 1f - raw;
        return _customEase?.Invoke(raw) ?? Easing.Evaluate(EaseType, raw);
    }
}
