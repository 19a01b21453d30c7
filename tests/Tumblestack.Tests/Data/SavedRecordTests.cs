/*
 * Checks how the saved record in GD.json is created, loaded, repaired and written back by
 * GameDataControl, along with two other behaviours of that component: paying gold to continue and
 * hiding the terms panel. Most tests go through Owner, which prepares a data folder, may plant a
 * GD.json in it, and runs one frame so that the component's start does the load. They then change
 * game_Data in memory, call SaveData or LoadData, and compare memory with the file, which Saved
 * parses.
 */
using System.Text.Json;
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Data;

public class SavedRecordTests
{
    /// <summary>
    /// The comparison is by sequence, so a key added, removed or moved in the record must be
    /// matched here. The text table m_localizedText is not listed, although the record carries it
    /// in memory.
    /// </summary>
    static readonly string[] Keys =
    [
        "m_LangToggleChk", "m_Gold", "m_Language", "m_CS_ID", "review", "result", "csid", "noad", "jewel",
        "m_BGMSound", "m_bNoAD", "m_ClearStageInfo", "m_CS_Receipt",
    ];

    /// <summary>An engine with the owner in its first scene and an English table in its streaming assets.</summary>
    static BareEngine Owner(out GameDataControl owner, string? gdJson = null, string language = "English")
    {
        var e = new BareEngine(language: language);
        Tables.Write(e.Engine.Options.StreamingAssetsDir, "localization_en.json", ("option", "Options"), ("stage", "Stage"));
        Tables.Write(e.Engine.Options.StreamingAssetsDir, "localization_ko.json", ("option", "옵션"), ("stage", "스테이지"));
        // Null leaves the folder without a file, which makes a first start; an empty string writes
        // a file with nothing in it, which is a separate case.
        if (gdJson is not null) File.WriteAllText(Path.Combine(e.DataDir, "GD.json"), gdJson);
        owner = new GameObject("GameDataControl").AddComponent<GameDataControl>();
        e.Frames(1); // its start loads the record
        return e;
    }

    /// <summary>
    /// Reads the disk again on each call, so it shows only what has been saved. The caller must
    /// dispose of the document.
    /// </summary>
    static JsonDocument Saved(BareEngine e) => JsonDocument.Parse(File.ReadAllText(Path.Combine(e.DataDir, "GD.json")));

    [Fact]
    public void A_first_start_writes_a_file_of_the_record_keys_in_order_without_the_table()
    {
        using var e = Owner(out var owner);
        using var doc = Saved(e);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(Keys, keys);
        Assert.Equal(500, doc.RootElement.GetProperty("m_ClearStageInfo").GetArrayLength());
        Assert.Equal("localization_en.json", doc.RootElement.GetProperty("m_Language").GetString());
        Assert.Contains('\n', File.ReadAllText(Path.Combine(e.DataDir, "GD.json"))); // pretty-printed
        Assert.Equal("Options", owner.game_Data.m_localizedText!["option"]);
    }

    [Fact]
    public void Absent_keys_keep_new_record_values_and_unknown_keys_are_dropped_at_the_next_save()
    {
        // The stage array has ten entries, so index 9 holds the last 3 and shows that widening to
        // 500 keeps positions. The gold and the id are absent from this text and must come out as
        // in a new record.
        using var e = Owner(out var owner, """{"m_Language":"localization_en.json","mystery":7,"m_ClearStageInfo":[1,2,3,0,0,0,0,0,0,3]}""");
        Assert.Equal(0, owner.game_Data.m_Gold);
        // A short stage array is widened to every stage slot as it loads, the stored entries where they were.
        Assert.Equal(500, owner.game_Data.m_ClearStageInfo.Length);
        Assert.Equal(3, owner.game_Data.m_ClearStageInfo[9]);
        Assert.Equal("", owner.game_Data.m_CS_ID);
        // Loading leaves the file's unknown key out of the record, so writing the record back is
        // what removes it from disk.
        owner.SaveData();
        using var doc = Saved(e);
        Assert.False(doc.RootElement.TryGetProperty("mystery", out _));
        Assert.Equal(500, doc.RootElement.GetProperty("m_ClearStageInfo").GetArrayLength());
    }

    [Fact]
    public void An_empty_file_is_not_read_and_the_record_stays()
    {
        using var e = Owner(out var owner, "");
        Assert.Equal(500, owner.game_Data.m_ClearStageInfo.Length);
        Assert.Equal("localization_en.json", owner.game_Data.m_Language); // the first-run choice ran
    }

    /// <summary>
    /// Three different failures: text that does not parse, valid JSON of the wrong shape, and the
    /// literal null, which is valid JSON yet holds no record.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_file_that_is_not_a_record_is_set_aside_and_the_record_in_memory_stays(string text)
    {
        using var e = new BareEngine();
        Tables.Write(e.Engine.Options.StreamingAssetsDir, "localization_en.json", ("option", "Options"));
        // No frame runs here, so the component's start has loaded nothing. That lets the test put
        // 123 gold in memory first and then meet the bad file through an explicit LoadData.
        var owner = new GameObject("GameDataControl").AddComponent<GameDataControl>();
        owner.game_Data.m_Gold = 123;
        owner.game_Data.m_Language = "localization_en.json";
        var path = Path.Combine(e.DataDir, "GD.json");
        File.WriteAllText(path, text);
        owner.LoadData();
        Assert.Equal(123, owner.game_Data.m_Gold);
        Assert.Equal(text, File.ReadAllText(path + ".bad"));
        // The record in memory takes the file's place, so the next start finds it rather than a first start.
        Assert.Equal(123, JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(path)).m_Gold);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("GD.json.bad"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_does_not_throw()
    {
        using var e = Owner(out var owner);
        var path = Path.Combine(e.DataDir, "GD.json");
        // The start has already written GD.json, and a folder cannot be created while a file has
        // its name.
        File.Delete(path);
        Directory.CreateDirectory(path); // nothing can be renamed over a folder
        owner.game_Data.m_Gold = 5;
        owner.SaveData();
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("GD.json could not be saved"));
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_crash_leaves_the_record_readable()
    {
        using var e = Owner(out var owner);
        owner.game_Data.m_Gold = 777;
        owner.SaveData();
        // A crash between writing the temporary file and renaming it leaves a stray partial file beside GD.json.
        File.WriteAllText(Path.Combine(e.DataDir, "GD.json.tmp-crash"), "{\"m_Gold\": 1");
        // With the gold zeroed in memory, the 777 after the load can only have come from GD.json,
        // not from a leftover value or from the partial file's 1.
        owner.game_Data.m_Gold = 0;
        owner.LoadData();
        Assert.Equal(777, owner.game_Data.m_Gold);
    }

    [Fact]
    public void Every_load_applies_the_sound_switch_to_the_global_volume()
    {
        using var e = Owner(out var owner, """{"m_Language":"localization_en.json","m_BGMSound":false}""");
        Assert.Equal(0f, e.Engine.AudioListener.Volume);
        // The switch goes through the file and back: the first load set the volume to 0, and the
        // load after saving true must raise it to 1.
        owner.game_Data.m_BGMSound = true;
        owner.SaveData();
        owner.LoadData();
        Assert.Equal(1f, e.Engine.AudioListener.Volume);
    }

    /// <summary>
    /// The boundary from both sides: 100 is exactly enough and leaves 0, while 99 is one short and
    /// stays 99.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(99, 99, false)]
    public void The_continue_for_gold_takes_a_hundred(int gold, int after, bool saved)
    {
        using var e = Owner(out var owner);
        owner.game_Data.m_Gold = gold;
        owner.GoldContinue();
        Assert.Equal(after, owner.game_Data.m_Gold);
        using var doc = Saved(e);
        // The test sets the gold in memory only, so the file still holds the 0 of the first start.
        // A refused continue must not save; if it did, the file would show 99.
        Assert.Equal(saved ? after : 0, doc.RootElement.GetProperty("m_Gold").GetInt32());
        Assert.Equal(!saved, Debug.Contains("U r not enough money!!"));
    }

    [Fact]
    public void The_terms_panel_hides_in_the_frame_after_the_second_box_is_ticked()
    {
        using var e = Owner(out var owner);
        var panel = new GameObject("termsPanel");
        owner.termsPanel = panel;
        owner.termsBtn1 = new GameObject("t1").AddComponent<Toggle>();
        owner.termsBtn2 = new GameObject("t2").AddComponent<Toggle>();
        // The boxes are looked at in a frame step, so each tick is followed by a frame. One ticked
        // box must leave the panel up, and the second completes the pair.
        owner.termsBtn2.IsOn = true;
        e.Frames(1);
        Assert.True(panel.ActiveSelf);
        owner.termsBtn1.IsOn = true;
        e.Frames(1);
        Assert.False(panel.ActiveSelf);
    }
}
