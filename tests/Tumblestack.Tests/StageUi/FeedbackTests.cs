/*
 * Checks the notices a player gets when gold, a video or a further stage is lacking, and that they
 * stay away otherwise. The tests open the lobby or a stage with a prepared record or ad settings,
 * act through taps and clicks, and read what is shown by object name. The stage cases first force
 * the out-of-balls state by writing to GameManager. The last test works on the interstitial ads
 * alone, through their state and log.
 */
using Tumblestack.Game.Ads;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.StageUi;

/// <summary>What the game tells the player when something cannot be done, and only then.</summary>
[Collection("game")]
public class FeedbackTests
{
    [Fact]
    public void A_continue_without_the_gold_says_so_for_a_moment_and_keeps_its_log_line()
    {
        using var game = TestGame.Lobby(scene: 1, record: d => d.m_Gold = 599);
        game.Tap(360, 640);
        var gm = game.Find<GameManager>();
        // Counting the whole supply as spawned and destroying the balls present puts the stage out
        // of balls without a throw, which opens the continue panel.
        gm.checkBCount = gm.stageBallCount;
        foreach (var ball in GameObject.FindGameObjectsWithTag("ball")) EngineObject.Destroy(ball);
        game.Run(2);
        Assert.False(game.Shown("notEnoughGold"));

        game.Click("BallRefill");
        Assert.True(game.Shown("countinuePanel"));
        Assert.True(game.Shown("notEnoughGold"));
        Assert.Equal("Not enough gold", game.Label("notEnoughGold"));
        Assert.True(Debug.Contains("U r not enough money!!"));
        Assert.Equal(599, game.Record.m_Gold);
        // 65 frames are just over two seconds, by which time the notice must have gone.
        game.Run(65);
        Assert.False(game.Shown("notEnoughGold"));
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
