namespace Tumblestack.Platform.Physics;

/// <summary>A pair of colliders that touch (or overlap, for a trigger), ordered by creation.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public bool Trigger;
    public int LastSeen;
    public int Missing;
}
