namespace Tumblestack.Platform.Devices;

/// <summary>Turns language names ("Korean") and culture tags ("ko-KR", "zh-Hant-TW") into <see cref="SystemLanguage"/>.</summary>
public static class Languages
{
    /// <summary>
    /// The language of a two-letter code (lower case). A switch, not a dictionary: the dictionary's code for this enum
    /// has no ahead-of-time form and was compiled at every start, before the first frame.
    /// </summary>
    static SystemLanguage ByCode(string code) => code switch
    {
        "af" => SystemLanguage.Afrikaans,
        "ar" => SystemLanguage.Arabic,
        "eu" => SystemLanguage.Basque,
        "be" => SystemLanguage.Belarusian,
        "bg" => SystemLanguage.Bulgarian,
        "ca" => SystemLanguage.Catalan,
        "cs" => SystemLanguage.Czech,
        "da" => SystemLanguage.Danish,
        "nl" => SystemLanguage.Dutch,
        "en" => SystemLanguage.English,
        "et" => SystemLanguage.Estonian,
        "fo" => SystemLanguage.Faroese,
        "fi" => SystemLanguage.Finnish,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "el" => SystemLanguage.Greek,
        "he" => SystemLanguage.Hebrew,
        "iw" => SystemLanguage.Hebrew,
        "hu" => SystemLanguage.Hungarian,
        "is" => SystemLanguage.Icelandic,
        "id" => SystemLanguage.Indonesian,
        "in" => SystemLanguage.Indonesian,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "lv" => SystemLanguage.Latvian,
        "lt" => SystemLanguage.Lithuanian,
        "nb" => SystemLanguage.Norwegian,
        "nn" => SystemLanguage.Norwegian,
        "no" => SystemLanguage.Norwegian,
        "pl" => SystemLanguage.Polish,
        "pt" => SystemLanguage.Portuguese,
        "ro" => SystemLanguage.Romanian,
        "ru" => SystemLanguage.Russian,
        "sr" => SystemLanguage.SerboCroatian,
        "hr" => SystemLanguage.SerboCroatian,
        "bs" => SystemLanguage.SerboCroatian,
        "sk" => SystemLanguage.Slovak,
        "sl" => SystemLanguage.Slovenian,
        "es" => SystemLanguage.Spanish,
        "sv" => SystemLanguage.Swedish,
        "th" => SystemLanguage.Thai,
        "tr" => SystemLanguage.Turkish,
        "uk" => SystemLanguage.Ukrainian,
        "vi" => SystemLanguage.Vietnamese,
        "hi" => SystemLanguage.Hindi,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>A language name as --language takes it (any letter case), or a culture tag.</summary>
    public static bool TryParse(string? text, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return false;
        if (char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: true, out language) && Enum.IsDefined(language)) return true;
        language = FromCultureName(text);
        return language != SystemLanguage.Unknown;
    }

    /// <summary>The language of a culture tag such as "ko", "ja-JP", "zh-Hans", "zh-TW"; Unknown when not known.</summary>
    public static SystemLanguage FromCultureName(string name)
    {
        var parts = name.Split('-', '_');
        var code = parts[0];
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.AsSpan(1))
            {
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase) || p.Equals("CN", StringComparison.OrdinalIgnoreCase) || p.Equals("SG", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseSimplified;
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("TW", StringComparison.OrdinalIgnoreCase)
                    || p.Equals("HK", StringComparison.OrdinalIgnoreCase) || p.Equals("MO", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
            }
            return SystemLanguage.Chinese;
        }
        return ByCode(code.ToLowerInvariant());
    }
}
