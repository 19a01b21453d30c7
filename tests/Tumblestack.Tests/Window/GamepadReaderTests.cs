/*
 * Drives a GamepadReader from a fake set of four pads and checks what the game's Input then
 * reports. Each test edits the shared pads, calls Frame to carry that state through the reader
 * into input, and asserts before the next Frame. Presses and releases are told from the change
 * between two frames, so the order of edits and Frame calls matters. xUnit builds a new instance
 * for each test, so nothing held or plugged in carries over.
 */
using Tumblestack.Window;

namespace Tumblestack.Tests.Window;

/// <summary>The window's gamepads reported to the game as one: pads plugged in and out, and the window's focus.</summary>
public class GamepadReaderTests
{
    sealed class Pads : IGamepads
    {
        public readonly bool[] Plugged = new bool[4];
        public readonly HashSet<(int, GamepadButton)> Held = [];
        /// <summary>
        /// A stick with no entry reads as Vector2.Zero, so a test sets only the sticks it leans.
        /// </summary>
        public readonly Dictionary<(int, Stick), Vector2> Leans = [];
        public int Slots => 4;
        public bool Available(int pad) => Plugged[pad];
        public bool Down(int pad, GamepadButton button) => Held.Contains((pad, button));
        public Vector2 Lean(int pad, Stick stick) => Leans.GetValueOrDefault((pad, stick));
    }

    readonly Pads pads = new();
    readonly Input input = new();
    readonly GamepadReader reader;

    public GamepadReaderTests() => reader = new GamepadReader(pads);

    /// <summary>
    /// Read hands the pads' state to input before BeginFrame starts the frame in which the
    /// assertions look at it.
    /// </summary>
    void Frame(bool focused = true)
    {
        reader.Read(input, focused);
        input.BeginFrame();
    }

    [Fact]
    public void A_button_is_held_while_any_pad_holds_it_and_lets_go_when_the_last_is_unplugged()
    {
        pads.Plugged[0] = pads.Plugged[2] = true;
        pads.Held.Add((0, GamepadButton.A));
        Frame();
        Assert.True(input.GetPadButtonDown(GamepadButton.A));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // Both edits fall between two frames, so the reader meets the handover from pad 0 to pad 2
        // with no frame in which A is up.
        pads.Held.Add((2, GamepadButton.A));
        pads.Held.Remove((0, GamepadButton.A));
        Frame();
        Assert.True(input.GetPadButton(GamepadButton.A));
        Assert.False(input.GetPadButtonDown(GamepadButton.A)); // one press, not two

        // Held still lists A for pad 2, so the release has to come from Available turning false.
        pads.Plugged[2] = false; // pulled out with A held
        Frame();
        Assert.True(input.GetPadButtonUp(GamepadButton.A));

        // A pad plugged in later plays at once.
        pads.Plugged[3] = true;
        pads.Held.Add((3, GamepadButton.B));
        Frame();
        Assert.True(input.GetPadButtonDown(GamepadButton.B));
    }

    [Fact]
    public void A_stick_leans_as_on_the_pad_that_leans_it_most_and_ignores_a_broken_reading()
    {
        pads.Plugged[0] = pads.Plugged[1] = true;
        // Pad 1 leans by 1 against pad 0's 0.6, so its vector is expected whole, not a sum or a
        // mix.
        pads.Leans[(0, Stick.Left)] = new Vector2(0.6f, 0);
        pads.Leans[(1, Stick.Left)] = new Vector2(0, -1f);
        pads.Leans[(0, Stick.Right)] = new Vector2(float.NaN, 1);
        Frame();
        Assert.Equal(new Vector2(0, -1f), input.GetStick(Stick.Left));
        Assert.Equal(Vector2.Zero, input.GetStick(Stick.Right));
        pads.Plugged[1] = false;
        Frame();
        var left = input.GetStick(Stick.Left);
        Assert.True(left.X > 0.3f && left.Y == 0, $"the stick leans {left}");
    }

    /// <summary>Pads are no input of a window: away from the focus nothing is read and what was held is let go; held on back, it counts once pressed again.</summary>
    [Fact]
    public void Without_the_window_focus_the_pads_are_let_go_and_a_button_held_meanwhile_needs_a_new_press()
    {
        pads.Plugged[0] = true;
        pads.Held.Add((0, GamepadButton.A));
        pads.Leans[(0, Stick.Left)] = new Vector2(1, 0);
        Frame();
        Assert.True(input.GetPadButton(GamepadButton.A));

        Frame(focused: false);
        Assert.True(input.GetPadButtonUp(GamepadButton.A));
        Assert.Equal(Vector2.Zero, input.GetStick(Stick.Left));
        pads.Held.Add((0, GamepadButton.X));
        Frame(focused: false);
        Assert.False(input.GetPadButton(GamepadButton.X));

        // A and X are both still down here, yet neither counts: A needs a frame seen released
        // before it can press again.
        Frame();
        Assert.False(input.GetPadButton(GamepadButton.A));
        Assert.False(input.GetPadButton(GamepadButton.X));
        pads.Held.Remove((0, GamepadButton.A));
        Frame();
        pads.Held.Add((0, GamepadButton.A));
        Frame();
        Assert.True(input.GetPadButtonDown(GamepadButton.A));
    }
}
