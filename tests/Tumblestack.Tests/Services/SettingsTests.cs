/*
 * Checks how Settings.Load combines a base file with an optional override and how the getters
 * treat missing keys. The first two tests write their own files to a temporary directory; the last
 * one reads the real shipped file and so guards its contents.
 */
namespace Tumblestack.Tests.Services;

public class SettingsTests
{
    /// <summary>
    /// The null entry is there to show that such a key counts as absent until an override gives it
    /// a value.
    /// </summary>
    const string Shipped = """
        { "BackendBaseUrl": "http://127.0.0.1:5080", "adFill": true, "adLoadDelaySeconds": 1,
          "rewardAmount": 1, "internetReachable": null, "safeAreaInsetTop": 0 }
        """;

    [Fact]
    public void An_override_file_replaces_keys_one_by_one()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("shipped.json"), Shipped);
        File.WriteAllText(dir.File("test.json"), """
            { "adFill": false, "adLoadDelaySeconds": 0.25, "internetReachable": false, "extra": "x" }
            """);
        var s = Settings.Load(dir.File("shipped.json"), dir.File("test.json"));

        Assert.Equal("http://127.0.0.1:5080", s.GetString("BackendBaseUrl"));
        Assert.False(s.GetBool("adFill", true));
        Assert.Equal(0.25f, s.GetFloat("adLoadDelaySeconds", 1));
        // The override does not mention this key, so the shipped 1 must win over both the fallback
        // 5 and any reset.
        Assert.Equal(1, s.GetInt("rewardAmount", 5));
        Assert.True(s.Has("internetReachable"));
        Assert.Equal("x", s.GetString("extra"));
        Assert.Equal(7, s.GetInt("absent", 7));

        var plain = Settings.Load(dir.File("shipped.json"));
        Assert.False(plain.Has("internetReachable")); // null means not set
        Assert.True(plain.GetBool("internetReachable", true));
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is not an object, a nested object as a value, and
    /// null, for which no file is written at all. A named override that is missing is therefore an
    /// error, not ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"adFill\": ")]
    [InlineData("[\"adFill\"]")]
    [InlineData("{ \"adFill\": { \"value\": true } }")]
    [InlineData(null)]
    public void A_bad_override_file_is_an_error_that_names_the_file(string? content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("shipped.json"), Shipped);
        var file = dir.File("broken-settings.json");
        if (content is not null) File.WriteAllText(file, content);
        var e = Assert.Throws<InvalidDataException>(() => Settings.Load(dir.File("shipped.json"), file));
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void The_shipped_file_holds_the_build_settings_in_their_forms()
    {
        var s = Settings.Load(Settings.ShippedFile);
        // Ad unit identifiers have a slash before the last ten digits, while the application
        // identifier below has a tilde.
        foreach (var key in new[] { "RewardedAdUnitId", "InterstitialAdUnitId", "BannerAdUnitId" })
            Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", s.GetString(key));
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", s.GetString("AdsApplicationId"));
        Assert.Matches("^[0-9a-f]{11}$", s.GetString("BackendGameId"));
        Assert.Matches("^https?://[^/]+$", s.GetString("BackendBaseUrl"));
        Assert.Matches(@"^https://play\.google\.com/store/apps/details\?id=[a-z.]+$", s.GetString("StorePageUrl"));
        Assert.True(Application.IsWebAddress(s.GetString("DeveloperPageUrl"), out _));
        // The fallbacks here and on the next check differ from the expected values, so a missing
        // key cannot pass.
        Assert.Equal(1f, s.GetFloat("adLoadDelaySeconds", -1));
        Assert.True(s.GetBool("adFill", false));
        Assert.False(s.Has("internetReachable"));
    }
}
