using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

public enum AudioType { Sound = 0, Music = 1, All = 2 }

/// <summary>
/// One volume row of the settings: a slider and a mute toggle. The toggle is white while the row sounds and grey
/// when muted; pressing it on a muted row turns it full up rather than back to where it was.
/// </summary>
public sealed class AudioSettingsItem : Component
{
    public Button? button;
    public Slider? slider;
    public AudioType audioType = AudioType.Music;
    public Color white = new(1f, 1f, 1f, 1f);
    public Color gray = new(0.5f, 0.5f, 0.5f, 1f);

    private float value;

    public float Value
    {
        get => value;
        private set
        {
            this.value = value;
            if (button?.GetComponent<Image>() is { } image) image.color = value != 0f ? white : gray;
        }
    }

    public override void Awake()
    {
        button ??= GetComponentInChildren<Button>();
        slider ??= GetComponentInChildren<Slider>();
        if (audioType is AudioType.Music or AudioType.All)
        {
            Value = StaticData.Music;
            MainMusic.Volume = StaticData.Music;
        }
        if (audioType is AudioType.Sound or AudioType.All) Value = StaticData.Sound;
        slider?.SetValueWithoutNotify(Value);
        slider?.onValueChanged.AddListener(_ => SetValue());
        button?.onClick.AddListener(ButtonClicked);
    }

    public void SetValue(float val)
    {
        Value = val;
        if (audioType is AudioType.Music or AudioType.All) MainMusic.Volume = val;
        if (audioType is AudioType.Sound or AudioType.All) StaticData.Sound = val;
    }

    /// <summary>Takes the slider's value (the slider calls it).</summary>
    public void SetValue()
    {
        if (slider is not null) SetValue(slider.value);
    }

    public void ButtonClicked()
    {
        float next = Value == 0f ? 1f : 0f;
        SetValue(next);
        slider?.SetValueWithoutNotify(next);
    }
}
