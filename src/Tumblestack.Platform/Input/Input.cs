namespace Tumblestack.Platform.Input;

/// <summary>
/// One game's pointer and keys. The host reports what the devices did as events, in order, between
/// frames; each frame takes the events up to and including the first change of the button (or of a key),
/// so a press and a release that happened within one host frame are seen in two frames, the press at the
/// place where the button went down. Game code reads it as a component's <c>Input</c>.
/// </summary>
public sealed class Input
{
    bool held, wasHeld;
    Vector2 position;
    /// <summary>Keys by number: F12 is the last (asking the enum for its values costs a start some 2 ms).</summary>
    internal const int KeyCount = (int)KeyCode.F12 + 1;
    readonly bool[] keys = new bool[KeyCount], prevKeys = new bool[KeyCount];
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

    // Host side: what the devices did since the last frame, oldest first.
    readonly Queue<(bool Held, Vector2 Position)> pointerEvents = new(64);
    readonly Queue<(KeyCode Key, bool Down)> keyEvents = new(64);
    readonly bool[] keyChanged = new bool[KeyCount];
    float pendingWheel;

    /// <summary>The pointer is (or is not) held at <paramref name="pos"/> from now on.</summary>
    public void SetPointer(bool isHeld, Vector2 pos) => pointerEvents.Enqueue((isHeld, pos));

    /// <summary>The key went down (or up) now.</summary>
    public void SetKey(KeyCode key, bool down) => keyEvents.Enqueue((key, down));

    public void AddWheel(float amount) => pendingWheel += amount;

    // A press or key held when the scene changed: the new scene sees it up until it has been let go.
    bool staleHold;
    readonly bool[] staleKeys = new bool[KeyCount];

    /// <summary>
    /// A new scene has been made. A press and the keys held now went down in the scene before: the new one sees them
    /// as up, with no release, and they count again once let go and pressed anew.
    /// </summary>
    internal void SceneChanged()
    {
        if (held) staleHold = true;
        held = wasHeld = false;
        for (int i = 0; i < KeyCount; i++)
        {
            if (keys[i]) staleKeys[i] = true;
            keys[i] = prevKeys[i] = false;
        }
    }

    internal void BeginFrame()
    {
        wasHeld = held;
        while (pointerEvents.TryPeek(out var e))
        {
            if (staleHold && !e.Held) staleHold = false;
            bool isHeld = e.Held && !staleHold;
            bool changes = isHeld != held;
            pointerEvents.Dequeue();
            held = isHeld;
            position = e.Position;
            if (changes) break; // a press is seen where it went down, a release where it came up; the rest waits
        }

        Array.Copy(keys, prevKeys, KeyCount);
        Array.Clear(keyChanged);
        while (keyEvents.TryPeek(out var k))
        {
            int i = (int)k.Key;
            if (staleKeys[i])
            {
                keyEvents.Dequeue();
                if (!k.Down) staleKeys[i] = false;
                continue;
            }
            if (keys[i] != k.Down)
            {
                if (keyChanged[i]) break; // a second change of this key waits for the next frame
                keyChanged[i] = true;
            }
            keyEvents.Dequeue();
            keys[i] = k.Down;
        }

        wheel = pendingWheel;
        pendingWheel = 0;
    }

    // Game side.

    /// <summary>Pointer position in pixels (x, y up from the bottom, 0).</summary>
    public Vector3 MousePosition => new(position, 0);

    /// <summary>Button 0 is the primary pointer (the left mouse button or a touch).</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld && !GamePointerBlocked;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown && !GamePointerBlocked;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp && !GamePointerBlocked;

    public bool GetKey(KeyCode k) => keys[(int)k];
    public bool GetKeyDown(KeyCode k) => keys[(int)k] && !prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => !keys[(int)k] && prevKeys[(int)k];
}
