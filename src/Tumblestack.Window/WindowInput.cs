using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Input;

namespace Tumblestack.Window;

/// <summary>
/// Reports the player's mouse and keys to the engine as events, only those the window system delivers to the
/// game's own window: keys while it has the focus, the pointer while it is over the window or the button is held
/// in a drag that began there. The window polls the window library about every millisecond while it waits for
/// the next frame and reads the keys, the wheel and the button's changes after each poll, so a press is
/// reported where the button went down and a flick that goes down and up within one frame is still a press and
/// a release. On X11 the pointer comes as the window's own events instead (<see cref="X11WindowPointer"/>),
/// each at its place however long a frame draws. The left button is the primary pointer, converted from window
/// pixels to the 720 × 1280 reference screen (y up from the bottom); Esc is the Back key; the wheel scrolls.
/// Gamepads, which are no window's input, are read only while the window has the focus (<see cref="GamepadReader"/>).
/// </summary>
internal sealed class WindowInput : IDisposable
{
    /// <summary>The window's own pointer events, once selected on the open window; null where the window library's polls give the pointer.</summary>
    X11WindowPointer? events = X11WindowPointer.TryOpen();
    bool attached;
    readonly List<InputChange> changes = new(64);
    readonly GamepadReader gamepads = new(new RaylibGamepads());
    bool everFocused;

    /// <summary>Once the window is open, on its thread: takes the pointer from the window's own events where the window system offers them.</summary>
    public void Attach()
    {
        if (attached) return;
        attached = events?.Attach() == true;
        if (attached)
        {
            Tumblestack.Platform.Core.Debug.Log("window: the pointer from the window's own XInput2 events");
            return;
        }
        events?.Dispose();
        events = null;
        Tumblestack.Platform.Core.Debug.Log("window: the pointer read at each poll of the window library");
    }

    static readonly Dictionary<KeyboardKey, KeyCode> KeyMap = BuildKeyMap();

    static Dictionary<KeyboardKey, KeyCode> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Tab] = KeyCode.Tab,
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Left] = KeyCode.Left,
            [KeyboardKey.Right] = KeyCode.Right,
            [KeyboardKey.Up] = KeyCode.Up,
            [KeyboardKey.Down] = KeyCode.Down,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [KeyboardKey.RightShift] = KeyCode.RightShift,
        };
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = KeyCode.A + i;
        for (int i = 0; i < 10; i++) map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
        for (int i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        return map;
    }

    readonly List<KeyboardKey> keysDown = new(8);
    bool held;
    Vector2 lastPoint = new(float.NaN);

    /// <summary>Set when F11 went down since the host last looked (the host toggles full screen).</summary>
    public bool FullScreenAsked { get; set; }

    /// <summary>
    /// Whether some of the window was uncovered since the host last asked (and forgets it): its picture there is
    /// lost. Where the window system does not say, the window library's focus and size changes make the host draw
    /// the window anew all the same.
    /// </summary>
    public bool TakeExposed()
    {
        if (events is not { Exposed: true }) return false;
        events.Exposed = false;
        return true;
    }

    /// <summary>Window pixel → reference-screen pixel, given where the frame sits in the window.</summary>
    public static Vector2 ToReference(Vector2 windowPoint, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        float x = (windowPoint.X - frame.X) / frame.Width * referenceWidth;
        float y = (1f - (windowPoint.Y - frame.Y) / frame.Height) * referenceHeight;
        return new Vector2(x, y);
    }

    /// <summary>
    /// Reads what changed at the last poll and reports it to <paramref name="input"/> (or, with a null
    /// <paramref name="input"/>, only keeps track, as a scripted run does).
    /// </summary>
    public void Collect(Input? input, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        while (Raylib.GetKeyPressed() is var k and not 0)
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) FullScreenAsked = true;
            if (!KeyMap.TryGetValue(key, out var code) || keysDown.Contains(key)) continue;
            keysDown.Add(key);
            input?.SetKey(code, true);
        }
        for (int i = keysDown.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyDown(keysDown[i])) continue;
            input?.SetKey(KeyMap[keysDown[i]], false);
            keysDown.RemoveAt(i);
        }

        // A window that never had the focus (no window manager gives it) still takes the pads; one that lost it does not.
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        gamepads.Read(input, focused || !everFocused);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input?.AddWheel(wheel);

        if (attached)
        {
            CollectEvents(input, frame, referenceWidth, referenceHeight);
            return;
        }
        // A minimised window has no frame to point into: the pointer stays where it was.
        if (frame.Width < 1 || frame.Height < 1) return;
        var at = ToReference(Raylib.GetMousePosition(), frame, referenceWidth, referenceHeight);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && !held) Report(input, true, at);
        else if (released && held) Report(input, false, at);
        else if (held != Raylib.IsMouseButtonDown(MouseButton.Left)) Report(input, !held, at); // a change the edges missed
        else if (at != lastPoint) Report(input, held, at);
    }

    /// <summary>The window's own pointer events since the last poll, in order, each at its place.</summary>
    void CollectEvents(Input? input, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        changes.Clear();
        events!.Read(changes);
        bool minimised = frame.Width < 1 || frame.Height < 1;
        foreach (var c in changes)
        {
            if (c.Wheel != 0)
            {
                input?.AddWheel(c.Wheel);
                continue;
            }
            var at = minimised ? lastPoint : ToReference(c.At, frame, referenceWidth, referenceHeight);
            if (float.IsNaN(at.X)) continue;
            if (c.Button)
            {
                // A release the window never got (the window went away mid-drag) ends the old press before the new one.
                if (c.Down && held) Report(input, false, at);
                if (c.Down != held) Report(input, c.Down, at);
            }
            else if (!minimised && at != lastPoint) Report(input, held, at);
        }
    }

    public void Dispose() => events?.Dispose();

    void Report(Input? input, bool isHeld, Vector2 at)
    {
        held = isHeld;
        lastPoint = at;
        input?.SetPointer(isHeld, at);
    }
}
