namespace Tumblestack.Platform.Ui;

/// <summary>
/// A scroll view: <see cref="Content"/> moves behind <see cref="Viewport"/> (its own rectangle when no viewport is
/// set), which cuts it off. The pointer drags it once a press inside has moved past the drag threshold, and the
/// mouse wheel scrolls it; the content is always kept within its range (no overshoot) and, with
/// <see cref="Inertia"/>, glides on after a flick. Scrolling runs on real time, so it works while the game is paused.
/// </summary>
public sealed class ScrollRect : Component
{
    RectTransform rt = null!;
    RectTransform? viewport;
    RectTransform? clipTarget;
    Vector2 velocity;
    internal bool dragging;

    public RectTransform? Content;
    public bool Horizontal = true;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;

    public RectTransform RectTransform => rt;

    /// <summary>The rectangle the content is seen through; null means the scroll view's own.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set { viewport = value; UpdateClip(); }
    }

    /// <summary>The rectangle the content is seen through.</summary>
    public RectTransform ViewRect => viewport is not null && !viewport.IsDestroyed ? viewport : rt;

    /// <summary>Screen pixels per second the content is gliding at.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    protected internal override void OnAttached()
    {
        rt = UiComponents.EnsureRect(this);
        rt.scrollRect ??= this;
        rt.ui.AddScroller(this);
        UpdateClip();
    }

    protected internal override void OnRemoved()
    {
        if (rt.scrollRect == this) rt.scrollRect = null;
        if (clipTarget is not null) { clipTarget.clipSources--; clipTarget = null; }
        rt.ui.RemoveScroller(this);
        rt.ui.Changed();
    }

    void UpdateClip()
    {
        var target = ViewRect;
        if (target == clipTarget) return;
        if (clipTarget is not null) clipTarget.clipSources--;
        clipTarget = target;
        clipTarget.clipSources++;
        rt.ui.Changed();
    }

    // ---- Normalised position ----

    /// <summary>0 = the content's bottom edge at the view's bottom, 1 = its top edge at the view's top. Set values are clamped to 0..1.
    /// Content no taller than the view cannot scroll: it stays where it was placed and reads 1.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Measure(out var c, out var v)) return 1f;
            float range = c.Height - v.Height;
            return range <= 0.001f ? 1f : (v.Y - c.Y) / range;
        }
        set => SetNormalized(RectAxis.Vertical, value);
    }

    /// <summary>0 = the content's left edge at the view's left, 1 = its right edge at the view's right. Content no wider than the view stays put and reads 0.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Measure(out var c, out var v)) return 0f;
            float range = c.Width - v.Width;
            return range <= 0.001f ? 0f : (v.X - c.X) / range;
        }
        set => SetNormalized(RectAxis.Horizontal, value);
    }

    bool Measure(out Rect content, out Rect view)
    {
        view = ViewRect.GetWorldRect();
        if (Content is null || Content.IsDestroyed) { content = default; return false; }
        content = Content.GetWorldRect();
        return true;
    }

    void SetNormalized(RectAxis axis, float value)
    {
        if (!Measure(out var c, out var v)) return;
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        if (axis == RectAxis.Vertical)
        {
            float range = c.Height - v.Height;
            if (range <= 0) return;
            MoveContent(new Vector2(0, v.Y - value * range - c.Y));
            velocity.Y = 0;
        }
        else
        {
            float range = c.Width - v.Width;
            if (range <= 0) return;
            MoveContent(new Vector2(v.X - value * range - c.X, 0));
            velocity.X = 0;
        }
    }

    /// <summary>Moves the content by a distance in screen pixels.</summary>
    void MoveContent(Vector2 screenDelta)
    {
        if (Content is null || Content.IsDestroyed || screenDelta == Vector2.Zero) return;
        var s = Content.ParentWorldScale();
        var d = new Vector2(s.X == 0 ? 0 : screenDelta.X / s.X, s.Y == 0 ? 0 : screenDelta.Y / s.Y);
        Content.AnchoredPosition += d;
    }

    /// <summary>Keeps scrollable content within its range; an axis that hits an end loses its glide.</summary>
    void Clamp()
    {
        if (!Measure(out var c, out var v)) return;
        float dx = 0, dy = 0;
        if (Horizontal)
        {
            float range = c.Width - v.Width;
            if (range > 0) dx = Math.Clamp(c.X, v.X - range, v.X) - c.X;
        }
        if (Vertical)
        {
            float range = c.Height - v.Height;
            if (range > 0) dy = Math.Clamp(c.Y, v.Y - range, v.Y) - c.Y;
        }
        if (MathF.Abs(dx) > 0.001f) { velocity.X = 0; } else dx = 0;
        if (MathF.Abs(dy) > 0.001f) { velocity.Y = 0; } else dy = 0;
        MoveContent(new Vector2(dx, dy));
    }

    Vector2 Axes(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- Driven by the pointer handling ----

    internal void BeginDrag()
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    /// <summary>One held frame of a drag: the pointer moved by <paramref name="screenDelta"/>.</summary>
    internal void DragBy(Vector2 screenDelta, float dt)
    {
        var d = Axes(screenDelta);
        MoveContent(d);
        Clamp();
        if (dt > 0) velocity = Vector2.Lerp(velocity, d / dt, MathF.Min(1, dt * 10));
    }

    internal void EndDrag()
    {
        dragging = false;
        if (!Inertia) velocity = Vector2.Zero;
    }

    /// <summary>Wheel notches, positive away from the user: the view moves toward the top.</summary>
    internal void Wheel(float notches)
    {
        var s = rt.WorldScale;
        var d = Vertical ? new Vector2(0, -notches * ScrollSensitivity * s.Y) : new Vector2(notches * ScrollSensitivity * s.X, 0);
        velocity = Vector2.Zero;
        MoveContent(Axes(d));
        Clamp();
    }

    /// <summary>
    /// Scrolls the least that brings <paramref name="target"/> (screen pixels) into the view with a margin round it, or
    /// as much of it as fits; the glide stops. The keyboard's focus uses it for a control it moves to.
    /// </summary>
    internal void Reveal(Rect target)
    {
        var v = ViewRect.GetWorldRect();
        float margin = RevealMargin * rt.WorldScale.Y;
        float Into(float low, float high, float viewLow, float viewHigh)
        {
            if (high - low > viewHigh - viewLow - 2 * margin) return viewHigh - margin - high;
            if (high > viewHigh - margin) return viewHigh - margin - high;
            if (low < viewLow + margin) return viewLow + margin - low;
            return 0;
        }
        var d = new Vector2(Horizontal ? Into(target.X, target.XMax, v.X, v.XMax) : 0, Vertical ? Into(target.Y, target.YMax, v.Y, v.YMax) : 0);
        if (d == Vector2.Zero) return;
        velocity = Vector2.Zero;
        MoveContent(d);
        Clamp();
    }

    /// <summary>Canvas units kept between a revealed rectangle and the view's edge.</summary>
    const float RevealMargin = 24f;

    /// <summary>Every frame when not dragged: glide, then keep within range.</summary>
    internal void Tick(float dt)
    {
        if (dragging) return;
        if (velocity != Vector2.Zero && Inertia && dt > 0)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity.X) < 1) velocity.X = 0;
            if (MathF.Abs(velocity.Y) < 1) velocity.Y = 0;
            MoveContent(Axes(velocity * dt));
        }
        Clamp();
    }
}
