namespace Tumblestack.Platform.Physics;

// The physics surface the game calls. PhysicsWorld.cs, Rigidbody.cs and the collider files implement it on Jitter2.

/// <summary>One game's physics as game code reads it (a component's <c>Physics</c>, or <c>engine.Physics</c>).</summary>
public abstract class Physics
{
    private protected Physics() { }

    public abstract Vector3 Gravity { get; set; }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity);

    /// <summary>Every collider that overlaps the sphere (allocates an array).</summary>
    public abstract Collider[] OverlapSphere(Vector3 center, float radius);

    /// <summary>Every collider that overlaps the sphere, into the caller's list (no allocation); returns the count.</summary>
    public abstract int OverlapSphere(Vector3 center, float radius, List<Collider> results);

    /// <summary>Whether raycasts stop at trigger volumes (off by default).</summary>
    public abstract bool QueriesHitTriggers { get; set; }

    /// <summary>Switches collisions between layers <paramref name="a"/> and <paramref name="b"/> off (true) or on again (false).</summary>
    public abstract void IgnoreLayerCollision(int a, int b, bool value = true);

    public abstract bool GetIgnoreLayerCollision(int a, int b);
}
