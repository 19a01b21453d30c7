namespace Tumblestack.Platform.Physics;

// The physics surface the game calls. PhysicsWorld.cs, Rigidbody.cs and the collider files implement it on Jitter2.

/// <summary>Ambient access to the running game's physics.</summary>
public static class Physics
{
    static PhysicsWorld W => Engine.Current.Physics;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => W.Raycast(ray, out hit, maxDistance);

    /// <summary>Every collider that overlaps the sphere (allocates an array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius) => W.OverlapSphere(center, radius);

    /// <summary>Every collider that overlaps the sphere, into the caller's list (no allocation); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results) => W.OverlapSphere(center, radius, results);

    /// <summary>Whether raycasts stop at trigger volumes (off by default).</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>Switches collisions between two layers off (true) or on again (false).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
