namespace Tumblestack.Platform.Ui;

/// <summary>
/// Places the children of its object. Children whose own object is switched off are left out (and keep their
/// last place). Layouts run before any rectangle is read after a change, parents before children.
/// </summary>
public abstract class LayoutGroup : Component
{
    RectOffset padding;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    RectTransform rt = null!;

    public RectTransform RectTransform => rt;

    public RectOffset Padding { get => padding; set { if (padding == value) return; padding = value; Changed(); } }

    /// <summary>Where the block of children sits when it is smaller than the padded rectangle.</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set { if (childAlignment == value) return; childAlignment = value; Changed(); } }

    protected void Changed() => rt.ui.Changed();

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        if (rt.layoutGroup is not null && rt.layoutGroup != this)
            throw new InvalidOperationException($"{gameObject.Name} already has a {rt.layoutGroup.GetType().Name}");
        rt.layoutGroup = this;
        rt.ui.AddDriver(rt);
    }

    protected internal override void OnRemoved()
    {
        if (rt.layoutGroup == this) rt.layoutGroup = null;
        rt.ui.StructureChanged();
    }

    /// <summary>The width the children need, padding included.</summary>
    public abstract float PreferredWidth { get; }

    /// <summary>The height the children need at the current width, padding included.</summary>
    public abstract float PreferredHeight { get; }

    /// <summary>Places the children (called by the layout pass).</summary>
    internal abstract void Apply();

    /// <summary>The children that take part: objects switched on that have a rectangle.</summary>
    protected int CountChildren()
    {
        var children = Transform.children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
            if (LaidOut(children[i]) is not null) n++;
        return n;
    }

    protected static RectTransform? LaidOut(Transform child)
        => child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;

    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    protected float AlignmentX => (int)childAlignment % 3 * 0.5f;

    /// <summary>0 = top, 0.5 = middle, 1 = bottom.</summary>
    protected float AlignmentY => (int)childAlignment / 3 * 0.5f;
}
