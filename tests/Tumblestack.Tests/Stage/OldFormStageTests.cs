/*
 * Checks that stage files in the older obstacle form and in the current form produce equal scenes.
 * Both tests hand two JSON texts to Scene, which opens each as a game, steps it and writes what it
 * finds as text, so equality of two strings stands for equality of two scenes. One test takes
 * whole stages from disk, the other wraps single obstacles in a minimal stage through a local
 * helper. Scene looks objects up through static calls, so the two games run one after the other:
 * the first is disposed before the second opens.
 */
using System.Globalization;
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>
/// Stage files of the older form, whose obstacles name the component that moves them (<c>"component": "ObstacleControl1"</c>),
/// still load, and build the same scene as files that name the obstacle's kind.
/// </summary>
public class OldFormStageTests
{
    /// <summary>Shipped stages as they were written before obstacles had kinds; together they use every component and movement.</summary>
    [Theory]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(37)]
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(79)]
    [InlineData(87)]
    [InlineData(94)]
    [InlineData(99)]
    [InlineData(100)]
    public void An_old_shipped_stage_builds_the_scene_of_the_shipped_one(int number)
    {
        // The number is padded to three digits, so 24 gives stage024.json, and the same name has
        // to exist in both folders; a missing file throws and fails the case.
        var name = $"stage{number:000}.json";
        var old = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Stage", "OldForm", name));
        var shipped = File.ReadAllText(Path.Combine(StageCatalog.Folder, name));
        // These two checks keep the comparison meaningful: were both texts in the same form, equal
        // scenes would prove nothing about reading the older one.
        Assert.Contains("\"component\"", old);
        Assert.DoesNotContain("\"component\"", shipped);
        Assert.Equal(Scene(shipped, number), Scene(old, number));
    }

    /// <summary>Each component name of older files, with the fields it was given, reads as the kind that moves the same way.</summary>
    [Theory]
    [InlineData("""{ "component": "ObstacleControl", "settings": { "moveSpeed": 3 } }""", """{ "kind": "bouncer", "settings": { "moveSpeed": 3 } }""")]
    [InlineData("""{ "component": "ObstacleControl" }""", """{ "kind": "bouncer", "settings": { "moveSpeed": 0 } }""")]
    [InlineData("""{ "component": "ObstacleControl1" }""", """{ "kind": "wall" }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isMDoorL": false, "turnLeft": true, "turnSpeed": 4 } }""", """{ "kind": "wall" }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isTurnOtcHrzSpeed": true, "turnSpeed": 4 } }""", """{ "kind": "wall" }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isMDoorL": true } }""", """{ "kind": "door", "settings": { "side": "left" } }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isMDoorRFast": true } }""", """{ "kind": "door", "settings": { "side": "right", "fast": true } }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isTurnOtc": true } }""", """{ "kind": "spinner", "settings": { "axis": "z" } }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isTurnOtcHrz": true } }""", """{ "kind": "spinner" }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isTurnOtcHrzSpeed": true, "turnLeft": true, "turnRight": true, "turnSpeed": 3 } }""",
        """{ "kind": "spinner", "settings": { "turnSpeed": 3, "direction": "left" } }""")]
    [InlineData("""{ "component": "ObstacleControl1", "settings": { "isTurnOtcHrzSpeed": true, "turnRight": true } }""",
        """{ "kind": "spinner", "settings": { "turnSpeed": 0, "direction": "right" } }""")]
    [InlineData("""{ "component": "ObstacleHorizon" }""", """{ "kind": "oscillator", "settings": { "axis": "x" } }""")]
    [InlineData("""{ "component": "ObstacleHorizonPublic", "settings": { "delta": 2 } }""", """{ "kind": "oscillator", "settings": { "axis": "x", "delta": 2, "speed": -0.5 } }""")]
    [InlineData("""{ "component": "ObstacleVertical" }""", """{ "kind": "oscillator", "settings": { "axis": "y", "delta": 0, "speed": 0 } }""")]
    [InlineData("""{ "component": "ObstacleZaxisPublic", "settings": { "delta": 1, "speed": 2 } }""", """{ "kind": "oscillator", "settings": { "axis": "z", "delta": 1, "speed": 2 } }""")]
    [InlineData("""{ "component": "ObstacleRotate", "settings": { "turnSpeed": 20 } }""", """{ "kind": "orbiter", "settings": { "turnSpeed": 20 } }""")]
    public void An_old_component_name_reads_as_its_kind(string old, string kind)
    {
        // Trimming the opening brace lets the obstacle's fields continue the object that already
        // holds position and size, and the obstacle's own closing brace then ends it. So { "kind":
        // "wall" } becomes "position": …, "size": …, "kind": "wall" }, followed by the end of the
        // list and of the stage.
        static string Stage(string obstacle) => """
            { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 8] } ],
              "obstacles": [ { "position": [-12, 1, 5], "size": [1, 0.5, 0.3], 
            """ + obstacle.TrimStart().TrimStart('{') + " ] }";
        Assert.Equal(Scene(Stage(kind), 1), Scene(Stage(old), 1));
    }

    /// <summary>The obstacles and cans of a stage as it is built and over its first three seconds: pose, components and their fields, look.</summary>
    static string Scene(string json, int number)
    {
        using var game = StageRig.Open(json, number);
        var lines = new List<string>();
        // Snapshots are taken before each step of 30 frames, so they show the scene after 0, 30,
        // 60 and 90 frames, the first one as built.
        for (int second = 0; second <= 3; second++)
        {
            // Names are numbered from 1 and the search stops at the first number not found, so
            // objects after a gap are not listed.
            foreach (var prefix in new[] { "Obstacle", "Can" })
                for (int i = 1; GameObject.Find(prefix + i) is { } go; i++)
                {
                    var mesh = go.GetComponent<MeshRenderer>()!;
                    var colliders = string.Join(" ", go.GetComponents<Collider>().Select(c => c.GetType().Name));
                    // Components are joined in the order the object returns them, so a different
                    // order also counts as a difference.
                    var behaviours = string.Join(" ", go.GetComponents<Behaviour>().Select(ObstacleTests.Fields));
                    // Nine significant digits tell any two different floats apart, so even a tiny
                    // drift in movement shows up; the invariant culture keeps the text independent
                    // of the machine's settings.
                    lines.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{second}s {go.Name} at {go.Transform.Position:G9} turned {go.Transform.Rotation:G9} {mesh.Shape} {mesh.Size} " +
                        $"{mesh.Material.Pattern} {mesh.Material.Gloss} {mesh.Material.Color} {colliders} {behaviours}"));
                }
            game.Run(30);
        }
        return string.Join("\n", lines);
    }
}
