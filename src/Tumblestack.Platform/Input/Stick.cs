namespace Tumblestack.Platform.Input;

/// <summary>A gamepad's two sticks.</summary>
public enum Stick
{
    Left, Right,
}
