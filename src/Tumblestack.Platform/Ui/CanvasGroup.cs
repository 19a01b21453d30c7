namespace Tumblestack.Platform.Ui;

/// <summary>
/// Fades and locks a whole branch of the interface: its <see cref="Alpha"/> multiplies into every graphic below
/// (and into nested groups), <see cref="Interactable"/> false makes the controls below unpressable (they still
/// block the pointer), and <see cref="BlocksRaycasts"/> false lets the pointer pass through the branch.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    RectTransform rt = null!;

    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>When true, groups above this one are not applied to this branch.</summary>
    public bool IgnoreParentGroups;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }

    public RectTransform RectTransform => rt;

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        rt.canvasGroup ??= this;
    }

    protected internal override void OnRemoved()
    {
        if (rt.canvasGroup == this) rt.canvasGroup = null;
    }

    /// <summary>The alpha that reaches the graphics of an object: every group from it up to the first that ignores its parents.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<RectTransform>()?.canvasGroup;
            if (g is null) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether the groups above an object let its controls be pressed.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<RectTransform>()?.canvasGroup;
            if (g is null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
