namespace Tumblestack.Platform.Input;

/// <summary>
/// One game's pointer, keys and gamepads. The host reports what the devices did as events, in order, between
/// frames; each frame takes the events up to and including the first change of the button (or of a key, or of a
/// gamepad button), so a press and a release that happened within one host frame are seen in two frames, the press
/// at the place where the button went down. Every gamepad counts as one: a button is down while it is held on any
/// pad, a stick leans as the host reports it. Game code reads it as a component's <c>Input</c>.
/// </summary>
public sealed class Input
{
    bool held, wasHeld;
    Vector2 position;
    /// <summary>Keys by number: the right Shift is the last (asking the enum for its values costs a start some 2 ms).</summary>
    internal const int KeyCount = (int)KeyCode.RightShift + 1;
    internal const int PadButtonCount = (int)GamepadButton.DpadRight + 1;
    readonly bool[] pad = new bool[PadButtonCount], prevPad = new bool[PadButtonCount];
    Vector2 leftStick, rightStick;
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
    readonly Queue<(GamepadButton Button, bool Down)> padEvents = new(16);
    readonly bool[] padChanged = new bool[PadButtonCount];
    Vector2 pendingLeft, pendingRight, leftLean, rightLean;
    float pendingWheel;
    bool pointerKnown;

    /// <summary>The pointer is (or is not) held at <paramref name="pos"/> from now on.</summary>
    public void SetPointer(bool isHeld, Vector2 pos) => pointerEvents.Enqueue((isHeld, pos));

    /// <summary>The key went down (or up) now.</summary>
    public void SetKey(KeyCode key, bool down) => keyEvents.Enqueue((key, down));

    /// <summary>The gamepad button went down (or up) now: held on some pad, or let go on the last that held it.</summary>
    public void SetPadButton(GamepadButton button, bool down) => padEvents.Enqueue((button, down));

    /// <summary>The stick leans so from now on: x to the right, y up, each −1 to 1.</summary>
    public void SetStick(Stick stick, Vector2 lean)
    {
        if (stick == Stick.Left) pendingLeft = lean;
        else pendingRight = lean;
    }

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
            // The pointer is played with when it presses or moves; the host's first report of where it rests is not a move.
            if (changes || pointerKnown && e.Position != position) LastDevice = InputDevice.Pointer;
            pointerKnown = true;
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
            if (k.Down && !keys[i]) LastDevice = InputDevice.Keyboard;
            keys[i] = k.Down;
        }

        Array.Copy(pad, prevPad, PadButtonCount);
        Array.Clear(padChanged);
        while (padEvents.TryPeek(out var b))
        {
            int i = (int)b.Button;
            if (pad[i] != b.Down)
            {
                if (padChanged[i]) break;
                padChanged[i] = true;
            }
            padEvents.Dequeue();
            if (b.Down && !pad[i]) LastDevice = InputDevice.Gamepad;
            pad[i] = b.Down;
        }
        (leftLean, rightLean) = (pendingLeft, pendingRight);
        leftStick = DeadZone(pendingLeft);
        rightStick = DeadZone(pendingRight);
        if (leftStick.LengthSquared() > 0.25f || rightStick.LengthSquared() > 0.25f) LastDevice = InputDevice.Gamepad;

        wheel = pendingWheel;
        pendingWheel = 0;
    }

    /// <summary>A stick at rest reads (0, 0) within a fifth of its travel; past that it leans from 0 to 1, never further.</summary>
    static Vector2 DeadZone(Vector2 v)
    {
        float length = v.Length();
        if (!float.IsFinite(length) || length <= StickDeadZone) return Vector2.Zero;
        return v / length * MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
    }

    const float StickDeadZone = 0.2f;

    // Game side.

    /// <summary>What the player played with last: the pointer pressing or moving, a key or a gamepad going down, a stick leant.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Pointer position in pixels (x, y up from the bottom, 0).</summary>
    public Vector3 MousePosition => new(position, 0);

    /// <summary>Button 0 is the primary pointer (the left mouse button or a touch).</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld && !GamePointerBlocked;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown && !GamePointerBlocked;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp && !GamePointerBlocked;

    public bool GetKey(KeyCode k) => keys[(int)k];
    public bool GetKeyDown(KeyCode k) => keys[(int)k] && !prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => !keys[(int)k] && prevKeys[(int)k];

    public bool ShiftHeld => keys[(int)KeyCode.LeftShift] || keys[(int)KeyCode.RightShift];

    public bool GetPadButton(GamepadButton b) => pad[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => pad[(int)b] && !prevPad[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => !pad[(int)b] && prevPad[(int)b];

    /// <summary>How far a stick leans this frame (x to the right, y up), its rest zone taken out.</summary>
    public Vector2 GetStick(Stick stick) => stick == Stick.Left ? leftStick : rightStick;

    /// <summary>The stick's lean as the device (or a script) gave it this frame, before its rest zone is taken out: what a recording keeps.</summary>
    public Vector2 GetStickLean(Stick stick) => stick == Stick.Left ? leftLean : rightLean;

    /// <summary>The Back key (Esc on the desktop) or a gamepad's B went down this frame.</summary>
    public bool BackDown => GetKeyDown(KeyCode.Back) || GetPadButtonDown(GamepadButton.B);

    /// <summary>The Back key (Esc) or a gamepad's B came up this frame.</summary>
    public bool BackUp => GetKeyUp(KeyCode.Back) || GetPadButtonUp(GamepadButton.B);
}
