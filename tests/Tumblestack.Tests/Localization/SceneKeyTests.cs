/*
 * Checks that the game's texts can be found and that a start picks the right table. One test walks
 * the scenes and looks up each label's key in the loaded table; the others start lobbies with
 * different device languages, saved records or reused data folders. They look at the record, at
 * the panels shown, and at the db file in the data folder, which holds a copy of the chosen table.
 */
using Tumblestack.Game.Data;
using Tumblestack.Game.Localization;

namespace Tumblestack.Tests.Localization;

public class SceneKeyTests
{
    [Fact]
    public void Every_key_a_scene_label_asks_for_is_in_the_tables()
    {
        using var game = TestGame.Lobby();
        var table = GameDataControl.Instance.game_Data.m_localizedText!;
        var scenes = new List<int> { 0 };
        // Scenes are taken in number order until the first missing number, so the stage scenes
        // have to be numbered without a gap to be covered.
        for (int n = 1; game.Engine.Scenes.Has(n); n++) scenes.Add(n);

        // Misses are gathered rather than asserted one by one, so a failure lists them all, sorted
        // and without repeats.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in scenes)
        {
            game.Engine.Scenes.LoadNow(scene);
            foreach (var go in game.Engine.Objects)
                foreach (var label in go.GetComponents<LocalizedText>())
                    if (!table.ContainsKey(label.key)) missing.Add($"scene {scene}: \"{label.key}\" on {go.Name}");
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Korean", "localization_ko.json", true, "시작")]
    [InlineData("Japanese", "localization_en.json", false, "PLAY")]
    public void A_first_start_picks_the_table_from_the_device_language(string language, string table, bool terms, string play)
    {
        using var game = TestGame.Lobby(language: language);
        Assert.Equal(table, game.SavedRecord.m_Language);
        // The terms and the check-in panel take turns: Korean opens with the terms, and the other
        // case goes straight to the check-in.
        Assert.Equal(terms, game.Shown("termsOfService"));
        Assert.Equal(!terms, game.Shown("checkInPanel"));
        Assert.Equal(play, game.Label("B_StartLobbyText"));
        var shipped = File.ReadAllBytes(Path.Combine(game.Engine.Application.StreamingAssetsPath, table));
        Assert.Equal(shipped, File.ReadAllBytes(Path.Combine(game.DataDir, "db")));
    }

    [Fact]
    public void The_terms_close_once_both_boxes_are_ticked_and_do_not_come_back()
    {
        using var dir = new Support.TempDir();
        using (var game = TestGame.Lobby(language: "Korean", dataDir: dir.Path))
        {
            // One ticked box is not enough. The second is ticked first, so the order of the boxes
            // is shown not to matter.
            game.Click("termsBtn2");
            Assert.True(game.Shown("termsOfService"));
            game.Click("termsBtn1");
            // The terms close in a frame after the second tick, not within the click itself.
            game.Run();
            Assert.False(game.Shown("termsOfService"));
            Assert.True(game.Shown("checkInPanel"));
            Assert.True(game.CanClick("B_StartLobby"));
        }
        // Same folder, new run: the consent has to come from what the first run saved, since no
        // record is given.
        using (var game = TestGame.Lobby(language: "Korean", dataDir: dir.Path))
            Assert.False(game.Shown("termsOfService"));
    }

    [Fact]
    public void A_saved_table_that_does_not_exist_gives_way_to_the_first_run_choice_and_the_lobby_runs()
    {
        // The saved name matches no shipped table. The game is expected to log an error with that
        // name, choose as on a first start, and save the choice, so that the next start does not
        // meet the bad name again.
        using var game = TestGame.Lobby(record: d => d.m_Language = "localization_xx.json");
        Assert.Equal("localization_en.json", game.Record.m_Language);
        Assert.Equal("localization_en.json", game.SavedRecord.m_Language);
        Assert.NotEqual("", game.Label("B_StartLobbyText"));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("localization_xx.json"));
        // A click that opens a panel shows that the lobby still answers after the fallback.
        game.Click("B_Help");
        Assert.True(game.Shown("helpPanel"));
    }
}
