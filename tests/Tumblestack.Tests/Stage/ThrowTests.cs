using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>The ball supply, the throw gesture and the flight of a ball, on a one-can stage.</summary>
public class ThrowTests
{
    /// <summary>
    /// Builds the stage text with a chosen supply. The extra text lands right behind the mission
    /// value, so it must bring its own leading comma, as the windLeft case does.
    /// </summary>
    static string Stage(int balls, string extra = "") => $$"""
        { "format": 1, "stageBallCount": {{balls}}, "ballForce": 3, "mission": "m"{{extra}},
          "cans": [ { "position": [0, -0.8, 8] } ] }
        """;

    [Fact]
    public void Five_balls_come_one_every_half_second_at_most_four_waiting_the_last_after_a_throw()
    {
        using var game = StageRig.Open(Stage(5));
        var gm = StageRig.Manager;
        // Spawns fall on frames 15, 30 and 45, so frame 20 sees one, 35 two and 50 three.
        // checkBCount leaves out the ball that is there from the start, hence realBall holds one
        // more; at four waiting the count stays at 3.
        int[] expected = [0, 1, 2, 3, 3, 3];
        int[] at = [10, 20, 35, 50, 65, 120];
        for (int i = 0, frame = 0; i < at.Length; i++)
        {
            game.Run(at[i] - frame);
            frame = at[i];
            Assert.Equal(expected[i], gm.checkBCount);
            Assert.Equal(expected[i] + 1, gm.realBall.Count);
        }
        game.Run(40); // the tray has brought the queue in
        game.Swipe(StageRig.ScreenOf(StageRig.FrontBall), new Vector2(360, 700), 5);
        Assert.Equal(3, gm.realBall.Count);
        // The throw made room, so the fifth and last ball comes within the next half second; 1 + 4
        // spawned equals the stage's five, and the timer then stands still.
        game.Run(16);
        Assert.Equal(4, gm.checkBCount);
        Assert.Equal(4, gm.realBall.Count);
        float timer = gm.InstantiationTimer;
        game.Run(30);
        Assert.Equal(4, gm.checkBCount);
        Assert.Equal(timer, gm.InstantiationTimer); // the supply has ended
    }

    [Fact]
    public void One_ball_stage_never_spawns()
    {
        using var game = StageRig.Open(Stage(1));
        game.Run(120);
        Assert.Equal(0, StageRig.Manager.checkBCount);
        Assert.Equal(1, GameObject.CountWithTag("ball"));
    }

    /// <summary>A quick flick throws harder, whitens the ball and shows its trail; a slow swipe does neither.</summary>
    [Theory]
    [InlineData(6, 7f, true)]    // 0.2 s
    [InlineData(31, 2f, false)]  // 1 s
    public void Release_scale_depends_on_the_hold(int frames, float extraForce, bool flick)
    {
        using var game = StageRig.Open(Stage(5));
        game.Run(5);
        var gm = StageRig.Manager;
        var ball = StageRig.FrontBall;
        var from = StageRig.ScreenOf(ball);
        game.Swipe(from, from + new Vector2(0, 300), frames);
        Assert.Equal(extraForce, gm.extraForce, 3);
        Assert.True(ball.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        Assert.Equal(4, gm.totalBallCnt);
        Assert.Equal(flick, ball.GetComponent<TrailRenderer>()!.Enabled);
        Assert.Equal(flick, ball.GetComponent<MeshRenderer>()!.Material.Color == Color.White);
        game.Run(8);
        Assert.True(ball.Transform.Position.Z > 1f, "the thrown ball flies towards the table");
    }

    [Fact]
    public void A_flick_reaches_the_table_sooner_than_a_slow_swipe()
    {
        // Each call plays its own game and reads the ball 9 frames after release, so the longer
        // hold of the slow swipe gives it neither a head start nor a delay.
        float Reach(int frames)
        {
            using var game = StageRig.Open(Stage(5));
            game.Run(5);
            var ball = StageRig.FrontBall;
            game.Swipe(StageRig.ScreenOf(ball), new Vector2(360, 650), frames);
            game.Run(9);
            return ball.Transform.Position.Z;
        }
        float flick = Reach(5), lob = Reach(20);
        Assert.True(flick > 2f * lob, $"flick at z {flick}, slow swipe at z {lob}");
    }

    /// <summary>A flick at the upper half of a lone can, wherever it stands on the table, knocks it off (gone within two seconds).</summary>
    [Theory]
    [InlineData(0f, 6.5f)]
    [InlineData(0f, 8f)]
    [InlineData(1.5f, 8f)]
    [InlineData(-2f, 9.5f)]
    [InlineData(2.8f, 10.2f)]
    public void Flick_at_a_can_knocks_it_off(float x, float z)
    {
        using var game = StageRig.Open($$"""
            { "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [{{x}}, -0.8, {{z}}] } ] }
            """);
        game.Run(5);
        var can = GameObject.FindWithTag("can")!;
        // Aims 0.45 above the can's position and 0.2 nearer to the thrower, as balls start at z 0
        // and the cans stand at larger z. FlickAt works out the swipe for a 5-frame flick, so the
        // Swipe below must also take 5.
        var (from, to) = StageRig.FlickAt(can.Transform.Position + new Vector3(0, 0.45f, -0.2f));
        game.Swipe(from, to, 5);
        for (int f = 0; f < 60 && !can.IsDestroyed; f++) game.Run(1);
        Assert.True(can.IsDestroyed, $"the can stays at {can.Transform.Position}");
    }

    /// <summary>Spawns come on the half second: a countdown lowered by 1/30 s fifteen times has run out, not stopped a hair above 0.</summary>
    [Theory]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    public void Balls_arrive_every_half_second_to_the_frame(int frames, int spawned)
    {
        // The rows sit in pairs around frames 15, 30 and 45, the last frame without the ball and
        // the first with it, so rounding that builds up over several countdowns would show.
        using var game = StageRig.Open(Stage(5));
        game.Run(frames);
        Assert.Equal(spawned, StageRig.Manager.checkBCount);
    }

    /// <summary>
    /// A long hold weakens the throw, 3 less the seconds held on top of the base force, and below it too, down to a
    /// small positive scale: even a ball held for a minute flies at the table and leaves through the sound curtain.
    /// </summary>
    [Theory]
    [InlineData(30, 2f, 5f)]     // 1 s
    [InlineData(90, 0f, 3f)]     // 3 s: the base force
    [InlineData(105, -0.5f, 2.5f)] // 3.5 s: weaker than the base force
    [InlineData(210, -1f, 2f)]   // 7 s: no weaker than the floor
    [InlineData(1800, -1f, 2f)]  // a minute
    public void A_long_hold_weakens_the_throw_down_to_a_small_positive_force(int heldFrames, float extra, float scale)
    {
        using var game = StageRig.Open(Stage(5));
        game.Run(5);
        var gm = StageRig.Manager;
        var ball = StageRig.FrontBall;
        var from = StageRig.ScreenOf(ball);
        for (int f = 0; f < heldFrames - 5; f++) game.Pointer(true, from);
        game.Swipe(from, from + new Vector2(0, 400), 5);
        Assert.Equal(extra, gm.extraForce, 1);
        Assert.Equal(scale, gm.extraForce + gm.ballForce, 1);
        Assert.True(ball.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        Assert.Equal(4, gm.totalBallCnt);
        float maxZ = 0f;
        for (int f = 0; f < 200 && !ball.IsDestroyed; f++)
        {
            game.Run(1);
            if (!ball.IsDestroyed) maxZ = Math.Max(maxZ, ball.Transform.Position.Z);
        }
        Assert.True(maxZ > 1f, $"the ball went no further than z {maxZ}");
        Assert.True(ball.IsDestroyed, $"the ball stays at {ball.Transform.Position}");
    }

    /// <summary>
    /// Only an upward (or downward) swipe of more than 150 px throws, measured from this press to where the pointer
    /// comes up: a tap on the ball, short or long, or a small wiggle never spends a ball; a flick whose press and
    /// release fall in consecutive frames still throws.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, false)]    // a tap, released the next frame
    [InlineData(2, 0f, false)]
    [InlineData(20, 0f, false)]   // a long press on the spot
    [InlineData(1, 120f, false)]  // a small flick
    [InlineData(6, 140f, false)]
    [InlineData(1, 300f, true)]   // down and up within a frame, 300 px apart
    [InlineData(3, 300f, true)]
    public void Only_a_swipe_of_more_than_150_px_spends_a_ball(int frames, float dy, bool thrown)
    {
        using var game = StageRig.Open(Stage(5));
        game.Run(5);
        var gm = StageRig.Manager;
        var ball = StageRig.FrontBall;
        var from = StageRig.ScreenOf(ball);
        Assert.True(from.Y > 150f, "the test needs the ball above 150 px, where a stale press point would have thrown it");
        game.Pointer(true, from);
        for (int f = 1; f < frames; f++) game.Pointer(true, from + new Vector2(0, dy * f / frames));
        game.Pointer(false, from + new Vector2(0, dy));
        game.Run(30);
        Assert.Equal(thrown ? 4 : 5, gm.totalBallCnt);
        Assert.Equal(thrown, ball.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        if (!thrown) Assert.Contains(ball, gm.realBall);
    }

    /// <summary>
    /// As a player meets it: PLAY in the lobby, then taps on the waiting ball (released a frame or two later, on the
    /// spot) to close the mission card. The card closes; no ball is spent and none leaves the tray.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void Taps_on_the_ball_in_a_stage_entered_from_the_lobby_spend_no_ball(int stage, int tapFrames)
    {
        using var game = TestGame.Lobby(stages: 0, record: d => { for (int i = 0; i < stage - 1; i++) d.m_ClearStageInfo[i] = 1; });
        game.Click("B_StartLobby");
        game.Run(90);
        Assert.Equal(stage, game.Scene);
        var gm = StageRig.Manager;
        int allowance = gm.stageBallCount;
        for (int tap = 0; tap < 3; tap++)
        {
            var ball = StageRig.FrontBall;
            var at = StageRig.ScreenOf(ball);
            game.Pointer(true, at);
            for (int f = 1; f < tapFrames; f++) game.Pointer(true, at);
            game.Pointer(false, at);
            game.Run(20);
            Assert.False(game.Shown("missionPanel"));
            Assert.Equal(allowance, gm.totalBallCnt);
            Assert.False(ball.GetComponent<Ball>()!.isAlreadyAddedForceOk);
            Assert.Equal(-1.78f, ball.Transform.Position.Y, 1);
        }
    }

    /// <summary>
    /// A drag as far to either side as the screen goes leaves the ball on the rail, still counted and throwable,
    /// also once the tray has rolled the next balls in behind it.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(-400)]
    public void A_ball_dragged_to_the_screen_edge_stays_on_the_rail(float dx)
    {
        using var game = StageRig.Open(Stage(5));
        game.Run(5);
        var gm = StageRig.Manager;
        var ball = StageRig.FrontBall;
        var from = StageRig.ScreenOf(ball);
        game.Swipe(from, from + new Vector2(dx, 0), 10);
        game.Run(90);
        Assert.False(ball.IsDestroyed, "the ball fell off the rail");
        var p = ball.Transform.Position;
        Assert.InRange(p.X, -14.1f, 1.1f);
        Assert.Equal(-1.78f, p.Y, 1);
        Assert.Contains(ball, gm.realBall);
        Assert.Equal(5, gm.totalBallCnt);
        // The ball may have rolled since the drag, so its screen point is read afresh; the upward
        // swipe proves that it can still be picked up.
        var (f2, to) = (StageRig.ScreenOf(ball), StageRig.ScreenOf(ball) + new Vector2(0, 400));
        game.Swipe(f2, to, 5);
        Assert.Equal(4, gm.totalBallCnt);
    }

    [Fact]
    public void Horizontal_drag_never_throws_and_leaves_the_ball_where_it_went()
    {
        using var game = StageRig.Open(Stage(5));
        game.Run(5);
        var gm = StageRig.Manager;
        var ball = StageRig.FrontBall;
        var from = StageRig.ScreenOf(ball);
        // Up by 100 but sideways by 400: the upward part alone must not count as a throw.
        game.Swipe(from, from + new Vector2(-400, 100), 12);
        game.Run(30);
        Assert.False(ball.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        Assert.Equal(5, gm.totalBallCnt);
        Assert.Contains(ball, gm.realBall);
        var p = ball.Transform.Position;
        Assert.True(p.X < -1f, $"dragged to the left, at {p}");
        Assert.Equal(0f, p.Z, 2);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, ball.GetComponent<Rigidbody>()!.Constraints);
    }

    [Fact]
    public void Ball_count_stops_at_zero()
    {
        using var game = StageRig.Open(Stage(1));
        game.Run(5);
        var gm = StageRig.Manager;
        game.Swipe(StageRig.ScreenOf(StageRig.FrontBall), new Vector2(360, 700), 5);
        Assert.Equal(0, gm.totalBallCnt);
        // The stage's only ball is gone, so one is spawned by hand; throwing it at a count of 0
        // shows that the count is held there instead of falling to -1.
        gm.ballInstance();
        game.Run(60); // the tray brings the extra ball to the throwing spot
        var extra = game.Engine.Objects.First(o => o.Name == "ball(Clone)");
        game.Swipe(StageRig.ScreenOf(extra), new Vector2(360, 700), 5);
        Assert.True(extra.GetComponent<Ball>()!.isAlreadyAddedForceOk);
        Assert.Equal(0, gm.totalBallCnt);
    }

    /// <summary>The wind force a ball writes for itself from the controller's flags and where it is.</summary>
    [Theory]
    [InlineData(true, false, 2f, 1f, -50f)]
    [InlineData(false, true, 2f, 1f, 50f)]
    [InlineData(true, true, 2f, 1f, -50f)]    // left wins
    [InlineData(true, false, 2f, -0.5f, 7f)]  // below y 0 the force stays as it was
    [InlineData(true, false, 0f, 1f, 0f)]     // at the throwing spot, none
    [InlineData(false, false, 2f, 1f, 0f)]
    public void Wind_force(bool left, bool right, float z, float y, float expected)
    {
        using var game = StageRig.Open(Stage(1));
        game.Run(1);
        var gm = StageRig.Manager;
        gm.isCstForceGMRLeft = left;
        gm.isCstForceGMRRight = right;
        var ball = StageRig.FrontBall;
        // Kinematic, the ball keeps the place given below while the frame runs, so gravity cannot
        // carry it over the y 0 or z 0 limit.
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        ball.Transform.Position = new Vector3(0, y, z);
        var wind = ball.GetComponent<ConstantForce>()!;
        // 7 is a marker the wind rule does not write itself: still 7 afterwards means the force
        // was left alone, 0 means it was cleared.
        wind.Force = new Vector3(7f, 0, 0);
        game.Run(1);
        Assert.Equal(new Vector3(expected, 0, 0), wind.Force);
    }

    [Fact]
    public void First_throw_in_a_windy_stage_turns_the_wind_on_for_good()
    {
        using var game = StageRig.Open(Stage(3, ", \"windLeft\": true"));
        game.Run(5);
        var gm = StageRig.Manager;
        // The file's windLeft shows its particles at once, but the controller flag that moves
        // balls waits for the first throw.
        Assert.False(gm.isCstForceGMRLeft);
        Assert.False(GameObject.Find("ParticleWindRight") != null);
        Assert.True(GameObject.Find("ParticleWindLeft") != null);
        var ball = StageRig.FrontBall;
        game.Swipe(StageRig.ScreenOf(ball), new Vector2(360, 700), 5);
        Assert.True(gm.isCstForceGMRLeft);
        Assert.False(gm.isCstForceGMRRight);
        game.Run(10); // past z 0 and above y 0
        Assert.Equal(-50f, ball.GetComponent<ConstantForce>()!.Force.X);
    }

    [Fact]
    public void Thrown_ball_whooshes_through_the_sound_curtain_and_is_gone_three_point_three_seconds_later()
    {
        using var game = StageRig.Open(Stage(1));
        game.Run(5);
        var ball = StageRig.FrontBall;
        var audio = ball.GetComponent<AudioSource>()!;
        game.Swipe(StageRig.ScreenOf(ball), new Vector2(360, 700), 5);
        int heard = -1, gone = -1;
        for (int f = 0; f < 200 && gone < 0; f++)
        {
            game.Run(1);
            if (ball.IsDestroyed) gone = f;
            else if (heard < 0 && audio.IsPlaying) heard = f;
        }
        Assert.True(heard >= 0, "no whoosh");
        // The time runs from the whoosh, not from the release: 3.3 s is 99 frames, with one frame
        // of slack either way. A ball that stays leaves gone at -1, the difference turns negative
        // and the range check fails.
        Assert.InRange(gone - heard, 98, 100); // 3.3 s of 1/30 s frames
    }

    [Fact]
    public void Pointer_ray_away_from_the_aim_plane_leaves_the_marker()
    {
        using var game = StageRig.Open(Stage(1));
        game.Run(2);
        var target = StageRig.Manager.target!;
        var before = target.Transform.Position;
        // Turned half round, the camera sends its pointer rays towards falling z, so they cannot
        // meet the plane and the marker has no new place to go.
        Camera.Main!.Transform.Rotation = EulerMath.FromEuler(0, 180, 0); // looking away from z = 15
        game.Driver.Move(new Vector2(100, 900));
        var shake = Camera.Main!.GameObject.GetComponent<CameraShake>()!;
        shake.Enabled = false;
        game.Run(1);
        Assert.Equal(before, target.Transform.Position);
    }
}
