using Tumblestack.Game.Ads;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.StageUi;

/// <summary>What the game tells the player when something cannot be done, and only then.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Out of balls with less gold than the continue costs: the paid continue is greyed out with the reason beside it;
    /// gold that reaches the price (a free-gold video) brings it back. Its short-of-gold branch keeps its log line.
    /// </summary>
    [Fact]
    public void A_continue_the_gold_does_not_reach_is_greyed_out_and_says_why()
    {
        using var game = TestGame.Lobby(record: d => d.m_Gold = 599);
        game.Click("B_StartLobby");
        game.Run(90);
        game.Tap(360, 640);
        var gm = game.Find<GameManager>();
        gm.checkBCount = gm.stageBallCount;
        foreach (var ball in GameObject.FindGameObjectsWithTag("ball")) EngineObject.Destroy(ball);
        game.Run(2);
        Assert.True(game.Shown("countinuePanel"));
        Assert.True(game.Shown("BallRefill"));
        Assert.False(game.CanClick("BallRefill"));
        Assert.True(game.Shown("notEnoughGold"));
        Assert.Equal("Not enough gold", game.Label("notEnoughGold"));
        Assert.True(game.CanClick("freeBtn3"));

        gm.GoldContinue();
        game.Run(2);
        Assert.True(Debug.Contains("U r not enough money!!"));
        Assert.Equal(599, game.Record.m_Gold);
        Assert.True(game.Shown("countinuePanel"));

        game.Record.m_Gold = 600;
        game.Run(1);
        Assert.True(game.CanClick("BallRefill"));
        Assert.False(game.Shown("notEnoughGold"));
        game.Click("BallRefill");
        Assert.Equal(0, game.Record.m_Gold);
        Assert.Equal(3, gm.totalBallCnt);
    }

    /// <summary>The notice needs a clear of every shipped stage; before that the start button goes to the first open one.</summary>
    [Theory]
    [InlineData("the last", false, 1)]
    [InlineData("all but 9", false, 9)]
    [InlineData("all", true, 0)]
    [InlineData("1 to 3", false, 4)]
    public void All_stages_cleared_shows_only_when_every_shipped_stage_is_cleared(string cleared, bool notice, int next)
    {
        int last = Game.Content.Stage.StageCatalog.Files(Game.Content.Stage.StageCatalog.Folder).Count;
        // Clearing only the last stage leaves 1 as the first open one, and clearing all but 9
        // leaves 9 although a later stage is cleared, so the next stage cannot be taken from the
        // highest clear.
        var stages = cleared switch
        {
            "the last" => [last],
            "all but 9" => Enumerable.Range(1, last).Where(n => n != 9).ToArray(),
            "all" => Enumerable.Range(1, last).ToArray(),
            _ => new[] { 1, 2, 3 },
        };
        using var game = TestGame.Lobby(record: d => { foreach (var n in stages) d.m_ClearStageInfo[n - 1] = 2; });
        Assert.Equal(notice, game.Shown("AllCleared"));
        Assert.Equal(!notice, game.Shown("B_StartLobby"));
        if (notice) return;
        Assert.Equal(next.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Label("txt_lobbyStageNum"));
        game.Click("B_StartLobby");
        game.Run(90);
        Assert.Equal(next, game.Scene);
    }

    /// <summary>With no video to show, the video button pressed turns grey, in the lobby and in a stage.</summary>
    [Theory]
    [InlineData(null, "freeBtn2")]
    [InlineData(1, "freeBtn3")]
    public void A_video_button_with_no_video_turns_grey(int? scene, string button)
    {
        using var game = TestGame.Lobby(scene: scene, settings: """{"adFill": false}""", record: _ => { });
        if (scene is not null)
        {
            game.Tap(360, 640);
            var gm = game.Find<GameManager>();
            gm.checkBCount = gm.stageBallCount;
            foreach (var ball in GameObject.FindGameObjectsWithTag("ball")) EngineObject.Destroy(ball);
            game.Run(2);
        }
        var image = game.Object(button).GetComponent<Image>()!;
        var before = image.Color;
        game.Click(button);
        Assert.True(Debug.Contains("NOT Loaded Reward"));
        Assert.NotEqual(before, image.Color);
        Assert.Equal(new Color(135 / 255f, 135 / 255f, 135 / 255f, 1f), image.Color);
        Assert.True(game.Shown(button));
    }

    [Fact]
    public void Two_shows_asked_for_before_a_load_show_one_interstitial()
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 2, "adAutoClose": true}""");
        game.Run(2);
        var ads = GoogleInterstitialAds.Instance;
        Assert.False(ads.IsInterstitialLoaded());
        ads.Show();
        ads.Show();
        // The load takes 2 s, 60 frames; 300 frames leave time for the first ad to close itself
        // and for a second one to appear, had both requests been queued.
        game.Run(300);
        Assert.Equal(1, (int)game.State()["ads"]!["interstitial"]!["shown"]!);
        Assert.Equal(1, TestGame.LogCount("InterAdsShow!!!"));
    }
}
