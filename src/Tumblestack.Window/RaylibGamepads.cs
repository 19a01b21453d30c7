/*
 * Answers each query straight from raylib's input state and keeps none of its own, translating the
 * engine's buttons and sticks into raylib's. GamepadReader asks it about each slot in turn and
 * merges the pads into one.
 */
using System.Numerics;
using Raylib_cs;
using GamepadButton = Tumblestack.Platform.Input.GamepadButton;
using Stick = Tumblestack.Platform.Input.Stick;

namespace Tumblestack.Window;

/// <summary>raylib's gamepads (up to four; it notices them plugged in and out while it runs).</summary>
internal sealed class RaylibGamepads : IGamepads
{
    /// <summary>
    /// GamepadReader loops below this count, so pads 0 to 3 are asked.
    /// </summary>
    public int Slots => 4;

    public bool Available(int pad) => Raylib.IsGamepadAvailable(pad);

    /// <summary>
    /// Face buttons map by position, so A is the bottom one. The last arm takes whatever value is
    /// not named above it: a button added to the enum needs its own arm, or it reads as the d-pad's
    /// right.
    /// </summary>
    public bool Down(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button switch
    {
        GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.X => Raylib_cs.GamepadButton.RightFaceLeft,
        GamepadButton.Y => Raylib_cs.GamepadButton.RightFaceUp,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        _ => Raylib_cs.GamepadButton.LeftFaceRight,
    });

    // The library counts a stick's y downwards.
    public Vector2 Lean(int pad, Stick stick) => stick == Stick.Left
        ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
        : new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
}
