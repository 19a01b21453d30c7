using Jitter2.LinearMath;

namespace Tumblestack.Bench;

/// <summary>A physics step of the game's run: what the game asked before it, and where its moving bodies stood after it.</summary>
internal sealed class StepInputs
{
    public readonly List<StepInput> Inputs = new();
    public readonly List<(int Body, JVector Position, JQuaternion Rotation)> Poses = new();
}
