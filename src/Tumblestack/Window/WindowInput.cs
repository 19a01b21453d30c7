using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Input;

namespace Tumblestack.Window;

/// <summary>
/// Feeds the player's mouse, touch and keys to the engine: the left button or a touch is the primary
/// pointer, converted from window pixels to the 720 × 1280 reference screen (y up from the bottom);
/// Esc is the Back key; the wheel scrolls.
/// </summary>
public sealed class WindowInput
{
    static readonly (KeyboardKey Raylib, KeyCode Game)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }

    /// <summary>Window pixel → reference-screen pixel, given where the frame sits in the window.</summary>
    public static Vector2 ToReference(Vector2 windowPoint, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        float x = (windowPoint.X - frame.X) / frame.Width * referenceWidth;
        float y = (1f - (windowPoint.Y - frame.Y) / frame.Height) * referenceHeight;
        return new Vector2(x, y);
    }

    public void Feed(InputState input, Rectangle frame, int referenceWidth, int referenceHeight)
    {
        // A minimised window has no frame to point into: the pointer stays where it was.
        if (frame.Width < 1 || frame.Height < 1) return;
        // A click shorter than a frame still counts: pressed this frame means held for this frame.
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        var at = Raylib.GetMousePosition();
        if (Raylib.GetTouchPointCount() > 0)
        {
            held = true;
            at = Raylib.GetTouchPosition(0);
        }
        input.SetPointer(held, ToReference(at, frame, referenceWidth, referenceHeight));
        foreach (var (key, code) in KeyMap) input.SetKey(code, Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
    }
}
