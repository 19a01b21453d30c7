using Tumblestack.Game.Ads;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Data;
using Tumblestack.Tests.Stage;

namespace Tumblestack.Tests.Ads;

/// <summary>The stage controller's side of the rewarded videos: the extra ball and the doubled result gold.</summary>
public class StageRewardTests
{
    const string FiveBalls = """
        { "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [0, -0.8, 8] } ] }
        """;

    /// <summary>One ball and no more coming, so every ball object present is one the test accounts for.</summary>
    const string OneBall = """
        { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [0, -0.8, 8] } ] }
        """;

    /// <summary>A stage opened straight from the command line, which asks for the first video as the lobby would have done.</summary>
    static TestGame OpenStage(bool videoReady = true, string stage = FiveBalls)
    {
        var game = StageRig.Open(stage, number: 4, settings: $$"""{"adLoadDelaySeconds": {{(videoReady ? 0 : 100)}}, "adAutoClose": true}""");
        game.Run(2);
        StageRig.Manager.missionPanel!.SetActive(false);
        return game;
    }

    static void Clear(TestGame game, int balls, int oldBest)
    {
        var gm = StageRig.Manager;
        GameDataControl.Instance.game_Data.m_ClearStageInfo[gm.stageIndex] = oldBest;
        int present = GameObject.CountWithTag("ball");
        for (int i = present; i < balls; i++) gm.ballInstance();
        game.Run(1);
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);
    }

    /// <summary>Three balls left offers the extra ball; four (one just granted) or one withdraws it; other counts leave it.</summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(4, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(5, false, false)]
    public void The_extra_ball_button_follows_the_balls_left(int balls, bool shownBefore, bool shownAfter)
    {
        using var game = OpenStage();
        var gm = StageRig.Manager;
        gm.adPlusBallObj!.SetActive(shownBefore);
        gm.totalBallCnt = balls;
        game.Run(1);
        Assert.Equal(shownAfter, gm.adPlusBallObj.ActiveSelf);
    }

    /// <summary>Once the stage has ended, cleared or lost, the extra ball is no longer offered behind its card.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_extra_ball_is_not_offered_once_the_stage_has_ended(bool cleared)
    {
        using var game = OpenStage();
        var gm = StageRig.Manager;
        gm.totalBallCnt = 3;
        game.Run(1);
        Assert.True(gm.adPlusBallObj!.ActiveSelf);
        if (cleared) EngineObject.Destroy(GameObject.FindWithTag("can"));
        else gm.FailPanelPopup();
        game.Run(2);
        Assert.Equal(cleared, gm.resultPanel!.ActiveSelf);
        Assert.Equal(!cleared, gm.failPanel!.ActiveSelf);
        Assert.False(gm.adPlusBallObj.ActiveSelf);
    }

    [Fact]
    public void A_granted_extra_ball_video_adds_a_ball_and_withdraws_the_offer()
    {
        using var game = OpenStage(stage: OneBall);
        var gm = StageRig.Manager;
        gm.totalBallCnt = 3;
        game.Run(1);
        var record = GameDataControl.Instance.game_Data;
        int gold = record.m_Gold, ballObjects = GameObject.CountWithTag("ball");

        Assert.True(UiSystem.Current.TryGetClickPoint("adPlusBall", out var p));
        game.Pointer(true, p);
        game.Pointer(false, p);
        Assert.Equal(1, MainControler.Instance.rewardType);
        Assert.True(AdService.Current.Rewarded.IsShowing);
        Assert.Equal(3, gm.totalBallCnt);

        game.Run(155);
        Assert.Equal(4, gm.totalBallCnt);
        Assert.Equal(ballObjects + 1, GameObject.CountWithTag("ball"));
        Assert.False(gm.adPlusBallObj!.ActiveSelf);
        Assert.False(MainControler.Instance.isRewardBall);
        Assert.Equal(0, MainControler.Instance.rewardType);
        Assert.Equal(gold, record.m_Gold);
    }

    [Fact]
    public void A_swipe_while_the_house_ad_covers_the_stage_throws_nothing()
    {
        using var game = OpenStage();
        var gm = StageRig.Manager;
        game.Run(60); // the first balls roll into place
        gm.totalBallCnt = 3;
        game.Run(1);
        Assert.True(UiSystem.Current.TryGetClickPoint("adPlusBall", out var p));
        game.Pointer(true, p);
        game.Pointer(false, p);
        Assert.True(AdService.Current.Rewarded.IsShowing);

        var (from, to) = StageRig.FlickAt(GameObject.FindWithTag("can")!.Transform.Position);
        game.Swipe(from, to, 5);
        Assert.Equal(3, gm.totalBallCnt);

        game.Run(160); // the card closes itself; the granted ball arrives and the game has its pointer again
        Assert.False(AdService.Current.Rewarded.IsShowing);
        Assert.Equal(4, gm.totalBallCnt);
        game.Swipe(from, to, 5);
        Assert.Equal(3, gm.totalBallCnt);
    }

    /// <summary>
    /// The result sets the amount a video would pay again and offers the doubling only with gold paid and a video
    /// ready; a clear worth 60 logs whether a gold video was watched.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, 60, true)]
    [InlineData(2, 0, true, 40, true)]
    [InlineData(2, 0, false, 40, false)]
    [InlineData(3, 3, true, 80, false)]
    public void The_result_offers_the_doubling(int balls, int oldBest, bool videoReady, int pending, bool offered)
    {
        using var game = OpenStage(videoReady);
        Clear(game, balls, oldBest);
        var gm = StageRig.Manager;
        Assert.True(gm.isShowResultPop);
        Assert.Equal(pending, MainControler.Instance.rewarededCnt);
        Assert.Equal(offered, gm.resultRewardBtn!.ActiveSelf);
        Assert.Equal(pending == 60, Debug.Contains("00000 isWatched : False"));
        // Without the offer the card closes up over its place: no empty band.
        Assert.Equal(offered ? StageResultCard.Height : StageResultCard.Height - StageResultCard.OfferHeight, ResultCardHeight(game));
    }

    static float ResultCardHeight(TestGame game) => game.Object("resultPanel").Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.SizeDelta.Y;

    [Fact]
    public void A_doubled_clear_of_40_pays_80_in_all_and_shows_80()
    {
        using var game = OpenStage();
        int gold = GameDataControl.Instance.game_Data.m_Gold;
        Clear(game, balls: 2, oldBest: 0);
        var gm = StageRig.Manager;
        Assert.Equal("40", gm.txt_gold!.text);

        // The result panel's doubling button, as the stage interface binds it.
        GoogleRewardAds.Instance.ShowRewardedAd(game.Engine.FindAnyByName("btnReward2x")!.GetComponent<Button>());
        game.Run(155);

        Assert.Equal("80", gm.txt_gold.text);
        Assert.Equal(StageResultCard.Height - StageResultCard.OfferHeight, ResultCardHeight(game)); // the offer taken, its row closes up
        Assert.Equal(gold + 80, GameDataControl.Instance.game_Data.m_Gold);
        Assert.False(MainControler.Instance.isWatched);
        Assert.Equal(50, MainControler.Instance.rewarededCnt); // closed since
    }

    /// <summary>
    /// A gold video granted before the clear (the lobby's free gold, or one watched on the continue offer) is not the
    /// result's doubling: the card shows what the clear paid, and its total counts up from the gold before the clear.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 60)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 2, 0)]
    public void A_video_watched_before_the_clear_never_shows_on_its_card(int balls, int oldBest, int paid)
    {
        using var game = StageRig.Open(FiveBalls, number: 4);
        var mc = MainControler.Instance;
        mc.isWatched = true;
        mc.rewarededCntForText = 100;
        game.Run(1);
        Assert.False(mc.isWatched);
        Assert.Equal("0", StageRig.Manager.txt_gold!.text);

        int before = GameDataControl.Instance.game_Data.m_Gold;
        Clear(game, balls, oldBest);
        Assert.Equal(paid.ToString(), StageRig.Manager.txt_gold.text);
        Assert.Equal(before + paid, GameDataControl.Instance.game_Data.m_Gold);
        int total = int.Parse(game.Label("ResultGoldTotal"));
        Assert.Equal(before, total - int.Parse(StageRig.Manager.txt_gold.text));
    }

    /// <summary>
    /// As a player meets it: free gold in the lobby, then a replay of a stage already at three stars. The card says
    /// the clear paid nothing, and its total is the gold the top bar shows.
    /// </summary>
    [Fact]
    public void After_the_lobbys_free_gold_a_replay_that_pays_nothing_says_so()
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""",
            record: """{"m_Language": "localization_en.json", "m_Gold": 415, "m_ClearStageInfo": [3]}""");
        game.Run(20);
        game.Click("freeBtn2");
        game.Run(170);
        Assert.Equal(465, game.Gold);
        Assert.True(MainControler.Instance.isWatched);

        game.Click("Level1");
        game.Run(90);
        Assert.Equal(1, game.Scene);
        foreach (var can in GameObject.FindGameObjectsWithTag("can")) EngineObject.Destroy(can);
        game.Run(3);
        Assert.True(game.Shown("resultPanel"));
        Assert.Equal("0", game.Label("txt_gold"));
        Assert.Equal("465", game.Label("ResultGoldTotal"));
        Assert.Equal("465", game.Label("Gold_topUI"));
        Assert.Equal(465, game.Gold);
    }

    [Fact]
    public void A_continue_without_the_gold_makes_a_free_gold_video_pay_50()
    {
        using var game = OpenStage();
        GameDataControl.Instance.game_Data.m_Gold = 599;
        MainControler.Instance.rewarededCnt = 80;
        StageRig.Manager.GoldContinue();
        Assert.Equal(50, MainControler.Instance.rewarededCnt);
    }

    /// <summary>
    /// From the lobby: play stage 1, throw two balls wide (three left, the offer shows), take the extra ball; the
    /// state reports four balls, no gold paid, and the reward state back at rest.
    /// </summary>
    [Fact]
    public void A_scripted_extra_ball_run_from_the_lobby()
    {
        const string script = """
            [
              {"frame": 20, "click": "B_StartLobby"},
              {"frame": 105, "swipe": {"from": [360, 167], "to": [60, 1000], "frames": 5}},
              {"frame": 180, "swipe": {"from": [360, 167], "to": [660, 1000], "frames": 5}},
              {"frame": 240, "click": "adPlusBall"}
            ]
            """;
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""", script: script);
        game.Run(239);
        Assert.Equal(3, (int)game.State()["gameManager"]!["totalBallCnt"]!);
        game.Run(180);

        var state = game.State();
        Assert.Equal(1, (int)state["scene"]!);
        Assert.Equal(4, (int)state["gameManager"]!["totalBallCnt"]!);
        Assert.Equal(0, (int)state["record"]!["m_Gold"]!);
        var mc = state["mainControler"]!;
        Assert.Equal((0, 50, false, true), ((int)mc["rewardType"]!, (int)mc["rewarededCnt"]!, (bool)mc["isRewardBall"]!, (bool)mc["rewardVideoResult"]!));
        Assert.Equal(1, (int)state["ads"]!["rewarded"]!["rewarded"]!);
    }
}
