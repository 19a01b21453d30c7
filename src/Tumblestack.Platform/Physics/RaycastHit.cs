namespace Tumblestack.Platform.Physics;

// The physics surface the game calls. PhysicsWorld.cs, Rigidbody.cs and the collider files implement it on Jitter2.

/// <summary>What a raycast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
