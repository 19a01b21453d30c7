/*
 * Plays real stage scenes through TestGame and checks what the stage's interface shows and where
 * its buttons lead: wind indicators, pause dialog, labels, result panel, review prompt and
 * language. A test starts a scene with Stage or TestGame.Lobby, usually closes the mission panel
 * with Dismiss or empties the stage with Clear, then clicks controls by object name. Clicks and
 * keys run their own frames, but a change of scene through the loader needs a further Run(Switch)
 * before the new scene is checked.
 */
using Tumblestack.Game.SceneFlow;
using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;

namespace Tumblestack.Tests.StageUi;

public class UIManagerTests
{
    /// <summary>Long enough for the loader to fade out, load and fade back in.</summary>
    const int Switch = 90;

    /// <summary>
    /// Lobby settles the scene for 45 frames before returning and registers empty scenes for
    /// unshipped stages up to 40, so a next stage can be entered even where none ships.
    /// </summary>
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
        // The hook runs once the scene's objects exist but before a frame has run, so the flags
        // are in place for the first update.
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
        using var game = Stage(1);
        // No Dismiss here: Back has to open the dialog even before the first touch of the stage.
        game.Back();
        Assert.True(game.Shown("pausePanel"));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Back();
        Assert.False(game.Shown("pausePanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>However the pause dialog was opened, one Back closes it; Resume does too.</summary>
    [Theory]
    [InlineData("button", "back")]
    [InlineData("back", "back")]
    [InlineData("button", "resume")]
    [InlineData("back", "resume")]
    public void One_back_or_resume_closes_the_pause_dialog(string open, string close)
    {
        using var game = Stage(1);
        Dismiss(game);
        if (open == "button") game.Click("B_Back");
        else game.Back();
        Assert.True(game.Shown("pausePanel"));
        if (close == "back") game.Back();
        else game.Click("B_Back_No");
        Assert.False(game.Shown("pausePanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // A further Back must open the dialog again; if closing left the open state set, this
        // press would be spent on clearing it.
        game.Back();
        Assert.True(game.Shown("pausePanel"));
    }

    /// <summary>The pause dialog offers Resume, Restart and Lobby, in the player's language.</summary>
    [Fact]
    public void The_pause_dialog_offers_resume_restart_and_lobby()
    {
        using var game = Stage(1);
        Dismiss(game);
        game.Click("B_Back");
        Assert.Equal(("Resume", "Restart", "Lobby"), (game.Label("B_Back_NoText"), game.Label("optreTryBtnText"), game.Label("B_Back_YesText")));
        // CanClick only looks a control up and taps nothing, so one open dialog serves for all
        // three buttons.
        foreach (var button in new[] { "B_Back_No", "optreTryBtn", "B_Back_Yes" }) Assert.True(game.CanClick(button), button);
    }

    /// <summary>
    /// Entered from the lobby, a stage with a swinging block: while the pause dialog shows nothing moves (the thrown
    /// ball, the block, the balls on the tray, the supply) and the clock stays stopped; a swipe on the dialog over a
    /// ball neither drags nor throws it. Resume lets it all run on.
    /// </summary>
    [Fact]
    public void The_pause_dialog_holds_the_stage_still()
    {
        // Entries 0 to 29 marked as cleared make the lobby's start button open stage 31, the one
        // with the swinging block.
        using var game = TestGame.Lobby(record: d => { for (int i = 0; i < 30; i++) d.m_ClearStageInfo[i] = 1; });
        game.Click("B_StartLobby");
        game.Run(Switch);
        Assert.Equal(31, game.Scene);
        var gm = game.Find<GameManager>();
        Dismiss(game);
        game.Run(8);
        var thrown = gm.realBall[0];
        game.Swipe(Tumblestack.Tests.Stage.StageRig.ScreenOf(thrown), new Vector2(360, 900), 5);
        game.Run(3);
        // One ball fewer proves that the swipe threw; without a ball in flight the stillness
        // checks below would prove less.
        Assert.Equal(gm.stageBallCount - 1, gm.totalBallCnt);

        game.Click("B_Back");
        game.Run(1);
        var block = game.Object("Obstacle1");
        var balls = GameObject.FindGameObjectsWithTag("ball");
        // Positions are kept in the order of balls, so an index into one array fits the other; the
        // last assertion relies on it.
        var where = balls.Select(b => b.Transform.Position).ToArray();
        var blockAt = block.Transform.Position;
        (int Spawned, float Timer) supply = (gm.checkBCount, gm.InstantiationTimer);

        game.Run(45);
        var front = gm.realBall[0];
        var frontAt = Tumblestack.Tests.Stage.StageRig.ScreenOf(front);
        // The swipe falls between two waits of 45 frames and takes 7 itself (6 and the release),
        // so the stage has 97 frames in which to move wrongly.
        game.Swipe(frontAt, frontAt + new Vector2(-200, 400), 6);
        game.Run(45);

        Assert.True(game.Shown("pausePanel"));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(gm.isPaused);
        Assert.Equal(blockAt, block.Transform.Position);
        Assert.Equal(where, balls.Select(b => b.Transform.Position).ToArray());
        Assert.Equal(supply, (gm.checkBCount, gm.InstantiationTimer));
        Assert.Equal(gm.stageBallCount - 1, gm.totalBallCnt);
        // The ball count alone would miss a ball that was pushed but not yet counted, so the
        // ball's own throw flag is checked too.
        Assert.False(front.GetComponent<Ball>()!.isAlreadyAddedForceOk);

        game.Click("B_Back_No");
        game.Run(10);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(gm.isPaused);
        Assert.NotEqual(blockAt, block.Transform.Position);
        // The thrown ball is looked up by its index in the snapshot, to compare it with its own
        // position during the pause.
        Assert.NotEqual(where[Array.IndexOf(balls, thrown)], thrown.Transform.Position);
    }

    [Fact]
    public void The_labels_keep_up_while_the_clock_is_stopped()
    {
        using var game = Stage(3);
        var gm = game.Find<GameManager>();
        gm.Enabled = false; // nothing else touches the clock
        game.Engine.Time.TimeScale = 0;
        // Counted before the can is destroyed, so the labels are expected to show one less.
        int cans = GameObject.CountWithTag("can");
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        // Written straight into the record, with no call to the interface: the label has to pick
        // the new value up by itself.
        game.Record.m_Gold = 4321;
        gm.totalBallCnt = 2;
        game.Run(2);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal((cans - 1).ToString(), game.Label("txt_canCount"));
        Assert.Equal((cans - 1).ToString(), game.Label("txt_targetCount"));
        Assert.Equal("4321", game.Label("Gold_topUI"));
        Assert.Equal("2", game.Label("txt_ballCount"));
        // The mission label keeps the stage's full supply, while txt_ballCount follows the 2 balls
        // left.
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
        // The target is set within the click's own two frames; the scene itself changes only
        // during the Switch frames that follow.
        Assert.Equal(8, SceneLoader.Instance.loadSceneNum);
        game.Run(Switch);
        Assert.Equal(8, game.Scene);
    }

    /// <summary>The pause dialog's Lobby leaves at once, without the loader; the lobby runs the clock again.</summary>
    [Fact]
    public void Leaving_through_the_pause_dialog_goes_straight_to_the_lobby_without_the_loader()
    {
        using var game = Stage(2);
        Dismiss(game);
        game.Click("B_Back");
        game.Click("B_Back_Yes");
        // Checked right after the click's two frames, with no Run(Switch): a fade through the
        // loader would still be under way.
        Assert.Equal(0, game.Scene);
        var loader = EngineObject.FindObjectOfType<SceneLoader>();
        // Both outcomes are accepted: no loader was ever made, or one exists and is idle.
        Assert.True(loader == null || !loader.IsSwitching);
        game.Run();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Retry_reloads_the_same_stage_through_the_loader()
    {
        using var game = Stage(4);
        // The scene number is 4 before and after, so only the destruction of this first manager
        // shows that the stage was really reloaded.
        var first = game.Find<UIManager>();
        Dismiss(game);
        game.Click("B_Back");
        game.Click("optreTryBtn");
        game.Run(Switch);
        Assert.Equal(4, game.Scene);
        Assert.True(first.IsDestroyed);
        Assert.False(game.Find<UIManager>().ispausePanel);
    }

    [Fact]
    public void The_review_prompt_comes_once_ever_and_its_answer_is_kept()
    {
        // Owned by the test rather than by a game, so the folder outlives the first game and the
        // second reads the record it saved.
        using var dir = new Support.TempDir();
        using (var game = Stage(5, dataDir: dir.Path, record: d => d.review = 0))
        {
            Clear(game);
            game.Click("RB_nextLevelReview");
            game.Run(Switch);
            // Still stage 5 after a full Switch: the prompt holds back the move to the next stage.
            Assert.Equal(5, game.Scene);
            Assert.True(game.Shown("reviewPanel"));

            game.Click("B_ReviewExit");
            Assert.False(game.Shown("reviewPanel"));
            // SavedRecord reads GD.json afresh, so this checks that the answer reached the disk,
            // not just memory.
            Assert.Equal(1, game.SavedRecord.review);

            game.Click("RB_nextLevelReview");
            game.Run(Switch);
            Assert.Equal(6, game.Scene);
        }
        // No record is passed, since that would overwrite GD.json and lose the answer being
        // tested.
        using (var game = Stage(5, dataDir: dir.Path))
        {
            Clear(game);
            game.Click("RB_nextLevelReview");
            // Asked before the switch, while stage 5 and its panel still exist; Shown throws when
            // no object has the name.
            Assert.False(game.Shown("reviewPanel"));
            game.Run(Switch);
            Assert.Equal(6, game.Scene);
        }
    }

    [Fact]
    public void Rating_opens_the_store_page_and_answers_the_prompt()
    {
        using var game = Stage(5, record: d => d.review = 0);
        // Called directly, which brings up the prompt without clearing the stage first.
        game.Find<UIManager>().B_ReviewShow();
        game.Run();
        game.Click("B_ReviewGoWeb");
        Assert.False(game.Shown("reviewPanel"));
        Assert.Equal(1, game.SavedRecord.review);
        Assert.Equal(Platform.Storage.Settings.Current.GetString("StorePageUrl"), game.Engine.Application.OpenedUrls[^1]);
    }

    [Fact]
    public void Next_after_the_last_shipped_stage_goes_back_to_the_lobby()
    {
        int last = Game.Content.Stage.StageCatalog.Files(Game.Content.Stage.StageCatalog.Folder).Max(f => f.Number);
        using var game = TestGame.Lobby(scene: last, stages: 0, record: d => d.review = 1);
        Clear(game);
        // Stages divisible by 5 are left through the review button, others through the plain one:
        // 5 uses the first, 7 the second.
        game.Click(last % 5 == 0 ? "RB_nextLevelReview" : "nextLevelBtn");
        game.Run(Switch);
        Assert.Equal(0, game.Scene);
    }

    [Theory]
    [InlineData("English", "Balls", "Retry")]
    [InlineData("French", "Balles", "Rejouer")]
    public void The_stage_speaks_the_players_language(string language, string balls, string retry)
    {
        // Only the saved record changes; the host's own language stays English in both cases, so
        // the French texts must come from the player's choice.
        using var game = TestGame.Lobby(scene: 1, record: d => d.m_Language = language == "French" ? "localization_fr.json" : "localization_en.json");
        Assert.Equal(balls, game.Label("BallCaption"));
        // The panel is switched on by hand, so its text can be read without losing the stage.
        game.Object("failPanel").SetActive(true);
        game.Run();
        Assert.Equal(retry, game.Label("B_RestartText"));
    }
}
