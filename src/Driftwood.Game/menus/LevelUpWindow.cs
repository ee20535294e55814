using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>The window of a new level: "Level 7 reached", and a button to play on.</summary>
public sealed class LevelUpWindow : SpecialMenu
{
    public const string Name = "level_up";

    public Text? header;
    public Text? label;
    public string pattern = "Level # reached";
    public string dummy = "#";

    public int Level { get; private set; }

    public void SetLevel(int lvl)
    {
        Level = lvl;
        if (label is null) return;
        var digits = lvl.ToString(CultureInfo.InvariantCulture);
        label.text = LanguageManager.IsChinese
            ? "升级到了" + digits + "级"
            : Translator.Translate(pattern).Replace(dummy, digits);
    }

    public static LevelUpWindow Build(RectTransform canvas, SpecialUIController windows)
    {
        var (menu, body, title) = ModalFrame.Make<LevelUpWindow>(canvas, "LevelUpWindow", 440, 250, "升级！", "Level up!");
        menu.header = title;
        var star = At("Star", body.transform, 190, 64, 60, 60);
        Image(star, Circle(ModalFrame.AccentColor), ModalFrame.AccentColor);
        menu.label = Label(At("Label", body.transform, 0, 132, 440, 34), "", 22, TextAnchor.MiddleCenter, TextColor, bold: true);
        ModalFrame.Button(body, "Continue", 220, 186, 180, GoodButtonColor, "继续", "Continue", windows.Resume);
        return menu;
    }
}
