namespace Tumblestack.Window.Fonts;

/// <summary>Which script a codepoint belongs to, as far as choosing a font goes.</summary>
internal static class TextScripts
{
    public static TextScript Of(int cp) => cp switch
    {
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7AF or >= 0xD7B0 and <= 0xD7FF => TextScript.Hangul,
        >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF65 and <= 0xFF9F => TextScript.Kana,
        >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x303F or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF64 or >= 0x20000 and <= 0x2FA1F => TextScript.Han,
        >= 0x0400 and <= 0x052F or >= 0x1C80 and <= 0x1C8F or >= 0x2DE0 and <= 0x2DFF or >= 0xA640 and <= 0xA69F => TextScript.Cyrillic,
        >= 0x1EA0 and <= 0x1EFF or 0x0102 or 0x0103 or 0x0110 or 0x0111 or 0x01A0 or 0x01A1 or 0x01AF or 0x01B0 => TextScript.Vietnamese,
        _ => TextScript.Latin,
    };

    /// <summary>
    /// The font to use for Han characters depends on the text around them: kanji in a Japanese text take the
    /// Japanese face, hanja in a Korean one the Korean face, anything else the Chinese face.
    /// </summary>
    public static TextScript HanFlavour(ReadOnlySpan<char> text)
    {
        bool hangul = false;
        foreach (var c in text)
        {
            var s = Of(c);
            if (s == TextScript.Kana) return TextScript.Kana;
            if (s == TextScript.Hangul) hangul = true;
        }
        return hangul ? TextScript.Hangul : TextScript.Han;
    }
}
