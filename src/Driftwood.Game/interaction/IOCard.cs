using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Player;

namespace Driftwood.Game.Interaction;

/// <summary>The card of the tapped thing: its icon, its name and an HP (or progress) bar, in a corner of the screen.</summary>
public sealed class IOCard : Component, ILanguageListener
{
    public static readonly Color AliveColor = new(0f, 1f, 0f, 1f);
    public static readonly Color UsedUpColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Image icon = null!;
    public new Text name = null!;
    /// <summary>The HP or progress bar.</summary>
    public NiceFillBar fill = null!;
    /// <summary>Tinted by the HP state: green while there is HP left, gray at 0.</summary>
    public Image back = null!;

    private RectTransform? _trans;
    private IDamagable? _shownFor;

    public RectTransform trans => _trans ??= GetComponent<RectTransform>()!;

    /// <summary>Icon and translated name; the bar empty at once.</summary>
    public void Set(Sprite? icon, string name)
    {
        SetIcon(icon);
        this.name.text = Translator.Translate(name);
        _shownFor = null;
        fill.SetValue(0f);
    }

    /// <summary>Icon and translated name; the bar shows the thing's HP at once.</summary>
    public void Set(IDamagable damagable, Sprite? icon, string name)
    {
        SetIcon(icon);
        this.name.text = Translator.Translate(name);
        _shownFor = damagable;
        SetValue(damagable, true);
    }

    /// <summary>The thing shown is named again in the new language, as a tap would name it now.</summary>
    public void LanguageChanged(Language language)
    {
        bool chinese = language == Language.Chinese;
        string? named = _shownFor switch
        {
            InteractableObject io when io.Alive() => chinese && io.io_name_CN.Length > 0 ? io.io_name_CN : io.io_name,
            Enemy enemy when enemy.Alive() => chinese && enemy.Name_CN.Length > 0 ? enemy.Name_CN : enemy.Name,
            _ => null,
        };
        if (named is not null) name.text = Translator.Translate(named);
    }

    public void SetValue(float val, bool instant)
    {
        if (instant) fill.SetValue(val);
        else fill.Value = val;
    }

    public void SetValue(IDamagable io, bool instant)
    {
        float hp = io.GetCurrentHP(), max = io.GetMaxHP();
        back.color = hp != 0f ? AliveColor : UsedUpColor;
        if (max == 0f) fill.SetValue(0f);
        else SetValue(hp / max, instant);
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    // A thing without a picture leaves the icon place empty rather than a blank tile.
    private void SetIcon(Sprite? sprite)
    {
        icon.sprite = sprite;
        icon.enabled = sprite is not null;
    }
}
