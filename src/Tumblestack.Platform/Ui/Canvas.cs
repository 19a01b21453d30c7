namespace Tumblestack.Platform.Ui;

/// <summary>
/// The root of an interface: a rectangle covering the screen whose children are drawn over the 3D view.
/// The canvas is laid out at the 720 × 1280 reference resolution and scaled to the real screen, so the same
/// layout fits any pixel size. Canvases are drawn in rising <see cref="SortOrder"/> (ties: the one made first
/// is drawn first); a canvas inside another canvas is simply part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    int sortOrder;
    Vector2 referenceResolution = new(720, 1280);
    float match;
    bool scaleWithScreenSize = true;
    float constantScaleFactor = 1f;
    UiSystem ui = null!;

    public RectTransform RectTransform { get; private set; } = null!;

    protected internal override void OnAttached()
    {
        RectTransform = UiComponents.EnsureRect(this);
        ui = RectTransform.ui;
        RectTransform.canvas = this;
        ui.AddCanvas(this);
    }

    protected internal override void OnRemoved()
    {
        if (RectTransform.canvas == this) RectTransform.canvas = null;
        ui.RemoveCanvas(this);
    }

    /// <summary>Higher orders are drawn later, on top, and are hit first.</summary>
    public int SortOrder { get => sortOrder; set { if (sortOrder == value) return; sortOrder = value; ui.CanvasOrderChanged(); } }

    /// <summary>0 = scale by the width ratio, 1 = by the height ratio, between = a blend (in log space).</summary>
    public float MatchWidthOrHeight { get => match; set { match = Math.Clamp(value, 0, 1); ui.Changed(); } }

    public float ConstantScaleFactor { get => constantScaleFactor; set { constantScaleFactor = value > 0 ? value : 1f; ui.Changed(); } }

    /// <summary>Screen pixels per canvas unit (1 on the 720 × 1280 reference screen).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!scaleWithScreenSize) return constantScaleFactor;
            var screen = ui.ScreenSize;
            if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            float logW = MathF.Log2(screen.X / referenceResolution.X);
            float logH = MathF.Log2(screen.Y / referenceResolution.Y);
            return MathF.Pow(2, logW + (logH - logW) * match);
        }
    }

}
