using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// The Jitter shape of a collider that sits away from its body's origin or turned against it: its primitive
/// placed in the body's frame. A collider at the body's origin, unturned, is its bare primitive instead (a
/// transformed shape costs every support query of the narrow phase a second call and a transform). The
/// filters and queries get back from either kind of shape to the game's collider through <see cref="ColliderOf"/>.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector offset, in JMatrix rotation)
        : base(primitive, offset, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>The collider a shape of the world was built for; null for a proxy that is none of ours.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is ColliderShape placed) return placed.Collider;
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body) return null;
        var colliders = body.Colliders;
        if (colliders.Count == 1) return ReferenceEquals(colliders[0].shape, shape) ? colliders[0] : null;
        for (int i = 0; i < colliders.Count; i++)
            if (ReferenceEquals(colliders[i].shape, shape)) return colliders[i];
        return null;
    }
}
