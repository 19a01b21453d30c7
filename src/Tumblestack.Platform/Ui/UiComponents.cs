namespace Tumblestack.Platform.Ui;

/// <summary>Small shared steps of the interface components.</summary>
internal static class UiComponents
{
    /// <summary>The object's rectangle, added when it has none (every interface object has one).</summary>
    public static RectTransform EnsureRect(Component c)
        => c.GameObject.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();
}
