using System.Numerics;

namespace Tumblestack.Platform.Input;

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
