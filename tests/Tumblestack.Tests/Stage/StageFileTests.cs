using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>Stage files that cannot be played are refused with the file and the problem named.</summary>
public class StageFileTests
{
    const string Good = """
        { "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "stacks": [ { "x": 0, "z": 7, "rows": ["cc", "c"] } ] }
        """;

    /// <summary>
    /// Every setting a stage file may give an obstacle binds to a public field of that component, of the type the
    /// reader checks: a renamed field fails here instead of in the first stage that sets it.
    /// </summary>
    [Fact]
    public void Every_obstacle_setting_the_reader_accepts_binds_to_its_component()
    {
        foreach (var (component, settings) in StageFileReader.ObstacleSettings)
        {
            var type = typeof(Game.Stage.GameManager).Assembly.GetType("Tumblestack.Game.Stage." + component);
            Assert.True(type is not null, $"no obstacle component {component}");
            foreach (var (name, kind) in settings)
                Assert.Equal(kind, StageSceneBuilder.Field(type!, name).FieldType);
        }
    }

    static string With(string replace, string by) => Good.Replace(replace, by);

    [Theory]
    [InlineData("{ \"format\": 1,", "not valid JSON")]
    [InlineData("[]", "must hold one JSON object")]
    [InlineData("""{ "format": 2, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [] }""", "format 2 is not known")]
    [InlineData("""{ "format": 1, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 7] } ] }""", "stageBallCount is missing")]
    [InlineData("""{ "format": 1, "stageBallCount": 0, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 7] } ] }""", "stageBallCount 0 must be 1 to 99")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [] }""", "has no cans to knock off")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "kind": "skull", "position": [0, -0.8, 7] } ] }""", "has no cans to knock off")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [5, -0.8, 7] } ] }""", "can 1 at (5, -0.8, 7) is out of the table's reach")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 3] } ] }""", "out of the table's reach")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -1.5, 7] } ] }""", "out of the table's reach")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 7] }, { "position": [0.3, -0.8, 7] } ] }""", "overlap")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "kind": "banana", "position": [0, -0.8, 7] } ] }""", "cans[0].kind \"banana\" is not a can kind")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "windy": true, "cans": [ { "position": [0, -0.8, 7] } ] }""", "unknown field \"windy\"")]
    [InlineData("""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "windLeft": "yes", "cans": [ { "position": [0, -0.8, 7] } ] }""", "windLeft must be true or false")]
    public void Refused(string json, string problem)
    {
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(json, "stage042.json", 42));
        Assert.StartsWith("stage file stage042.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("\"rows\": [\"cc\", \"c\"]", "\"rows\": [\"cx\"]", "stacks[0].rows[0] has 'x'")]
    [InlineData("\"rows\": [\"cc\", \"c\"]", "\"rows\": []", "stacks[0].rows is empty")]
    [InlineData("\"x\": 0,", "\"x\": 3.5,", "out of the table's reach")]
    [InlineData("\"rows\"", "\"size\": [0.1, 1.2], \"rows\"", "diameter 0.1 must be")]
    public void Refused_stacks(string replace, string by, string problem)
    {
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(With(replace, by), "stage007.json", 7));
        Assert.Contains("stage007.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("""{ "component": "Trampoline", "position": [0, 1, 4], "size": [1, 1, 1] }""", "\"Trampoline\" is not an obstacle")]
    [InlineData("""{ "component": "ObstacleRotate", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "delta": 2 } }""", "\"delta\", which ObstacleRotate does not take")]
    [InlineData("""{ "component": "ObstacleHorizon", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "delta": 2 } }""", "(it takes none)")]
    [InlineData("""{ "component": "ObstacleControl", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "moveSpeed": 2.5 } }""", "moveSpeed must be a whole number")]
    [InlineData("""{ "component": "ObstacleControl1", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "isMDoorL": 1 } }""", "isMDoorL must be true or false")]
    [InlineData("""{ "component": "ObstacleControl1", "shape": "cone", "position": [0, 1, 4], "size": [1, 1, 1] }""", "\"cone\" is not a shape")]
    [InlineData("""{ "component": "ObstacleControl1", "position": [0, 1, 40], "size": [1, 1, 1] }""", "outside the play field")]
    public void Refused_obstacles(string obstacle, string problem)
    {
        var json = Good.TrimEnd().TrimEnd('}') + ", \"obstacles\": [ " + obstacle + " ] }";
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(json, "stage009.json", 9));
        Assert.Contains("stage009.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Stack_rows_stand_on_each_other_centred()
    {
        var stage = StageFileReader.Parse(With("\"cc\", \"c\"", "\"c.b\", \"s\""), "s.json", 3);
        Assert.Equal(new[] { CanKind.Can, CanKind.Bomb, CanKind.Skull }, stage.Cans.Select(c => c.Kind));
        var (a, b, top) = (stage.Cans[0].Position, stage.Cans[1].Position, stage.Cans[2].Position);
        Assert.Equal(-b.X, a.X, 4);
        Assert.Equal(0f, top.X, 4);
        Assert.Equal(StageLayout.TableTop + StageLayout.CanHeight / 2f, a.Y, 2);
        Assert.Equal(a.Y + StageLayout.CanHeight, top.Y, 2);
        Assert.Equal(2, stage.TargetCount);
    }
}
