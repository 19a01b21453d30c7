/*
 * Checks that the shipped stage files carry a mission for each shipped language, and that the
 * running game shows the right one. The first test compares files only; the second saves a
 * language choice, opens stage 1 and reads the panel's text.
 */
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Stage;

/// <summary>The mission panel of a shipped stage, in the player's language.</summary>
public class StageMissionTests
{
    /// <summary>Every shipped stage tells its mission in every shipped language.</summary>
    [Fact]
    public void Every_shipped_stage_has_its_mission_in_every_shipped_language()
    {
        var languages = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets"), "localization_*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)["localization_".Length..]).ToList();
        // Pins the count so that a missing localization file cannot quietly shrink the list
        // checked below. Adding a language means raising it.
        Assert.Equal(14, languages.Count);
        foreach (var (number, path) in StageCatalog.Files(StageCatalog.Folder))
        {
            var stage = StageFileReader.Read(path, number);
            var missing = languages.Where(l => !stage.Missions.ContainsKey(l)).ToList();
            Assert.True(missing.Count == 0, $"stage {number} has no mission in {string.Join(", ", missing)}");
        }
    }

    [Theory]
    [InlineData("localization_de.json", "Wirf alle sechs Dosen vom Tisch.")]
    [InlineData("localization_ko.json", "테이블 위의 캔 여섯 개를 모두 떨어뜨리세요.")]
    [InlineData("localization_en.json", "Knock all six cans off the table.")]
    public void The_mission_panel_speaks_the_players_language(string table, string mission)
    {
        using var dir = new TempDir();
        // The saved choice must be on disk before the game opens on this folder.
        File.WriteAllText(dir.File("GD.json"), JsonUtility.ToJson(new GameDataControl.Game_Data { m_Language = table, m_BGMSound = true }));
        using var game = new TestGame(scene: 1, dataDir: dir.Path);
        game.Run(1);
        Assert.Equal(mission, GameObject.Find("MissionText")!.GetComponent<Text>()!.text);
    }
}
