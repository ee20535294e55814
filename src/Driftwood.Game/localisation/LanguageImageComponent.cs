using Driftwood.Engine;

namespace Driftwood.Game.Localisation;

/// <summary>Shows its Chinese or English sprite in the image on the same object, by the display language.</summary>
public sealed class LanguageImageComponent : Component
{
    public Image? mImage;
    public Sprite? ChineseSprite;
    public Sprite? EnglishSprite;

    public void ChangLanguage(Language language)
    {
        mImage ??= GetComponent<Image>();
        if (mImage is null) return;
        mImage.sprite = language == Language.Chinese ? ChineseSprite : EnglishSprite;
    }
}
