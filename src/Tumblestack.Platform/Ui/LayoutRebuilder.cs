namespace Tumblestack.Platform.Ui;

/// <summary>Forces the layout pass, for code that reads sizes right after building a list.</summary>
internal static class LayoutRebuilder
{
}
