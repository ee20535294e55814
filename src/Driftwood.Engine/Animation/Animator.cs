namespace Driftwood.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>, driven by named parameters, and raises the states'
/// timed events through <see cref="OnEvent"/>. Stepped once a frame by the <see cref="AnimatorSystem"/>.
/// Setting a parameter the controller does not declare adds it, so code may drive a bare animator.
/// </summary>
public sealed partial class Animator : Component
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<float> _values = new();
    private readonly List<float> _velocities = new();
    private readonly List<AnimatorParameterType> _types = new();
    private AnimatorController? _controller;

    /// <summary>Raised with the event's name when a state's timed event is reached ("Hit" mid-attack).</summary>
    public event Action<string>? OnEvent;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;
    internal int SystemSlot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            _controller = value;
            Compile();
            Rebind();
        }
    }

    public override void OnEnable() => Context.Animators.Add(this);
    public override void OnDisable() => Context.Animators.Remove(this);

    /// <summary>Parameters back to their declared values, and the default state from its start.</summary>
    public void Rebind()
    {
        for (int i = 0; i < _values.Count; i++)
        {
            _values[i] = 0f;
            _velocities[i] = 0f;
        }
        if (_controller is not null)
            foreach (var p in _controller.Parameters) _values[_index[p.Name]] = p.DefaultValue;
        if (_states.Length > 0) Enter(_defaultState, 0f);
    }

    public bool HasParameter(string name) => _index.ContainsKey(name);

    public float GetFloat(string name) => _index.TryGetValue(name, out var i) ? _values[i] : 0f;
    public int GetInteger(string name) => (int)MathF.Round(GetFloat(name));
    public bool GetBool(string name) => GetFloat(name) != 0f;

    public void SetFloat(string name, float value) => _values[Slot(name, AnimatorParameterType.Float)] = value;
    public void SetInteger(string name, int value) => _values[Slot(name, AnimatorParameterType.Int)] = value;
    public void SetBool(string name, bool value) => _values[Slot(name, AnimatorParameterType.Bool)] = value ? 1f : 0f;

    /// <summary>A trigger stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => _values[Slot(name, AnimatorParameterType.Trigger)] = 1f;
    public void ResetTrigger(string name) { if (_index.TryGetValue(name, out var i)) _values[i] = 0f; }

    /// <summary>Moves the float towards <paramref name="value"/> with a critically damped spring taking about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Slot(name, AnimatorParameterType.Float);
        if (dampTime <= 0f) { _values[i] = value; _velocities[i] = 0f; return; }
        float v = _velocities[i];
        _values[i] = Mathf.SmoothDamp(_values[i], value, ref v, dampTime, deltaTime);
        _velocities[i] = v;
    }

    private int Slot(string name, AnimatorParameterType type)
    {
        if (_index.TryGetValue(name, out var i)) return i;
        i = _values.Count;
        _index[name] = i;
        _values.Add(0f);
        _velocities.Add(0f);
        _types.Add(type);
        return i;
    }

    private void RaiseEvent(string name)
    {
        try { OnEvent?.Invoke(name); }
        catch (Exception e) when (Context.CatchComponentExceptions)
        {
            Context.Log.Error($"{this}: event '{name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
