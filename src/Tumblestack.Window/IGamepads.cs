using System.Numerics;
using Tumblestack.Platform.Input;

namespace Tumblestack.Window;

/// <summary>The gamepads the window library knows, as the window reads them after each poll.</summary>
internal interface IGamepads
{
    /// <summary>How many pads the library can tell apart (numbered from 0).</summary>
    int Slots { get; }

    /// <summary>A pad is plugged in at this number now.</summary>
    bool Available(int pad);

    bool Down(int pad, GamepadButton button);

    /// <summary>How far a stick leans: x to the right, y up.</summary>
    Vector2 Lean(int pad, Stick stick);
}
