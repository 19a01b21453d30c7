using Jitter2.Collision.Shapes;

namespace Tumblestack.Platform.Physics;

/// <summary>An upright cylinder (axis along local y) of <see cref="Radius"/> and full <see cref="Height"/>: the can shape.</summary>
public sealed class CylinderCollider : Collider
{
    float radius = 0.5f;
    float height = 1f;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }

    public float Height { get => height; set { if (height == value) return; height = value; ShapeChanged(); } }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
        => new CylinderShape(Positive(height * scale.Y), Positive(radius * MathF.Max(scale.X, scale.Z)));
}
