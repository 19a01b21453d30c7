using Tumblestack.Game.Data;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.Stage;

/// <summary>The end of a stage: stars and gold of a clear, the continue for gold, the lost stage.</summary>
public class OutcomeTests
{
    const string OneBallStage = """
        { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [0, -0.8, 8] } ] }
        """;

    /// <summary>Makes the stage hold exactly <paramref name="count"/> ball objects (it starts with one).</summary>
    static void SetBalls(int count)
    {
        // Counts on the ball the stage opened with: the loop adds count − 1 more, and 0 is reached
        // by destroying that one.
        var gm = StageRig.Manager;
        for (int i = 1; i < count; i++) gm.ballInstance();
        if (count == 0) EngineObject.Destroy(StageRig.FrontBall);
    }

    /// <summary>Stars from the ball objects present at the clear, gold for the stars above the stored best.</summary>
    [Theory]
    [InlineData(3, 0, 3, 60)]
    [InlineData(5, 0, 3, 60)]
    [InlineData(2, 1, 2, 20)]
    [InlineData(2, 0, 2, 40)]
    [InlineData(1, 0, 1, 20)]
    [InlineData(0, 0, 1, 20)]
    [InlineData(3, 2, 3, 20)]
    [InlineData(3, 3, 3, 0)]
    [InlineData(1, 2, 2, 0)]
    public void Clear_pays_for_new_stars_and_keeps_the_best(int balls, int old, int best, int gold)
    {
        using var game = StageRig.Open(OneBallStage, number: 4);
        game.Run(1);
        var owner = GameDataControl.Instance;
        owner.game_Data.m_ClearStageInfo[3] = old;
        owner.game_Data.m_Gold = 100;
        SetBalls(balls);
        var gm = StageRig.Manager;
        gm.txt_gold!.text = "scene text";
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);

        Assert.True(gm.isShowResultPop);
        Assert.True(gm.resultPanel!.ActiveSelf);
        Assert.Equal(best, owner.game_Data.m_ClearStageInfo[3]);
        Assert.Equal(100 + gold, owner.game_Data.m_Gold);
        Assert.Equal(gold.ToString(), gm.txt_gold.text); // what this clear paid, 0 too, whatever the label held
        Assert.Equal(owner.game_Data.m_Gold.ToString(), GameObject.Find("ResultGoldTotal")!.GetComponent<Text>()!.text);
        Assert.True(Debug.Contains("=======Stage Index : " + old));
        owner.game_Data = new GameDataControl.Game_Data();
        owner.LoadData();
        Assert.Equal(best, owner.game_Data.m_ClearStageInfo[3]);
        Assert.Equal(100 + gold, owner.game_Data.m_Gold);
    }

    [Fact]
    public void Result_is_produced_once()
    {
        using var game = StageRig.Open(OneBallStage);
        game.Run(1);
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);
        var record = GameDataControl.Instance.game_Data;
        int gold = record.m_Gold;
        // The stage stays without cans for these 30 frames, so a result made per frame would pay
        // and log again.
        game.Run(30);
        Assert.Equal(gold, record.m_Gold);
        Assert.Single(Debug.Lines, l => l.Text.StartsWith("=======Stage Index"));
    }

    /// <summary>Out of balls with a can standing: the offer; GIVE UP loses the stage and the offer stays away until the stage restarts.</summary>
    [Fact]
    public void Out_of_balls_offers_the_continue_and_giving_up_sticks_until_the_restart()
    {
        using var game = StageRig.Open(OneBallStage);
        game.Run(1);
        var gm = StageRig.Manager;
        Assert.False(gm.countinuePanel!.ActiveSelf);
        EngineObject.Destroy(StageRig.FrontBall);
        game.Run(2);
        Assert.True(gm.countinuePanel.ActiveSelf);
        game.Click("FailPanelPopup");
        Assert.True(gm.failPanel!.ActiveSelf);
        Assert.True(gm.isStageLost);
        game.Run(60);
        Assert.False(gm.countinuePanel.ActiveSelf);
        Assert.True(gm.failPanel.ActiveSelf);

        // The can falls after all: a lost stage stays lost, and pays nothing.
        int gold = GameDataControl.Instance.game_Data.m_Gold;
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(5);
        Assert.False(gm.isShowResultPop);
        Assert.False(gm.resultPanel!.ActiveSelf);
        Assert.Equal(gold, GameDataControl.Instance.game_Data.m_Gold);

        game.Click("B_Restart");
        game.Run(90);
        var again = StageRig.Manager;
        Assert.NotSame(gm, again);
        Assert.False(again.isStageLost);
        EngineObject.Destroy(StageRig.FrontBall);
        game.Run(2);
        Assert.True(again.countinuePanel!.ActiveSelf);
    }

    /// <summary>
    /// One ball, one can near the table's right edge, and a block swinging in from the left that pushes the can off a
    /// few seconds after the only ball was thrown wide: the continue offer comes first, then the clear replaces it.
    /// </summary>
    static string LateCanStage(float speed) => $$"""
        { "format": 1, "stageBallCount": 1, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [3.0, -0.8, 8.0] } ],
          "obstacles": [ { "kind": "oscillator", "shape": "box", "position": [-4, -0.85, 8], "size": [1, 1, 1.2],
                           "settings": { "axis": "x", "delta": 9, "speed": {{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } } ] }
        """;

    /// <summary>Runs until the last can is gone, telling whether the continue offer was up before, and asserts one card from then on.</summary>
    static void TheClearIsTheOneCard(TestGame game, int frames)
    {
        var gm = StageRig.Manager;
        bool offered = false;
        for (int f = 0; f < frames && !gm.isShowResultPop; f++)
        {
            game.Run(1);
            offered |= gm.countinuePanel!.ActiveSelf;
        }
        Assert.True(offered, "the continue offer never came before the clear");
        Assert.True(gm.isShowResultPop, "the can never fell");
        for (int f = 0; f < 30; f++)
        {
            game.Run(1);
            Assert.True(gm.resultPanel!.ActiveSelf);
            Assert.False(gm.countinuePanel!.ActiveSelf);
            Assert.False(gm.failPanel!.ActiveSelf);
        }
        Assert.False(game.CanClick("FailPanelPopup"));
        Assert.Equal(1, GameDataControl.Instance.game_Data.m_ClearStageInfo[gm.stageIndex]);
        // GIVE UP, had it been pressed as the can went, changes nothing.
        gm.FailPanelPopup();
        game.Run(2);
        Assert.True(gm.resultPanel!.ActiveSelf);
        Assert.False(gm.failPanel!.ActiveSelf);
        Assert.False(gm.isStageLost);
    }

    [Fact]
    public void The_last_can_falling_after_the_last_ball_shows_the_clear_alone_by_frame_200()
    {
        using var game = StageRig.Open(LateCanStage(0.15f));
        game.Run(5);
        game.Swipe(StageRig.ScreenOf(StageRig.FrontBall), new Vector2(60, 1000), 5);
        TheClearIsTheOneCard(game, 200 - 11);
    }

    /// <summary>The same from the lobby's PLAY (the block's swing follows the game clock, which the lobby has moved on: it swings slower).</summary>
    [Fact]
    public void The_last_can_falling_after_the_last_ball_shows_the_clear_alone_entered_from_the_lobby()
    {
        using var game = new TestGame(giftClaimed: true, settle: 45,
            install: e => e.Scenes.Register(1, "Late can", () => Game.Content.Stage.StageSceneBuilder.Build(
                Game.Content.Stage.StageFileReader.Parse(LateCanStage(0.1f), "late.json", 1))));
        game.Click("B_StartLobby");
        for (int f = 0; f < 120 && (game.Scene != 1 || SceneLoader.Instance.IsSwitching); f++) game.Run(1);
        game.Run(3);
        game.Swipe(StageRig.ScreenOf(StageRig.FrontBall), new Vector2(60, 1000), 5);
        TheClearIsTheOneCard(game, 400);
    }

    /// <summary>A skull can that falls after the clear leaves the result as it is: the stage was won.</summary>
    [Fact]
    public void A_skull_can_falling_after_the_clear_shows_no_fail_card()
    {
        using var game = StageRig.Open(SkullStage);
        game.Run(5);
        var gm = StageRig.Manager;
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);
        Assert.True(gm.resultPanel!.ActiveSelf);
        var skull = game.Engine.Objects.First(o => o.Tag == "skull");
        skull.Transform.Position = new Vector3(2, -3, 8); // into the can-removal volume
        game.Run(10);
        Assert.True(skull.IsDestroyed);
        Assert.True(gm.resultPanel.ActiveSelf);
        Assert.False(gm.failPanel!.ActiveSelf);
    }

    /// <summary>The continue panel's paid button: balls first (while the gold is there), then the price.</summary>
    [Theory]
    [InlineData(650, 50, 3, 3)]
    [InlineData(600, 0, 3, 3)]
    [InlineData(599, 599, 0, 1)]  // the count is left as it was
    public void Paid_continue(int gold, int left, int balls, int count)
    {
        using var game = StageRig.Open(OneBallStage);
        game.Run(1);
        var gm = StageRig.Manager;
        EngineObject.Destroy(StageRig.FrontBall);
        game.Run(2);
        GameDataControl.Instance.game_Data.m_Gold = gold;
        // The order matters, as both calls look at the same gold: at exactly 600, paying first
        // would leave 0 and the refill would find too little.
        gm.BallRefill();
        gm.GoldContinue();
        Assert.False(gm.countinuePanel!.ActiveSelf);
        Assert.Equal(left, GameDataControl.Instance.game_Data.m_Gold);
        Assert.Equal(left.ToString(), GameObject.Find("Gold_topUI")!.GetComponent<Text>()!.text);
        // Just one ball is there straight after the calls; the other two arrive during the next 16
        // frames, about half a second.
        Assert.Equal(balls == 0 ? 0 : 1, GameObject.CountWithTag("ball"));
        game.Run(16);
        Assert.Equal(balls, GameObject.CountWithTag("ball"));
        Assert.Equal(count, gm.totalBallCnt);
        Assert.Equal(gold < 600, Debug.Contains("U r not enough money!!"));
        // Two more seconds show the lasting state: the refused player, still without a ball, is
        // offered the panel again, while the paid one is not.
        game.Run(60);
        Assert.Equal(balls == 0, gm.countinuePanel.ActiveSelf);
    }

    [Fact]
    public void Continue_button_of_the_panel_runs_the_pair()
    {
        using var game = StageRig.Open(OneBallStage);
        game.Run(1);
        EngineObject.Destroy(StageRig.FrontBall);
        game.Run(2);
        GameDataControl.Instance.game_Data.m_Gold = 700;
        // One click has to run both the refill and the payment: 700 − 600 leaves 100, and three
        // balls follow.
        GameObject.Find("BallRefill")!.GetComponent<Button>()!.OnClick.Invoke();
        game.Run(16);
        Assert.Equal(100, GameDataControl.Instance.game_Data.m_Gold);
        Assert.Equal(3, GameObject.CountWithTag("ball"));
        Assert.Equal(3, StageRig.Manager.totalBallCnt);
    }

    const string SkullStage = """
        { "format": 1, "stageBallCount": 3, "ballForce": 3, "mission": "m",
          "cans": [ { "position": [-1, -0.8, 8] }, { "kind": "skull", "position": [2, -0.8, 8] } ] }
        """;

    [Fact]
    public void Skull_can_that_falls_loses_the_stage_even_as_the_last_can_goes()
    {
        using var game = StageRig.Open(SkullStage);
        game.Run(5);
        var gm = StageRig.Manager;
        var skull = game.Engine.Objects.First(o => o.Tag == "skull");
        skull.Transform.Position = new Vector3(2, -3, 8); // into the can-removal volume
        // Both events fall before the same frame, so the cleared table and the lost skull compete
        // and the loss must win. The ten frames further down show that the result does not come
        // late either.
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);
        Assert.True(skull.IsDestroyed);
        Assert.True(gm.failPanel!.ActiveSelf);
        Assert.False(gm.resultPanel!.ActiveSelf);
        game.Run(10);
        Assert.False(gm.resultPanel.ActiveSelf);
    }

    [Fact]
    public void Stage_opened_directly_shows_the_saved_gold_from_the_first_frame()
    {
        // Declared before the second game, so it is disposed after it and the folder outlives both
        // games. The first game has its own block and is closed before the second opens the same
        // data.
        using var dir = new Tumblestack.Tests.Support.TempDir();
        using (var first = StageRig.Open(OneBallStage, dataDir: dir.Path))
        {
            first.Run(1);
            GameDataControl.Instance.game_Data.m_Gold = 1234;
            GameDataControl.Instance.SaveData();
        }
        using var game = StageRig.Open(OneBallStage, dataDir: dir.Path);
        // Read without running a single frame, so opening the stage must already have filled the
        // label.
        Assert.Equal("1234", GameObject.Find("Gold_topUI")!.GetComponent<Text>()!.text);
    }
}
