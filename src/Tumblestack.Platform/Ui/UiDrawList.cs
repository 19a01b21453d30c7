namespace Tumblestack.Platform.Ui;

/// <summary>
/// Gathers the graphics of the interface in drawing order: canvases as given, inside a canvas depth-first in hierarchy
/// order, with the canvas groups' alpha and the controls' tints applied. One list, reused by every build.
/// </summary>
internal sealed class UiDrawList
{
    readonly List<UiDrawItem> items = new(256);

    /// <summary>Every active, enabled graphic under <paramref name="roots"/> not clipped off entirely (later items on top).</summary>
    public IReadOnlyList<UiDrawItem> Build(IReadOnlyList<Canvas> roots)
    {
        items.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Collect(c.Transform, 1f);
        }
        return items;
    }

    void Collect(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            if (rt.canvasGroup is { } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (rt.graphic is { Enabled: true } graphic)
            {
                var rect = rt.GetWorldRect();
                bool clipped = rt.IsClipped;
                var clip = rt.ClipRect;
                if (!clipped || RectTransform.Intersect(rect, clip) is { Width: > 0, Height: > 0 })
                {
                    var control = graphic.tintedBy ?? (rt.selectable is { } s && s.TargetGraphic == graphic ? s : null);
                    var color = graphic.Color;
                    if (control is not null)
                    {
                        var tint = control.CurrentTint;
                        color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
                    }
                    color.A *= alpha;
                    items.Add(new UiDrawItem(graphic, rect, clip, clipped, color, rt.WorldScale.Y, control));
                }
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], alpha);
    }
}
