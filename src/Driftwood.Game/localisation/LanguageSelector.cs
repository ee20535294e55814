using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Localisation;

/// <summary>
/// Lets the player pick the table language: arrows step through the entries (wrapping at both ends), the
/// flag and name show the one selected, and <see cref="Confirm"/> switches to it.
/// </summary>
public sealed class LanguageSelector : Component
{
    public Image? flag;
    public Text? lang_label;
    public LangInfo[] lagn_info_array = Array.Empty<LangInfo>();
    public Transform? next_button;
    public Transform? prev_button;

    private int selected_lang;

    public int SelectedIndex => selected_lang;

    public sealed class LangInfo
    {
        public Sprite? flag;
        public string text = "";
        public Languages lang;

        public LangInfo() { }
        public LangInfo(Languages lang, string text, Sprite? flag = null)
        {
            this.lang = lang;
            this.text = text;
            this.flag = flag;
        }
    }

    public override void Start()
    {
        // The arrows breathe so that they read as buttons; the right one is the left one mirrored.
        next_button?.DOScale(new Vector3(-1.25f, 1.25f, 1.25f), 1f).SetLoops(-1, LoopType.Yoyo);
        prev_button?.DOScale(new Vector3(1.25f, 1.25f, 1.25f), 1f).SetLoops(-1, LoopType.Yoyo);
        SetLanguage(Translator.Langeage);
    }

    /// <summary>Selects the first entry of <paramref name="lang"/>; with none, the current entry is shown again.</summary>
    public void SetLanguage(Languages lang)
    {
        int at = Array.FindIndex(lagn_info_array, e => e.lang == lang);
        SetLanguage(at >= 0 ? at : selected_lang);
    }

    /// <summary>Selects an entry by position; below 0 wraps to the last, beyond the last wraps to the first.</summary>
    public void SetLanguage(int id)
    {
        if (lagn_info_array.Length == 0) return;
        if (id < 0) id = lagn_info_array.Length - 1;
        else if (id >= lagn_info_array.Length) id = 0;
        selected_lang = id;
        var entry = lagn_info_array[id];
        if (flag is not null) flag.sprite = entry.flag;
        if (lang_label is not null) lang_label.text = entry.text;
    }

    public void SwitchLanguage(int offset) => SetLanguage(selected_lang + offset);

    public void Confirm()
    {
        if (lagn_info_array.Length == 0) return;
        Translator.SwitchLanguage(lagn_info_array[selected_lang].lang);
    }

    /// <summary>The languages our table holds, each under its own name.</summary>
    public static LangInfo[] TableLanguages() =>
    [
        new(Languages.En, "English"),
        new(Languages.Cn, "中文"),
        new(Languages.Fr, "Français"),
        new(Languages.Ge, "Deutsch"),
        new(Languages.It, "Italiano"),
        new(Languages.Jp, "日本語"),
        new(Languages.Ko, "한국어"),
        new(Languages.Sp, "Español"),
    ];
}
