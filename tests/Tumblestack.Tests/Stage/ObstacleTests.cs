/*
 * Builds stages holding one or more obstacles and checks which component each kind gets and how it
 * then moves. Obstacle writes the JSON of one obstacle, StageWith wraps it into a stage file, and
 * With opens that as a game, so the path from the file's settings to the component's fields is
 * tested along with the motion. Tests then run a number of frames, 30 to a second, and compare
 * speeds, positions or angles. Fields turns a component into a line of text so that the theory can
 * state its expected values as strings.
 */
using System.Globalization;
using System.Reflection;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>Bouncers, doors, oscillators and spinners, built from stage files as a stage would have them.</summary>
public class ObstacleTests
{
    /// <summary>
    /// The can has to be there, as a stage file without cans is refused. Each argument is a whole
    /// JSON object, and the commas between them are added here.
    /// </summary>
    static string StageWith(params string[] obstacles) => $$"""
        { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [0, -0.8, 8] } ],
          "obstacles": [ {{string.Join(", ", obstacles)}} ] }
        """;

    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with a decimal comma 0.5
    /// would be written as 0,5 and read as two elements of the array.
    /// </summary>
    static string Obstacle(string kind, Vector3 at, string settings = "{}")
        => string.Create(CultureInfo.InvariantCulture, $$"""{ "kind": "{{kind}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "size": [1, 0.5, 0.3], "settings": {{settings}} }""");

    static TestGame With(string kind, Vector3 at, string settings = "{}") => StageRig.Open(StageWith(Obstacle(kind, at, settings)));

    /// <summary>
    /// Looked up anew at each use, so it belongs to the game that is open now.
    /// </summary>
    static GameObject Obstacle1 => GameObject.Find("Obstacle1")!;

    /// <summary>What each kind puts on its object: the component that moves it (with the fields it sets) and what it is made of.</summary>
    [Theory]
    [InlineData("wall", "{}", "", "wood")]
    [InlineData("door", """{ "side": "left" }""", "ObstacleControl1 isMDoorL=True", "wood")]
    [InlineData("door", """{ "side": "right", "fast": true }""", "ObstacleControl1 isMDoorRFast=True", "wood")]
    [InlineData("bouncer", """{ "moveSpeed": -3 }""", "ObstacleControl moveSpeed=-3", "rubber")]
    [InlineData("oscillator", """{ "axis": "x" }""", "ObstacleHorizon delta=5 speed=-0.5", "metal")]
    [InlineData("oscillator", """{ "axis": "x", "speed": 2 }""", "ObstacleHorizonPublic delta=5 speed=2", "metal")]
    [InlineData("oscillator", """{ "axis": "y", "delta": 1.5, "speed": 2 }""", "ObstacleVertical delta=1.5 speed=2", "metal")]
    [InlineData("oscillator", """{ "axis": "z" }""", "ObstacleZaxisPublic delta=5 speed=-0.5", "metal")]
    [InlineData("spinner", "{}", "ObstacleControl1 isTurnOtcHrz=True", "wood")]
    [InlineData("spinner", """{ "axis": "z" }""", "ObstacleControl1 isTurnOtc=True", "wood")]
    [InlineData("spinner", """{ "turnSpeed": 12, "direction": "right" }""", "ObstacleControl1 isTurnOtcHrzSpeed=True turnSpeed=12 turnRight=True", "wood")]
    [InlineData("orbiter", """{ "turnSpeed": 20 }""", "ObstacleRotate turnSpeed=20", "wood")]
    public void Each_kind_puts_its_component_on_the_obstacle(string kind, string settings, string component, string pattern)
    {
        using var game = With(kind, new Vector3(0, 1, 5), settings);
        // Every behaviour on the object goes into the text, so one too many fails the test as
        // surely as a wrong one. A wall must have none.
        Assert.Equal(component, string.Join(" ", Obstacle1.GetComponents<Behaviour>().Select(Fields)));
        Assert.Equal(pattern, Obstacle1.GetComponent<MeshRenderer>()!.Material.Pattern);
    }

    /// <summary>A component's name and the public fields it holds that differ from a bare one's, in declaration order.</summary>
    internal static string Fields(Component c)
    {
        var type = c.GetType();
        // Made without a game object, so its fields hold just what the class itself gives them;
        // whatever differs on the real component was set from the stage file.
        var bare = Activator.CreateInstance(type)!;
        // The pos field is left out of the text, while delta and speed are kept even when they
        // equal the bare values, so the expected strings can state an oscillator's defaults.
        var set = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.Name != "pos")
            .Select(f => (f.Name, Value: f.GetValue(c), Bare: f.GetValue(bare)))
            .Where(f => !Equals(f.Value, f.Bare) || f.Name is "delta" or "speed")
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Name}={f.Value}"));
        return string.Join(" ", set.Prepend(type.Name));
    }

    /// <summary>Which way a door heads after its first frame, from where it starts (doors turn at their bounds, inclusive).</summary>
    [Theory]
    [InlineData("left", false, -12f, 5)]
    [InlineData("left", false, -3f, -5)]
    [InlineData("left", false, -7f, 0)]
    [InlineData("right", false, 13f, 5)]
    [InlineData("right", false, 4f, -5)]
    [InlineData("left", true, -12f, 8)]
    [InlineData("right", true, 4f, -8)]
    public void Door_speed_from_its_bound(string side, bool fast, float x, int speed)
    {
        using var game = With("door", new Vector3(x, 0.5f, 4.5f), $$"""{ "side": "{{side}}", "fast": {{(fast ? "true" : "false")}} }""");
        game.Run(1);
        Assert.Equal(speed, Obstacle1.GetComponent<ObstacleControl1>()!.moveSpeed);
        float moved = Obstacle1.Transform.Position.X - x;
        // A right door moves against the sign of its speed: at 13 its speed is 5 and it heads
        // towards -x. The left door at -7, between its bounds, has speed 0, so here it must not
        // have moved at all.
        Assert.Equal(MathF.Sign(speed) * (side == "left" ? 1 : -1), MathF.Sign(moved));
    }

    /// <summary>
    /// The starting speed of 1 is neither 3 nor -3, so a 1 after the frame shows that no turn was
    /// made. A hundredth beyond either bound is enough to set the speed that leads back.
    /// </summary>
    [Theory]
    [InlineData(-2.0f, 1, 1)]    // exactly at the bound: keeps its speed
    [InlineData(-2.01f, 1, 3)]
    [InlineData(7.0f, 1, 1)]
    [InlineData(7.01f, 1, -3)]
    public void Board_turns_only_beyond_its_bounds(float y, int start, int speed)
    {
        using var game = With("bouncer", new Vector3(0, y, 4.5f), $$"""{ "moveSpeed": {{start}} }""");
        game.Run(1);
        Assert.Equal(speed, Obstacle1.GetComponent<ObstacleControl>()!.moveSpeed);
    }

    [Fact]
    public void Oscillator_follows_the_game_clock_from_its_start_position()
    {
        using var game = With("oscillator", new Vector3(1, 0.5f, 4.5f), """{ "axis": "x" }""");
        // Rounds to 94 frames, about 3.13 s. At a speed of -0.5 the angle is then near -π/2, where
        // the sine is close to -1 and the swing is at its far end, near x = 1 - 5 = -4.
        int frames = (int)MathF.Round(MathF.PI * 30f);
        game.Run(frames);
        // Taken from the clock and not from the frame count, so time that passed before these
        // frames is counted too.
        double t = game.Engine.Clock.Time;
        Assert.Equal(1f + 5f * MathF.Sin((float)(t * -0.5)), Obstacle1.Transform.Position.X, 4);
        Assert.True(Obstacle1.Transform.Position.X < 1f - 4.99f); // at t ≈ π: 5 units to the −x side
    }

    [Theory]
    [InlineData("y", 1)]
    [InlineData("z", 2)]
    [InlineData("x", 0)]
    public void Oscillators_swing_on_their_own_axis(string axis, int index)
    {
        var start = new Vector3(0.5f, 1f, 5f);
        using var game = With("oscillator", start, $$"""{ "axis": "{{axis}}", "delta": 2, "speed": 1 }""");
        game.Run(20);
        var p = Obstacle1.Transform.Position;
        // The offset is delta times the sine of time times speed, here 2 · sin(t): about 1.24 at t
        // = 0.67. The other two axes must keep their starting values.
        float expected = 2f * MathF.Sin((float)game.Engine.Clock.Time);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == index ? start[i] + expected : start[i], p[i], 4);
    }

    /// <summary>
    /// The degrees are those of one second, or 30 frames. A turnSpeed of 3 gives 30, so one unit is
    /// ten degrees a second; without a turnSpeed it is 50. Turning right is negative.
    /// </summary>
    [Theory]
    [InlineData("""{ "turnSpeed": 3, "direction": "left" }""", 1, 30f)]
    [InlineData("""{ "turnSpeed": 3, "direction": "right" }""", 1, -30f)]
    [InlineData("""{ "direction": "right" }""", 1, -50f)]
    [InlineData("{}", 1, 50f)]
    [InlineData("""{ "axis": "z" }""", 2, 50f)]
    public void Spinner_turns_per_second(string settings, int axis, float degrees)
    {
        using var game = With("spinner", new Vector3(0, 1, 5), settings);
        game.Run(30);
        var angles = Obstacle1.Transform.EulerAngles;
        // An angle may be reported between 0 and 360, so a turn of -30 can read as 330; this
        // brings it back to -30.
        float turned = angles[axis] > 180 ? angles[axis] - 360 : angles[axis];
        Assert.Equal(degrees, turned, 1);
    }

    [Fact]
    public void Orbiter_circles_the_world_origin()
    {
        using var game = With("orbiter", new Vector3(0, 1, 5), """{ "turnSpeed": 90 }""");
        // One second at a turnSpeed of 90 is a quarter turn, so for an orbiter the number is
        // degrees per second, unlike the spinner's.
        game.Run(30);
        var p = Obstacle1.Transform.Position;
        // The distance is measured from the world origin in the ground plane; turning about its
        // own centre would leave the obstacle at x = 0 and fail the next check.
        Assert.Equal(5f, new Vector2(p.X, p.Z).Length(), 3);
        Assert.Equal(5f, p.X, 2); // a quarter turn about +y takes +z to +x
    }

    [Fact]
    public void Nothing_moves_while_the_clock_stands()
    {
        using var game = StageRig.Open(StageWith(
            Obstacle("door", new Vector3(-12, 0.5f, 4.5f), """{ "side": "left" }"""),
            Obstacle("spinner", new Vector3(0, 3, 5), """{ "axis": "z" }"""),
            Obstacle("oscillator", new Vector3(0, 6, 5), """{ "axis": "y", "delta": 1, "speed": 2 }""")));
        // These frames get the obstacles moving first, so standing still later cannot mean that
        // they had not yet started.
        game.Run(3);
        var obstacles = new[] { "Obstacle1", "Obstacle2", "Obstacle3" }.Select(n => GameObject.Find(n)!.Transform).ToList();
        // ToList copies the poses now, and they are compared without tolerance at the end: even a
        // tiny step on a stopped clock fails.
        var poses = obstacles.Select(t => (t.Position, t.Rotation)).ToList();
        // The controller sets the scale back to 1 while cans stand; switch it off to hold the clock.
        StageRig.Manager.Enabled = false;
        game.Engine.Time.TimeScale = 0;
        game.Run(20);
        Assert.Equal(poses, obstacles.Select(t => (t.Position, t.Rotation)));
    }
}
