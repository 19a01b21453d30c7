using System.Text.Json.Nodes;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Replays;

/// <summary>
/// Every attempt at a stage is kept as a replay that makes the same run again: however the stage was entered, whatever
/// time its frames took, the re-play matches the run to the last bit of every body and field.
/// </summary>
public class ReplayTests
{
    static readonly string SampleScript = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "throw.json"));

    [Fact]
    public void Stage_1_played_with_the_sample_script_keeps_its_last_and_best_replay_which_replays_the_clear()
    {
        using var game = new TestGame(scene: 1, script: SampleScript);
        game.Run(230);
        Assert.True(game.Shown("resultPanel"));
        var store = new ReplayStore(game.DataDir);
        string header = $"{{\"format\": 1, \"build\": \"{BuildId.Current}\", \"stage\": 1, \"stageHash\": \"{StageHash.OfShipped(1)}\"";
        foreach (var file in new[] { store.LastFile(1), store.BestFile(1) })
        {
            var text = File.ReadAllText(file);
            Assert.StartsWith(header, text);
            Assert.Equal(new StageOutcome(StageEnd.Cleared, 3, 2, 192), Replay.Parse(text).Outcome);
            Assert.Contains("\"outcome\": {\"cleared\": true, \"stars\": 3, \"balls\": 2, \"frames\": 192", text);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Assert.Equal(2, Directory.GetFileSystemEntries(store.Folder).Length);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(store.Folder));

        // The command line's re-play, as a new player in a folder of its own: the same clear.
        using var dir = new TempDir();
        Assert.Equal(0, Program.Run(["--headless", "--replay", store.LastFile(1), "--state", dir.File("state.json")]));
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.True((bool)state["gameManager"]!["isShowResultPop"]!);
        Assert.Equal(3, (int)state["record"]!["m_ClearStageInfo"]![0]!);
        Assert.Equal("cleared", (string?)state["attempt"]!["outcome"]!["ended"]);
    }

    /// <summary>A stage's attempt, entered one of the ways a player enters it, played with the same input from its start.</summary>
    public static TheoryData<string> Entries => ["opened directly", "entered from the lobby", "entered from the lobby, with a swinging block", "again after a restart"];

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_replay_makes_its_run_again(string entry)
    {
        using var game = entry switch
        {
            "opened directly" or "again after a restart" => new TestGame(scene: 1),
            "entered from the lobby" => TestGame.Lobby(stages: 0),
            _ => TestGame.Lobby(record: d => { for (int i = 0; i < 30; i++) d.m_ClearStageInfo[i] = 1; }),
        };
        var attempts = StageAttempts.For(game.Engine);
        if (entry.StartsWith("entered", StringComparison.Ordinal))
        {
            // Some lobby time first, an odd number of frames: the stage's clock and physics must not care.
            game.Run(17);
            game.Click("B_StartLobby");
            for (int i = 0; i < 200 && attempts.Current is null; i++) game.Run();
        }
        if (entry == "again after a restart")
        {
            game.Run(40);
            game.Swipe(new Vector2(360, 167), new Vector2(380, 520), 5);
            game.Run(20);
            game.Click("B_Back");
            game.Run(3);
            var first = attempts.Current;
            game.Click("optreTryBtn");
            for (int i = 0; i < 200 && attempts.Current == first; i++) game.Run();
        }
        var attempt = attempts.Current!;
        int stage = attempt.Stage;
        void RunTo(int frame) => game.Run(attempt.StartFrame + frame - game.Host.Frame);

        RunTo(40);
        game.Swipe(new Vector2(360, 167), new Vector2(360, 489), 5);
        RunTo(70);
        game.Driver.Key(KeyCode.Back, 4); // the pause opens as the key comes up, four frames later
        RunTo(90);
        Assert.True(game.Shown("pausePanel"));
        game.Click("B_Back_No");
        RunTo(130);
        game.Swipe(new Vector2(357, 167), new Vector2(413, 495), 5);
        game.Driver.Move(new Vector2(200, 900));
        RunTo(290);
        var played = ReplayRig.Fingerprint(game.Engine, game.State());
        if (attempt.Outcome is null)
        {
            game.Click("B_Back");
            game.Run(3);
            game.Click("B_Back_Yes");
            for (int i = 0; i < 200 && attempts.Current == attempt; i++) game.Run();
        }

        var replay = ReplayRig.Last(game.DataDir, stage);
        Assert.Equal(attempt.Outcome, replay.Outcome);
        Assert.Equal(played, ReplayRig.Replayed(replay, 290));
        var verdict = Replayer.Verify(replay);
        Assert.True(verdict.Reproduced, verdict.Reason);
    }

    /// <summary>
    /// An attempt played without the pointer: the ball moved by a key and by the left stick, the aim tilted by the right
    /// stick in two leans, thrown by Space and by pad A. Its replay holds key, pad and stick steps and makes the same run.
    /// </summary>
    [Fact]
    public void A_run_played_with_the_keys_and_a_gamepad_replays_the_same()
    {
        using var game = new TestGame(scene: 1);
        var attempt = StageAttempts.For(game.Engine).Current!;
        void RunTo(int frame) => game.Run(attempt.StartFrame + frame - game.Host.Frame);

        RunTo(40);
        game.Key(KeyCode.Left, 2);
        game.Key(KeyCode.Space, 3);
        RunTo(110);
        game.Stick(new Vector2(0.8f, 0), 4);
        game.Driver.Stick(Stick.Right, new Vector2(0, 0.6f), 3);
        game.Run(3);
        game.Stick(new Vector2(0, -0.4f), 2, Stick.Right);
        game.Pad(GamepadButton.A, 12);
        RunTo(290);
        var played = ReplayRig.Fingerprint(game.Engine, game.State());
        game.Click("B_Back");
        game.Run(3);
        game.Click("B_Back_Yes");
        game.Run(5);

        var replay = ReplayRig.Last(game.DataDir, 1);
        var kinds = replay.Script.Steps.Select(s => s.GetType().Name).Distinct().ToList();
        Assert.Contains(nameof(KeyStep), kinds);
        Assert.Contains(nameof(PadStep), kinds);
        Assert.Contains(nameof(StickStep), kinds);
        Assert.Equal(2, replay.Script.Steps.OfType<StickStep>().Count(s => s.Side == Stick.Right));
        Assert.True(replay.Outcome.Balls >= 2, $"{replay.Outcome.Balls} balls thrown");
        Assert.Equal(played, ReplayRig.Replayed(replay, 290));
        var verdict = Replayer.Verify(replay);
        Assert.True(verdict.Reproduced, verdict.Reason);
    }

    /// <summary>
    /// A live run, as in the window, whose steps take uneven real times (12 to 62 ms): the stage takes whole 1/30 s frames,
    /// as many as the time covers, and the input lands where it lands. Its replay makes the same run.
    /// </summary>
    [Fact]
    public void A_live_run_whose_frames_take_uneven_times_replays_the_same()
    {
        using var dir = new TempDir();
        var run = GameRun.Start(new GameLaunch { DataDir = dir.File("data"), Scene = 10, Language = "English", LogToStderr = false });
        string played;
        int frames;
        var rng = new Random(27);
        var stepped = new HashSet<int>();
        try
        {
            int throws = 0;
            while (ReplayRig.StageFrames(run.Engine) < 400)
            {
                int now = ReplayRig.StageFrames(run.Engine);
                if (throws < 3 && now >= 45 + 70 * throws && run.Driver.Idle)
                {
                    run.Driver.Swipe(new Vector2(360, 167), new Vector2(330 + 25 * throws, 480 + 10 * throws), 4 + throws);
                    throws++;
                }
                int before = run.Frame;
                Assert.True(run.Step((float)(0.012 + rng.NextDouble() * 0.05)));
                stepped.Add(run.Frame - before);
            }
            frames = ReplayRig.StageFrames(run.Engine);
            played = ReplayRig.Fingerprint(run.Engine, run.State());
        }
        finally
        {
            Assert.Equal(GameRun.Done, run.Finish(null));
        }
        // Steps of no frame, one and two all came up.
        Assert.Superset(new HashSet<int> { 0, 1, 2 }, stepped);
        var replay = ReplayRig.Last(dir.File("data"), 10);
        Assert.Equal(new StageOutcome(StageEnd.Left, 0, replay.Outcome.Balls, frames), replay.Outcome);
        Assert.Equal(played, ReplayRig.Replayed(replay, frames));
        Assert.True(Replayer.Verify(replay).Reproduced);
    }

    /// <summary>A re-play that does not end as its replay says (a clear claimed a frame early) is caught: exit 3, and the verifier says so.</summary>
    [Fact]
    public void A_replay_that_does_not_end_as_it_says_is_caught()
    {
        using var game = new TestGame(scene: 1, script: SampleScript);
        game.Run(200);
        var replay = ReplayRig.Last(game.DataDir, 1);
        using var dir = new TempDir();
        foreach (var claim in new[] { replay.Outcome with { Frames = 191 }, replay.Outcome with { Balls = 1 }, replay.Outcome with { Stars = 2 } })
        {
            var forged = replay with { Outcome = claim };
            var verdict = Replayer.Verify(forged);
            Assert.False(verdict.Reproduced);
            Assert.StartsWith($"recorded {ReplayRecorder.Describe(claim)}; played ", verdict.Reason);
            File.WriteAllText(dir.File("forged.json"), forged.ToJson());
            Assert.Equal(GameRun.NotReproduced, Program.Run(["--headless", "--replay", dir.File("forged.json"), "--state", dir.File("s.json")]));
        }
        // Without its last throw, the clear it claims does not come.
        var oneThrow = replay with { Script = new Script(replay.Script.Steps.Where(s => s.Frame < 100)) };
        Assert.False(Replayer.Verify(oneThrow).Reproduced);
    }
}
