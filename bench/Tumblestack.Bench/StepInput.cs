using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblestack.Bench;

/// <summary>One thing the game asked of its physics world between two steps, as the reference repeats it.</summary>
internal sealed class StepInput
{
    public enum Kinds { IgnoreLayers, BreakContact, Remove, Create, ClearShapes, AddShape, Settings, Pose, Velocity, AngularVelocity }

    public Kinds Kind;
    public int Body;
    public bool Static;
    public JVector Vector;
    public JQuaternion Rotation;
    /// <summary>The game's shape: the reference makes its own like it.</summary>
    public RigidBodyShape? Shape;
    public ulong ShapeId, OtherShapeId;
    public int Layer;
    public uint[]? Ignored;
    public BodySettings Settings;

    public void Apply(ReferenceWorld reference) => reference.Apply(this);
}
