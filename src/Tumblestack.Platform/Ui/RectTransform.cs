namespace Tumblestack.Platform.Ui;

/// <summary>
/// The rectangle of an interface object, placed inside its parent's rectangle.
/// <para>
/// Anchors are fractions of the parent's rectangle ((0, 0) its lower-left corner, (1, 1) its upper-right);
/// <see cref="SizeDelta"/> is the size beyond the anchors' span; <see cref="AnchoredPosition"/> is where the
/// <see cref="Pivot"/> sits relative to the anchors' reference point. Units are canvas units: screen pixels at the
/// 720 × 1280 reference, scaled by the canvas' <see cref="Canvas.ScaleFactor"/> on other screens. y grows upward.
/// </para>
/// <para>
/// Interface objects are placed only through this component (the object's <see cref="Transform"/> position is not
/// used); the transform's local scale does apply, about the pivot. Every interface component adds one when its
/// object has none. Rectangles are worked out when read, so code may read them right after changing anything.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f), anchoredPosition;
    internal UiSystem ui = null!;

    // Parts of the same object the layout, drawing and hit-testing look at (set by those components).
    internal Canvas? canvas;
    internal Graphic? graphic;
    internal Selectable? selectable;
    internal ScrollRect? scrollRect;
    internal CanvasGroup? canvasGroup;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? sizeFitter;
    internal int clipSources;
    internal int depth;

    // Worked-out values, valid while the stamps match.
    int rectStamp = -1, transformStamp = -1, structureStamp = -1;
    RectTransform? parentRect;
    bool isRootCanvas;
    Rect rect, worldRect, clipRect;
    Vector2 worldScale = Vector2.One;
    bool clipped;

    protected internal override void OnAttached()
    {
        ui = UiSystem.Install(Engine);
        foreach (var c in gameObject.components)
            if (c is RectTransform other && other != this && !other.destroyed)
                throw new InvalidOperationException($"{gameObject.Name} already has a RectTransform");
        ui.StructureChanged();
    }

    protected internal override void OnLiveChanged(bool live) => ui.Changed();

    protected internal override void OnRemoved() => ui.StructureChanged();

    /// <summary>Makes an interface object with a rectangle under <paramref name="parent"/> (its local placement kept).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(parent.Engine, name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    // ---- Placement ----

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; ui.Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; ui.Changed(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; ui.Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; ui.Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; ui.Changed(); } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SetSizeAndPosition(sizeDelta - offset, anchoredPosition + offset * (Vector2.One - pivot));
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SetSizeAndPosition(sizeDelta + offset, anchoredPosition + offset * pivot);
        }
    }

    void SetSizeAndPosition(Vector2 size, Vector2 position)
    {
        if (size == sizeDelta && position == anchoredPosition) return;
        sizeDelta = size;
        anchoredPosition = position;
        ui.Changed();
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (min == anchorMin && max == anchorMax) return;
        anchorMin = min;
        anchorMax = max;
        ui.Changed();
    }

    /// <summary>Fills the parent's rectangle exactly (anchors at the corners, no offsets).</summary>
    public RectTransform Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SetSizeAndPosition(Vector2.Zero, Vector2.Zero);
        return this;
    }

    Vector2 SizeFor(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var next = sizeDelta;
        if (axis == RectAxis.Horizontal) next.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else next.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        return next;
    }

    // Layout components place their children through these: the change does not count as a new layout request.
    internal void DriveSize(RectAxis axis, float size)
    {
        var next = SizeFor(axis, size);
        if (next == sizeDelta) return;
        sizeDelta = next;
        ui.Driven();
    }

    internal void DriveCell(Vector2 anchor, Vector2 size, Vector2 position)
    {
        if (anchorMin == anchor && anchorMax == anchor && sizeDelta == size && anchoredPosition == position) return;
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        ui.Driven();
    }

    internal void DriveAnchoredPosition(Vector2 position)
    {
        if (anchoredPosition == position) return;
        anchoredPosition = position;
        ui.Driven();
    }

    // ---- Worked-out rectangles ----

    /// <summary>The rectangle in its parent's canvas units, x and y measured from the parent's lower-left corner (local scale not applied).</summary>
    public Rect Rect { get { Refresh(); return rect; } }

    /// <summary>The rectangle on the screen, in screen pixels, y up from the bottom edge.</summary>
    public Rect GetWorldRect() { Refresh(); return worldRect; }

    /// <summary>Screen pixels per canvas unit inside this rectangle (canvas scale times every local scale on the way).</summary>
    public Vector2 WorldScale { get { Refresh(); return worldScale; } }

    /// <summary>Whether a scroll viewport or mask above this object cuts it off at <see cref="ClipRect"/>.</summary>
    public bool IsClipped { get { Refresh(); return clipped; } }

    /// <summary>The screen-pixel rectangle outside which this object is cut off (meaningful when <see cref="IsClipped"/>).</summary>
    public Rect ClipRect { get { Refresh(); return clipRect; } }

    /// <summary>The part of the rectangle that can be seen: the world rectangle cut by the clip, possibly empty.</summary>
    public Rect GetVisibleRect()
    {
        Refresh();
        return clipped ? Intersect(worldRect, clipRect) : worldRect;
    }

    /// <summary>Whether a screen point lies on the visible part of the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        Refresh();
        return worldRect.Contains(p) && (!clipped || clipRect.Contains(p));
    }

    /// <summary>The canvas this object is drawn on (the outermost one above it), or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Screen pixels per canvas unit of the parent's space (what one unit of <see cref="AnchoredPosition"/> moves).</summary>
    internal Vector2 ParentWorldScale()
    {
        Refresh();
        if (isRootCanvas) return Vector2.One;
        return parentRect?.worldScale ?? Vector2.One;
    }

    Vector2 ParentSize()
    {
        ui.EnsureLayout();
        if (structureStamp != ui.StructureVersion) Resolve();
        if (isRootCanvas || parentRect is null) return ui.ScreenSize;
        parentRect.Refresh();
        return new Vector2(parentRect.rect.Width, parentRect.rect.Height);
    }

    void Resolve()
    {
        parentRect = null;
        for (var t = Transform.Parent; t is not null && parentRect is null; t = t.Parent)
            parentRect = t.GameObject.GetComponent<RectTransform>();
        isRootCanvas = false;
        if (canvas is not null)
        {
            isRootCanvas = true;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) { isRootCanvas = false; break; }
        }
        structureStamp = ui.StructureVersion;
    }

    internal void Refresh()
    {
        ui.EnsureLayout();
        int tv = Transform.Version;
        if (rectStamp == ui.RectVersion && transformStamp == tv && structureStamp == ui.StructureVersion) return;
        if (structureStamp != ui.StructureVersion) Resolve();

        var screen = ui.ScreenSize;
        if (isRootCanvas)
        {
            // A root canvas covers the screen; its units are screen pixels divided by its scale factor.
            float sf = canvas!.ScaleFactor;
            rect = new Rect(0, 0, screen.X / sf, screen.Y / sf);
            worldRect = new Rect(0, 0, screen.X, screen.Y);
            worldScale = new Vector2(sf);
            clipped = false;
            clipRect = worldRect;
        }
        else
        {
            Vector2 parentSize, origin, scale;
            if (parentRect is not null)
            {
                parentRect.Refresh();
                parentSize = new Vector2(parentRect.rect.Width, parentRect.rect.Height);
                origin = new Vector2(parentRect.worldRect.X, parentRect.worldRect.Y);
                scale = parentRect.worldScale;
                parentRect.ChildClip(out clipped, out clipRect);
            }
            else
            {
                parentSize = screen;
                origin = Vector2.Zero;
                scale = Vector2.One;
                clipped = false;
                clipRect = new Rect(0, 0, screen.X, screen.Y);
            }

            var span = (anchorMax - anchorMin) * parentSize;
            var size = span + sizeDelta;
            var pivotAt = (anchorMin * parentSize) + span * pivot + anchoredPosition;
            var lowerLeft = pivotAt - pivot * size;
            rect = new Rect(lowerLeft.X, lowerLeft.Y, size.X, size.Y);

            var local = Transform.LocalScale;
            var own = new Vector2(local.X, local.Y);
            var scaledLowerLeft = pivotAt - pivot * size * own;
            worldRect = new Rect(origin.X + scaledLowerLeft.X * scale.X, origin.Y + scaledLowerLeft.Y * scale.Y,
                size.X * own.X * scale.X, size.Y * own.Y * scale.Y);
            worldScale = scale * own;
        }
        rectStamp = ui.RectVersion;
        transformStamp = tv;
    }

    /// <summary>The clip that this object's children get: its own rectangle cut in when it is a viewport or mask.</summary>
    void ChildClip(out bool isClipped, out Rect clip)
    {
        if (clipSources > 0)
        {
            isClipped = true;
            clip = clipped ? Intersect(clipRect, worldRect) : worldRect;
        }
        else
        {
            isClipped = clipped;
            clip = clipRect;
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
