/*
 * Checks how GameDataControl picks a language table, loads it and serves it through
 * Localized.Lookup, and how labels take their text from it. WithTables must come first, because it
 * writes the tables that the owner reads when it starts. StartOwner then creates the owner and
 * runs one frame, after which the chosen name, the lookups and GD.json can be inspected.
 */
using Tumblestack.Game.Data;
using Tumblestack.Game.Localization;

namespace Tumblestack.Tests.Data;

public class LocalizationTableTests
{
    /// <summary>
    /// Writes an English and a Korean table. English holds both "gold" and "Gold", which the case
    /// test needs. The caller disposes the returned engine.
    /// </summary>
    static BareEngine WithTables(string language)
    {
        var e = new BareEngine(language: language);
        var dir = e.Engine.Options.StreamingAssetsDir;
        Tables.Write(dir, "localization_en.json", ("option", "Options"), ("stage", "Stage"), ("gold", "Gold"), ("Gold", "GOLD"));
        Tables.Write(dir, "localization_ko.json", ("option", "옵션"), ("stage", "스테이지"), ("gold", "골드"));
        return e;
    }

    /// <summary>
    /// The panel is inactive and assigned before the frame runs, so a panel found active afterwards
    /// was switched on by the owner's start.
    /// </summary>
    static (GameDataControl Owner, GameObject Terms) StartOwner(BareEngine e)
    {
        var terms = new GameObject("termsPanel");
        terms.SetActive(false);
        var owner = new GameObject("GameDataControl").AddComponent<GameDataControl>();
        owner.termsPanel = terms;
        e.Frames(1);
        return (owner, terms);
    }

    /// <summary>
    /// Japanese has no table here and gets the English one; of these three languages, Korean alone
    /// shows the terms panel.
    /// </summary>
    [Theory]
    [InlineData("Korean", "localization_ko.json", true, "골드")]
    [InlineData("Japanese", "localization_en.json", false, "Gold")]
    [InlineData("English", "localization_en.json", false, "Gold")]
    public void The_first_start_chooses_the_table_from_the_device_language(string language, string table, bool termsShown, string gold)
    {
        using var e = WithTables(language);
        var (owner, terms) = StartOwner(e);
        Assert.Equal(table, owner.game_Data.m_Language);
        Assert.Equal(termsShown, terms.ActiveSelf);
        Assert.Equal(gold, Localized.Lookup("gold"));
        Assert.Contains(table, File.ReadAllText(Path.Combine(e.DataDir, "GD.json")));
        Assert.True(File.Exists(Path.Combine(e.DataDir, "db")));
    }

    [Fact]
    public void Lookups_are_case_sensitive_and_missing_keys_are_empty()
    {
        using var e = WithTables("English");
        StartOwner(e);
        Assert.Equal("Gold", Localized.Lookup("gold"));
        Assert.Equal("GOLD", Localized.Lookup("Gold"));
        // "GOLD" occurs in the table only as the value of "Gold", not as a key, so the lookup
        // gives an empty string.
        Assert.Equal("", Localized.Lookup("GOLD"));
        Assert.Equal("", Localized.Lookup("no such key"));
    }

    [Fact]
    public void The_option_and_stage_labels_present_at_load_are_set()
    {
        using var e = WithTables("English");
        // Both labels must exist under these names before StartOwner, since their text is set
        // during the load.
        var option = new GameObject("Text_Option").AddComponent<Text>();
        var stage = new GameObject("Text_Stage").AddComponent<Text>();
        StartOwner(e);
        Assert.Equal("Options", option.text);
        Assert.Equal("Stage", stage.text);
    }

    /// <summary>A name that names no shipped table goes back to the first-run choice, which saves the name it picks.</summary>
    [Theory]
    [InlineData("English", "localization_xx.json", "localization_en.json", "Gold")]
    [InlineData("English", "../GD.json", "localization_en.json", "Gold")]
    [InlineData("English", "/etc/passwd", "localization_en.json", "Gold")]
    [InlineData("English", "../..", "localization_en.json", "Gold")]
    [InlineData("Korean", "localization_xx.json", "localization_ko.json", "골드")]
    public void A_table_name_that_cannot_be_used_falls_back_to_the_first_run_choice_and_is_saved(string device, string name, string table, string gold)
    {
        using var e = WithTables(device);
        var (owner, _) = StartOwner(e);
        // The start has already loaded a table, so this is a second load. The Korean case ends on
        // localization_ko.json, which shows that the fallback follows the device language and is
        // not fixed to English.
        owner.LoadLocalizedText(name);
        Assert.Equal(table, owner.game_Data.m_Language);
        Assert.Equal(gold, Localized.Lookup("gold"));
        Assert.Equal(table, JsonUtility.FromJson<GameDataControl.Game_Data>(File.ReadAllText(Path.Combine(e.DataDir, "GD.json"))).m_Language);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(name));
    }

    [Fact]
    public void A_shipped_table_that_does_not_parse_leaves_the_map_empty_and_keeps_the_name()
    {
        using var e = WithTables("English");
        // The file exists, so its name is accepted and only the parsing fails; that is why no
        // fallback to English follows.
        File.WriteAllText(Path.Combine(e.Engine.Options.StreamingAssetsDir, "localization_de.json"), "{ broken");
        var (owner, _) = StartOwner(e);
        owner.LoadLocalizedText("localization_de.json");
        // The start filled the map from the English table, so an empty map means those entries
        // were dropped, not left in place.
        Assert.Empty(owner.game_Data.m_localizedText!);
        Assert.Equal("localization_de.json", owner.game_Data.m_Language);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_localized_label_fills_itself_once_at_start_and_a_second_manager_does_not_replace_the_first()
    {
        using var e = WithTables("English");
        // The table is loaded before the label exists, so the label has text to find when it
        // starts in the later frame.
        StartOwner(e);
        var label = new GameObject("label");
        var text = label.AddComponent<Text>();
        label.AddComponent<LocalizedText>().key = "option";
        var first = new GameObject("lm1").AddComponent<LocalizationManager>();
        var second = new GameObject("lm2").AddComponent<LocalizationManager>();
        e.Frames(1);
        Assert.Equal("Options", text.text);
        Assert.Same(first, LocalizationManager.instance);
        // The second manager is not made the instance, yet it still counts as a live object.
        Assert.True(second);
    }
}
