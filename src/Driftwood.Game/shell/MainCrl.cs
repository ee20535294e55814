/*
 * Two labels mirror counters held by BrawnManager, one for energy and one for coins. In Awake each
 * hooks its Refresh to the UIManager notice for its own counter, and OnDestroy unhooks it. The
 * notice passes no amount, so Refresh reads the current total and language again on each call,
 * whether it comes from Start, a notice or a language switch.
 */
using System.Globalization;
using Driftwood.Engine;

namespace Driftwood.Game.Shell;

/// <summary>The energy label: shows the shell's energy and follows every change of it.</summary>
public sealed class MainCrl : Component, Localisation.ILanguageListener
{
    public Text? label;
    private Action? _refresh;

    public override void Awake()
    {
        _refresh = Refresh;
        UIManager.Instance.changeBrawn += _refresh;
        Debug.Log("注册");
    }

    public override void Start() => Refresh();

    public void LanguageChanged(Localisation.Language language) => Refresh();

    public void Refresh()
    {
        if (label is not null) label.text = Localisation.LanguageManager.Pick("体力 ", "Energy ") + BrawnManager.Instance.Brawns.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        // A null delegate means Awake never ran, so there is no subscription to take back.
        if (_refresh is not null) UIManager.Instance.changeBrawn -= _refresh;
    }
}

/// <summary>The shell coin label of the menu.</summary>
public sealed class CoinsLabel : Component, Localisation.ILanguageListener
{
    public Text? label;
    private Action? _refresh;

    public override void Awake()
    {
        _refresh = Refresh;
        UIManager.Instance.changeCoins += _refresh;
    }

    public override void Start() => Refresh();

    public void LanguageChanged(Localisation.Language language) => Refresh();

    public void Refresh()
    {
        // The invariant culture keeps the digits the same under any system locale; only the word
        // before them follows the language.
        if (label is not null) label.text = Localisation.LanguageManager.Pick("金币 ", "Coins ") + BrawnManager.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        if (_refresh is not null) UIManager.Instance.changeCoins -= _refresh;
    }
}
