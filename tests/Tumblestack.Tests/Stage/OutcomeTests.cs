/*
 * Plays the ways a stage can end by removing balls and cans from the running scene instead of
 * throwing. The stage's controller notices the change during the next frames, so each test runs a
 * frame or two before it looks at panels, record and gold. The record is shared through the data
 * owner's instance, and tests set it after the stage has opened and before the event that reads
 * it. The paid continue is tested both by direct calls and through the button that joins them.
 */
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Stage;

/// <summary>The end of a stage: stars and gold of a clear, the continue for gold, the lost stage.</summary>
[Collection("game")]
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
        // The record is indexed from 0, so stage 4 is entry 3.
        owner.game_Data.m_ClearStageInfo[3] = old;
        owner.game_Data.m_Gold = 100;
        SetBalls(balls);
        var gm = StageRig.Manager;
        // A marker text: when nothing is earned the label must be left alone, which a written "0"
        // would betray.
        gm.txt_gold!.text = "scene text";
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(2);

        Assert.True(gm.isShowResultPop);
        Assert.True(gm.resultPanel!.ActiveSelf);
        Assert.Equal(best, owner.game_Data.m_ClearStageInfo[3]);
        Assert.Equal(100 + gold, owner.game_Data.m_Gold);
        // Gold is 20 for each star above the old best: two stars over an old 1 pay 20, three over
        // 0 pay 60. One star over an old 2 pays nothing and leaves the best at 2.
        Assert.Equal(gold > 0 ? gold.ToString() : "scene text", gm.txt_gold.text);
        Assert.True(Debug.Contains("=======Stage Index : " + old));
        // The record in memory is swapped for a blank one before loading, so the values checked
        // next can only come from what the clear saved.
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

    [Fact]
    public void Out_of_balls_with_cans_standing_offers_the_continue()
    {
        using var game = StageRig.Open(OneBallStage);
        game.Run(1);
        var gm = StageRig.Manager;
        Assert.False(gm.countinuePanel!.ActiveSelf);
        EngineObject.Destroy(StageRig.FrontBall);
        game.Run(2);
        Assert.True(gm.countinuePanel.ActiveSelf);
        gm.FailPanelPopup();
        Assert.True(gm.failPanel!.ActiveSelf);
        game.Run(1);
        Assert.True(gm.countinuePanel.ActiveSelf); // offered again while no ball exists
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
