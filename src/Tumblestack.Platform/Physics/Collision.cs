namespace Tumblestack.Platform.Physics;

/// <summary>
/// A collision that began, as one side sees it: the other side's collider, where they met, the contact normal
/// pointing from the other side towards this one, and this side's velocity relative to the other's at impact.
/// A value: delivering one allocates nothing, and a copy kept by game code stays as it was.
/// </summary>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
