namespace Tumblestack.Tests.Window;

/// <summary>A fact that needs the system's Latin and CJK fonts (fontconfig, DejaVu, Noto CJK); skipped with the reason when they are missing.</summary>
public sealed class FontsFactAttribute : FactAttribute
{
    public FontsFactAttribute() { if (FontsTheoryAttribute.Missing() is { } reason) Skip = reason; }
}
