using System.Text.Json;
using Tumblestack.Game.Content.Common;
using Tumblestack.Game.Data;
using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Files;

/// <summary>
/// A disk with no room left, a real one (a small file system filled to the last byte): the game says the disk is
/// full, keeps the old file, tells the player, tries again at the next save and ends a run that lost progress with 2.
/// </summary>
public class FullDiskTests
{
    [TinyDiskFact]
    public void A_save_on_a_full_disk_keeps_the_file_tells_the_player_and_gets_through_once_there_is_room()
    {
        using var disk = new TinyDisk();
        var data = disk.Folder("data");
        using var game = new TestGame(dataDir: data, language: "German", giftClaimed: true,
            settings: """{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""",
            recordJson: """{"m_Language": "localization_de.json", "m_LangToggleChk": 4, "m_Gold": 10, "m_BGMSound": true}""");
        game.Run(10);
        var before = File.ReadAllBytes(Path.Combine(data, "GD.json"));

        disk.Fill();
        game.Click("freeBtn2");
        game.Run(160);
        Assert.Equal(60, game.Gold);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "GD.json")));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("GD.json could not be saved (the disk is full", StringComparison.Ordinal));
        Assert.True(game.Shown(SaveNotice.CardName));
        Assert.Equal(Table("localization_de.json", SaveNotice.DiskFullKey), game.Label(SaveNotice.LabelName));
        Assert.True(UnsavedData.For(game.Engine).DiskFull);

        // The game goes on under the notice (the options button lies under it), and it goes by itself.
        game.Click("B_Option");
        Assert.True(game.Shown("optionPanel"));
        game.Click("B_Option_Exit");
        game.Run((int)(SaveNotice.ShownSeconds * 30) + 2);
        Assert.False(game.Shown(SaveNotice.CardName));

        // The next save (the stage button reloads the record first, which saves what the file lacks) gets through.
        disk.Free();
        game.Click("B_StartLobby");
        game.Run(60);
        Assert.Equal(1, game.Scene);
        Assert.Equal(60, game.SavedGold);
        Assert.False(UnsavedData.For(game.Engine).Any);
    }

    static string Table(string file, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Platform.Core.EngineOptions.ShippedStreamingAssetsDir, file)));
        foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            if (item.GetProperty("key").GetString() == key) return item.GetProperty("value").GetString()!;
        throw new Xunit.Sdk.XunitException($"{file} has no \"{key}\"");
    }

    /// <summary>
    /// The executable on a full disk: a first start names the full disk (never "in use by another running copy") and,
    /// with nothing saved, ends with 2; a clear that cannot be saved leaves GD.json as it was and ends with 2, saying
    /// what is unsaved; with room again the same clear is saved and the run ends with 0.
    /// </summary>
    [TinyDiskFact]
    public void The_executable_names_a_full_disk_and_ends_a_run_whose_progress_is_lost_with_two()
    {
        using var disk = new TinyDisk();
        using var outside = new TempDir();
        var data = disk.Folder("data");
        var script = Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", "stage001.clear.json");
        GameProcess.Result Run(params string[] args) => GameProcess.Run(
            [.. args, "--headless", "--data-dir", data, "--clock", "2026-12-01T10:00:00", "--state", outside.File("state.json")],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        string[] clear = ["--scene", "1", "--script", script, "--frames", "400"];

        disk.Fill();
        var first = Run("--frames", "5");
        Assert.True(first.ExitCode == 2, first.Stderr);
        Assert.Contains($"the disk holding the data folder {data} is full", first.Stderr);
        Assert.DoesNotContain("in use by another running copy", first.Stderr);
        Assert.Contains("progress not saved: GD.json", first.Stderr);
        Assert.False(File.Exists(Path.Combine(data, "GD.json")));

        disk.Free();
        var started = Run("--frames", "5");
        Assert.True(started.ExitCode == 0, started.Stderr);
        var record = File.ReadAllBytes(Path.Combine(data, "GD.json"));

        disk.Fill();
        var full = Run(clear);
        Assert.True(full.ExitCode == 2, full.Stderr);
        Assert.Contains("progress not saved: GD.json", full.Stderr);
        Assert.Contains("the disk is full", full.Stderr);
        Assert.Equal(record, File.ReadAllBytes(Path.Combine(data, "GD.json")));

        disk.Free();
        var room = Run(clear);
        Assert.True(room.ExitCode == 0, room.Stderr);
        var saved = JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(Path.Combine(data, "GD.json")));
        Assert.InRange(saved.m_ClearStageInfo[0], 1, 3);
    }
}
