using System.Numerics;

namespace Tumblestack.Platform.Physics;

// The physics surface the game calls. PhysicsWorld.cs, Rigidbody.cs and the collider files implement it on Jitter2.

/// <summary>
/// A collision that began, as one side sees it: the other side's collider, where they met, the contact normal
/// pointing from the other side towards this one, and this side's velocity relative to the other's at impact.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
