/*
 * Reads the shipped JSON tables straight from disk, without starting a game. The language list of
 * the lobby panel supplies the file names for the theories, so a language added there is tested
 * without further work here. The English table is the reference: the others must have the same
 * keys but mostly different texts. The last test pins the order of that list and ties it to the
 * files and to the table constants.
 */
using System.Text.Json;
using Tumblestack.Game.Content.Lobby;
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Localization;

/// <summary>The fourteen tables that ship with the game: complete, and holding every key a scene asks for.</summary>
public class ShippedTableTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");

    /// <summary>Keys that code asks for directly rather than through a label.</summary>
    static readonly string[] CodeKeys = { "option", "stage", "cstextAnswer", "gold" };

    public static readonly TheoryData<string> Files = new(LobbyPanels.Languages.Select(l => l.File));

    /// <summary>
    /// Returns a list rather than a dictionary so that a key occurring twice survives to be
    /// counted. A missing "items", "key" or "value" member throws and fails the calling test.
    /// </summary>
    static List<(string Key, string Value)> Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, file)));
        return doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(i => (i.GetProperty("key").GetString()!, i.GetProperty("value").GetString()!))
            .ToList();
    }

    /// <summary>
    /// Parses the English file again on each use.
    /// </summary>
    static HashSet<string> EnglishKeys => Read("localization_en.json").Select(i => i.Key).ToHashSet(StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_table_holds_each_key_once_with_a_text(string file)
    {
        var items = Read(file);
        // Fewer distinct keys than items means a duplicate; the set comparison below could not see
        // it, since a set drops repeats.
        Assert.Equal(items.Count, items.Select(i => i.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(EnglishKeys, items.Select(i => i.Key).ToHashSet(StringComparer.Ordinal));
        Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.Value), $"{file}: \"{i.Key}\" has no text"));
        // The first argument is the superset, so the table may hold more than the code keys but
        // must not lack one.
        Assert.Subset(items.Select(i => i.Key).ToHashSet(), CodeKeys.ToHashSet());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_table_but_english_is_written_in_its_own_language(string file)
    {
        if (file == "localization_en.json") return;
        // The lookup by key throws if a table has a key that English lacks, so this test depends
        // on the key sets being equal.
        var english = Read("localization_en.json").ToDictionary(i => i.Key, i => i.Value);
        var same = Read(file).Where(i => i.Value == english[i.Key]).Select(i => i.Key).ToList();
        // Short words shared between languages ("Options", "Menu", "No") are fine; whole untranslated tables are not.
        Assert.True(same.Count <= 6, $"{file} repeats the English text for: {string.Join(", ", same)}");
    }

    [Fact]
    public void The_language_toggles_run_from_korean_to_english_in_the_fixed_order()
    {
        string[] order =
        {
            "ko", "ja", "zh-Hans", "zh-Hant", "es", "fr", "de", "it", "pt", "ru", "tr", "id", "vi", "en",
        };
        // Compared element by element, so moving a language fails even when the set of files stays
        // the same. Korean must stay at index 0 and English at 13.
        Assert.Equal(order.Select(c => $"localization_{c}.json"), LobbyPanels.Languages.Select(l => l.File));
        Assert.Equal(GameDataControl.KoreanTable, LobbyPanels.Languages[0].File);
        Assert.Equal(GameDataControl.EnglishTable, LobbyPanels.Languages[13].File);
        Assert.All(LobbyPanels.Languages, l => Assert.True(File.Exists(Path.Combine(Folder, l.File)), l.File));
    }
}
