namespace Driftwood.Game.Player;

/// <summary>
/// A named value with an upper bound. Items use it as a range ("hp" from <see cref="current_value"/> to
/// <see cref="max_value"/>) in their consumption effect; the player's HP and hunger are stats too, each
/// shown by the fill bar it is bound to.
/// </summary>
public class Stat
{
    public string name = "";
    public float max_value;
    public float current_value;
    public NiceFillBar? refered_slider;

    public Stat() { }

    public Stat(string name, float current_value, float max_value)
    {
        this.name = name;
        this.current_value = current_value;
        this.max_value = max_value;
    }

    /// <summary>Writing sets the bound bar at once; the current value is not clamped again until its next write.</summary>
    public float MaxValue
    {
        get => max_value;
        set
        {
            max_value = value;
            refered_slider?.SetValue(Fill);
        }
    }

    /// <summary>Writing keeps the value within 0..<see cref="MaxValue"/>; the bound bar moves smoothly to it.</summary>
    public float CurrentValue
    {
        get => current_value;
        set
        {
            current_value = Bound(value);
            if (refered_slider is not null) refered_slider.Value = Fill;
        }
    }

    /// <summary>As writing <see cref="CurrentValue"/>, but the bound bar jumps to the value.</summary>
    public void SetCurrentValue(float value)
    {
        current_value = Bound(value);
        refered_slider?.SetValue(Fill);
    }

    /// <summary>Binds a bar and sets it at once to the value.</summary>
    public NiceFillBar? ReferedSlider
    {
        get => refered_slider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            refered_slider = value;
            value.bound = this;
            value.SetValue(Fill);
        }
    }

    /// <summary>The share of the maximum held, as a bar shows it (0 with no maximum).</summary>
    public float Fill => max_value > 0f ? current_value / max_value : 0f;

    public Stat Copy() => new(name, current_value, max_value);

    public override string ToString() => $"{name} {current_value}/{max_value}";

    private float Bound(float value)
    {
        if (float.IsNaN(value) || value < 0f) return 0f;
        return value > max_value ? MathF.Max(0f, max_value) : value;
    }
}
