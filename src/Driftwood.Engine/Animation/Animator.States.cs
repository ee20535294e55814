/*
 * Compiles the assigned controller into arrays of states and transitions linked by index, then
 * plays one state at a time against them. Compile must run after the controller is validated and
 * before Rebind, which enters the default state. From then on Step advances the state's time,
 * raises the events passed on the way and takes at most one transition. Play and transitions both
 * go through Enter, which resets the time and marks a new play. Parameter values live in slots
 * shared with the rest of the class, so conditions and speeds read them by index.
 */
namespace Driftwood.Engine;

/// <summary>The state of an animator right now.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

public sealed partial class Animator
{
    /// <summary>
    /// SpeedParam is a slot index, or -1 for none. EventTimes runs parallel to Events.
    /// </summary>
    private sealed class StateRt(AnimatorState def, int speedParam, AnimationEvent[] events, float[] eventTimes)
    {
        public readonly AnimatorState Def = def;
        public readonly int SpeedParam = speedParam;
        public readonly AnimationEvent[] Events = events;
        public readonly float[] EventTimes = eventTimes; // normalized
        public TransitionRt[] Out = [];
    }

    private sealed record TransitionRt(int To, float? ExitTime, bool ToSelf, (int param, AnimatorConditionMode mode, float threshold)[] Conditions);

    private StateRt[] _states = [];
    private TransitionRt[] _fromAny = [];
    private int _defaultState;
    private int _state;
    private float _stateTime;
    /// <summary>
    /// True from Enter until the next Step, so that an event lying exactly on the starting time is
    /// raised once.
    /// </summary>
    private bool _fresh;
    /// <summary>
    /// Counts calls to Enter, which lets Step notice a restart of the same state that comparing
    /// _state would miss.
    /// </summary>
    private int _plays;

    public string CurrentState => _states.Length > 0 ? _states[_state].Def.Name : "";

    /// <summary>Plays of the current state so far: 0.5 is halfway, 1.25 a quarter into a looping state's second loop.</summary>
    public float NormalizedTime => _states.Length > 0 ? _stateTime / _states[_state].Def.Length : 0f;

    public bool IsInState(string name) => CurrentState == name;

    /// <summary>
    /// With no states the result is default, whose name is null, while CurrentState gives an empty
    /// string.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
        => _states.Length == 0 ? default : new(CurrentState, NormalizedTime, _states[_state].Def.Length, _states[_state].Def.Loop);

    /// <summary>Starts <paramref name="state"/> over from <paramref name="normalizedTime"/>, even when it is the current one.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        int i = Array.FindIndex(_states, s => s.Def.Name == state);
        if (i < 0)
        {
            Context.Log.Warning($"{this}: animator has no state '{state}'");
            return;
        }
        Enter(i, normalizedTime);
    }

    private void Enter(int state, float normalizedTime)
    {
        _state = state;
        // Time is kept in seconds: starting a 2 s state at 0.5 stores 1.
        _stateTime = normalizedTime * _states[state].Def.Length;
        _fresh = true;
        _plays++;
    }

    internal void Step(float dt)
    {
        if (_states.Length == 0) return;
        var st = _states[_state];
        float rate = speed * st.Def.Speed * (st.SpeedParam >= 0 ? _values[st.SpeedParam] : 1f);
        float p0 = NormalizedTime;
        // A negative rate holds the state still; time does not run backwards. It is not capped at
        // the length either, so a one-shot state's normalized time grows past 1.
        _stateTime += MathF.Max(0f, dt * rate);
        float p1 = NormalizedTime;
        bool fresh = _fresh;
        _fresh = false;

        int plays = _plays;
        for (int e = 0; e < st.Events.Length; e++)
        {
            int times = Crossings(st.EventTimes[e], p0, p1, st.Def.Loop, fresh);
            for (int k = 0; k < times; k++)
            {
                RaiseEvent(st.Events[e].Name);
                if (_plays != plays) return; // a handler moved the animator on
            }
        }
        // Any-state transitions take priority over the state's own, and within a list the first
        // match wins.
        if (TryTransitions(_fromAny, p0, p1, st.Def.Loop)) return;
        TryTransitions(st.Out, p0, p1, st.Def.Loop);
    }

    /// <summary>How many times normalized time <paramref name="at"/> lies in (p0, p1] ([p0, p1] on the first step of a play).</summary>
    private static int Crossings(float at, float p0, float p1, bool loop, bool fresh)
    {
        if (!loop) return (fresh ? at >= p0 : at > p0) && at <= p1 ? 1 : 0;
        // Loop k holds the moment k + at; an event at 1 is the end of the first loop, not the start.
        int n = 0;
        // A long step can pass several loops: at 0.25, going from 0.9 to 2.3 passes 1.25 and 2.25,
        // giving 2. Starting one loop early lets a play begun at 2 find an event at 1, which is 1
        // + 1.
        for (float k = MathF.Max(0f, MathF.Floor(p0) - 1f); k <= MathF.Floor(p1); k++)
        {
            float t = k + at;
            if ((fresh ? t >= p0 : t > p0) && t <= p1) n++;
        }
        return n;
    }

    private bool TryTransitions(TransitionRt[] list, float p0, float p1, bool loop)
    {
        foreach (var t in list)
        {
            if (!t.ToSelf && t.To == _state) continue;
            if (t.ExitTime is float exit && !ExitReached(exit, p0, p1, loop)) continue;
            if (!ConditionsHold(t)) continue;
            // Triggers are cleared only once the whole transition is accepted, so a failed attempt
            // leaves them set.
            foreach (var c in t.Conditions)
                if (_types[c.param] == AnimatorParameterType.Trigger) _values[c.param] = 0f;
            Enter(t.To, 0f);
            return true;
        }
        return false;
    }

    // A looping state meets an exit time below 1 once per loop, as the time passes it; any other exit time is
    // met once. A one-shot state meets it from then on, so a condition that comes true later still leaves.
    private static bool ExitReached(float exit, float p0, float p1, bool loop)
    {
        if (!loop) return p1 >= exit;
        // In a loop the conditions must hold in the very step that passes the exit time; otherwise
        // an exit at 0.8 waits for 1.8, and one at 1 or above is missed for this play.
        return exit < 1f ? Crossings(exit, p0, p1, true, false) > 0 : p0 < exit && exit <= p1;
    }

    /// <summary>
    /// An empty list holds, which lets a transition run on exit time alone. Equals and NotEqual
    /// round both sides, so 2.4 equals 2.
    /// </summary>
    private bool ConditionsHold(TransitionRt t)
    {
        foreach (var (param, mode, threshold) in t.Conditions)
        {
            float v = _values[param];
            bool ok = mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > threshold,
                AnimatorConditionMode.Less => v < threshold,
                AnimatorConditionMode.Equals => MathF.Round(v) == MathF.Round(threshold),
                AnimatorConditionMode.NotEqual => MathF.Round(v) != MathF.Round(threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Compile()
    {
        _states = [];
        _fromAny = [];
        if (_controller is null) return;
        // Slots outlive a controller change and Slot keeps an existing type, so the declared type
        // is written over it.
        foreach (var p in _controller.Parameters) { int i = Slot(p.Name, p.Type); _types[i] = p.Type; }

        var defs = _controller.States;
        int IndexOf(string name) => defs.FindIndex(s => s.Name == name);
        // Event times in seconds become normalized here: 0.6 s in a 2 s state is 0.3. An
        // undeclared speed parameter gets a slot at 0, which holds the state still until code sets
        // it.
        _states = defs.Select(s => new StateRt(s,
            s.SpeedParameter is null ? -1 : Slot(s.SpeedParameter, AnimatorParameterType.Float),
            s.Events.ToArray(),
            s.Events.Select(e => e.InSeconds ? e.Time / s.Length : e.Time).ToArray())).ToArray();
        _defaultState = _controller.DefaultState is null ? 0 : IndexOf(_controller.DefaultState);

        // A transition with a named source may always lead back to its own state;
        // CanTransitionToSelf matters only for any-state ones.
        TransitionRt Rt(AnimatorTransition t) => new(IndexOf(t.To), t.ExitTime, t.From is not null || t.CanTransitionToSelf,
            t.Conditions.Select(c => (Slot(c.Parameter, c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot
                ? AnimatorParameterType.Bool : AnimatorParameterType.Float), c.Mode, c.Threshold)).ToArray());
        _fromAny = _controller.Transitions.Where(t => t.From is null).Select(Rt).ToArray();
        for (int i = 0; i < _states.Length; i++)
        {
            string name = defs[i].Name;
            _states[i].Out = _controller.Transitions.Where(t => t.From == name).Select(Rt).ToArray();
        }
    }
}
