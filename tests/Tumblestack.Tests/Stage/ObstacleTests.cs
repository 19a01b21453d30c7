using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>Bouncers, oscillators and spinners, built by the stage file as a stage would have them.</summary>
public class ObstacleTests
{
    static TestGame With(string component, Vector3 at, string settings = "{}") => StageRig.Open($$"""
        { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [0, -0.8, 8] } ],
          "obstacles": [ { "component": "{{component}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "size": [1, 0.5, 0.3], "settings": {{settings}} } ] }
        """.Replace(",  ", ", "));

    static GameObject Obstacle => GameObject.Find("Obstacle1")!;

    /// <summary>Which way a bouncer heads after its first frame, from where it starts (doors turn at their bounds, inclusive; the board strictly beyond).</summary>
    [Theory]
    [InlineData("ObstacleControl1", -12f, 4.5f, """{ "isMDoorL": true }""", 5)]
    [InlineData("ObstacleControl1", -3f, 4.5f, """{ "isMDoorL": true }""", -5)]
    [InlineData("ObstacleControl1", -7f, 4.5f, """{ "isMDoorL": true }""", 0)]
    [InlineData("ObstacleControl1", 13f, 4.5f, """{ "isMDoorR": true }""", 5)]
    [InlineData("ObstacleControl1", 4f, 4.5f, """{ "isMDoorR": true }""", -5)]
    [InlineData("ObstacleControl1", -12f, 4.5f, """{ "isMDoorLFast": true }""", 8)]
    [InlineData("ObstacleControl1", 4f, 4.5f, """{ "isMDoorRFast": true }""", -8)]
    public void Door_speed_from_its_bound(string component, float x, float z, string settings, int speed)
    {
        using var game = With(component, new Vector3(x, 0.5f, z), settings);
        game.Run(1);
        var door = Obstacle.GetComponent<ObstacleControl1>()!;
        Assert.Equal(speed, door.moveSpeed);
        float moved = Obstacle.Transform.Position.X - x;
        bool leftDoor = settings.Contains("DoorL");
        Assert.Equal(MathF.Sign(speed) * (leftDoor ? 1 : -1), MathF.Sign(moved));
    }

    [Theory]
    [InlineData(-2.0f, 1, 1)]    // exactly at the bound: keeps its speed
    [InlineData(-2.01f, 1, 3)]
    [InlineData(7.0f, 1, 1)]
    [InlineData(7.01f, 1, -3)]
    public void Board_turns_only_beyond_its_bounds(float y, int start, int speed)
    {
        using var game = With("ObstacleControl", new Vector3(0, y, 4.5f), $$"""{ "moveSpeed": {{start}} }""");
        game.Run(1);
        Assert.Equal(speed, Obstacle.GetComponent<ObstacleControl>()!.moveSpeed);
    }

    [Fact]
    public void Oscillator_follows_the_game_clock_from_its_start_position()
    {
        using var game = With("ObstacleHorizon", new Vector3(1, 0.5f, 4.5f));
        int frames = (int)MathF.Round(MathF.PI * 30f);
        game.Run(frames);
        double t = game.Engine.Clock.Time;
        Assert.Equal(1f + 5f * MathF.Sin((float)(t * -0.5)), Obstacle.Transform.Position.X, 4);
        Assert.True(Obstacle.Transform.Position.X < 1f - 4.99f); // at t ≈ π: 5 units to the −x side
    }

    [Theory]
    [InlineData("ObstacleVertical", 1)]
    [InlineData("ObstacleZaxisPublic", 2)]
    [InlineData("ObstacleHorizonPublic", 0)]
    public void Oscillators_swing_on_their_own_axis(string component, int axis)
    {
        var start = new Vector3(0.5f, 1f, 5f);
        using var game = With(component, start, """{ "delta": 2, "speed": 1 }""");
        game.Run(20);
        var p = Obstacle.Transform.Position;
        float expected = 2f * MathF.Sin((float)game.Engine.Clock.Time);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == axis ? start[i] + expected : start[i], p[i], 4);
    }

    [Theory]
    [InlineData("""{ "isTurnOtcHrzSpeed": true, "turnLeft": true, "turnRight": true, "turnSpeed": 3 }""", 1, 30f)]
    [InlineData("""{ "isTurnOtcHrzSpeed": true, "turnRight": true, "turnSpeed": 3 }""", 1, -30f)]
    [InlineData("""{ "isTurnOtcHrzSpeed": true, "turnSpeed": 3 }""", 1, 0f)]
    [InlineData("""{ "isTurnOtcHrz": true }""", 1, 50f)]
    [InlineData("""{ "isTurnOtc": true }""", 2, 50f)]
    public void Spinner_turns_per_second(string settings, int axis, float degrees)
    {
        using var game = With("ObstacleControl1", new Vector3(0, 1, 5), settings);
        game.Run(30);
        var angles = Obstacle.Transform.EulerAngles;
        float turned = angles[axis] > 180 ? angles[axis] - 360 : angles[axis];
        Assert.Equal(degrees, turned, 1);
    }

    [Fact]
    public void Orbiter_circles_the_world_origin()
    {
        using var game = With("ObstacleRotate", new Vector3(0, 1, 5), """{ "turnSpeed": 90 }""");
        game.Run(30);
        var p = Obstacle.Transform.Position;
        Assert.Equal(5f, new Vector2(p.X, p.Z).Length(), 3);
        Assert.Equal(5f, p.X, 2); // a quarter turn about +y takes +z to +x
    }

    [Fact]
    public void Nothing_moves_while_the_clock_stands()
    {
        using var game = With("ObstacleControl1", new Vector3(-12, 0.5f, 4.5f), """{ "isMDoorL": true, "isTurnOtc": true }""");
        game.Run(3);
        var pose = (Obstacle.Transform.Position, Obstacle.Transform.Rotation);
        // The controller sets the scale back to 1 while cans stand; switch it off to hold the clock.
        StageRig.Manager.Enabled = false;
        game.Engine.Time.TimeScale = 0;
        game.Run(20);
        Assert.Equal(pose, (Obstacle.Transform.Position, Obstacle.Transform.Rotation));
    }
}
