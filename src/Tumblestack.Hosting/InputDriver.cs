using System.Numerics;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Input;

namespace Tumblestack.Hosting;

/// <summary>
/// Input as a player makes it, for scripts and tests alike: taps on named controls, presses, moves and
/// releases, swipes, keys, gamepad buttons and sticks, and the application going to the background. Each operation starts in the
/// coming frame; what it does in later frames (a release, a swipe's moves) is queued and applied before
/// those frames run. Coordinates are pixels of the 720 × 1280 reference screen, y up from the bottom edge.
/// </summary>
public sealed class InputDriver
{
    readonly Engine engine;
    // A later pointer step (a release, a swipe's moves) is kept as data: a swipe queues no closures.
    readonly List<(int Frame, Action? Do, bool Held, Vector2 At)> queued = new(16);
    bool held;
    Vector2 position;

    public InputDriver(Engine engine) => this.engine = engine;

    /// <summary>The number of the frame that runs next.</summary>
    int Coming => engine.Clock.FrameCount;

    /// <summary>True when no operation waits for a later frame.</summary>
    public bool Idle => queued.Count == 0;

    /// <summary>Applies what is due in the coming frame; the host calls it just before the frame runs.</summary>
    public void BeforeFrame()
    {
        int frame = Coming;
        for (int i = 0; i < queued.Count; i++)
        {
            if (queued[i].Frame > frame) continue;
            var due = queued[i];
            queued.RemoveAt(i--);
            if (due.Do is { } act) act();
            else Pointer(due.Held, due.At);
        }
    }

    void Later(int frames, Action act) => queued.Add((Coming + frames, act, false, default));

    void PointerLater(int frames, bool isHeld, Vector2 at) => queued.Add((Coming + frames, null, isHeld, at));

    void Pointer(bool isHeld, Vector2 at)
    {
        held = isHeld;
        position = at;
        engine.Input.SetPointer(held, position);
    }

    public void Press(Vector2 at) => Pointer(true, at);

    /// <summary>Moves the pointer, held or not, as it is.</summary>
    public void Move(Vector2 to) => Pointer(held, to);

    public void Release(Vector2 at) => Pointer(false, at);

    /// <summary>A press on the spot in the coming frame and the release in the frame after.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        PointerLater(1, false, at);
    }

    /// <summary>
    /// Taps the centre of the active, interactable button or toggle of this name. When there is none,
    /// a warning goes to the log, nothing is pressed and the answer is false.
    /// </summary>
    public bool Click(string name)
    {
        if (!TryFind(name, out var point))
        {
            Debug.LogWarning($"input: frame {Coming}: no active, interactable button or toggle named '{name}'");
            return false;
        }
        Tap(point);
        return true;
    }

    /// <summary>Where a click on the named control would land, if it can be clicked now.</summary>
    public bool TryFind(string name, out Vector2 point)
    {
        point = default;
        return engine.GetService<IClickTargets>() is { } targets && targets.TryGetClickPoint(name, out point);
    }

    /// <summary>Presses at <paramref name="from"/> in the coming frame, moves evenly over <paramref name="frames"/> frames and releases at <paramref name="to"/> in the last.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a swipe takes at least one frame");
        Press(from);
        for (int k = 1; k <= frames; k++)
        {
            var at = Vector2.Lerp(from, to, (float)k / frames);
            PointerLater(k, k != frames, at);
        }
    }

    /// <summary>The key goes down in the coming frame and up <paramref name="frames"/> frames later (the frame after, by default).</summary>
    public void Key(KeyCode key, int frames = 1)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a key is held for at least one frame");
        engine.Input.SetKey(key, true);
        Later(frames, () => engine.Input.SetKey(key, false));
    }

    /// <summary>The gamepad button goes down in the coming frame and up <paramref name="frames"/> frames later.</summary>
    public void Pad(GamepadButton button, int frames = 1)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a button is held at least one frame");
        engine.Input.SetPadButton(button, true);
        Later(frames, () => engine.Input.SetPadButton(button, false));
    }

    /// <summary>The stick leans so (x to the right, y up) from the coming frame and is let go <paramref name="frames"/> frames later.</summary>
    public void Stick(Stick stick, Vector2 lean, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a stick is held at least one frame");
        engine.Input.SetStick(stick, lean);
        // A lean given meanwhile (the next step of a recorded movement) is not let go by this one.
        int hold = ++stickHolds[(int)stick];
        Later(frames, () =>
        {
            if (stickHolds[(int)stick] == hold) engine.Input.SetStick(stick, Vector2.Zero);
        });
    }

    readonly int[] stickHolds = new int[2];

    /// <summary>The application goes to the background, the device clock moves on by <paramref name="span"/>, and it comes back.</summary>
    public void Background(TimeSpan span)
    {
        engine.Pause(true);
        engine.DeviceClock.MoveOn(span);
        engine.Pause(false);
    }
}
