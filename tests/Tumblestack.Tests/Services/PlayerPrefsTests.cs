/*
 * Checks how the key-value store behind PlayerPrefs is written to and read back from prefs.json in
 * a temporary data folder. Each test opens an engine over that folder through Game, then looks at
 * the getters or at the raw files. A reload is one engine disposed and another opened on the same
 * folder, so the folder has to outlive them both. The damaged files are written before the engine
 * is made, because the store has to find them when it loads.
 */
namespace Tumblestack.Tests.Services;

public class PlayerPrefsTests
{
    static Platform.Core.Engine Game(string dir) => new(new EngineOptions { DataDir = dir, LogToStderr = false });

    [Fact]
    public void Values_survive_a_reload_without_an_explicit_save()
    {
        using var dir = new TempDir();
        using (var engine = Game(dir.Path))
        {
            engine.PlayerPrefs.SetString("LastRewardTime", "2024-03-01T10:00:00.0000000+09:00");
            engine.PlayerPrefs.SetInt("LastReward", 3);
            engine.PlayerPrefs.SetFloat("volume", 0.25f);
            engine.PlayerPrefs.SetString("name", "공");
            engine.PlayerPrefs.SetInt("gone", 1);
            engine.PlayerPrefs.DeleteKey("gone");
            engine.PlayerPrefs.SetString("DebugTime", "was text");
            engine.PlayerPrefs.SetInt("DebugTime", 30); // a key holds one kind of value at a time
            // Nothing here calls save: the values must reach the disk through the setters, this
            // frame or the disposal of the engine.
            engine.Frame(1 / 30f);
        }
        using (var engine = Game(dir.Path))
        {
            Assert.Equal("2024-03-01T10:00:00.0000000+09:00", engine.PlayerPrefs.GetString("LastRewardTime"));
            Assert.Equal(3, engine.PlayerPrefs.GetInt("LastReward"));
            Assert.Equal(0.25f, engine.PlayerPrefs.GetFloat("volume"));
            Assert.Equal("공", engine.PlayerPrefs.GetString("name"));
            Assert.False(engine.PlayerPrefs.HasKey("gone"));
            Assert.Equal(30, engine.PlayerPrefs.GetInt("DebugTime"));
            // The int set last replaced the text under this key, so asking for a string gives the
            // caller's default and not "was text".
            Assert.Equal("fallback", engine.PlayerPrefs.GetString("DebugTime", "fallback"));
            Assert.Equal(-1, engine.PlayerPrefs.GetInt("missing", -1));

            engine.PlayerPrefs.DeleteAll();
        }
        using (var engine = Game(dir.Path))
            Assert.False(engine.PlayerPrefs.HasKey("LastReward"));
    }

    /// <summary>
    /// In the two cases with half a surrogate pair LastReward is a sound 2, yet it must not be
    /// read: one bad key or value rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"LastReward\": 2")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"LastReward\": \"two\"}}")]
    [InlineData("{\"strings\": {\"LastRewardTime\": \"\\udfff\"}, \"ints\": {\"LastReward\": 2}}")]
    [InlineData("{\"strings\": {\"\\ud800\": \"x\"}, \"ints\": {\"LastReward\": 2}}")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), content);
        using var engine = Game(dir.Path);

        Assert.False(engine.PlayerPrefs.HasKey("LastReward"));
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.bad")));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json") && l.Text.Contains("corrupt"));

        engine.PlayerPrefs.SetInt("LastReward", 1);
        // Read straight after the setter, with no frame run and the engine still open, so the
        // write must be done when SetInt returns.
        Assert.Contains("\"LastReward\": 1", File.ReadAllText(dir.File("prefs.json")));
    }

    /// <summary>Bytes that are not text in one value: every value still reads, and the file as it was is kept before anything is written over it.</summary>
    [Fact]
    public void A_file_with_bytes_that_are_not_text_keeps_its_values_and_is_set_aside_as_it_was()
    {
        using var dir = new TempDir();
        // 0xFF never occurs in UTF-8, and 0xC3 opens a two-byte character that 0x28, a plain "(",
        // cannot complete. The JSON around them is whole, so only the name suffers: it reads as
        // "ab" and then the replacement character.
        byte[] bytes = [.. "{\"strings\": {\"name\": \"ab"u8, 0xFF, 0xC3, 0x28, .. "\"}, \"ints\": {\"LastReward\": 4}, \"floats\": {}}"u8];
        File.WriteAllBytes(dir.File("prefs.json"), bytes);
        using var engine = Game(dir.Path);

        Assert.Equal(4, engine.PlayerPrefs.GetInt("LastReward"));
        Assert.StartsWith("ab\uFFFD", engine.PlayerPrefs.GetString("name"));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("prefs.json.bad")));
        // Setting the old file aside must not leave the store without one: prefs.json has to hold
        // the values again before any setter is called.
        Assert.Contains("\"LastReward\": 4", File.ReadAllText(dir.File("prefs.json")));
    }
}
