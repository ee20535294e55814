namespace Driftwood.Engine;

/// <summary>
/// A value that lives as long as one game (<see cref="EngineContext"/>), behind a static front. Game code that
/// needs run-wide state (a controller's <c>Instance</c>, the store of progress, the host) keeps it here rather
/// than in a static field, so every new game (every test) starts from the value <paramref name="initial"/> gives
/// and two games never see each other's.
/// </summary>
public sealed class ContextLocal<T>
{
    private sealed class Box { public T value = default!; }

    private readonly int _slot = ContextLocalSlots.Next();
    private readonly Func<T> _initial;

    public ContextLocal(Func<T> initial) { _initial = initial; }

    /// <summary>Starts every game at the type's default value.</summary>
    public ContextLocal() : this(static () => default!) { }

    /// <summary>The value in the current game.</summary>
    public T Value
    {
        get => BoxOf(EngineContext.Current).value;
        set => BoxOf(EngineContext.Current).value = value;
    }

    /// <summary>The value in <paramref name="ctx"/>.</summary>
    public T In(EngineContext ctx) => BoxOf(ctx).value;

    /// <summary>The value in the current game, or the initial value when no game is running.</summary>
    public T ValueOrInitial => EngineContext.HasCurrent ? Value : _initial();

    private Box BoxOf(EngineContext ctx)
    {
        var locals = ctx.Locals;
        if (_slot >= locals.Length)
        {
            Array.Resize(ref locals, Math.Max(_slot + 1, locals.Length * 2));
            ctx.Locals = locals;
        }
        if (locals[_slot] is Box box) return box;
        box = new Box { value = _initial() };
        locals[_slot] = box;
        return box;
    }
}

/// <summary>Hands out the slots of every <see cref="ContextLocal{T}"/>, whatever its value type.</summary>
internal static class ContextLocalSlots
{
    private static int _next;
    public static int Next() => Interlocked.Increment(ref _next) - 1;
}
