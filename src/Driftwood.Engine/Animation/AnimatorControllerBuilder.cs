/*
 * Gathers parameters, states and transitions in private lists and turns them into an
 * AnimatorController. The chained methods return the same builder, and only Event depends on call
 * order, since it needs a state declared before it. Transitions refer to states by name, so they
 * may be added before the states they mention. Build copies what was gathered and has the
 * controller validate itself.
 */
namespace Driftwood.Engine;

/// <summary>
/// Writes a controller in a few lines:
/// <code>
/// AnimatorController.Create("Wolf")
///     .Float("Speed").Trigger("StartAttack")
///     .State("Idle", 2f, loop: true)
///     .State("Attack", 0.8f).Event("Attack", 0.5f).Event("AttackEnded", 1f)
///     .FromAny("Attack", AnimatorCondition.Trigger("StartAttack"))
///     .Exit("Attack", "Idle")
///     .Build();
/// </code>
/// <see cref="Event"/> adds to the state declared last.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    /// <summary>
    /// Stays null unless Default is called, and Build passes the null on.
    /// </summary>
    private string? _default;

    public AnimatorControllerBuilder(string name) { _name = name; }

    public AnimatorControllerBuilder Float(string name, float value = 0f) => Param(name, AnimatorParameterType.Float, value);
    public AnimatorControllerBuilder Int(string name, int value = 0) => Param(name, AnimatorParameterType.Int, value);
    public AnimatorControllerBuilder Bool(string name, bool value = false) => Param(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorControllerBuilder Trigger(string name) => Param(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// One float holds the value whatever the type: a true Bool arrives as 1, a Trigger starts at
    /// 0, and an Int is converted, exact only up to 16,777,216 in size.
    /// </summary>
    private AnimatorControllerBuilder Param(string name, AnimatorParameterType type, float value)
    {
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorControllerBuilder State(string name, float length, bool loop = false, float speed = 1f, string? speedParameter = null)
    {
        _states.Add(new AnimatorState { Name = name, Length = length, Loop = loop, Speed = speed, SpeedParameter = speedParameter });
        return this;
    }

    /// <summary>An event in the last declared state, at normalized time <paramref name="time"/> (or seconds).</summary>
    public AnimatorControllerBuilder Event(string name, float time, bool inSeconds = false)
    {
        // Without this check the [^1] below would fail on an empty list with an index error that
        // says nothing of the cause.
        if (_states.Count == 0) throw new InvalidOperationException("declare a state before its events");
        _states[^1].Events.Add(new AnimationEvent(name, time, inSeconds));
        return this;
    }

    /// <summary>
    /// The last call wins; the name is not looked up here.
    /// </summary>
    public AnimatorControllerBuilder Default(string state) { _default = state; return this; }

    public AnimatorControllerBuilder Transition(string from, string to, params AnimatorCondition[] conditions)
        => Add(new AnimatorTransition { From = from, To = to, Conditions = conditions.ToList() });

    /// <summary>A transition that also waits for the source state's normalized time to reach <paramref name="exitTime"/>.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, float exitTime, params AnimatorCondition[] conditions)
        => Add(new AnimatorTransition { From = from, To = to, ExitTime = exitTime, Conditions = conditions.ToList() });

    /// <summary>When a one-shot state ends, go back to <paramref name="to"/>.</summary>
    public AnimatorControllerBuilder Exit(string from, string to, float exitTime = 1f)
        => Add(new AnimatorTransition { From = from, To = to, ExitTime = exitTime });

    /// <summary>
    /// From is left unset, which is all that sets these transitions apart from the ones made by
    /// Transition.
    /// </summary>
    public AnimatorControllerBuilder FromAny(string to, params AnimatorCondition[] conditions)
        => Add(new AnimatorTransition { To = to, Conditions = conditions.ToList() });

    public AnimatorControllerBuilder FromAny(string to, bool canTransitionToSelf, params AnimatorCondition[] conditions)
        => Add(new AnimatorTransition { To = to, Conditions = conditions.ToList(), CanTransitionToSelf = canTransitionToSelf });

    private AnimatorControllerBuilder Add(AnimatorTransition t) { _transitions.Add(t); return this; }

    public AnimatorController Build()
    {
        // Each state is cloned with its own Events list, because a plain copy would share it and a
        // later Event call on the builder would change a controller already built.
        var c = new AnimatorController
        {
            Name = _name,
            Parameters = _parameters.ToList(),
            States = _states.Select(s => s with { Events = s.Events.ToList() }).ToList(),
            Transitions = _transitions.ToList(),
            DefaultState = _default,
        };
        // Runs last, when states and transitions are all in place; if it throws, the caller gets
        // no controller.
        c.Validate();
        return c;
    }
}
