using Driftwood.Engine;

namespace Driftwood.Game.Localisation;

/// <summary>Writes its Chinese or English text into the label on the same object, by the display language.</summary>
public sealed class LanguageTextComponent : Component
{
    public Text? mText;
    public string ChineseText = "";
    public string EnglishText = "";
    /// <summary>Replacements for the Chinese text: an entry of <see cref="TextArr"/> gives way to the same entry of <see cref="TextArr2"/>.</summary>
    public string[] TextArr = Array.Empty<string>();
    public string[] TextArr2 = Array.Empty<string>();

    public override void OnEnable()
    {
        int n = Math.Min(TextArr.Length, TextArr2.Length);
        for (int i = 0; i < n; i++)
            if (ChineseText == TextArr[i]) ChineseText = TextArr2[i];
        ChangLanguage(LanguageManager.mLanguage);
    }

    public void ChangLanguage(Language language)
    {
        mText ??= GetComponent<Text>();
        if (mText is null) return;
        var text = language == Language.Chinese ? ChineseText : EnglishText;
        // Scene texts mark their line breaks as a written "\n" or as '*'.
        mText.text = (text ?? "").Replace("\\n", "\n").Replace('*', '\n');
    }
}
