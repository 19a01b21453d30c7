/*
 * Plays whole stage scenes in the headless game and checks their panels, labels, buttons and scene
 * changes. Each test starts its own game through Stage or TestGame.Lobby, which runs 45 frames
 * first, then acts by taps, the Back key or direct changes to game objects, and reads the result
 * by object name. Tests that press B_Back call Dismiss first, while Clear skips play and brings up
 * the result panel by destroying the cans. The clock and the scene loader are reached through
 * statics, so the class shares the "game" collection, whose tests xunit does not run side by side.
 */
using Tumblestack.Game.SceneFlow;
using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;

namespace Tumblestack.Tests.StageUi;

[Collection("game")]
public class UIManagerTests
{
    /// <summary>Long enough for the loader to fade out, load and fade back in.</summary>
    const int Switch = 90;

    static TestGame Stage(int stage, string? dataDir = null, Action<Game.Data.GameDataControl.Game_Data>? record = null,
        Action<Platform.Core.Engine>? beforeFirstFrame = null)
        => TestGame.Lobby(scene: stage, dataDir: dataDir, record: record, beforeFirstFrame: beforeFirstFrame);

    /// <summary>The first touch of a stage: it closes the mission panel that covers the play screen.</summary>
    static void Dismiss(TestGame game)
    {
        game.Tap(360, 640);
        Assert.False(game.Shown("missionPanel"));
    }

    /// <summary>Every can gone: the stage controller shows the result panel.</summary>
    static void Clear(TestGame game)
    {
        // Destroying the cans replaces throwing balls at them; the frames that follow let the
        // stage controller notice that none are left.
        foreach (var can in GameObject.FindGameObjectsWithTag("can")) EngineObject.Destroy(can);
        game.Run(2);
        Assert.True(game.Shown("resultPanel"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_wind_indicators_follow_the_stage_controllers_flags(bool left, bool right)
    {
        // The flags must be set before any frame runs, so that the indicators are judged on these
        // values and not on the stage's own.
        using var game = Stage(1, beforeFirstFrame: _ =>
        {
            var gm = GameObject.Find("GameManager")!.GetComponent<GameManager>()!;
            gm.isWindAttLeft = left;
            gm.isWindAttRight = right;
        });
        Assert.Equal(left, game.Shown("WindLeft"));
        Assert.Equal(right, game.Shown("WindRight"));
    }

    [Fact]
    public void Back_twice_opens_the_pause_dialog_and_closes_it_with_the_clock_running()
    {
        // Dismiss is left out on purpose: the Back key opens the dialog even while the mission
        // panel is still up.
        using var game = Stage(1);
        game.Back();
        Assert.True(game.Shown("pausePanel"));
        Assert.Equal(0f, Time.TimeScale);
        game.Back();
        Assert.False(game.Shown("pausePanel"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void After_the_pause_button_the_first_back_leaves_the_dialog_open_and_the_second_closes_it()
    {
        using var game = Stage(1);
        Dismiss(game);
        game.Click("B_Back");
        Assert.True(game.Shown("pausePanel"));
        // This first Back press ends with the dialog shown, just as it does when no button was
        // pressed before it. Only the next one closes it.
        game.Back();
        Assert.True(game.Shown("pausePanel"));
        game.Back();
        Assert.False(game.Shown("pausePanel"));
    }

    [Fact]
    public void While_cans_stand_the_stage_runs_on_behind_the_open_dialog()
    {
        using var game = Stage(1);
        Dismiss(game);
        game.Click("B_Back");
        game.Run(2);
        Assert.True(game.Shown("pausePanel"));
        // Opening by the button leaves the clock at 1, whereas opening by the Back key stops it at
        // 0.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_labels_keep_up_while_the_clock_is_stopped()
    {
        using var game = Stage(3);
        var gm = game.Find<GameManager>();
        gm.Enabled = false; // nothing else touches the clock
        Time.TimeScale = 0;
        // Counted before the destroy, so the labels must show one less than this.
        int cans = GameObject.CountWithTag("can");
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Record.m_Gold = 4321;
        gm.totalBallCnt = 2;
        // Frames still run with the clock at 0, so a label refreshed on scaled time would keep its
        // old text and fail here.
        game.Run(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal((cans - 1).ToString(), game.Label("txt_canCount"));
        Assert.Equal((cans - 1).ToString(), game.Label("txt_targetCount"));
        Assert.Equal("4321", game.Label("Gold_topUI"));
        Assert.Equal("2", game.Label("txt_ballCount"));
        Assert.Equal(gm.stageBallCount.ToString(), game.Label("txt_ballCount_Mission"));
        Assert.Equal(4321, game.Find<UIManager>().goldTotal);
    }

    [Fact]
    public void On_stage_7_the_labels_say_7_and_the_next_stage_button_goes_to_scene_8()
    {
        using var game = Stage(7);
        Assert.Equal("7", game.Label("txt_stageNum"));
        Assert.Equal("7", game.Label("txt_stageNumFail"));
        Clear(game);
        game.Click("nextLevelBtn");
        // The loader knows its target as soon as the click is handled; the scene itself changes
        // only during the Switch frames below.
        Assert.Equal(8, SceneLoader.Instance.loadSceneNum);
        game.Run(Switch);
        Assert.Equal(8, game.Scene);
    }

    [Fact]
    public void Leaving_through_the_pause_dialog_goes_straight_to_the_lobby_without_the_loader()
    {
        using var game = Stage(2);
        Dismiss(game);
        game.Click("B_Back");
        game.Click("B_Back_Yes");
        // Click runs just two frames, too few for the loader's fade, so being in scene 0 already
        // shows a direct load. The loader may not exist at all, hence the null case below.
        Assert.Equal(0, game.Scene);
        var loader = EngineObject.FindObjectOfType<SceneLoader>();
        Assert.True(loader == null || !loader.IsSwitching);
        game.Run();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Retry_reloads_the_same_stage_through_the_loader()
    {
        using var game = Stage(4);
        var first = game.Find<UIManager>();
        Dismiss(game);
        game.Click("B_Back");
        game.Click("optreTryBtn");
        game.Run(Switch);
        Assert.Equal(4, game.Scene);
        // The scene number is 4 before and after, so only the destroyed first UIManager proves
        // that the stage was really loaded again.
        Assert.True(first.IsDestroyed);
        Assert.False(game.Find<UIManager>().ispausePanel);
    }

    [Fact]
    public void The_review_prompt_comes_once_ever_and_its_answer_is_kept()
    {
        // The folder is declared outside both games and passed to each, so disposing the first
        // game leaves GD.json for the second.
        using var dir = new Support.TempDir();
        using (var game = Stage(5, dataDir: dir.Path, record: d => d.review = 0))
        {
            Clear(game);
            game.Click("RB_nextLevelReview");
            game.Run(Switch);
            // With review at 0 the button opens the prompt instead of moving on. Waiting out a
            // full switch shows that no load was pending.
            Assert.Equal(5, game.Scene);
            Assert.True(game.Shown("reviewPanel"));

            game.Click("B_ReviewExit");
            Assert.False(game.Shown("reviewPanel"));
            Assert.Equal(1, game.SavedRecord.review);

            game.Click("RB_nextLevelReview");
            game.Run(Switch);
            Assert.Equal(6, game.Scene);
        }
        // No record is passed here, because that would overwrite GD.json and lose the answer saved
        // by the first game.
        using (var game = Stage(5, dataDir: dir.Path))
        {
            Clear(game);
            game.Click("RB_nextLevelReview");
            Assert.False(game.Shown("reviewPanel"));
            game.Run(Switch);
            Assert.Equal(6, game.Scene);
        }
    }

    [Fact]
    public void Rating_opens_the_store_page_and_answers_the_prompt()
    {
        using var game = Stage(5, record: d => d.review = 0);
        // Called directly, which spares clearing the stage to reach the prompt.
        game.Find<UIManager>().B_ReviewShow();
        game.Run();
        game.Click("B_ReviewGoWeb");
        Assert.False(game.Shown("reviewPanel"));
        Assert.Equal(1, game.SavedRecord.review);
        Assert.Equal(Platform.Storage.Settings.Current.GetString("StorePageUrl"), Application.OpenedUrls[^1]);
    }

    [Fact]
    public void Next_after_the_last_shipped_stage_goes_back_to_the_lobby()
    {
        int last = Game.Content.Stage.StageCatalog.Files(Game.Content.Stage.StageCatalog.Folder).Max(f => f.Number);
        // With stages at 0 no empty scene is registered after the last one, so there is no next
        // stage to load. A review of 1 keeps the prompt from stopping the button.
        using var game = TestGame.Lobby(scene: last, stages: 0, record: d => d.review = 1);
        Clear(game);
        // Stages divisible by 5 are left by the review button: stage 5 uses RB_nextLevelReview,
        // stage 7 uses nextLevelBtn.
        game.Click(last % 5 == 0 ? "RB_nextLevelReview" : "nextLevelBtn");
        game.Run(Switch);
        Assert.Equal(0, game.Scene);
    }

    [Theory]
    [InlineData("English", "Balls", "Retry")]
    [InlineData("French", "Balles", "Rejouer")]
    public void The_stage_speaks_the_players_language(string language, string balls, string retry)
    {
        // The language comes from the saved record alone; Lobby's own language argument stays at
        // English in both cases.
        using var game = TestGame.Lobby(scene: 1, record: d => d.m_Language = language == "French" ? "localization_fr.json" : "localization_en.json");
        Assert.Equal(balls, game.Label("BallCaption"));
        // Switching the panel on directly avoids having to lose the stage; the frame after it lets
        // the panel's components run before the caption is read.
        game.Object("failPanel").SetActive(true);
        game.Run();
        Assert.Equal(retry, game.Label("B_RestartText"));
    }
}
