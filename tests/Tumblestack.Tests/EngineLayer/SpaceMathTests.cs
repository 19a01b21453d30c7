/*
 * Checks the geometry that aiming and placement rest on: camera projection, ray against plane,
 * parent and child transforms, Euler angles and orbiting. Expected values are worked out by hand
 * for a space where y is up and an unrotated camera looks along +z. Tests that create a GameObject
 * open a BareEngine first and hold it until they end, though they never call it; the plane and
 * Euler tests are pure arithmetic and need none.
 */
namespace Tumblestack.Tests.EngineLayer;

public class SpaceMathTests
{
    /// <summary>
    /// Needs a live engine. With the camera at z = -10, a depth of 10 lands on the plane z = 0.
    /// </summary>
    static Camera StageCamera()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 1.28f, -10);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(360, 640, 10)]
    [InlineData(0, 0, 5)]
    [InlineData(700, 1200, 25)]
    public void Screen_and_world_points_convert_both_ways(float x, float y, float depth)
    {
        using var e = new BareEngine();
        var cam = StageCamera();
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
        // Depth runs along the camera's forward axis, not along the slanted ray, so it is divided
        // by the direction's z part to get the distance to travel.
        var onRay = ray.Origin + ray.Direction * (depth / Vector3.Dot(ray.Direction, Vector3.UnitZ));
        Assert.True(Vector3.Distance(onRay, world) < 1e-3f);
    }

    [Fact]
    public void The_centre_of_the_screen_looks_straight_ahead_and_right_is_plus_x()
    {
        using var e = new BareEngine();
        var cam = StageCamera();
        // (360, 640) is the screen's centre, so x beyond 360 must land right of the camera and y
        // beyond 640 above its height of 1.28.
        Assert.Equal(Vector3.UnitZ, cam.ScreenPointToRay(new Vector3(360, 640, 0)).Direction);
        Assert.True(cam.ScreenToWorldPoint(new Vector3(700, 640, 10)).X > 0);
        Assert.True(cam.ScreenToWorldPoint(new Vector3(360, 1200, 10)).Y > 1.28f);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void The_aim_plane_is_met_in_front_and_missed_when_parallel_or_behind()
    {
        var plane = new InfinitePlane(new Vector3(0, 0, 1), -15); // z = 15
        Assert.True(plane.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitZ), out var enter));
        // From z = -10 to z = 15 along a unit direction is 25.
        Assert.Equal(25, enter, 4);
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitX), out _));
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 1, -10), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var e = new BareEngine();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        // The turn makes the child's local offset differ from its world offset, so merely copying
        // the position on reparenting would fail here.
        parent.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 4);
        child.Transform.SetParent(parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 4), child.Transform.Position) < 1e-5f);
        parent.Transform.Position += Vector3.UnitY;
        Assert.True(Vector3.Distance(new Vector3(1, 3, 4), child.Transform.Position) < 1e-5f);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>
    /// The angles stay well below 90 degrees, where a rotation can have more than one Euler form
    /// and the round trip could return another.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Rotating_about_the_world_up_axis_through_the_origin_orbits_and_turns()
    {
        using var e = new BareEngine();
        var go = new GameObject("orbit");
        go.Transform.Position = new Vector3(5, 1, 0);
        go.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A quarter turn about +y carries +x onto -z, so (5, 1, 0) becomes (0, 1, -5) with its
        // height kept.
        Assert.True(Vector3.Distance(new Vector3(0, 1, -5), go.Transform.Position) < 1e-4f);
        Assert.Equal(90, go.Transform.EulerAngles.Y, 2);
        go.Transform.Translate(new Vector3(1, 0, 0)); // own right axis now points along -z
        Assert.True(Vector3.Distance(new Vector3(0, 1, -6), go.Transform.Position) < 1e-4f);
    }
}
