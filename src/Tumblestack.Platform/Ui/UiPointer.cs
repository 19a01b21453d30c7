namespace Tumblestack.Platform.Ui;

/// <summary>
/// The primary pointer over the interface, once per frame:
/// <list type="bullet">
/// <item>going down: the control that the topmost pointer-catching element under it belongs to is pressed, if it is
/// interactable; a scroll view above that element is noted for dragging;</item>
/// <item>held: once it has moved more than <see cref="UiSystem.DragThreshold"/> from where it went down inside a
/// scroll view, the view follows it and the press is cancelled;</item>
/// <item>going up: if the topmost element under it still belongs to the pressed control, and that control is still
/// interactable, the control acts (a button runs its actions, a toggle flips).</item>
/// </list>
/// A slider takes the value under the pointer as it goes down and follows it while it is held, wherever it goes.
/// The mouse wheel scrolls the scroll view under the pointer.
/// </summary>
internal sealed class UiPointer(UiSystem ui)
{
    Selectable? pressed;
    ScrollRect? scroller;
    bool tracking, dragging;
    Vector2 downAt, last;

    public void Step(Input.Input input, float dt)
    {
        var p = input.PointerPosition;
        if (input.PointerDown) Down(p);
        else if (input.PointerHeld && tracking) Held(p, dt);

        if (input.Wheel != 0 && !dragging)
        {
            var s = UiSystem.ScrollerOf(ui.HitTest(p));
            if (s is not null && s.GameObject.ActiveInHierarchy) s.Wheel(input.Wheel);
        }

        ui.TickScrollers(dt, dragging ? scroller : null);

        // Last: a click action may load a scene and take the whole interface away.
        if (input.PointerUp && tracking) Up(p, dt);
    }

    void Down(Vector2 p)
    {
        Release();
        var hit = ui.HitTest(p);
        var control = UiSystem.ControlOf(hit);
        ui.Pointed(control is not null && control.IsInteractable() ? control : null);
        if (control is not null && control.IsInteractable())
        {
            pressed = control;
            control.pointerDown = control.pointerInside = true;
            (control as Slider)?.Drag(p);
        }
        scroller = UiSystem.ScrollerOf(hit);
        scroller?.StopMovement();
        downAt = last = p;
        tracking = true;
        dragging = false;
    }

    void Held(Vector2 p, float dt)
    {
        if (scroller is not null && !scroller.IsDestroyed && scroller.GameObject.ActiveInHierarchy)
        {
            if (!dragging && Vector2.Distance(p, downAt) > ui.DragThreshold)
            {
                // The view follows the pointer from where it went down, and the press is over.
                dragging = true;
                scroller.BeginDrag();
                last = downAt;
                CancelPress();
            }
            if (dragging)
            {
                scroller.DragBy(p - last, dt);
                last = p;
            }
        }
        if (pressed is Slider { IsDestroyed: false } slider)
        {
            // A slider stays held wherever the pointer goes until it is let go.
            if (slider.IsInteractable()) slider.Drag(p);
        }
        else if (pressed is not null && !pressed.IsDestroyed) pressed.pointerInside = pressed.RectTransform.ContainsScreenPoint(p);
    }

    void Up(Vector2 p, float dt)
    {
        if (dragging && scroller is not null && !scroller.IsDestroyed)
        {
            scroller.DragBy(p - last, dt);
            scroller.EndDrag();
        }
        var control = pressed;
        Release();
        if (control is null || control.IsDestroyed || !control.IsInteractable()) return;
        if (control is Slider slider)
        {
            slider.Drag(p);
            slider.Released();
            return;
        }
        if (UiSystem.ControlOf(ui.HitTest(p)) == control) control.Click();
    }

    void CancelPress()
    {
        if (pressed is not null) pressed.pointerDown = pressed.pointerInside = false;
        pressed = null;
    }

    void Release()
    {
        CancelPress();
        if (dragging && scroller is not null && !scroller.IsDestroyed) scroller.EndDrag();
        scroller = null;
        tracking = dragging = false;
    }

    /// <summary>A control or scroll view is going away.</summary>
    public void Forget(Component c)
    {
        if (c == pressed) CancelPress();
        if (c == scroller) { scroller = null; dragging = false; }
    }
}
