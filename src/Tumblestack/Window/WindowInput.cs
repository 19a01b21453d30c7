using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Input;

namespace Tumblestack.Window;

/// <summary>
/// Reports the player's mouse and keys to the engine as events. The window polls the devices about every
/// millisecond while it waits for the next frame and reads the button and key changes after each poll, so
/// a press is reported where the button went down and a flick that goes down and up within one frame is
/// still a press and a release. The left button is the primary pointer, converted from window pixels to the
/// 720 × 1280 reference screen (y up from the bottom); Esc is the Back key; the wheel scrolls. On X11 the
/// button, the pointer and the keys a tap may be quick on are watched apart from the drawing as well
/// (<see cref="X11InputSampler"/>), so that a flick made while a slow frame draws is not lost either.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    /// <summary>Keys a player taps quickly, with their X keysyms: the sampler watches these.</summary>
    static readonly (KeyboardKey Key, long Keysym)[] QuickKeys =
    [
        (KeyboardKey.Escape, 0xff1b), (KeyboardKey.Space, 0x20), (KeyboardKey.Enter, 0xff0d), (KeyboardKey.Tab, 0xff09),
        (KeyboardKey.Backspace, 0xff08), (KeyboardKey.Left, 0xff51), (KeyboardKey.Up, 0xff52), (KeyboardKey.Right, 0xff53),
        (KeyboardKey.Down, 0xff54), (KeyboardKey.F11, 0xffc8),
    ];

    readonly IInputSource? sampler = StartSource();

    static IInputSource? StartSource()
    {
        var watched = QuickKeys.Select(k => ((int)k.Key, k.Keysym)).ToArray();
        if (X11EventRecorder.TryStart(watched) is { } recorder)
        {
            Tumblestack.Platform.Core.Debug.Log("window: pointer and keys from the X server's record of events");
            return recorder;
        }
        if (X11InputSampler.TryStart(watched) is { } sampler)
        {
            Tumblestack.Platform.Core.Debug.Log("window: pointer and keys sampled every millisecond (the X server records no events)");
            return sampler;
        }
        return null;
    }
    /// <summary>True while the held button went down inside the window (a press elsewhere is not the game's).</summary>
    bool pressOwned;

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
    public void Collect(InputState? input, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        if (sampler is not null) CollectSampled(input, frame, referenceWidth, referenceHeight);
        while (Raylib.GetKeyPressed() is var k and not 0)
        {
            var key = (KeyboardKey)k;
            if (sampler is not null && IsQuick(key)) continue;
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

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input?.AddWheel(wheel);

        // A minimised window has no frame to point into: the pointer stays where it was.
        if (sampler is not null || frame.Width < 1 || frame.Height < 1) return;
        var at = ToReference(Raylib.GetMousePosition(), frame, referenceWidth, referenceHeight);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && !held) Report(input, true, at);
        else if (released && held) Report(input, false, at);
        else if (held != Raylib.IsMouseButtonDown(MouseButton.Left)) Report(input, !held, at); // a change the edges missed
        else if (at != lastPoint) Report(input, held, at);
    }

    static bool IsQuick(KeyboardKey key)
    {
        foreach (var q in QuickKeys) if (q.Key == key) return true;
        return false;
    }

    /// <summary>The sampler's changes since the last frame, in order; a press counts only inside the window.</summary>
    void CollectSampled(InputState? input, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        var origin = Raylib.GetWindowPosition();
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        bool minimised = frame.Width < 1 || frame.Height < 1;
        while (sampler!.Changes.TryDequeue(out var c))
        {
            if (c.IsKey)
            {
                var key = (KeyboardKey)c.Key;
                if (key == KeyboardKey.F11 && c.Down) FullScreenAsked = true;
                if (KeyMap.TryGetValue(key, out var code)) input?.SetKey(code, c.Down);
                continue;
            }
            if (minimised) continue;
            var local = new Vector2(c.X - origin.X, c.Y - origin.Y);
            var at = ToReference(local, frame, referenceWidth, referenceHeight);
            if (c.Moved)
            {
                if (!held || pressOwned) Report(input, held, at);
            }
            else if (c.Down != held)
            {
                if (c.Down) pressOwned = local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height;
                if (pressOwned) Report(input, c.Down, at);
                else held = c.Down;
                if (!c.Down) pressOwned = false;
            }
        }
    }

    public void Dispose() => sampler?.Dispose();

    void Report(InputState? input, bool isHeld, Vector2 at)
    {
        held = isHeld;
        lastPoint = at;
        input?.SetPointer(isHeld, at);
    }
}
