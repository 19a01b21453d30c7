using Tumblestack.Window.Fonts;

namespace Tumblestack.Tests.Window;

/// <summary>A theory that needs the system's Latin and CJK fonts; skipped with the reason when they are missing.</summary>
public sealed class FontsTheoryAttribute : TheoryAttribute
{
    public FontsTheoryAttribute() { if (Missing() is { } reason) Skip = reason; }

    internal static string? Missing()
    {
        if (FontLocator.Find(TextScript.Latin, false) is null) return "no Latin font found through fontconfig (install fontconfig and fonts-dejavu-core)";
        if (FontLocator.Find(TextScript.Hangul, false) is not { } ko || !ko.Path.Contains("CJK", StringComparison.OrdinalIgnoreCase))
            return "no CJK font found through fontconfig (install fonts-noto-cjk)";
        return null;
    }
}
