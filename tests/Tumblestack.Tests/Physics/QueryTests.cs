/*
 * Checks the world's Raycast and OverlapSphere queries against scenes whose distances can be
 * worked out by hand. Lane supplies the row of boxes for the ray cases, while the other tests
 * build their own scenes. Some queries run with no frame stepped since the colliders were made or
 * moved, so they also check that new objects are found at once.
 */
namespace Tumblestack.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: a trigger volume at 3, a box at 6 (face at 5.5), another at 12 (face at 11.5).</summary>
    static void Lane()
    {
        Bodies.Box("volume", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true);
        Bodies.Box("near", new Vector3(0, 0, 6), Vector3.One);
        Bodies.Box("far", new Vector3(0, 0, 12), Vector3.One);
    }

    /// <summary>
    /// Reaches of 5.6 and 5.4 bracket the near box's face at 5.5, so the limit is tested on both
    /// sides. With triggers included, the volume's face at 3 - 0.5 = 2.5 comes first.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, false, "near", 5.5f)]
    [InlineData(100f, false, "near", 5.5f)]
    [InlineData(5.6f, false, "near", 5.5f)]
    [InlineData(5.4f, false, null, 0f)]
    [InlineData(100f, true, "volume", 2.5f)]
    public void A_ray_reports_the_nearest_collider_within_reach(float maxDistance, bool hitTriggers, string? expected, float distance)
    {
        using var game = new BareEngine();
        Lane();
        game.Engine.Physics.QueriesHitTriggers = hitTriggers;

        bool hit = game.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, maxDistance);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, distance), info.Point) < 1e-3f, $"point {info.Point}");
        // The ray travels along +z, so the face it meets looks back along -z.
        Assert.Equal(-1f, info.Normal.Z, 3);
    }

    [Fact]
    public void A_ray_sees_a_body_where_it_fell_and_a_body_made_this_frame()
    {
        using var game = new BareEngine();
        Bodies.Floor();
        var ball = Bodies.Ball("ball", new Vector3(0, 5, 0));
        game.Frames(60);
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(game.Engine.Physics.Raycast(down, out var hit, 100f));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
        // The ball rests with its top at y = 1, 9 below the ray's start at 10.
        Assert.Equal(9f, hit.Distance, 1);

        var lid = Bodies.Box("lid", new Vector3(0, 8, 0), new Vector3(1, 0.2f, 1));
        // No frame runs between making the lid and this cast, so the lid must already be known to
        // the query.
        Assert.True(game.Engine.Physics.Raycast(down, out hit, 100f));
        Assert.Same(lid.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void A_sphere_overlap_collects_every_collider_it_touches_triggers_and_statics_included()
    {
        using var game = new BareEngine();
        Bodies.Floor();
        Bodies.Box("volume", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        Bodies.Can("inside", new Vector3(1, 0.6f, 0));
        Bodies.Can("edge", new Vector3(0, 0.6f, 3.2f)); // its side reaches to 2.87 from the centre
        // Its side comes no nearer than 4 - 0.33 = 3.67, outside the radius of 3.
        Bodies.Can("outside", new Vector3(0, 0.6f, 4f));
        game.Frames(2);

        var names = game.Engine.Physics.OverlapSphere(new Vector3(0, 0.6f, 0), 3f).Select(c => c.Name).ToArray();

        // Array equality also compares order, so the result must list the colliders in the order
        // they were created.
        Assert.Equal(new[] { "floor", "volume", "inside", "edge" }, names);
    }
}
