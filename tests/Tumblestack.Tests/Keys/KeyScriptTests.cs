using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Keys;

/// <summary>Key, gamepad button and stick steps of a script: read, written back, and played as the window plays them.</summary>
public class KeyScriptTests
{
    /// <summary>From the lobby to a thrown ball by script: Enter on PLAY, Left, Space held; and by pad: A, the stick, A held.</summary>
    [Theory]
    [InlineData("""[{"frame": 45, "key": "enter"}, {"frame": 170, "key": "left"}, {"frame": 175, "key": "space", "frames": 3}]""")]
    [InlineData("""[{"frame": 45, "pad": "a"}, {"frame": 170, "stick": [-1, 0], "frames": 6}, {"frame": 180, "pad": "a", "frames": 3}]""")]
    public void A_script_of_keys_or_a_pad_starts_stage_one_and_throws_one_ball(string script)
    {
        using var game = new TestGame(script: script, giftClaimed: true);
        game.Run(169);
        Assert.Equal(1, game.Scene);
        var gm = game.Find<GameManager>();
        int balls = gm.totalBallCnt;
        var front = Stage.StageRig.FrontBall;
        float x = front.Transform.Position.X;
        game.Run(Script.Parse(script).LastFrame + 2 - 169);
        Assert.Equal(balls - 1, gm.totalBallCnt);
        Assert.True(front.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        Assert.True(front.Transform.Position.Z > 0.5f || front.Transform.Position.X < x, "the ball neither moved nor flew");
        Assert.DoesNotContain(Platform.Core.Debug.Lines, l => l.Text.StartsWith("script:"));
    }

    /// <summary>Every kind of step written by <see cref="Script.ToJson"/> reads back as the same steps (what a recorder relies on).</summary>
    [Fact]
    public void Every_step_written_reads_back_the_same()
    {
        var steps = new ScriptStep[]
        {
            new ClickStep(1, "B_StartLobby"),
            new KeyStep(2, "left"),
            new KeyStep(3, "space", 9),
            new PadStep(4, "dpad_left"),
            new PadStep(5, "a", 12),
            new StickStep(6, new Vector2(-0.5f, 1f), 20),
            new StickStep(7, new Vector2(0.25f, 0f), 3, Platform.Input.Stick.Right),
            new PointerStep(8, "down", new Vector2(10.5f, 20f)),
            new SwipeStep(9, new Vector2(360, 200), new Vector2(360, 700), 5),
            new BackgroundStep(10, TimeSpan.FromMinutes(90.5)),
        };
        var read = Script.Parse(new Script(steps).ToJson());
        Assert.Equal(steps, read.Steps);
        Assert.Equal(26, read.LastFrame); // the stick of frame 6 lets go 20 frames later
    }

    [Theory]
    [InlineData("""{"frame": 0, "key": "menu"}""", "unknown key 'menu'")]
    [InlineData("""{"frame": 0, "key": "left", "frames": 0}""", "\"frames\" holds for 1 to")]
    [InlineData("""{"frame": 0, "pad": "z"}""", "unknown gamepad button 'z'")]
    [InlineData("""{"frame": 0, "pad": 1}""", "pad names a gamepad button")]
    [InlineData("""{"frame": 0, "stick": [2, 0], "frames": 3}""", "a stick leans -1 to 1")]
    [InlineData("""{"frame": 0, "stick": [0, 1]}""", "stick needs \"frames\"")]
    [InlineData("""{"frame": 0, "stick": [0, 1], "frames": 3, "side": "up"}""", "a stick's side is")]
    public void A_wrong_key_pad_or_stick_step_says_what_is_wrong(string step, string says)
    {
        var e = Assert.Throws<UsageException>(() => Script.Parse("[" + step + "]"));
        Assert.Contains("step 0", e.Message);
        Assert.Contains(says, e.Message);
    }
}
