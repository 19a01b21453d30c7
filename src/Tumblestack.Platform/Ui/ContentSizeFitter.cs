namespace Tumblestack.Platform.Ui;

/// <summary>
/// Sizes its rectangle to the preferred height of the layout group on the same object, so a scroll view's content
/// grows with its children. Runs in the layout pass before that group places the children.
/// </summary>
internal sealed class ContentSizeFitter : Component
{
    FitMode vertical;
    RectTransform rt = null!;

    public FitMode VerticalFit { get => vertical; set { if (vertical == value) return; vertical = value; rt.ui.Changed(); } }

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        rt.sizeFitter ??= this;
        rt.ui.AddDriver(rt);
    }

    protected internal override void OnRemoved()
    {
        if (rt.sizeFitter == this) rt.sizeFitter = null;
        rt.ui.StructureChanged();
    }

    internal void Apply()
    {
        var group = rt.layoutGroup;
        if (group is null) return;
        if (vertical == FitMode.PreferredSize) rt.DriveSize(RectAxis.Vertical, group.PreferredHeight);
    }
}
