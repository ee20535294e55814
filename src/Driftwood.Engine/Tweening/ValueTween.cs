namespace Driftwood.Engine;

/// <summary>A tween of any value type, with a getter read at start and a setter called every step.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private T _to;
    private bool _relative;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _to = endValue;
        _lerp = lerp;
        _add = add;
    }

    /// <summary>A tween with a fixed start value.</summary>
    public ValueTween(T startValue, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
        : base(duration)
    {
        StartValue = startValue;
        _setter = setter;
        _to = endValue;
        _lerp = lerp;
        _add = add;
    }

    public T StartValue { get; private set; } = default!;
    public T EndValue => _to;

    /// <summary>The end value is an offset from the start value ("move right by 50").</summary>
    public ValueTween<T> SetRelative()
    {
        if (_add is null) throw new NotSupportedException($"a tween of {typeof(T).Name} cannot be relative");
        if (Started) throw new InvalidOperationException("SetRelative must come before the tween's first step");
        _relative = true;
        return this;
    }

    protected override void Capture()
    {
        if (_getter is not null) StartValue = _getter();
        if (_relative) _to = _add!(StartValue, _to);
    }

    protected override void Apply(float t) => _setter(_lerp(StartValue, _to, t));
}

/// <summary>A tween with no value: a timer that runs its callbacks (DelayedCall).</summary>
internal sealed class TimerTween(float duration) : Tween(duration)
{
    protected override void Capture() { }
    protected override void Apply(float t) { }
}
