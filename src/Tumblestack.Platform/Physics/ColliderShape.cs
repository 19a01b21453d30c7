using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// The Jitter shape of one collider: its primitive placed in the body's frame. The filters and queries
/// get back from a shape to the game's collider through it.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector offset, in JMatrix rotation)
        : base(primitive, offset, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>The collider's trigger flag when the shape was built (a change rebuilds the shape).</summary>
    public bool IsTrigger { get; }
}
