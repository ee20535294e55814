namespace Driftwood.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false, or a trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: menus and windows that animate during a pause.</summary>
    UnscaledTime,
}

/// <summary>A named parameter with its starting value (0/1 for bools and triggers).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

/// <summary>
/// A moment in a state at which the animator raises a named event once per play (once per loop for looping
/// states). <see cref="Time"/> is normalized (0 start, 1 end) unless <see cref="InSeconds"/>.
/// </summary>
public sealed record AnimationEvent(string Name, float Time, bool InSeconds = false);

/// <summary>One motion of a model: a length, whether it loops, its speed and its timed events.</summary>
public sealed record AnimatorState
{
    public string Name { get; init; } = "";
    /// <summary>Seconds one play takes at speed 1.</summary>
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    public float Speed { get; init; } = 1f;
    /// <summary>Optional float parameter that multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; init; }
    public List<AnimationEvent> Events { get; init; } = new();
}

/// <summary>A test on one parameter.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition Bool(string name, bool value) => new(name, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string name, float threshold) => new(name, AnimatorConditionMode.Greater, threshold);
    public static AnimatorCondition Less(string name, float threshold) => new(name, AnimatorConditionMode.Less, threshold);
    public static AnimatorCondition IntEquals(string name, int value) => new(name, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition IntNotEquals(string name, int value) => new(name, AnimatorConditionMode.NotEqual, value);
}

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another once every condition
/// holds and, with an <see cref="ExitTime"/>, once the normalized time has reached it. Triggers in the
/// conditions are used up when the transition is taken.
/// </summary>
public sealed record AnimatorTransition
{
    public string? From { get; init; }
    public string To { get; init; } = "";
    public List<AnimatorCondition> Conditions { get; init; } = new();
    /// <summary>Normalized time the source state must reach. In a looping state an exit time below 1 is met once per loop, as the time passes it.</summary>
    public float? ExitTime { get; init; }
    /// <summary>For any-state transitions: whether it may restart the state it leads to. Off by default, so a held bool does not restart it every frame.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>What an animator does: parameters, states and the transitions between them. Plain data, so it can come from code or a file.</summary>
public sealed record AnimatorController
{
    public string Name { get; init; } = "";
    public List<AnimatorParameter> Parameters { get; init; } = new();
    public List<AnimatorState> States { get; init; } = new();
    public List<AnimatorTransition> Transitions { get; init; } = new();
    /// <summary>The state entered first; the first state when null.</summary>
    public string? DefaultState { get; init; }

    public static AnimatorControllerBuilder Create(string name) => new(name);

    /// <summary>Throws <see cref="ArgumentException"/> naming the controller and the fault.</summary>
    public void Validate()
    {
        void Fail(string why) => throw new ArgumentException($"animator controller '{Name}': {why}");
        if (States.Count == 0) Fail("it has no states");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in States)
        {
            if (!names.Add(s.Name)) Fail($"state '{s.Name}' is defined twice");
            if (!(s.Length > 0f)) Fail($"state '{s.Name}' has length {s.Length}; it must be above 0");
        }
        if (DefaultState is not null && !names.Contains(DefaultState)) Fail($"default state '{DefaultState}' does not exist");
        foreach (var t in Transitions)
        {
            string what = $"transition {t.From ?? "(any state)"} -> {t.To}";
            if (t.From is not null && !names.Contains(t.From)) Fail($"{what}: state '{t.From}' does not exist");
            if (!names.Contains(t.To)) Fail($"{what}: state '{t.To}' does not exist");
            if (t.Conditions.Count == 0 && t.ExitTime is null) Fail($"{what}: it needs a condition or an exit time");
        }
    }
}
