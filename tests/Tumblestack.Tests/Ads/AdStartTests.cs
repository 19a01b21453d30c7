using Tumblestack.Game.Ads;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.Ads;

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

    /// <summary>
    /// A stage opened directly (<c>--scene N</c>) starts what the lobby starts once per run: the ads with their banner
    /// and the lobby's frame rate. It then looks as the same stage entered from the lobby (the banner strip, the cards
    /// below it, the mission card at the same place and size), and the lobby opened later starts nothing again.
    /// </summary>
    [Fact]
    public void A_stage_opened_directly_shows_what_a_player_sees_there()
    {
        const string settings = """{"adLoadDelaySeconds": 0.2}""";
        static (Rect Safe, Rect Mission, int Fps) Looks(TestGame g)
            => (g.Engine.SafeArea, g.Object("missionPanel").Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.GetWorldRect(),
                g.Engine.Clock.TargetFrameRate);

        (Rect Safe, Rect Mission, int Fps) direct;
        using (var game = new TestGame(scene: 1, settings: settings, giftClaimed: true, settle: 30))
        {
            direct = Looks(game);
            Assert.True((bool)game.State()["ads"]!["banner"]!["visible"]!);
            Assert.True(game.Ads.Started);
            Assert.True(GoogleRewardAds.Instance.IsRewardedVideoLoaded());
            Assert.True(GoogleInterstitialAds.Instance.IsInterstitialLoaded());
            SceneLoader.Instance.LoadSceneNum(0);
            game.Run(90);
            Assert.Equal(0, game.Scene);
            Assert.Equal(1, TestGame.LogCount("====>> 광고 초기화"));
            var ads = game.State()["ads"]!;
            Assert.Equal(1, (int)ads["banner"]!["objects"]!);
            Assert.Equal(1, (int)ads["interstitial"]!["objects"]!);
        }

        using var lobby = new TestGame(settings: settings, giftClaimed: true, settle: 30);
        lobby.Click("B_StartLobby");
        lobby.Run(90);
        Assert.Equal(1, lobby.Scene);
        Assert.Equal(direct, Looks(lobby));
        Assert.Equal(30, direct.Fps);
        Assert.Equal(1180f, direct.Safe.YMax);
    }
}
