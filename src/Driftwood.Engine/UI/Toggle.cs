namespace Driftwood.Engine;

/// <summary>An on/off control; its check graphic is shown while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; if (value is not null) value.enabled = _isOn; }
    }

    /// <summary>Toggles of one group are exclusive: turning one on turns the others off.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Toggles.Remove(this);
            _group = value;
            if (value is null) return;
            value.Toggles.Add(this);
            if (_isOn) value.TurnedOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { allowSwitchOff: false } g && g.ActiveCount(this) == 0 && notify) return;
        _isOn = value;
        if (_graphic is not null) _graphic.enabled = value;
        if (value) _group?.TurnedOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override void OnDestroy() => group = null;
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> Toggles = new();

    /// <summary>Whether clicking the toggle that is on may leave none on.</summary>
    public bool allowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in Toggles) if (t.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in Toggles.ToArray()) t.isOn = false;
        allowSwitchOff = keep;
    }

    internal int ActiveCount(Toggle except)
    {
        int n = 0;
        foreach (var t in Toggles) if (t != except && t.isOn) n++;
        return n;
    }

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in Toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }
}
