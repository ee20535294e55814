/*
 * Drives one island button: SetValue writes its number and name, while Locked and Active
 * separately control the lock icon and whether it can be pressed.
 */
using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Menus;

/// <summary>One island's button in the menu's island list.</summary>
public sealed class LevelSelection : Component
{
    public int value;
    public Text? text;
    /// <summary>The island's own name under the caption, in the display language.</summary>
    public Text? name_label;
    public Button? button;
    public GameObject? lock_icon;
    public bool locked = true;

    public string Name = "";
    public string Name_CN = "";

    public bool Active
    {
        get => button?.interactable ?? false;
        set { if (button is not null) button.interactable = value; }
    }

    public bool Locked
    {
        get => locked;
        // Only the flag and icon change here; the caller sets Active itself to stop presses.
        set
        {
            locked = value;
            lock_icon?.SetActive(value);
        }
    }

    public void SetValue(int val)
    {
        value = val;
        string word = LanguageManager.IsChinese ? Translator.Translate("关卡") : Translator.Translate("Island");
        if (text is not null) text.text = word + " " + val.ToString(CultureInfo.InvariantCulture);
        // The names are read at this moment, so set Name and Name_CN before calling SetValue.
        if (name_label is not null) name_label.text = LanguageManager.Pick(Name_CN, Name);
    }
}
