/*
 * Checks the small visual parts of a stage: the stars on the result panel, effects that destroy
 * themselves, and grid cells sized to their rectangle. Each test opens a one-can stage, sets up
 * the state it needs, runs a counted number of frames and then reads the objects. The frame counts
 * stand for time at 30 frames a second, so they have to change if that rate does.
 */
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>The result panel's stars and sound, self-removing effects, fitted grids, the repeating star animation.</summary>
public class EffectTests
{
    /// <summary>
    /// The stars follow the balls left over, held between 1 and 3: five balls still give three
    /// stars, and none left still gives one.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Result_panel_shows_the_stars_of_this_clear_and_plays_its_sound(int balls, int stars)
    {
        using var game = StageRig.Open(StageRig.OneCan.Replace("\"stageBallCount\": 5", "\"stageBallCount\": 1"));
        game.Run(1);
        var gm = StageRig.Manager;
        // The stage was cut down to one ball, so this adds one fewer than asked: four for 5, none
        // for 1 or 0. For 0 the first ball is destroyed as well.
        for (int i = 1; i < balls; i++) gm.ballInstance();
        if (balls == 0) EngineObject.Destroy(StageRig.FrontBall);
        // Losing its only can clears the stage, so the balls must be in place before this.
        EngineObject.Destroy(GameObject.FindWithTag("can"));
        game.Run(3);
        Assert.True(gm.resultPanel!.ActiveSelf);
        // Exactly one of the three objects may be active: for two stars that is starSpine2 alone,
        // not the first two.
        for (int n = 1; n <= 3; n++)
            Assert.Equal(n == stars, game.Engine.FindAnyByName("starSpine" + n)!.ActiveSelf);
        var audio = gm.resultPanel.GetComponent<AudioSource>()!;
        Assert.Equal("result_jingle", audio.Clip!.Name);
        Assert.True(audio.IsPlaying);
        var anim = game.Engine.FindAnyByName("starSpine" + stars)!.GetComponent<Animation>()!;
        Assert.True(anim.IsPlayingClip("starMark2"));
        game.Run(60); // longer than the clip: it starts again
        Assert.True(anim.IsPlayingClip("starMark2"));
    }

    [Fact]
    public void Effect_removes_itself_after_its_time()
    {
        using var game = StageRig.Open(StageRig.OneCan);
        game.Run(1);
        var fx = new GameObject("fx");
        fx.AddComponent<SelfDestruct>().time = 2;
        // 59 frames are about 1.97 s, just short of the 2 s set above; the two frames after that
        // bring it to 2.03 s.
        game.Run(59);
        Assert.False(fx.IsDestroyed);
        game.Run(2);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void Grid_cells_fill_the_rectangle_and_follow_its_size()
    {
        using var game = StageRig.Open(StageRig.OneCan);
        var rt = RectTransform.Create("Grid", GameObject.Find("StageCanvas")!.Transform);
        rt.SizeDelta = new Vector2(600, 300);
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        var fit = rt.GameObject.AddComponent<DynamicGrid>();
        // Cells are the size divided by the counts: 600 / 4 by 300 / 2 gives 150 by 150.
        fit.col = 4;
        fit.row = 2;
        game.Run(1);
        Assert.Equal(new Vector2(150, 150), grid.CellSize);
        // Only the width changes, so the cell becomes 400 / 4 = 100 wide and stays 150 high. A
        // grid fitted once at its start would fail here.
        rt.SizeDelta = new Vector2(400, 300);
        game.Run(1);
        Assert.Equal(new Vector2(100, 150), grid.CellSize);
    }
}
