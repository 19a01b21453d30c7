using System.Text.Json;
using Tumblestack.Tests.Stage;

namespace Tumblestack.Tests.Data;

/// <summary>What a saved record holds is taken as it is meant: every stage slot kept, a key given twice read once, values out of range brought in.</summary>
public class RecordReadingTests
{
    /// <summary>
    /// A record from a build with more stages (600 slots) keeps them all through the lobby's start and a clear; a
    /// shorter one is widened to every stage. The stars past the stages this build has are never lost.
    /// </summary>
    [Theory]
    [InlineData(10, 500)]
    [InlineData(500, 500)]
    [InlineData(600, 600)]
    public void Saved_stage_slots_are_widened_and_never_shrunk(int slots, int kept)
    {
        using var dir = new TempDir();
        var stars = new int[slots];
        stars[0] = 2;
        stars[slots - 1] = 3;
        File.WriteAllText(dir.File("GD.json"), JsonSerializer.Serialize(new { m_Language = "localization_en.json", m_BGMSound = true, m_ClearStageInfo = stars }));

        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            game.Click("B_Option");
            game.Click("soundOnOff");
            var saved = game.SavedRecord.m_ClearStageInfo;
            Assert.Equal(kept, saved.Length);
            Assert.Equal(2, saved[0]);
            Assert.Equal(3, saved[slots - 1]);
            Assert.Equal(kept, game.Record.m_ClearStageInfo.Length);
        }
        using (var stage = StageRig.Open(StageRig.OneCan, dataDir: dir.Path))
        {
            stage.Run(2);
            EngineObject.Destroy(GameObject.FindWithTag("can"));
            stage.Run(2);
            Assert.True(StageRig.Manager.isShowResultPop);
            var saved = stage.SavedRecord.m_ClearStageInfo;
            Assert.Equal(kept, saved.Length);
            Assert.Equal(3, saved[slots - 1]);
        }
        Assert.False(File.Exists(dir.File("GD.json.bad")));
    }

    /// <summary>
    /// A key given twice (the last is taken) and values no save writes (a debt, stars outside 0 to 3) read with a
    /// warning that names the field, once; the rest of the record stands, nothing is set aside, and the file is
    /// written again with each key once, in range.
    /// </summary>
    [Theory]
    [InlineData("\"m_Gold\": 5, \"m_Gold\": 9", 9, new[] { 1, 2 }, new[] { "'m_Gold' is given 2 times" })]
    [InlineData("\"m_Gold\": -40", 0, new[] { 1, 2 }, new[] { "'m_Gold' -40 is below 0" })]
    [InlineData("\"m_Gold\": 9, \"m_ClearStageInfo\": [7, -2, 3], \"m_ClearStageInfo\": [7, -2, 3]", 9, new[] { 3, 0, 3 },
        new[] { "'m_ClearStageInfo' is given 2 times", "'m_ClearStageInfo[0]' 7 is outside 0 to 3", "'m_ClearStageInfo[1]' -2 is outside 0 to 3" })]
    public void Duplicate_keys_and_values_out_of_range_read_with_a_warning_naming_the_field(string values, int gold, int[] stars, string[] warnings)
    {
        using var dir = new TempDir();
        string text = values.Contains("m_ClearStageInfo", StringComparison.Ordinal) ? values : values + ", \"m_ClearStageInfo\": [1, 2]";
        File.WriteAllText(dir.File("GD.json"), $$"""{"m_Language": "localization_en.json", "m_CS_ID": "A1B2", "m_BGMSound": true, {{text}}}""");
        using var game = TestGame.Lobby(dataDir: dir.Path);

        Assert.Equal(gold, game.Record.m_Gold);
        Assert.Equal(stars, game.Record.m_ClearStageInfo[..stars.Length]);
        Assert.Equal("A1B2", game.Record.m_CS_ID);
        var warning = Assert.Single(Debug.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("GD.json: ", StringComparison.Ordinal));
        foreach (var w in warnings) Assert.Contains(w, warning.Text);
        Assert.DoesNotContain(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("GD.json", StringComparison.Ordinal));
        Assert.False(File.Exists(dir.File("GD.json.bad")));

        // The file is written again as it was read, at once: the lobby's own loads find nothing to say.
        var saved = File.ReadAllText(dir.File("GD.json"));
        using var doc = JsonDocument.Parse(saved);
        Assert.Equal(13, doc.RootElement.EnumerateObject().Count());
        Assert.Equal(gold, doc.RootElement.GetProperty("m_Gold").GetInt32());
        Assert.Equal(stars, doc.RootElement.GetProperty("m_ClearStageInfo").EnumerateArray().Take(stars.Length).Select(e => e.GetInt32()));
    }

    /// <summary>A desktop.json that does not read is kept aside as it was, not overwritten by the next save of the settings.</summary>
    [Theory]
    [InlineData("{ \"fullScreen\": tru")]
    [InlineData("{ \"volume\": \"loud\", \"window\": { \"x\": 10, \"y\": 20, \"width\": 400, \"height\": 700 } }")]
    public void A_desktop_json_that_does_not_read_is_set_aside_not_overwritten(string text)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(DesktopSettings.FileName), text);
        IReadOnlyList<LogLine> lines;
        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            game.Click("B_Option");
            game.Click("fullScreenToggle");
            lines = game.Engine.Log.Lines;
        }
        Assert.Equal(text, File.ReadAllText(dir.File(DesktopSettings.FileName + ".bad")));
        using var saved = JsonDocument.Parse(File.ReadAllText(dir.File(DesktopSettings.FileName)));
        Assert.True(saved.RootElement.GetProperty("fullScreen").GetBoolean());
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("set aside as desktop.json.bad", StringComparison.Ordinal));
    }
}
