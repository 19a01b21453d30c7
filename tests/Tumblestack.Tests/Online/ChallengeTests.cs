/*
 * Plays the daily challenge end to end, with the game and the backend in one process and talking
 * over loopback. Solution first records a replay in a headless game; PlayChallenge then feeds the
 * same input into the stage opened from the lobby, and the backend's verdict is read from
 * ChallengeClient, the panel and the public board. Time in the game passes only when a test runs
 * frames, so each wait for the network goes through Until. The last test leaves the server out and
 * checks the queue file alone.
 */
using System.Text.Json;
using Tumblestack.Backend.Hosting;
using Tumblestack.Game.Online;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Online;

/// <summary>
/// The daily challenge in the game against the real backend on loopback: the lobby's panel names the day's stage,
/// asks the name once, plays the stage and sends its replay, which the backend re-plays and ranks; a run finished
/// while the service is away waits in challenge-queue.json and is sent at the next start.
/// </summary>
public class ChallengeTests
{
    /// <summary>
    /// The backend is told that this is today, so the stage of the day and the date strings in the
    /// tests do not depend on the clock.
    /// </summary>
    static readonly DateOnly Day = new(2026, 1, 5);

    static string Settings(string url) => $$"""{"BackendBaseUrl": "{{url}}", "BackendGameId": "{{BackendOptions.DefaultGameId}}"}""";

    /// <summary>
    /// Port 0 lets the system choose a free port; the address really in use is read from BaseUrl
    /// afterwards.
    /// </summary>
    static async Task<BackendServer> Backend(string dir) =>
        await BackendServer.StartAsync(new BackendOptions { DataDir = dir, Urls = "http://127.0.0.1:0", RequestLog = false, Today = Day });

    /// <summary>
    /// Runs the game frame by frame until the condition holds. The condition is tested before each
    /// frame, so one that already holds costs none, and the frame limit turns a hang into a failure
    /// that says what was awaited.
    /// </summary>
    static void Until(TestGame game, Func<bool> done, string what, int frames = 3000)
    {
        for (int i = 0; i < frames && !done(); i++) game.Run();
        Assert.True(done(), what);
    }

    /// <summary>The stage's stored three-star solution as the game records it, played as a new player.</summary>
    static Replay Solution(int stage)
    {
        // The folder is new, so a replay found in it can only come from this run.
        using var dir = new TempDir();
        var script = Script.Load(Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", $"stage{stage:000}.stars3.json"));
        // Steps the host until the attempt's replay is stored, at most 5000 steps. The replay is
        // read again below, after the host is disposed.
        using (var host = HeadlessHost.Start(new GameLaunch { DataDir = dir.Path, Scene = stage, Script = script, Language = "English", LogToStderr = false }))
            for (int i = 0; i < 5000 && new ReplayStore(dir.Path).Last(stage) is null; i++) host.Step();
        return new ReplayStore(dir.Path).Last(stage)!;
    }

    /// <summary>Opens the panel, waits for the day, presses Play (typing the name when asked) and plays the replay's input in the stage.</summary>
    static StageAttempt PlayChallenge(TestGame game, Replay solution, string? name)
    {
        game.Click("B_Challenge");
        Until(game, () => game.Label("ChallengeStage") == $"Today: stage {solution.Stage}", "the panel names the day's stage");
        Assert.False(string.IsNullOrEmpty(game.Label("ChallengeMission")));
        game.Click("B_ChallengePlay");
        // A null name says that the player is already named and no name pad is expected; otherwise
        // the pad has to be showing before its keys are pressed.
        if (name is not null)
        {
            Assert.True(game.Shown("challengeNamePanel"));
            // One click for each character, with a key of its own for the space: "ADA 7" presses
            // A, D, A, space and 7. A name may use only characters that have a key.
            foreach (char ch in name) game.Click(ch == ' ' ? "ChallengeKeySpace" : "ChallengeKey" + ch);
            Assert.Equal(name, game.Label("ChallengeNameText"));
            game.Click("B_ChallengeNameOk");
        }
        var attempts = StageAttempts.For(game.Engine);
        Until(game, () => attempts.Current?.Stage == solution.Stage, "the day's stage opens");
        var attempt = attempts.Current!;
        foreach (var step in solution.Script.Steps)
        {
            // Step frames count from the start of the attempt, host frames from the start of the
            // game. With a start at frame 200, a step at 15 and the host at 210, five frames are
            // run. The steps must be in frame order, and two on the same frame run none between
            // them.
            game.Run(attempt.StartFrame + step.Frame - game.Host.Frame);
            // The stored solutions are expected to hold pointer steps; another kind would throw
            // here.
            var p = (PointerStep)step;
            if (p.Action == "down") game.Driver.Press(p.Position);
            else if (p.Action == "up") game.Driver.Release(p.Position);
            else game.Driver.Move(p.Position);
        }
        Until(game, () => attempt.Outcome is not null, "the attempt ends");
        return attempt;
    }

    static async Task<JsonElement> Board(BackendServer backend)
    {
        // Reads the board over HTTP as anyone could, without the game. Clone makes the returned
        // element independent of its document.
        using var http = new HttpClient();
        return JsonDocument.Parse(await http.GetStringAsync($"{backend.BaseUrl}/challenge/2026-01-05/board")).RootElement.Clone();
    }

    [Fact]
    public async Task The_challenge_played_from_the_lobby_is_verified_by_the_backend_and_the_panel_says_the_rank()
    {
        using var backendDir = new TempDir();
        await using var backend = await Backend(backendDir.Path);
        // The stage comes from the backend's own rule, so the test follows if the rotation of
        // stages changes.
        int stage = Tumblestack.Backend.Challenge.ChallengeDays.StageOf(Day);
        var solution = Solution(stage);
        using var game = TestGame.Lobby(settings: Settings(backend.BaseUrl));

        var attempt = PlayChallenge(game, solution, name: "ADA 7");
        // The same input has to give the same outcome in the game as in the headless run; the
        // backend's re-play relies on that too.
        Assert.Equal(solution.Outcome, attempt.Outcome);
        var client = ChallengeClient.InstanceIn(game.Engine);
        Until(game, () => client.State == ChallengeClient.RunState.Verified, $"the run is verified (state {client.State}, {client.Reason})");
        Assert.Equal(1, client.Rank);
        // A verified run must not stay queued, or it would be sent again at the next start.
        Assert.False(File.Exists(Path.Combine(game.DataDir, ChallengeQueue.FileName)));

        var run = Assert.Single((await Board(backend)).GetProperty("runs").EnumerateArray());
        Assert.Equal(("ADA 7", solution.Outcome.Balls, 1), (run.GetProperty("name").GetString(), run.GetProperty("balls").GetInt32(), run.GetProperty("rank").GetInt32()));
        // The player's id went in the body and a header only: never in the log.
        var id = game.Record.m_CS_ID!;
        Assert.True(CsProtocol.IsIssuedId(id));
        Assert.DoesNotContain(id, File.ReadAllText(Path.Combine(game.DataDir, "logs", "latest.log")));

        // Back in the lobby, the panel shows the verdict, the player's best and rank, and the board.
        using (game.Engine.Enter()) Game.Lobby.SceneSwitch.Immediate(0);
        // Gives the lobby a few frames to start before its button is clicked.
        game.Run(10);
        game.Click("B_Challenge");
        Until(game, () => game.Label("ChallengeRank") == "Your rank: 1", "the panel shows the rank");
        Assert.Equal("Verified, rank 1", game.Label("ChallengeStatus"));
        Assert.StartsWith($"Your best: {solution.Outcome.Balls} balls in ", game.Label("ChallengeBest"));
        Assert.StartsWith("1.  ADA 7   ", game.Label("ChallengeRow1Text"));
        // The name is asked once: the next Play goes straight to the stage.
        game.Click("B_ChallengePlay");
        Assert.False(game.Shown("challengeNamePanel"));
        Until(game, () => StageAttempts.For(game.Engine).Current?.Stage == stage, "the stage opens without the name pad");
    }

    [Fact]
    public async Task A_run_finished_while_the_service_is_away_waits_in_the_queue_and_is_sent_at_the_next_start()
    {
        using var backendDir = new TempDir();
        using var data = new TempDir();
        int stage = Tumblestack.Backend.Challenge.ChallengeDays.StageOf(Day);
        var solution = Solution(stage);
        string queue = Path.Combine(data.Path, ChallengeQueue.FileName);
        await using (var backend = await Backend(backendDir.Path))
        {
            using var game = TestGame.Lobby(dataDir: data.Path, settings: Settings(backend.BaseUrl));
            // The service names the day and issues the id, then goes away before the run ends.
            game.Click("B_Challenge");
            Until(game, () => game.Label("ChallengeStage") == $"Today: stage {stage}", "the panel names the day's stage");
            // From here on the client has to work with the day and id it already holds.
            // PlayChallenge opens the panel again, and the stage label must still be right without
            // an answer from the service.
            await backend.StopAsync();
            PlayChallenge(game, solution, name: "OFFLINE");
            var client = ChallengeClient.InstanceIn(game.Engine);
            // Both are needed: the state shows that the client gave up for now, the file that the
            // run would survive the end of the game.
            Until(game, () => client.State == ChallengeClient.RunState.Waiting && File.Exists(queue), "the run waits");
            // The HTTP side is stopped, so the board is read straight from the store. It is empty:
            // the run waits at the player's side alone.
            Assert.Empty((await new Tumblestack.Backend.Storage.ChallengeStore(backend.Store).BoardAsync(Day, null)).Runs);
        }
        // What waits is the run itself, private to the player.
        var kept = JsonDocument.Parse(File.ReadAllText(queue)).RootElement.GetProperty("runs")[0];
        Assert.Equal(("2026-01-05", "OFFLINE"), (kept.GetProperty("date").GetString(), kept.GetProperty("name").GetString()));
        // The queue keeps the replay as JSON inside its own, and it must still parse to the same
        // outcome.
        Assert.Equal(solution.Outcome, Replay.Parse(kept.GetProperty("replay").GetRawText()).Outcome);
        // The file may be read and written by its owner and nobody else. Windows has no such mode
        // bits, so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(queue));

        // The next start, the service back: the run goes without the panel being opened.
        await using var again = await Backend(backendDir.Path);
        // The game keeps its data folder and the backend its own, but the address is new: the
        // queued run must go to the service named in the current settings.
        using (var game = TestGame.Lobby(dataDir: data.Path, settings: Settings(again.BaseUrl)))
        {
            var client = ChallengeClient.InstanceIn(game.Engine);
            Until(game, () => client.State == ChallengeClient.RunState.Verified, $"the queued run is verified (state {client.State}, {client.Reason})");
            Assert.False(File.Exists(queue));
        }
        var run = Assert.Single((await Board(again)).GetProperty("runs").EnumerateArray());
        Assert.Equal("OFFLINE", run.GetProperty("name").GetString());
    }

    [Fact]
    public void A_queue_file_that_does_not_read_is_set_aside_and_a_good_one_is_read_back()
    {
        using var dir = new TempDir();
        var warnings = new List<string>();
        var queue = new ChallengeQueue(dir.Path, warnings.Add);
        var run = new ChallengeQueuedRun("2026-01-05", "Ada", "{\"format\": 1}");
        Assert.True(queue.Add(run));
        // A second queue on the same folder sees what is in the file, not what the first one holds
        // in memory.
        Assert.Equal([run], new ChallengeQueue(dir.Path, warnings.Add).Runs);
        // The padding alone is as long as the limit, so with the JSON around it the replay is too
        // large. Add says no by its result, without a warning.
        Assert.False(queue.Add(run with { Replay = "{\"x\": \"" + new string('x', ChallengeQueue.MaxReplayBytes) + "\"}" }));
        // With the run added above, this offers MaxRuns + 3 runs in all; the file may hold no more
        // than MaxRuns.
        for (int i = 0; i < ChallengeQueue.MaxRuns + 2; i++) queue.Add(run with { Name = "P" + i });
        Assert.Equal(ChallengeQueue.MaxRuns, new ChallengeQueue(dir.Path, warnings.Add).Runs.Count);
        Assert.Empty(warnings);

        // Three ways to be unreadable: no JSON at all, a date that is no date, and a name with
        // characters a player name may not have.
        foreach (var bad in new[] { "not json", "{\"runs\": [{\"date\": \"yesterday\", \"name\": \"Ada\", \"replay\": {}}]}", "{\"runs\": [{\"date\": \"2026-01-05\", \"name\": \"<b>\", \"replay\": {}}]}" })
        {
            File.WriteAllText(Path.Combine(dir.Path, ChallengeQueue.FileName), bad);
            Assert.Empty(new ChallengeQueue(dir.Path, warnings.Add).Runs);
            // From the second case on, a .bad file is already there, so setting a queue aside has
            // to work over an earlier one as well.
            Assert.True(File.Exists(Path.Combine(dir.Path, ChallengeQueue.FileName + ".bad")));
            Assert.False(File.Exists(Path.Combine(dir.Path, ChallengeQueue.FileName)));
        }
        // One warning for each bad file, and none for the ordinary use before them.
        Assert.Equal(3, warnings.Count);
    }
}
