/*
 * Translates between script button names and gamepad buttons. The replay recorder runs Name over
 * every enum value once and writes the results into its pad steps.
 */
using Tumblestack.Platform.Input;

namespace Tumblestack.Hosting.Scripts;

/// <summary>Gamepad button names the script accepts.</summary>
internal static class Pads
{
    /// <summary>
    /// Ignores case and surrounding spaces, so " Start " gives Start. Name lowercases any button
    /// without a case of its own, but here each needs one: a button added to the enum must be added
    /// here too, or its recorded name throws.
    /// </summary>
    public static GamepadButton Parse(string name) => name.Trim().ToLowerInvariant() switch
    {
        "a" => GamepadButton.A,
        "b" => GamepadButton.B,
        "x" => GamepadButton.X,
        "y" => GamepadButton.Y,
        "start" => GamepadButton.Start,
        "dpad_up" => GamepadButton.DpadUp,
        "dpad_down" => GamepadButton.DpadDown,
        "dpad_left" => GamepadButton.DpadLeft,
        "dpad_right" => GamepadButton.DpadRight,
        _ => throw new UsageException($"unknown gamepad button '{name}' (a, b, x, y, start, dpad_up, dpad_down, dpad_left, dpad_right)"),
    };

    /// <summary>The script's name of a button.</summary>
    public static string Name(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => "dpad_up",
        GamepadButton.DpadDown => "dpad_down",
        GamepadButton.DpadLeft => "dpad_left",
        GamepadButton.DpadRight => "dpad_right",
        _ => button.ToString().ToLowerInvariant(),
    };
}
