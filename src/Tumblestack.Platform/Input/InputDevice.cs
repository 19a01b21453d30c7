namespace Tumblestack.Platform.Input;

/// <summary>What the player last played with: nothing yet, the pointer (mouse or touch), the keyboard or a gamepad.</summary>
public enum InputDevice
{
    None, Pointer, Keyboard, Gamepad,
}
