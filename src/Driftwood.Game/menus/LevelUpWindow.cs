/*
 * Builds the window announcing a new level and fills in its number. Build leaves the badge and
 * text empty, so SetLevel has to run before the window has anything to say.
 */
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
    /// <summary>The new level's number on the badge above the text.</summary>
    public Text? badge;

    public void SetLevel(int lvl)
    {
        Level = lvl;
        // Level is already stored by now, but without the label the badge is left unchanged too.
        if (label is null) return;
        var digits = lvl.ToString(CultureInfo.InvariantCulture);
        if (badge is not null) badge.text = digits;
        // The pattern is translated with its marker still in place, so one translation serves all
        // levels, and the digits go in afterwards: 7 gives "Level 7 reached". A translation must
        // keep the marker or the number is missing.
        label.text = LanguageManager.IsChinese
            ? "升级到了" + digits + "级"
            : Translator.Translate(pattern).Replace(dummy, digits);
    }

    public static LevelUpWindow Build(RectTransform canvas, SpecialUIController windows)
    {
        var (menu, body, title) = ModalFrame.Make<LevelUpWindow>(canvas, "LevelUpWindow", 440, 250, "升级！", "Level up!");
        menu.header = title;
        var star = At("Badge", body.transform, 186, 60, 68, 68);
        Image(star, Sprite("circle", Color.White, 128), ModalFrame.AccentColor);
        menu.badge = Label(Fill("Number", star.transform), "", 30, TextAnchor.MiddleCenter, Color.FromHex("#3a2a08"), bold: true, outline: false);
        menu.label = Label(At("Label", body.transform, 0, 132, 440, 34), "", 22, TextAnchor.MiddleCenter, TextColor, bold: true);
        ModalFrame.Button(body, "Continue", 120, 186, 180, GoodButtonColor, "继续", "Continue", windows.Resume);
        // The controller is looked up on each click, so the window can be built before one exists.
        ModalFrame.Button(body, "QuarterLevelForVideo", 320, 186, 180, ModalFrame.VideoButtonColor, "看视频 +25%经验", "+25% XP (video)",
            () => Session.MainController.Instance?.Add25PercentXP());
        return menu;
    }
}
