using System.Numerics;

namespace Tumblestack.Platform.Engine;

/// <summary>Keys the game reads. <see cref="Back"/> is the phone's Back key: Escape on the desktop.</summary>
public enum KeyCode
{
    None = 0,
    Escape, Space, Return, Tab, Backspace,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Back = Escape,
}

/// <summary>The input state of one frame, fed by the host before the frame runs.</summary>
public sealed class InputState
{
    bool held, wasHeld;
    Vector2 position;
    readonly HashSet<KeyCode> keys = new(), prevKeys = new();
    float wheel;

    /// <summary>Pointer position on the reference screen, pixels, y up from the bottom edge.</summary>
    public Vector2 PointerPosition => position;
    public bool PointerHeld => held;
    public bool PointerDown => held && !wasHeld;
    public bool PointerUp => !held && wasHeld;
    public float Wheel => wheel;

    /// <summary>
    /// While a full-screen card (a house ad) covers the game, the game's own pointer reads see nothing;
    /// the interface, which draws the card, still gets the pointer. Counted, so cards may overlap.
    /// </summary>
    public bool GamePointerBlocked => gamePointerBlocks > 0;
    int gamePointerBlocks;
    internal void BlockGamePointer(bool block) => gamePointerBlocks = Math.Max(0, gamePointerBlocks + (block ? 1 : -1));

    // Host side: set what the devices say for the coming frame.
    HostPointer pending;
    readonly HashSet<KeyCode> pendingKeys = new();
    float pendingWheel;

    public void SetPointer(bool isHeld, Vector2 pos) { pending = new HostPointer(isHeld, pos, true); }
    public void SetKey(KeyCode key, bool down) { if (down) pendingKeys.Add(key); else pendingKeys.Remove(key); }
    public void AddWheel(float amount) => pendingWheel += amount;

    /// <summary>A press and release inside one host frame must still be seen: the host queues them.</summary>
    internal void BeginFrame()
    {
        wasHeld = held;
        if (pending.Set) { held = pending.Held; position = pending.Position; }
        prevKeys.Clear();
        foreach (var k in keys) prevKeys.Add(k);
        keys.Clear();
        foreach (var k in pendingKeys) keys.Add(k);
        wheel = pendingWheel;
        pendingWheel = 0;
    }

    public bool GetKey(KeyCode k) => keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => keys.Contains(k) && !prevKeys.Contains(k);
    public bool GetKeyUp(KeyCode k) => !keys.Contains(k) && prevKeys.Contains(k);

    readonly record struct HostPointer(bool Held, Vector2 Position, bool Set);
}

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

    /// <summary>Touch count: the desktop pointer counts as one touch while held.</summary>
    public static int TouchCount => S.PointerHeld && !S.GamePointerBlocked ? 1 : 0;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
}

/// <summary>The screen the game sees: the 720 × 1280 reference screen unless the host says otherwise.</summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;
    public static int Height => Engine.Current.ScreenHeight;

    /// <summary>The area free of notches and rounded corners, in screen pixels (y up from the bottom).</summary>
    public static Rect SafeArea => Engine.Current.SafeArea;

    /// <summary>The resolution the game asked for (the window renders at it, scaled to fit).</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        Engine.Current.RequestedResolution = (width, height, fullScreen);
    }

    public static bool FullScreen
    {
        get => Engine.Current.RequestedResolution.FullScreen;
        set { var r = Engine.Current.RequestedResolution; Engine.Current.RequestedResolution = (r.Width, r.Height, value); }
    }
}

/// <summary>An axis-aligned rectangle (x, y of its lower-left corner).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
