/*
 * Starts the whole game and checks what advertising does once at start-up: it reports malformed
 * ids from the settings, and it is not repeated when scene 0 is entered again. Results are read
 * from the log, the state JSON and the engine's objects.
 */
using Tumblestack.Game.Ads;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.Ads;

[Collection("game")]
public class AdStartTests
{
    /// <summary>Ids not of the network's form are named in an error at start; a video for a malformed unit never loads.</summary>
    [Theory]
    [InlineData("RewardedAdUnitId", "ca-app-pub-3940256099942544/52243549")]
    [InlineData("InterstitialAdUnitId", "ca-app-pub-3940256099942544~1033173712")]
    [InlineData("BannerAdUnitId", "")]
    [InlineData("AdsApplicationId", "ca-app-pub-3940256099942544/3347511713")]
    public void A_malformed_id_is_logged_at_start(string key, string id)
    {
        // Each row spoils one setting, by a missing digit or the wrong separator for instance, and
        // its key must appear in exactly one error.
        using var game = TestGame.WithAds($$"""{"adLoadDelaySeconds": 0.2, "{{key}}": "{{id}}"}""");
        var errors = Debug.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains($"\"{key}\"")).ToList();
        Assert.Single(errors);
        // Ten frames are about 0.33 s, past the 0.2 s load delay, so a bad id under another key
        // must leave the rewarded video loaded.
        game.Run(10);
        Assert.Equal(key != "RewardedAdUnitId", GoogleRewardAds.Instance.IsRewardedVideoLoaded());
    }

    /// <summary>
    /// Scene 0 is loaded twice more, with 60 frames each time to settle. Every count must still be
    /// 1, and a single object may carry GoogleAds.
    /// </summary>
    [Fact]
    public void Entering_the_lobby_again_starts_nothing_again()
    {
        using var game = TestGame.WithAds();
        game.Run(10);
        SceneLoader.Instance.LoadSceneNum(0);
        game.Run(60);
        SceneLoader.Instance.LoadSceneNum(0);
        game.Run(60);

        Assert.Equal(1, TestGame.LogCount("====>> 광고 초기화"));
        Assert.Equal(1, TestGame.LogCount("ReauestInterstitial"));
        var ads = game.State()["ads"]!;
        Assert.Equal(1, (int)ads["rewarded"]!["loads"]!);
        Assert.Equal(1, (int)ads["interstitial"]!["objects"]!);
        Assert.Equal(1, (int)ads["banner"]!["objects"]!);
        Assert.Single(game.Engine.Objects, o => o.GetComponent<GoogleAds>() is not null);
        Assert.True(game.Ads.Started);
    }
}
