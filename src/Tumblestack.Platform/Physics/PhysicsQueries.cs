using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>Rays and sphere overlaps through the world's dynamic tree, after the bodies have caught up with code's moves.</summary>
internal sealed class PhysicsQueries
{
    readonly World world;
    readonly BodySync bodies;
    readonly DynamicTree.RayCastFilterPre rayFilter;
    // Scratch: queries run on the main thread, one at a time.
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<Collider> overlapScratch = new(32);

    public PhysicsQueries(World world, BodySync bodies)
    {
        this.world = world;
        this.bodies = bodies;
        rayFilter = proxy => ColliderShape.ColliderOf(proxy) is { } c && (QueriesHitTriggers || !c.IsTrigger);
    }

    /// <summary>Whether rays stop at trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> (infinity allowed); triggers only if <see cref="QueriesHitTriggers"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!(maxDistance > 0f) || ray.Direction == Vector3.Zero) return false;
        if (!JitterConvert.IsFinite(ray.Origin) || !JitterConvert.IsFinite(ray.Direction)) return false;
        bodies.SyncForQuery();
        var tree = world.DynamicTree;
        var origin = ray.Origin.ToJitter();
        var direction = ray.Direction.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool any = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, direction, rayFilter, null, out proxy, out normal, out lambda)
            : tree.RayCast(origin, direction, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!any || proxy is null || ColliderShape.ColliderOf(proxy) is not { } collider || lambda > maxDistance) return false;
        hit = new RaycastHit
        {
            Collider = collider,
            Point = ray.Origin + ray.Direction * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
        };
        return true;
    }
    /// <summary>Every collider (triggers and statics included) whose shape overlaps the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius)
    {
        OverlapSphere(center, radius, overlapScratch);
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }
    /// <summary>As <see cref="OverlapSphere(Vector3, float)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !JitterConvert.IsFinite(center)) return 0;
        bodies.SyncForQuery();
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } jb || ColliderShape.ColliderOf(shape) is not { } collider) continue;
            var orientation = jb.Orientation;
            var position = jb.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) results.Add(collider);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(static (a, b) => a.order.CompareTo(b.order));
        return results.Count;
    }
}
