using Tumblestack.Game.Ads;

namespace Tumblestack.Tests.Ads;

/// <summary>The rewarded-video controller's flows end to end: the button, the house ad, the grant, the close.</summary>
public class RewardFlowTests
{
    static void Show(string kind, Button? button)
    {
        var ads = GoogleRewardAds.Instance;
        switch (kind)
        {
            case "ball": ads.ShowRewardedAdForAddingBall(button); break;
            case "daily": ads.ShowRewardedAdForGoldX2(button); break;
            default: ads.ShowRewardedAd(button); break;
        }
    }

    /// <summary>
    /// Lobby free gold (50), a stage's doubling (40), a gold video with nothing pending (80), the extra ball and
    /// the daily double: what each pays, saves and flags on the grant, and what the close puts back.
    /// </summary>
    [Theory]
    [InlineData("gold", 50, 50, true, 100, 80)]
    [InlineData("gold", 40, 40, true, 80, 80)]
    [InlineData("gold", 80, 80, false, 7, 80)]
    [InlineData("ball", 50, 0, false, 7, 80)]
    [InlineData("daily", 50, 0, false, 7, 50)]
    public void A_granted_video_pays_as_its_button_asked(string kind, int pending, int paid, bool watched, int forText, int cntAfterGrant)
    {
        using var game = TestGame.WithAds();
        game.Run(10);
        Assert.True(GoogleRewardAds.Instance.IsRewardedVideoLoaded());
        var mc = game.Mc;
        mc.rewarededCnt = pending;
        mc.rewarededCntForText = 7;
        int gold = game.Gold;
        var button = TestGame.MakeButton("rewardButton");

        Show(kind, button);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(kind switch { "ball" => 1, "daily" => 2, _ => 0 }, mc.rewardType);
        Assert.Equal(kind == "daily", mc.rewardVideoPending);

        game.Run(150);
        Assert.False(mc.rewardVideoResult); // the video is still playing
        game.Run(2);

        Assert.Equal(gold + paid, game.Gold);
        if (paid > 0) Assert.Equal(gold + paid, game.SavedGold);
        Assert.Equal(watched, mc.isWatched);
        Assert.Equal(forText, mc.rewarededCntForText);
        Assert.Equal(kind == "ball", mc.isRewardBall);
        // The lobby's check-in panel takes any granted result in its next frame, unless its own video is still up.
        Assert.Equal(kind == "daily", mc.rewardVideoResult);
        Assert.Equal(cntAfterGrant, mc.rewarededCnt);
        Assert.Equal(kind == "daily", mc.rewardVideoPending);

        game.Click("AdCloseButton");
        game.Run(1);
        Assert.Equal(50, mc.rewarededCnt);
        Assert.Equal(0, mc.rewardType);
        Assert.False(mc.rewardVideoPending);
        Assert.Equal(gold + paid, game.Gold);
        Assert.Equal(1, TestGame.LogCount("===> HandleRewardedAdClosed event received"));
        game.Run(10);
        Assert.True(GoogleRewardAds.Instance.IsRewardedVideoLoaded()); // the close asked for the next one
    }

    /// <summary>No video ready: every reward button greys freeBtn, logs, and changes nothing else.</summary>
    [Theory]
    [InlineData("gold")]
    [InlineData("ball")]
    [InlineData("daily")]
    public void Without_a_loaded_video_a_reward_button_only_greys_freeBtn(string kind)
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 100}""");
        game.Run(5);
        var free = TestGame.MakeButton("freeBtn");
        GoogleRewardAds.Instance.freeBtn = free.GameObject;
        var button = TestGame.MakeButton("pressed");
        var mc = game.Mc;

        Show(kind, button);
        game.Run(2);

        Assert.Equal(0, mc.rewardType);
        Assert.False(mc.rewardVideoPending);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(new Color(135 / 255f, 135 / 255f, 135 / 255f, 1f), free.GetComponent<Image>()!.Color);
        Assert.Equal(1, TestGame.LogCount("NOT Loaded Reward"));
        Assert.False(game.Ads.Rewarded.IsShowing);
    }

    /// <summary>
    /// A failed load is asked for again at once, for the rewarded video as for the interstitials, without end: when
    /// the fill comes back a video is there to watch, and it pays.
    /// </summary>
    [Fact]
    public void A_failed_load_is_retried_for_rewarded_videos_as_for_interstitials()
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 0.2, "adFill": false, "adAutoClose": true}""");
        game.Run(150);
        var state = game.State()["ads"]!;
        int failed = (int)state["rewarded"]!["failed"]!;
        Assert.True(failed >= 10, $"{failed} rewarded loads failed");
        Assert.InRange((int)state["interstitial"]!["failed"]!, failed - 2, failed + 2);
        Assert.Equal(failed, TestGame.LogCount("===> HandleRewardedAdFailedToLoad event received with message: No fill"));
        Assert.False(GoogleRewardAds.Instance.IsRewardedVideoLoaded());
        GoogleRewardAds.Instance.ShowRewardedAd(null);
        Assert.Equal(1, TestGame.LogCount("NOT Loaded Reward"));

        game.Ads.Fill = true;
        game.Run(20);
        Assert.True(GoogleRewardAds.Instance.IsRewardedVideoLoaded());
        int gold = game.Gold;
        game.Click("freeBtn2");
        game.Run(170);
        Assert.Equal(gold + 50, game.Gold);
    }

    /// <summary>The lobby's free-gold button from scripted input: press it, watch, close; the state tells the result.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_free_gold_run_ends_with_the_gold_and_the_flags(bool autoClose)
    {
        var script = autoClose
            ? """[{"frame": 20, "click": "freeBtn2"}]"""
            : """[{"frame": 20, "click": "freeBtn2"}, {"frame": 190, "click": "AdCloseButton"}]""";
        using var game = TestGame.WithAds($$"""{"adLoadDelaySeconds": 0.2, "adAutoClose": {{(autoClose ? "true" : "false")}}}""", script: script);
        game.Run(200);

        var state = game.State();
        Assert.Equal(50, (int)state["record"]!["m_Gold"]!);
        var mc = state["mainControler"]!;
        Assert.Equal(50, (int)mc["rewarededCnt"]!);
        Assert.Equal(100, (int)mc["rewarededCntForText"]!);
        Assert.True((bool)mc["isWatched"]!);
        // Taken by the lobby's check-in panel in the frame after the grant.
        Assert.False((bool)mc["rewardVideoResult"]!);
        var video = state["ads"]!["rewarded"]!;
        Assert.Equal((1, 1, 1), ((int)video["shown"]!, (int)video["rewarded"]!, (int)video["closed"]!));
        // The button is back in the bar after its video, for the next one.
        Assert.Contains("freeBtn2", state["active"]!.AsArray().Select(n => (string)n!));
    }
}
