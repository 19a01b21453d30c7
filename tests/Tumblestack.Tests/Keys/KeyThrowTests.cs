using Tumblestack.Game.Stage;
using Tumblestack.Tests.Stage;

namespace Tumblestack.Tests.Keys;

/// <summary>Throwing with the keyboard or a gamepad: the ball on the rail, the aim, and the throw a swipe would make.</summary>
public class KeyThrowTests
{
    /// <summary>In stage 1: Left then Space throws one ball; the left stick then pad A does too.</summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void In_stage_one_a_move_then_the_throw_button_throws_one_ball(string by)
    {
        using var game = new TestGame(scene: 1, settle: 45);
        game.Tap(360, 640); // the mission card goes
        game.Run(30);
        var gm = game.Find<GameManager>();
        int before = gm.totalBallCnt;
        var front = StageRig.FrontBall;
        float x = front.Transform.Position.X;
        if (by == "keys") game.Key(KeyCode.Left); else game.Stick(new Vector2(-1, 0), 6);
        Assert.True(front.Transform.Position.X < x - 0.1f, "the ball did not move left along the rail");
        if (by == "keys") game.Key(KeyCode.Space, 3); else game.Pad(GamepadButton.A, 3);
        Assert.Equal(before - 1, gm.totalBallCnt);
        Assert.True(front.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        game.Run(8);
        Assert.True(front.Transform.Position.Z > 1f, "the thrown ball flies towards the table");
        Assert.Equal(1, GameObject.FindGameObjectsWithTag("ball").Count(b => b.GetComponent<Ball>()!.isAlreadyAddedForceOk));
    }

    /// <summary>
    /// Space held for as long as a swipe lasts throws the ball exactly as that swipe from the ball to the keys' aim does: a
    /// quick press a hard, whitened flick, a longer hold a softer throw by the same held-time rule; with the aim moved up
    /// or sideways first, too.
    /// </summary>
    [Theory]
    [InlineData(5, "", 7f)]
    [InlineData(5, "up", 7f)]
    [InlineData(5, "shift+right", 7f)]
    [InlineData(31, "", 2f)]
    [InlineData(31, "down,down", 2f)]
    public void A_held_throw_key_throws_as_the_swipe_to_its_aim(int frames, string aimKeys, float extraForce)
    {
        Vector3 byKeys, bySwipe;
        Vector2 aimPoint;
        using (var game = StageRig.Open(StageRig.OneCan))
        {
            game.Run(5);
            var startAim = StageRig.Manager.Keys.AimPoint;
            foreach (var key in aimKeys.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (key == "shift+right")
                {
                    game.Driver.Key(KeyCode.LeftShift, 2);
                    game.Driver.Key(KeyCode.Right, 1);
                    game.Run(3);
                }
                else game.Key(key == "up" ? KeyCode.Up : KeyCode.Down);
            }
            var gm = StageRig.Manager;
            aimPoint = gm.Keys.AimPoint;
            Assert.Equal(aimKeys == "", aimPoint == startAim);
            var ball = StageRig.FrontBall;
            game.Key(KeyCode.Space, frames);
            Assert.Equal(extraForce, gm.extraForce, 3);
            Assert.Equal(extraForce == 7f, ball.GetComponent<TrailRenderer>()!.Enabled);
            byKeys = ball.GetComponent<Rigidbody>()!.Velocity;
        }
        using (var game = StageRig.Open(StageRig.OneCan))
        {
            game.Run(5);
            var ball = StageRig.FrontBall;
            var from = StageRig.ScreenOf(ball);
            game.Swipe(from, aimPoint, frames);
            Assert.Equal(extraForce, StageRig.Manager.extraForce, 3);
            bySwipe = ball.GetComponent<Rigidbody>()!.Velocity;
        }
        Assert.True(byKeys.Length() > 1f, "no throw");
        Assert.True(Vector3.Distance(byKeys, bySwipe) < 0.02f * bySwipe.Length(), $"keys {byKeys}, swipe {bySwipe}");
    }

    /// <summary>While Space is held the meter shows over the ball, full for a flick and draining as the hold softens the throw.</summary>
    [Fact]
    public void The_power_meter_shows_while_the_throw_is_held_and_drains_with_the_hold()
    {
        using var game = StageRig.Open(StageRig.OneCan);
        game.Run(5);
        Assert.False(game.Shown("ThrowMeter"));
        game.Driver.Key(KeyCode.Space, 60);
        game.Run(4);
        Assert.True(game.Shown("ThrowMeter"));
        var fill = game.Object("ThrowMeterFill").GetComponent<Image>()!;
        float quick = fill.FillAmount;
        game.Run(40);
        Assert.True(fill.FillAmount < quick, $"the meter stays at {fill.FillAmount}");
        game.Run(20);
        Assert.False(game.Shown("ThrowMeter"));
    }

    /// <summary>A throw held by the keys is dropped by the pause: nothing is thrown when Space comes up behind the dialog.</summary>
    [Fact]
    public void The_pause_drops_a_held_throw()
    {
        using var game = StageRig.Open(StageRig.OneCan);
        game.Run(5);
        var gm = StageRig.Manager;
        int before = gm.totalBallCnt;
        game.Driver.Key(KeyCode.Space, 10);
        game.Run(3);
        game.Click("B_Back");
        game.Run(12);
        Assert.True(gm.isPaused);
        Assert.Equal(before, gm.totalBallCnt);
        Assert.False(StageRig.FrontBall.GetComponent<Ball>()!.isAlreadyAddedForceOk);
    }
}
