/*
 * Feeds JSON text straight to the stage file parser and checks what it accepts and how it refuses.
 * The refusal tests break a playable stage, or spell out a broken one, and expect a
 * StageFileException that names the file and the problem. The others read a parsed stage back: its
 * size limits, its mission by language and where the cans of a stack land. The tests share
 * constants only, so they run in any order.
 */
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>Stage files that cannot be played are refused with the file and the problem named.</summary>
public class StageFileTests
{
    /// <summary>
    /// Several tests edit this text by exact match, so changing its spacing or wording can stop
    /// their replacements from taking hold. It gives three cans, two below and one above.
    /// </summary>
    const string Good = """
        { "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "stacks": [ { "x": 0, "z": 7, "rows": ["cc", "c"] } ] }
        """;

    /// <summary>
    /// A fragment that does not occur leaves the stage unchanged and playable, and a refusal test
    /// then fails for want of an exception.
    /// </summary>
    static string With(string replace, string by) => Good.Replace(replace, by);

    /// <summary>
    /// Each case expects one particular complaint, even where the text breaks two rules: the format
    /// 2 stage also has no cans, yet the format is what gets reported. A stage with a lone skull
    /// counts as having nothing to knock off, just like an empty list. Positions are probed on each
    /// axis in turn: x 5, z 3 and y -1.5 are all out of reach.
    /// </summary>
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
        // Assert.Throws takes this exact type only, so a JSON library exception escaping from the
        // parser on the cut-off text would fail the test.
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(json, "stage042.json", 42));
        Assert.StartsWith("stage file stage042.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Paths in the messages count from 0, so the first row of the first stack is
    /// stacks[0].rows[0], while a can refused for its position is numbered from 1, as in "can 1 at"
    /// above.
    /// </summary>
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

    /// <summary>
    /// An obstacle is named either by "kind" or by the older "component", and giving both is
    /// refused. Each name has its own list of settings: an orbiter takes turnSpeed and needs it, a
    /// wall takes none. The message wording differs too, "a wall does not take" against
    /// "ObstacleRotate does not take", so both vocabularies need their own cases.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "trampoline", "position": [0, 1, 4], "size": [1, 1, 1] }""", "obstacles[0].kind \"trampoline\" is not an obstacle kind (wall, door, bouncer, oscillator, spinner, orbiter)")]
    [InlineData("""{ "position": [0, 1, 4], "size": [1, 1, 1] }""", "obstacles[0].kind is missing")]
    [InlineData("""{ "kind": "wall", "component": "ObstacleControl1", "position": [0, 1, 4], "size": [1, 1, 1] }""", "has both \"kind\" and \"component\"")]
    [InlineData("""{ "kind": "wall", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "fast": true } }""", "\"fast\", which a wall does not take (it takes none)")]
    [InlineData("""{ "kind": "orbiter", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "turnSpeed": 9, "delta": 2 } }""", "\"delta\", which an orbiter does not take (turnSpeed)")]
    [InlineData("""{ "kind": "orbiter", "position": [0, 1, 4], "size": [1, 1, 1] }""", "obstacles[0].settings.turnSpeed is missing (an orbiter needs it)")]
    [InlineData("""{ "kind": "bouncer", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "moveSpeed": 2.5 } }""", "moveSpeed must be a whole number")]
    [InlineData("""{ "kind": "door", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "side": "up" } }""", "obstacles[0].settings.side must be \"left\" or \"right\"")]
    [InlineData("""{ "kind": "door", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "side": "left", "fast": 1 } }""", "fast must be true or false")]
    [InlineData("""{ "kind": "oscillator", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "axis": "w" } }""", "axis must be \"x\", \"y\" or \"z\"")]
    [InlineData("""{ "kind": "spinner", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "axis": "z", "turnSpeed": 3 } }""", "this spinner turns about z at 50 degrees a second")]
    [InlineData("""{ "kind": "wall", "shape": "cone", "position": [0, 1, 4], "size": [1, 1, 1] }""", "\"cone\" is not a shape")]
    [InlineData("""{ "kind": "wall", "position": [0, 1, 40], "size": [1, 1, 1] }""", "outside the play field")]
    // The component names of older files: read as before, refused as before.
    [InlineData("""{ "component": "Trampoline", "position": [0, 1, 4], "size": [1, 1, 1] }""", "\"Trampoline\" is not an obstacle")]
    [InlineData("""{ "component": "ObstacleRotate", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "delta": 2 } }""", "\"delta\", which ObstacleRotate does not take")]
    [InlineData("""{ "component": "ObstacleHorizon", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "delta": 2 } }""", "(it takes none)")]
    [InlineData("""{ "component": "ObstacleControl", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "moveSpeed": 2.5 } }""", "moveSpeed must be a whole number")]
    [InlineData("""{ "component": "ObstacleControl1", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "isMDoorL": 1 } }""", "isMDoorL must be true or false")]
    [InlineData("""{ "component": "ObstacleControl1", "position": [0, 1, 4], "size": [1, 1, 1], "settings": { "isMDoorL": true, "isTurnOtc": true } }""",
        "obstacles[0]: this ObstacleControl1 runs isMDoorL and isTurnOtc at once")]
    public void Refused_obstacles(string obstacle, string problem)
    {
        // Reopens the base object to append a field. TrimEnd('}') would strip a whole run of
        // braces, but the space before the last one stops it there, so the stack's own brace
        // survives.
        var json = Good.TrimEnd().TrimEnd('}') + ", \"obstacles\": [ " + obstacle + " ] }";
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(json, "stage009.json", 9));
        Assert.Contains("stage009.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>Values of the wrong type anywhere, and stages beyond what a table holds, are refused with the field named.</summary>
    [Theory]
    [InlineData("\"position\": [0, -0.8, 7]", "\"position\": [\"0\", -0.8, 7]", "cans[0].position must be [x, y, z] of numbers; [0] is string")]
    [InlineData("\"position\": [0, -0.8, 7]", "\"position\": [0, null, 7]", "cans[0].position must be [x, y, z] of numbers; [1] is null")]
    [InlineData("\"position\": [0, -0.8, 7]", "\"position\": [0, -0.8, 1e39]", "[2] is 1e39 (beyond a float)")]
    [InlineData("\"position\": [0, -0.8, 7]", "\"position\": [0, -0.8, 7], \"rotation\": [0, 1e6, 0]", "cans[0].rotation (0, 1000000, 0) must be -360 to 360")]
    [InlineData("\"position\": [0, -0.8, 7]", "\"position\": [0, -0.8, 7], \"size\": [true, 1]", "cans[0].size must be [diameter, height] of numbers; [0] is true")]
    [InlineData("\"ballForce\": 3", "\"ballForce\": 1", "ballForce 1 must be 2 to 40")]
    [InlineData("\"ballForce\": 3", "\"ballForce\": \"3\"", "ballForce must be a whole number")]
    [InlineData("\"mission\": \"m\"", "\"mission\": 5", "mission must be a text or an object of texts by language")]
    [InlineData("\"mission\": \"m\"", "\"mission\": { \"de\": \"Wirf!\" }", "mission needs an English text (\"en\")")]
    [InlineData("\"mission\": \"m\"", "\"mission\": { \"en\": \"Throw!\", \"../x\": \"y\" }", "mission has \"../x\", which is not a language")]
    [InlineData("\"mission\": \"m\"", "\"mission\": { \"en\": \" \" }", "mission.en is empty")]
    [InlineData("\"mission\": \"m\"", "\"mission\": \"m\", \"title\": \"0123456789012345678901234567890123456789012345678901234567890\"", "title is longer than 60 characters")]
    public void Refused_values(string replace, string by, string problem)
    {
        // One can with an explicit position, which the stack-based stage lacks, so that position,
        // rotation and size can be altered on a single can. The cases sit just past or far beyond
        // a limit: ballForce 1 is under the minimum of 2, and 1e39 is above the largest float,
        // about 3.4e38.
        const string OneCan = """{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [0, -0.8, 7] } ] }""";
        // Guards the replacement below: a mistyped fragment fails here, with the text shown,
        // rather than as a missing exception.
        Assert.Contains(replace, OneCan);
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(OneCan.Replace(replace, by), "stage042.json", 42));
        Assert.StartsWith("stage file stage042.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Both limits are inclusive, so 300 and 100 pass together. Each refused case exceeds one limit
    /// only, which ties the message to that limit.
    /// </summary>
    [Theory]
    [InlineData(300, 100, null)]
    [InlineData(301, 0, "has more than 300 cans")]
    [InlineData(1, 101, "has more than 100 obstacles")]
    public void A_stage_holds_at_most_300_cans_and_100_obstacles(int cans, int obstacles, string? problem)
    {
        // Stacks of small cans, three rows of ten each, one behind the other across the table; obstacles above it.
        var stacks = new List<string>();
        // Each pass builds one stack of up to 30 cans, and left counts those still to place. For
        // 301 cans, ten stacks use up 300 and an eleventh holds a single can.
        for (int left = cans, k = 0; left > 0; k++)
        {
            var rows = new List<string>();
            // The row is added before left is lowered, so both use the same Math.Min value; the
            // last row is shorter when fewer than ten cans remain.
            for (int r = 0; r < 3 && left > 0; r++, left -= Math.Min(10, left)) rows.Add("\"" + new string('c', Math.Min(10, left)) + "\"");
            // Stacks stand 0.5 apart with cans 0.3 across, so they do not overlap, and 300 cans
            // reach from z 5.4 to 9.9. The invariant culture keeps the decimal point, since a
            // comma would break the JSON.
            stacks.Add($$"""{ "x": 0, "z": {{(5.4 + 0.5 * k).ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "size": [0.3, 0.4], "rows": [{{string.Join(", ", rows)}}] }""");
        }
        var stack = string.Join(", ", stacks);
        // The obstacles are identical and share one spot, which the accepted case with 100 of them
        // shows to be allowed.
        var obstacleList = Enumerable.Repeat("""{ "kind": "oscillator", "position": [0, 12, 8], "size": [0.2, 0.2, 0.2], "settings": { "axis": "x" } }""", obstacles);
        var json = $$"""{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "stacks": [ {{stack}} ], "obstacles": [ {{string.Join(", ", obstacleList)}} ] }""";
        if (problem is null)
        {
            var stage = StageFileReader.Parse(json, "stage042.json", 42);
            Assert.Equal(cans, stage.Cans.Count);
            Assert.Equal(obstacles, stage.Obstacles.Count);
            return;
        }
        var e = Assert.Throws<StageFileException>(() => StageFileReader.Parse(json, "stage042.json", 42));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// MissionFor takes the name of a localization table, not a bare language code. French has no
    /// text in this stage, so it gets the English one.
    /// </summary>
    [Theory]
    [InlineData("localization_de.json", "Wirf!")]
    [InlineData("localization_zh-Hans.json", "扔！")]
    [InlineData("localization_fr.json", "Throw!")]
    [InlineData("", "Throw!")]
    public void The_mission_comes_in_the_players_language_else_in_English(string table, string mission)
    {
        var json = Good.Replace("\"mission\": \"m\"", "\"mission\": { \"en\": \"Throw!\", \"de\": \"Wirf!\", \"zh-Hans\": \"扔！\" }");
        var stage = StageFileReader.Parse(json, "stage003.json", 3);
        Assert.Equal("Throw!", stage.Mission);
        Assert.Equal(mission, stage.MissionFor(table));
    }

    [Fact]
    public void Stack_rows_stand_on_each_other_centred()
    {
        // Four characters give three cans, because '.' places none. Cans are listed row by row in
        // file order, so the skull of the second row comes last.
        var stage = StageFileReader.Parse(With("\"cc\", \"c\"", "\"c.b\", \"s\""), "s.json", 3);
        Assert.Equal(new[] { CanKind.Can, CanKind.Bomb, CanKind.Skull }, stage.Cans.Select(c => c.Kind));
        var (a, b, top) = (stage.Cans[0].Position, stage.Cans[1].Position, stage.Cans[2].Position);
        Assert.Equal(-b.X, a.X, 4);
        Assert.Equal(0f, top.X, 4);
        // The first row listed is the bottom one: its can centres lie half a can height above the
        // table top, and the next row one full height higher.
        Assert.Equal(StageLayout.TableTop + StageLayout.CanHeight / 2f, a.Y, 2);
        Assert.Equal(a.Y + StageLayout.CanHeight, top.Y, 2);
        // The can and the bomb count as targets; the skull does not.
        Assert.Equal(2, stage.TargetCount);
    }
}
