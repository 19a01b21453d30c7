using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.StageUi;

/// <summary>The stage's top bar as a player meets it after the lobby: under a shown banner, with the gold kept fresh.</summary>
public class TopBarTests
{
    [Fact]
    public void A_stage_entered_from_the_lobby_keeps_its_top_bar_clear_of_the_banner()
    {
        using var game = TestGame.WithAds();
        game.Run(45);
        Assert.True((bool)game.State()["ads"]!["banner"]!["visible"]!);
        game.Click("B_StartLobby");
        game.Run(90);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        // The first touch closes the mission panel, as it does for a player.
        game.Tap(360, 640);
        game.Click("B_Back");
        Assert.True(GameObject.Find("pausePanel")?.ActiveSelf ?? false, "the pause button lies under the banner");
        Assert.True((bool)game.State()["ads"]!["banner"]!["visible"]!);
    }

    static string Label(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Every way gold changes shows in the label in view at once: a lobby video, a paid continue, a clear.</summary>
    [Fact]
    public void The_gold_in_view_follows_a_video_a_continue_and_a_clear()
    {
        using var game = TestGame.WithAds(settings: """{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""",
            record: """{"m_Language": "localization_en.json", "m_BGMSound": true, "m_Gold": 650}""");
        game.Run(45);
        Assert.Equal("650", Label("txt_gold"));
        game.Click("freeBtn2");
        game.Run(160);
        Assert.Equal(700, game.Gold);
        Assert.Equal("700", Label("txt_gold"));

        game.Click("B_StartLobby");
        game.Run(90);
        game.Tap(360, 640);
        Assert.Equal("700", Label("Gold_topUI"));

        // Out of balls with cans standing: the continue is paid from the gold.
        var gm = GameObject.Find("GameManager")!.GetComponent<GameManager>()!;
        gm.checkBCount = gm.stageBallCount;
        foreach (var ball in GameObject.FindGameObjectsWithTag("ball")) EngineObject.Destroy(ball);
        game.Run(2);
        Assert.True(gm.countinuePanel!.ActiveSelf);
        game.Click("BallRefill");
        Assert.Equal(100, game.Gold);
        Assert.Equal("100", Label("Gold_topUI"));

        foreach (var can in GameObject.FindGameObjectsWithTag("can")) EngineObject.Destroy(can);
        game.Run(3);
        Assert.True(gm.isShowResultPop);
        Assert.True(game.Gold > 100);
        Assert.Equal(game.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), Label("Gold_topUI"));
        Assert.Equal(Label("Gold_topUI"), Label("ResultGoldTotal"));
    }
}
