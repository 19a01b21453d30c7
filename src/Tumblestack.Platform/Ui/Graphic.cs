namespace Tumblestack.Platform.Ui;

/// <summary>
/// Something the window draws in an interface rectangle: an <see cref="Image"/> or a <see cref="Text"/>.
/// One graphic per object. A graphic with <see cref="RaycastTarget"/> catches the pointer: a press on it goes
/// to the nearest button or toggle on its object or above it, and nothing below it is reached.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform rt = null!;
    internal Selectable? tintedBy;

    public Color Color = Color.White;
    /// <summary>Catches the pointer (see the class summary).</summary>
    public bool RaycastTarget = true;
    /// <summary>A disabled graphic is neither drawn nor hit.</summary>
    public bool Enabled = true;

    public RectTransform RectTransform => rt;

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        if (rt.graphic is not null && rt.graphic != this)
            throw new InvalidOperationException($"{gameObject.Name} already has a {rt.graphic.GetType().Name}; an object carries one graphic");
        rt.graphic = this;
        Registered(rt.ui, true);
    }

    protected internal override void OnRemoved()
    {
        if (rt.graphic == this) rt.graphic = null;
        Registered(rt.ui, false);
    }

    private protected virtual void Registered(UiSystem ui, bool added) { }

    /// <summary>The colour's alpha with every canvas group above multiplied in.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.EffectiveAlpha(gameObject);

    /// <summary>Drawn at all: enabled, on an active object, and not faded out completely.</summary>
    public bool IsVisible => Enabled && gameObject.ActiveInHierarchy && EffectiveAlpha > 0;
}
