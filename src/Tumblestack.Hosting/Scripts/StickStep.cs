using System.Numerics;
using Tumblestack.Platform.Input;

namespace Tumblestack.Hosting.Scripts;

/// <summary>A gamepad stick leant so (x to the right, y up, each −1 to 1) from its frame for <paramref name="Frames"/> frames, then let go.</summary>
internal sealed record StickStep(int Frame, Vector2 Lean, int Frames, Stick Side = Stick.Left) : ScriptStep(Frame);
