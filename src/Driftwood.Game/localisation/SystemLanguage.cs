namespace Driftwood.Game.Localisation;

/// <summary>The system's language as the game tells them apart, read from a culture name ("en-GB", "zh-TW").</summary>
public enum SystemLanguage
{
    Other,
    English,
    /// <summary>Chinese with no script or region given ("zh").</summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    French,
    German,
    Italian,
    Japanese,
    Korean,
    Russian,
    Spanish,
}

public static class SystemLanguages
{
    /// <summary>The language of a culture name; an empty or unknown name is <see cref="SystemLanguage.Other"/>.</summary>
    public static SystemLanguage Of(string? culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return SystemLanguage.Other;
        var parts = culture.Trim().Replace('_', '-').Split('-', '.', '@');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh") return ChineseOf(parts.Skip(1).Select(p => p.ToLowerInvariant()).ToArray());
        return lang switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            _ => SystemLanguage.Other,
        };
    }

    private static SystemLanguage ChineseOf(string[] rest)
    {
        foreach (var p in rest)
        {
            if (p is "hant" or "tw" or "hk" or "mo") return SystemLanguage.ChineseTraditional;
            if (p is "hans" or "cn" or "sg" or "my") return SystemLanguage.ChineseSimplified;
        }
        return SystemLanguage.Chinese;
    }

    public static bool IsChinese(this SystemLanguage l)
        => l is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
}
