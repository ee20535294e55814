using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Menus;

/// <summary>The small popup that tells the level a locked island needs.</summary>
public sealed class Blocker : Component, ILanguageListener
{
    public Text? level_label;
    /// <summary>Pops the popup in and out; without one it simply appears and goes.</summary>
    public Layout.SimpleHideShowAnimation? pop;

    /// <summary>The level the popup tells, kept so a language switch can say it again.</summary>
    public int level;

    public bool Shown => gameObject.activeSelf;

    public void LanguageChanged(Language language)
    {
        if (level > 0) SetLevel(level);
    }

    public void SetLevel(int level)
    {
        this.level = level;
        if (level_label is null) return;
        string digits = level.ToString(CultureInfo.InvariantCulture);
        level_label.text = LanguageManager.IsChinese
            ? "达到等级" + digits + "解锁此岛屿"
            : Translator.Translate("Reach level ") + digits + Translator.Translate(" to open island");
    }

    public void Show(int level)
    {
        SetLevel(level);
        if (pop is not null) pop.Show();
        else gameObject.SetActive(true);
    }

    public void Hide()
    {
        if (pop is not null && gameObject.activeSelf) pop.Hide();
        else gameObject.SetActive(false);
    }
}
