using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Player;

/// <summary>
/// A bar of two filled images over each other. A new value moves the front layer first; once it has arrived
/// the back layer follows, so a loss shows for a moment as a lighter strip trailing behind.
/// </summary>
public sealed class NiceFillBar : Component
{
    /// <summary>Within this distance a moving layer snaps onto the value.</summary>
    public const float SnapDistance = 0.02f;

    public Image main_fill = null!;
    public Image aux_fill = null!;
    /// <summary>Fill units per second: the speed limit, and the speed each layer starts with.</summary>
    public float animation_speed = 1f;

    /// <summary>Optional readout of the bound stat ("150 / 200").</summary>
    public Text? value_label;

    public float value;
    public bool animating;
    public bool main_fill_animated;
    public float smooth_duration;
    public float current_animation_speed;

    /// <summary>The stat bound to this bar, if any (set by <see cref="Stat.ReferedSlider"/>).</summary>
    public Stat? bound { get; internal set; }

    private int _shownCurrent = int.MinValue, _shownMax = int.MinValue;

    /// <summary>The target fill. Writing clamps to 0..1 and starts a movement from the front layer.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Mathf.Clamp01(value);
            animating = true;
            main_fill_animated = false;
            smooth_duration = 0f;
            current_animation_speed = animation_speed;
        }
    }

    /// <summary>Both layers show <paramref name="v"/> at once (the images clamp it); any movement stops.</summary>
    public void SetValue(float v)
    {
        value = v;
        main_fill.fillAmount = v;
        aux_fill.fillAmount = v;
        animating = false;
    }

    public override void Update()
    {
        if (!animating) return;
        float dt = Time.deltaTime;
        smooth_duration += dt;
        if (!main_fill_animated)
        {
            if (!Move(main_fill, dt)) return;
            main_fill_animated = true;
            smooth_duration = 0f;
            current_animation_speed = animation_speed;
        }
        else
        {
            if (!Move(aux_fill, dt)) return;
            animating = false;
            main_fill_animated = false;
        }
    }

    public override void LateUpdate()
    {
        if (value_label is null || bound is null) return;
        int current = (int)MathF.Ceiling(bound.current_value), max = (int)MathF.Round(bound.max_value);
        if (current == _shownCurrent && max == _shownMax) return; // a new string only when a figure changes
        _shownCurrent = current;
        _shownMax = max;
        value_label.text = Label(current, max);
    }

    // Every readout of a maximum is made when the maximum is first shown, so a stat that ticks down (hunger) or
    // swings back and forth (bites and healing) shows strings already made instead of making one at each change.
    private string[] _labels = Array.Empty<string>();
    private int _labelsFor = int.MinValue;
    private const int MostLabels = 1024;

    private string Label(int current, int max)
    {
        if (max != _labelsFor)
        {
            _labelsFor = max;
            _labels = max is >= 0 and < MostLabels ? new string[max + 1] : Array.Empty<string>();
            for (int i = 0; i < _labels.Length; i++) _labels[i] = string.Create(CultureInfo.InvariantCulture, $"{i} / {max}");
        }
        if ((uint)current >= (uint)_labels.Length) return string.Create(CultureInfo.InvariantCulture, $"{current} / {max}");
        return _labels[current];
    }

    /// <summary>One step of a layer towards the value; true once it has arrived (and snapped).</summary>
    private bool Move(Image layer, float dt)
    {
        layer.fillAmount = Mathf.SmoothDamp(layer.fillAmount, value, ref current_animation_speed, smooth_duration, dt, animation_speed);
        if (MathF.Abs(layer.fillAmount - value) > SnapDistance) return false;
        layer.fillAmount = value;
        return true;
    }
}
