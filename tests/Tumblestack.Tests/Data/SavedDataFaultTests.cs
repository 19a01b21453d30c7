using System.Text;
using System.Text.Json;
using Tumblestack.Game.Data;
using Tumblestack.Game.Stage;
using Tumblestack.Tests.Stage;

namespace Tumblestack.Tests.Data;

/// <summary>Saved data under bad files, failed writes and big numbers: nothing lost, nothing overwritten by something worse.</summary>
public class SavedDataFaultTests
{
    /// <summary>A player nine stages in, with gold, a language and a user id.</summary>
    const string Player = """
        {"m_LangToggleChk": 7, "m_Gold": 1000, "m_Language": "localization_de.json", "m_CS_ID": "A1B2", "review": 1,
         "m_BGMSound": true, "m_ClearStageInfo": [3, 3, 2, 3, 1, 3, 2, 3, 3]}
        """;

    static readonly int[] Stars = [3, 3, 2, 3, 1, 3, 2, 3, 3];

    /// <summary>One wrongly typed value takes a new record's value; every other field, and the file as it was, is kept.</summary>
    [Theory]
    [InlineData("\"m_Gold\": 1000", "\"m_Gold\": \"1000\"", "m_Gold")]
    [InlineData("\"m_BGMSound\": true", "\"m_BGMSound\": 1", "m_BGMSound")]
    [InlineData("[3, 3, 2, 3, 1, 3, 2, 3, 3]", "[\"3\", \"3\", \"2\", \"3\", \"1\", \"3\", \"2\", \"3\", \"3\"]", "m_ClearStageInfo[0]")]
    [InlineData("[3, 3, 2, 3, 1, 3, 2, 3, 3]", "[3, \"x\", 2, 3, 1, 3, 2, 3, 3]", "m_ClearStageInfo[1]")]
    [InlineData("\"m_CS_ID\": \"A1B2\"", "\"m_CS_ID\": 42", "m_CS_ID")]
    [InlineData("\"m_Language\": \"localization_de.json\"", "\"m_Language\": [\"de\"]", "m_Language")]
    public void One_wrong_value_costs_only_its_own_field(string replace, string by, string field)
    {
        using var dir = new TempDir();
        Assert.Contains(replace, Player);
        var text = Player.Replace(replace, by);
        File.WriteAllText(dir.File("GD.json"), text);
        using var game = TestGame.Lobby(dataDir: dir.Path);
        var r = game.Record;

        Assert.Equal(field == "m_Gold" ? 0 : 1000, r.m_Gold);
        Assert.Equal(field == "m_BGMSound" ? false : true, r.m_BGMSound);
        Assert.Equal(field == "m_CS_ID" ? "" : "A1B2", r.m_CS_ID);
        // A language that does not read is a first start's: the first-run choice picks one.
        Assert.Equal(field == "m_Language" ? "localization_en.json" : "localization_de.json", r.m_Language);
        Assert.Equal(1, r.review);
        for (int i = 0; i < Stars.Length; i++)
        {
            bool lost = field == "m_ClearStageInfo[0]" || field == $"m_ClearStageInfo[{i}]";
            Assert.Equal(lost ? 0 : Stars[i], r.m_ClearStageInfo[i]);
        }
        Assert.Equal(500, r.m_ClearStageInfo.Length);

        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"'{field}'"));
        Assert.Equal(text, File.ReadAllText(dir.File("GD.json.bad")));
        var saved = game.SavedRecord;
        Assert.Equal(r.m_Gold, saved.m_Gold);
        Assert.Equal(r.m_ClearStageInfo, saved.m_ClearStageInfo);
    }

    /// <summary>
    /// Text that is no text: bytes that are not UTF-8 read as U+FFFD, an escaped half surrogate pair does not read at
    /// all. Either way the game starts, the other values are kept, and the file as it was is set aside before any save.
    /// </summary>
    [Theory]
    [InlineData("utf8", "A1\uFFFD\uFFFD(B2")]
    [InlineData("surrogate", "")]
    [InlineData("key", null)]
    public void A_record_with_text_that_is_not_text_keeps_the_rest_and_the_file(string kind, string? id)
    {
        using var dir = new TempDir();
        byte[] bytes = kind switch
        {
            "utf8" => [.. Encoding.UTF8.GetBytes(Player[..Player.IndexOf("A1B2", StringComparison.Ordinal)] + "A1"), 0xFF, 0xC3, 0x28,
                .. Encoding.UTF8.GetBytes(Player[(Player.IndexOf("A1B2", StringComparison.Ordinal) + 2)..])],
            "surrogate" => Encoding.UTF8.GetBytes(Player.Replace("\"A1B2\"", "\"\\udfff\"")),
            _ => Encoding.UTF8.GetBytes(Player.Replace("\"review\"", "\"\\ud800\"")),
        };
        File.WriteAllBytes(dir.File("GD.json"), bytes);
        using var game = TestGame.Lobby(dataDir: dir.Path);
        var r = game.Record;

        Assert.Equal(bytes, File.ReadAllBytes(dir.File("GD.json.bad")));
        if (id is null) Assert.Equal(0, r.m_Gold); // a key that is no text: the record does not read at all
        else
        {
            Assert.Equal(1000, r.m_Gold);
            Assert.Equal(id, r.m_CS_ID);
            Assert.Equal(Stars, r.m_ClearStageInfo[..Stars.Length]);
        }
        Assert.Equal(r.m_Gold, game.SavedGold);
    }

    [Fact]
    public void Set_aside_files_never_overwrite_each_other_and_the_last_five_are_kept()
    {
        using var e = new BareEngine();
        Tables.Write(e.Engine.Options.StreamingAssetsDir, "localization_en.json", ("option", "Options"));
        var owner = new GameObject("GameDataControl").AddComponent<GameDataControl>();
        e.Frames(1);
        var path = Path.Combine(e.DataDir, "GD.json");
        for (int n = 1; n <= 7; n++)
        {
            File.WriteAllText(path, "{ bad " + n);
            owner.LoadData();
        }
        Assert.Equal("{ bad 7", File.ReadAllText(path + ".bad"));
        for (int k = 1; k < AtomicFile.SetAsideKept; k++) Assert.Equal("{ bad " + (7 - k), File.ReadAllText($"{path}.bad.{k}"));
        Assert.False(File.Exists($"{path}.bad.{AtomicFile.SetAsideKept}"));
    }

    static TestGame ClearableStage(string record, out TempDir dir)
    {
        dir = new TempDir();
        File.WriteAllText(dir.File("GD.json"), record);
        return StageRig.Open(StageRig.OneCan, dataDir: dir.Path);
    }

    /// <summary>Removes the can and runs the frames in which the stage controller produces the result.</summary>
    static void Clear(TestGame game)
    {
        game.Run(2);
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);
        Assert.True(StageRig.Manager.isShowResultPop);
    }

    /// <summary>A stage array that is empty, short or absent still takes the clear and pays for it, opened straight from the command line.</summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("[0]")]
    public void A_short_stage_array_still_stores_and_pays_a_clear(string array)
    {
        using var game = ClearableStage($$"""{"m_Language": "localization_en.json", "m_Gold": 5, "m_ClearStageInfo": {{array}}}""", out var dir);
        using var _ = dir;
        Clear(game);
        var saved = JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(dir.File("GD.json")));
        Assert.Equal(GameDataControl.StageSlots, saved.m_ClearStageInfo.Length);
        Assert.InRange(saved.m_ClearStageInfo[0], 1, 3);
        Assert.Equal(5 + GameManager.Gold(saved.m_ClearStageInfo[0], 0), saved.m_Gold);
    }

    /// <summary>The gold and the stars of a clear reach the file in one write: no kill can keep the one without the other.</summary>
    [Fact]
    public void A_clear_is_one_save()
    {
        using var game = ClearableStage("""{"m_Language": "localization_en.json", "m_Gold": 5}""", out var dir);
        using var _ = dir;
        game.Run(2);
        var saves = new List<string>();
        void Count(string path) { if (Path.GetFileName(path) == "GD.json") saves.Add(File.ReadAllText(path)); }
        game.Engine.FileWritten += Count;
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);
        Assert.Single(saves);
        var saved = JsonUtility.FromJson<GameDataControl.Game_Data>(saves[0]);
        Assert.InRange(saved.m_ClearStageInfo[0], 1, 3);
        Assert.Equal(5 + GameManager.Gold(saved.m_ClearStageInfo[0], 0), saved.m_Gold);
    }

    /// <summary>Gold stops at the largest balance instead of wrapping round to a debt, for a clear and for a video.</summary>
    [Theory]
    [InlineData(int.MaxValue - 10)]
    [InlineData(int.MaxValue)]
    [InlineData(100)]
    public void Gold_saturates_at_the_largest_balance(int before)
    {
        using (var game = ClearableStage($$"""{"m_Language": "localization_en.json", "m_Gold": {{before}}}""", out var dir))
        using (dir)
        {
            Clear(game);
            int paid = GameManager.Gold(GameDataControl.Instance.game_Data.m_ClearStageInfo[0], 0);
            Assert.True(paid > 0);
            int after = (int)Math.Min((long)before + paid, int.MaxValue);
            Assert.Equal(after, GameDataControl.Instance.game_Data.m_Gold);
            Assert.Equal(after, JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(dir.File("GD.json"))).m_Gold);
        }
        using var lobby = TestGame.WithAds("""{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""", record: $$"""{"m_Language": "localization_en.json", "m_Gold": {{before}}}""");
        lobby.Run(10);
        lobby.Click("freeBtn2");
        lobby.Run(160);
        Assert.Equal(GameDataControl.Credited(before, 50), lobby.Gold);
        Assert.True(lobby.Gold >= before);
    }

    /// <summary>
    /// While GD.json cannot be replaced, a video's gold stays credited through the reload that follows its
    /// failed save (and through later loads); the file catches up as soon as a save gets through.
    /// </summary>
    [FrozenFileFact]
    public void A_failed_save_keeps_the_record_in_memory_until_a_save_succeeds()
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""", record: """{"m_Language": "localization_en.json", "m_Gold": 10}""");
        game.Run(10);
        using (new FrozenFile(Path.Combine(game.DataDir, "GD.json")))
        {
            game.Click("freeBtn2");
            game.Run(160);
            Assert.Equal(60, game.Gold);
            Assert.True(GameDataControl.Instance.FileBehind);
            Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("GD.json could not be saved"));
            GameDataControl.Instance.LoadData();
            Assert.Equal(60, game.Gold);
            Assert.Equal(10, game.SavedGold);
        }
        GameDataControl.Instance.LoadData();
        Assert.False(GameDataControl.Instance.FileBehind);
        Assert.Equal(60, game.SavedGold);
        Assert.Equal(60, game.Gold);
    }

    /// <summary>A link planted as db is replaced, never written through; temporary files of interrupted saves go at the next start.</summary>
    [Fact]
    public void The_data_folder_never_writes_through_a_link_and_sweeps_interrupted_saves()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var target = outside.File("precious.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(dir.File("db"), target);
        Directory.CreateDirectory(dir.File("logs"));
        File.CreateSymbolicLink(dir.File("logs/latest.log"), outside.File("log-target.txt"));
        var leftover = dir.File(".GD.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(leftover, "{\"m_Gold\": 1");
        File.WriteAllText(dir.File("notes.tmp"), "not ours");

        using var game = TestGame.Lobby(dataDir: dir.Path);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Null(new FileInfo(dir.File("db")).LinkTarget);
        using (var db = JsonDocument.Parse(File.ReadAllText(dir.File("db")))) Assert.True(db.RootElement.TryGetProperty("items", out _));
        Assert.False(File.Exists(outside.File("log-target.txt")));
        Assert.Null(new FileInfo(dir.File("logs/latest.log")).LinkTarget);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(dir.File("notes.tmp")));
    }

    /// <summary>A scratch copy that cannot be written (a folder in its place) is logged; the table loads all the same.</summary>
    [Fact]
    public void A_db_that_cannot_be_written_still_leaves_the_table_loaded()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("db"));
        using var game = TestGame.Lobby(dataDir: dir.Path);
        Assert.NotEmpty(game.Record.m_localizedText!);
        Assert.NotEqual("", game.Label("B_StartLobbyText"));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("the table copy could not be written"));
    }
}
