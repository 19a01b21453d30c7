namespace Tumblestack.Platform.Ui;

/// <summary>
/// A control the pointer presses: a <see cref="Button"/> or a <see cref="Toggle"/>. It catches the pointer over its
/// whole rectangle. Pressed and released over the same control, it acts; see <see cref="UiSystem"/> for the rules.
/// </summary>
public abstract class Selectable : Component
{
    RectTransform rt = null!;
    Graphic? targetGraphic;
    internal bool pointerDown, pointerInside;
    /// <summary>A key (Enter, Space, a gamepad's A) holds the control down; it acts when the key comes up.</summary>
    internal bool keyPressed;

    /// <summary>When false the control shows as disabled, ignores the pointer, and still blocks what is below.</summary>
    public bool Interactable = true;

    // Tints the window multiplies into the target graphic's colour.
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform RectTransform => rt;

    /// <summary>The graphic that shows the control's state; the graphic on its own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? rt.graphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.tintedBy == this) targetGraphic.tintedBy = null;
            targetGraphic = value;
            if (value is not null) value.tintedBy = this;
        }
    }

    /// <summary>The pointer went down on this control and is still over it, or a key holds it down.</summary>
    public bool IsPressed => pointerDown && pointerInside || keyPressed;

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        if (rt.selectable is not null && rt.selectable != this)
            throw new InvalidOperationException($"{gameObject.Name} already has a {rt.selectable.GetType().Name}; an object carries one control");
        rt.selectable = this;
        rt.ui.AddControl(this);
    }

    protected internal override void OnRemoved()
    {
        if (rt.selectable == this) rt.selectable = null;
        TargetGraphic = null;
        rt.ui.RemoveControl(this);
    }

    /// <summary>Can be pressed now: interactable itself, on an active object, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && !destroyed && gameObject.ActiveInHierarchy && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>The tint for the control's current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>What a completed press does (run by the pointer handling).</summary>
    internal abstract void Click();
}
