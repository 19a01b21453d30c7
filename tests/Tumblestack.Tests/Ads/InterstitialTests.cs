using Tumblestack.Game.Ads;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.Ads;

public class InterstitialTests
{
    static int Shown(TestGame game) => (int)game.State()["ads"]!["interstitial"]!["shown"]!;

    static bool PanelUp(GoogleInterstitialAds ads) => ads.blackPanel!.ActiveSelf;

    /// <summary>
    /// Every third counted press starts a show (logging 1, 2, 0); an ad-free player (noad 1 or 2) or no internet
    /// gets none, yet the counter counts and resets the same, and no black panel is left over the screen.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 0)]
    public void Every_third_counted_press_shows_an_interstitial(int noad, bool online, int shows)
    {
        using var game = TestGame.WithAds($$"""{"adLoadDelaySeconds": 0.2, "internetReachable": {{(online ? "true" : "false")}}}""",
            record: $$"""{"noad": {{noad}}}""");
        game.Run(10);
        var ads = GoogleInterstitialAds.Instance;
        Assert.True(ads.IsInterstitialLoaded());

        for (int press = 1; press <= 3; press++)
        {
            ads.ShowInterAds();
            game.Run(1);
            Assert.Equal(press == 3 ? shows : 0, Shown(game));
        }
        Assert.Equal(0, ads.interAdsCount);
        var counts = Debug.Lines.Where(l => l.Text.StartsWith("InterAdsCount ")).Select(l => l.Text);
        Assert.Equal(new[] { "InterAdsCount 1", "InterAdsCount 2", "InterAdsCount 0" }, counts);
        Assert.Equal(shows == 1, PanelUp(ads));
        Assert.Equal(shows, TestGame.LogCount("InterAdsShow!!!"));

        if (shows == 1)
        {
            game.Run(60);
            game.Click("AdCloseButton");
            game.Run(1);
            Assert.False(PanelUp(ads));
            Assert.Equal(1, TestGame.LogCount("Interstial HandleAdClosed event received"));
        }
    }

    [Fact]
    public void An_uncounted_show_after_two_counted_presses_shows_at_once_and_keeps_the_count()
    {
        using var game = TestGame.WithAds();
        game.Run(10);
        var ads = GoogleInterstitialAds.Instance;
        ads.ShowInterAds();
        ads.ShowInterAds();
        ads.Show();
        game.Run(1);
        Assert.Equal(1, Shown(game));
        Assert.Equal(2, ads.interAdsCount);
    }

    /// <summary>
    /// Asked to show before anything has loaded: the panel stays down while it waits, the wait survives a scene
    /// change, and the interstitial appears with its panel as soon as one has loaded.
    /// </summary>
    [Fact]
    public void A_show_waits_for_a_load_across_a_scene_change()
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 3}""");
        game.Run(2);
        var ads = GoogleInterstitialAds.Instance;
        Assert.False(ads.IsInterstitialLoaded());
        ads.Show();
        game.Run(5);
        Assert.False(PanelUp(ads));

        var lobbyObject = EngineObject.FindObjectOfType<LobbyManager>()!.GameObject;
        SceneLoader.Instance.LoadSceneNum(0);
        game.Run(60);
        Assert.True(lobbyObject!.IsDestroyed);
        Assert.Equal(0, Shown(game));
        Assert.False(PanelUp(ads));

        game.Run(40);
        Assert.Equal(1, Shown(game));
        Assert.True(PanelUp(ads));
        Assert.Equal(1, TestGame.LogCount("InterAdsShow!!!"));
    }
}
