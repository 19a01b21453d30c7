/*
 * Builds a Jitter capsule from two local sizes; changing either asks for a rebuild only while the
 * collider is registered.
 */
using Jitter2.Collision.Shapes;

namespace Tumblestack.Platform.Physics;

/// <summary>A capsule along local y: <see cref="Height"/> is the full length, caps included.</summary>
internal sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }

    public float Height { get => height; set { if (height == value) return; height = value; ShapeChanged(); } }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        float r = Positive(radius * MathF.Max(scale.X, scale.Z));
        // Jitter wants the length between the caps: height 2 and radius 0.5, unscaled, give 1; a
        // height under 2r gives 0, a sphere.
        return new CapsuleShape(r, MathF.Max(0f, height * scale.Y - 2f * r));
    }
}
