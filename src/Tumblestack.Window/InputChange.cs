using System.Numerics;

namespace Tumblestack.Window;

/// <summary>
/// One thing the pointer did in the game's window, at a place in window pixels: the primary button went down or
/// up (<see cref="Button"/>, with <see cref="Down"/>), the wheel turned by <see cref="Wheel"/> notches (up is
/// positive), or else the pointer moved.
/// </summary>
internal readonly record struct InputChange(Vector2 At, bool Button, bool Down, float Wheel);
