namespace Tumblestack.Platform.Ui;

/// <summary>Forces the layout pass, for code that reads sizes right after building a list.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out everything now. Rectangles are also worked out on demand, so this is rarely needed.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => rect.ui.ForceLayout();
}
