namespace Tumblestack.Platform.Ui;

/// <summary>
/// The keyboard and gamepad focus over the interface, once per frame, after the pointer:
/// <list type="bullet">
/// <item>it keeps to the controls of the layer on top (<see cref="FocusScope"/>; with none, to every control): when
/// another layer comes up, the focus goes to that layer's main control, and back to where it was when the layer under
/// it is on top again;</item>
/// <item>the arrows, a gamepad's D-pad and its left stick move it to the nearest control that way (held, they repeat);
/// Tab and a gamepad's Y go through the layer's controls in reading order, Shift+Tab backwards; a control in a scroll
/// view is scrolled into view; on a slider, left and right move its value;</item>
/// <item>Enter, Space and a gamepad's A press the control: it sinks while the key is held and acts as the key comes up,
/// as a press of the pointer acts on release;</item>
/// <item>it shows (the window draws a ring round the control) while the player plays with the keyboard or a gamepad;
/// moving the pointer hides it, and the first move after that only shows where it is.</item>
/// </list>
/// </summary>
internal sealed class UiFocus(UiSystem ui)
{
    enum Way { None, Up, Down, Left, Right }

    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    const float RepeatAfter = 0.4f, RepeatEvery = 0.12f;

    /// <summary>A slider's step for one press of left or right.</summary>
    const float SliderStep = 0.05f;

    Selectable? focused;
    FocusScope? layer;
    bool layerKnown;
    Selectable? baseRemembered;
    bool shown;
    InputDevice seen;

    // The control a submit key pressed, and the key: it acts when that key comes up while it still has the focus.
    Selectable? armed;
    int armedBy;

    Way held;
    float heldFor, nextRepeat;
    Slider? nudged;

    readonly List<Selectable> candidates = new(64);

    public Selectable? Focused => focused;
    public bool Shown => shown && focused is not null;
    public FocusScope? Layer => layer;
    public bool KeysToGame => layer is { GameKeys: true } && focused is null;

    public void Step(Input.Input input, float dt)
    {
        bool wasShown = Shown;
        if (input.LastDevice != seen)
        {
            seen = input.LastDevice;
            // The pointer takes over: on a play layer the keys go back to the game.
            if (seen == InputDevice.Pointer && layer is { GameKeys: true }) Focus(null);
        }
        shown = seen is InputDevice.Keyboard or InputDevice.Gamepad;

        var top = ui.TopScope();
        if (!layerKnown || top != layer) SwitchTo(top);
        else if (focused is not null ? !Valid(focused) : layer is not { GameKeys: true })
            // Gone, greyed or hidden, or none yet (a card whose button shows later): the layer's default now.
            Focus(layer is { GameKeys: true } ? null : Default(layer));
        // Shown again after the pointer: where the focus is comes into view.
        if (Shown && !wasShown) Reveal(focused);
        bool gameKeys = KeysToGame;

        bool tab = input.GetKeyDown(KeyCode.Tab), padTab = input.GetPadButtonDown(GamepadButton.Y);
        var way = Repeat(Read(input), dt);
        if (tab || padTab) Cycle(backwards: tab && input.ShiftHeld, wasShown);
        else if (way != Way.None && !gameKeys && (wasShown || focused is null))
        {
            // The first press after the pointer only shows where the focus is.
            if (focused is Slider slider && way is Way.Left or Way.Right) Nudge(slider, way == Way.Right ? SliderStep : -SliderStep);
            else Move(way);
        }
        if (held == Way.None && nudged is not null) { var s = nudged; nudged = null; if (!s.IsDestroyed) s.Released(); }

        Submit(input, gameKeys);
    }

    // ---- Layers ----

    void SwitchTo(FocusScope? top)
    {
        if (layerKnown)
        {
            if (layer is null) baseRemembered = focused;
            else if (!layer.IsDestroyed) layer.remembered = focused;
        }
        layer = top;
        layerKnown = true;
        var back = top is null ? baseRemembered : top.remembered;
        Focus(top is { GameKeys: true } ? null : back is not null && Valid(back) ? back : Default(top));
    }

    /// <summary>Where the focus comes up on a layer: its first main control that can be pressed, else its first in reading order.</summary>
    Selectable? Default(FocusScope? scope)
    {
        if (scope is not null)
            foreach (var m in scope.Main)
                if (Valid(m)) return m;
        if (scope is { GameKeys: true }) return null;
        Collect(readingOrder: true);
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>Can take the focus now: pressable, on the layer on top, with a rectangle that is or can be scrolled into view.</summary>
    bool Valid(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable()) return false;
        if (layer is not null && !Under(s.Transform, layer.Transform)) return false;
        var rt = s.RectTransform;
        var r = rt.GetWorldRect();
        if (r.Width <= 0 || r.Height <= 0) return false;
        return InView(s) || UiSystem.ScrollerOf(rt) is not null;
    }

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Moves the focus; while it shows, a control in a scroll view is scrolled into view (a hidden focus scrolls nothing).</summary>
    void Focus(Selectable? s)
    {
        if (armed is not null && armed != s) Disarm();
        focused = s;
        if (shown) Reveal(s);
    }

    static void Reveal(Selectable? s)
    {
        if (s is not null && UiSystem.ScrollerOf(s.RectTransform) is { } scroller) scroller.Reveal(s.RectTransform.GetWorldRect());
    }

    /// <summary>The pointer went down on <paramref name="control"/> (or on none): a press of a key in progress is off, and a pressed control takes the focus.</summary>
    public void Pointed(Selectable? control)
    {
        Disarm();
        if (control is not null && layer is not { GameKeys: true } && Valid(control)) focused = control;
    }

    // ---- Moving ----

    static Way Read(Input.Input input)
    {
        if (input.GetKey(KeyCode.Up) || input.GetPadButton(GamepadButton.DpadUp)) return Way.Up;
        if (input.GetKey(KeyCode.Down) || input.GetPadButton(GamepadButton.DpadDown)) return Way.Down;
        if (input.GetKey(KeyCode.Left) || input.GetPadButton(GamepadButton.DpadLeft)) return Way.Left;
        if (input.GetKey(KeyCode.Right) || input.GetPadButton(GamepadButton.DpadRight)) return Way.Right;
        var stick = input.GetStick(Stick.Left);
        if (stick.LengthSquared() < 0.25f) return Way.None;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? stick.X > 0 ? Way.Right : Way.Left : stick.Y > 0 ? Way.Up : Way.Down;
    }

    /// <summary>The way to move this frame: on the frame a direction starts, then repeated while it is held.</summary>
    Way Repeat(Way now, float dt)
    {
        if (now != held)
        {
            held = now;
            heldFor = 0;
            nextRepeat = RepeatAfter;
            return now;
        }
        if (now == Way.None) return Way.None;
        heldFor += dt;
        if (heldFor < nextRepeat) return Way.None;
        nextRepeat += RepeatEvery;
        return now;
    }

    /// <summary>To the nearest control the given way from the focused one: close along that way, and above all in line with it.</summary>
    void Move(Way way)
    {
        Collect(readingOrder: false);
        if (focused is null)
        {
            Focus(Default(layer));
            return;
        }
        var from = focused.RectTransform.GetWorldRect();
        var fromList = UiSystem.ScrollerOf(focused.RectTransform);
        var d = way switch { Way.Up => new Vector2(0, 1), Way.Down => new Vector2(0, -1), Way.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            if (c == focused) continue;
            // A list's controls scrolled out of view are reached from within the list only.
            if (!InView(c) && UiSystem.ScrollerOf(c.RectTransform) != fromList) continue;
            var r = c.RectTransform.GetWorldRect();
            var offset = r.Center - from.Center;
            float along = Vector2.Dot(offset, d);
            if (along < 1f) continue;
            bool vertical = d.X == 0;
            // The gap along the way (none when they overlap), and how far out of line across it: a control further out
            // of line than it is away lies another way.
            float gap = vertical ? Gap(from.Y, from.YMax, r.Y, r.YMax) : Gap(from.X, from.XMax, r.X, r.XMax);
            float across = vertical ? Gap(from.X, from.XMax, r.X, r.XMax) : Gap(from.Y, from.YMax, r.Y, r.YMax);
            if (across > along) continue;
            float centres = vertical ? MathF.Abs(offset.X) : MathF.Abs(offset.Y);
            float score = gap + 3f * across + 0.25f * centres;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) Focus(best);
    }

    static bool InView(Selectable s)
    {
        var rt = s.RectTransform;
        if (!rt.IsClipped) return true;
        var visible = rt.GetVisibleRect();
        return visible.Width > 0 && visible.Height > 0;
    }

    /// <summary>The distance between two intervals on one axis; 0 when they overlap.</summary>
    static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>The next (or previous) control in reading order; on a play layer past either end the focus leaves the controls.</summary>
    void Cycle(bool backwards, bool wasShown)
    {
        Collect(readingOrder: true);
        if (candidates.Count == 0) return;
        // The first press after the pointer only shows where the focus is.
        if (focused is not null && !wasShown) return;
        int i = focused is null ? -1 : candidates.IndexOf(focused);
        int next = backwards ? (i < 0 ? candidates.Count - 1 : i - 1) : i + 1;
        if (layer is { GameKeys: true })
        {
            Focus(next >= 0 && next < candidates.Count ? candidates[next] : null);
            return;
        }
        Focus(candidates[(next + candidates.Count) % candidates.Count]);
    }

    void Nudge(Slider slider, float by)
    {
        nudged = slider;
        slider.Value += by;
    }

    /// <summary>
    /// The layer's controls that can take the focus, in <see cref="candidates"/>; in reading order: from the top down,
    /// a scroll view's controls together where the view is (its whole list, scrolled in or not, in its own order), rows
    /// (what lies level with a row's first control) from the left.
    /// </summary>
    void Collect(bool readingOrder)
    {
        candidates.Clear();
        var controls = ui.Controls;
        for (int i = 0; i < controls.Count; i++)
            if (Valid(controls[i])) candidates.Add(controls[i]);
        if (!readingOrder || candidates.Count < 2) return;
        entries.Clear();
        foreach (var c in candidates)
        {
            var rect = c.RectTransform.GetWorldRect();
            var scroller = UiSystem.ScrollerOf(c.RectTransform);
            entries.Add(new Entry(c, rect, scroller, scroller?.ViewRect.GetWorldRect().YMax ?? rect.YMax));
        }
        entries.Sort(Entry.TopDown);
        int start = 0;
        while (start < entries.Count)
        {
            var first = entries[start];
            int end = start + 1;
            while (end < entries.Count && entries[end].Block == first.Block && entries[end].Rect.Center.Y >= first.Rect.Y) end++;
            entries.Sort(start, end - start, Entry.LeftToRight.Instance);
            start = end;
        }
        candidates.Clear();
        foreach (var e in entries) candidates.Add(e.Control);
    }

    readonly List<Entry> entries = new(64);

    /// <summary>A control in reading order: its rectangle, the scroll view it is in (its block) and the block's top.</summary>
    readonly record struct Entry(Selectable Control, Rect Rect, ScrollRect? Block, float BlockTop)
    {
        public static readonly Comparison<Entry> TopDown = static (a, b) =>
        {
            int byBlock = b.BlockTop.CompareTo(a.BlockTop);
            if (byBlock != 0 || a.Block == b.Block) return byBlock != 0 ? byBlock : b.Rect.YMax.CompareTo(a.Rect.YMax);
            // Two blocks side by side at one height: a list and a control beside it.
            return a.Block is null ? -1 : b.Block is null ? 1 : a.Block.RectTransform.GetWorldRect().X.CompareTo(b.Block.RectTransform.GetWorldRect().X);
        };

        public sealed class LeftToRight : IComparer<Entry>
        {
            public static readonly LeftToRight Instance = new();
            public int Compare(Entry a, Entry b) => a.Rect.X.CompareTo(b.Rect.X);
        }
    }

    // ---- Pressing ----

    void Submit(Input.Input input, bool gameKeys)
    {
        if (armed is not null)
        {
            bool up = armedBy switch
            {
                0 => input.GetKeyUp(KeyCode.Return),
                1 => input.GetKeyUp(KeyCode.Space),
                _ => input.GetPadButtonUp(GamepadButton.A),
            };
            if (!up) return;
            var control = armed;
            Disarm();
            if (control == focused && Valid(control)) control.Click();
            return;
        }
        if (focused is null || focused is Slider || gameKeys) return;
        int by = input.GetKeyDown(KeyCode.Return) ? 0 : input.GetKeyDown(KeyCode.Space) ? 1 : input.GetPadButtonDown(GamepadButton.A) ? 2 : -1;
        if (by < 0) return;
        armed = focused;
        armedBy = by;
        armed.keyPressed = true;
    }

    void Disarm()
    {
        if (armed is not null) armed.keyPressed = false;
        armed = null;
    }

    /// <summary>A control is going away.</summary>
    public void Forget(Selectable s)
    {
        if (s == armed) Disarm();
        if (s == focused) focused = null;
        if (s == baseRemembered) baseRemembered = null;
        if (s == nudged) nudged = null;
    }
}
