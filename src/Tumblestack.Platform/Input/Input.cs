namespace Tumblestack.Platform.Input;

/// <summary>Ambient access to the pointer and keys, as game code reads them.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;

    /// <summary>Pointer position in pixels (x, y up from the bottom, 0).</summary>
    public static Vector3 MousePosition => new(S.PointerPosition, 0);

    /// <summary>Button 0 is the primary pointer (the left mouse button or a touch).</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld && !S.GamePointerBlocked;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown && !S.GamePointerBlocked;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp && !S.GamePointerBlocked;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
}
