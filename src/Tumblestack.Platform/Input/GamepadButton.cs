namespace Tumblestack.Platform.Input;

/// <summary>
/// The buttons of a gamepad the game reads, named by their place (A is the lower face button, B the right one, X the
/// left, Y the upper), as every common layout puts them.
/// </summary>
public enum GamepadButton
{
    A, B, X, Y, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
}
