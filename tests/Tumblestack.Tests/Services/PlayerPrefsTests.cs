/*
 * Checks that PlayerPrefs keeps its values in prefs.json across engine runs. PlayerPrefs is
 * static, so the calls reach the store of the engine opened last by Game; the shared collection
 * stops these tests from running in parallel with others that use it. Each engine is disposed
 * before the next opens the same directory.
 */
namespace Tumblestack.Tests.Services;

[Collection("game")]
public class PlayerPrefsTests
{
    static Platform.Core.Engine Game(string dir) => new(new EngineOptions { DataDir = dir, LogToStderr = false });

    [Fact]
    public void Values_survive_a_reload_without_an_explicit_save()
    {
        using var dir = new TempDir();
        using (var engine = Game(dir.Path))
        {
            PlayerPrefs.SetString("LastRewardTime", "2024-03-01T10:00:00.0000000+09:00");
            PlayerPrefs.SetInt("LastReward", 3);
            PlayerPrefs.SetFloat("volume", 0.25f);
            PlayerPrefs.SetString("name", "공");
            PlayerPrefs.SetInt("gone", 1);
            PlayerPrefs.DeleteKey("gone");
            // The later SetInt replaces this text, so after the reload GetInt gives 30 and
            // GetString gives its fallback.
            PlayerPrefs.SetString("DebugTime", "was text");
            PlayerPrefs.SetInt("DebugTime", 30); // a key holds one kind of value at a time
            engine.Frame(1 / 30f);
        }
        using (Game(dir.Path))
        {
            Assert.Equal("2024-03-01T10:00:00.0000000+09:00", PlayerPrefs.GetString("LastRewardTime"));
            Assert.Equal(3, PlayerPrefs.GetInt("LastReward"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            Assert.Equal("공", PlayerPrefs.GetString("name"));
            Assert.False(PlayerPrefs.HasKey("gone"));
            Assert.Equal(30, PlayerPrefs.GetInt("DebugTime"));
            Assert.Equal("fallback", PlayerPrefs.GetString("DebugTime", "fallback"));
            Assert.Equal(-1, PlayerPrefs.GetInt("missing", -1));

            // No frame runs after this, so the deletion has to reach the file without one.
            PlayerPrefs.DeleteAll();
        }
        using (Game(dir.Path))
            Assert.False(PlayerPrefs.HasKey("LastReward"));
    }

    /// <summary>
    /// The cases are a cut-off object, a root that is not an object, text where an int belongs, and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"LastReward\": 2")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"LastReward\": \"two\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), content);
        using var engine = Game(dir.Path);

        Assert.False(PlayerPrefs.HasKey("LastReward"));
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.bad")));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json") && l.Text.Contains("corrupt"));

        PlayerPrefs.SetInt("LastReward", 1);
        // The file is read while the engine is still open and before any frame, so SetInt must
        // have written it already.
        Assert.Contains("\"LastReward\": 1", File.ReadAllText(dir.File("prefs.json")));
    }
}
