namespace Tumblestack.Platform.Ui;

/// <summary>Cuts off everything below this object at its rectangle, for drawing and for the pointer alike.</summary>
public sealed class RectMask2D : Component
{
    RectTransform rt = null!;

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        rt.clipSources++;
        rt.ui.Changed();
    }

    protected internal override void OnRemoved()
    {
        rt.clipSources--;
        rt.ui.Changed();
    }
}
