using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Menus;

/// <summary>The small popup that tells the level a locked island needs.</summary>
public sealed class Blocker : Component
{
    public Text? level_label;

    public bool Shown => gameObject.activeSelf;

    public void SetLevel(int level)
    {
        if (level_label is null) return;
        string digits = level.ToString(CultureInfo.InvariantCulture);
        level_label.text = LanguageManager.IsChinese
            ? "达到等级" + digits + "解锁此岛屿"
            : Translator.Translate("Reach level ") + digits + Translator.Translate(" to open island");
    }

    public void Show(int level)
    {
        SetLevel(level);
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);
}
