namespace Tumblestack.Tests.EngineLayer;

/// <summary>Each game is an instance: two played at once in one process keep apart everything a run holds.</summary>
public class SideBySideGamesTests
{
    static readonly string Clearing = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "throw.json"));

    /// <summary>The sample's two flicks, sent far to either side of the pyramid.</summary>
    const string Wide = """
        [
          {"frame": 40, "swipe": {"from": [360, 167], "to": [700, 489], "frames": 5}},
          {"frame": 115, "swipe": {"from": [360, 167], "to": [20, 495], "frames": 5}}
        ]
        """;

    sealed record Outcome(int Stars, int Gold, int SavedGold, bool Result, bool LoggedResult, bool FileLoggedResult, bool OwnContext, int Balls);

    /// <summary>
    /// Stage 1 on two threads at once, their frames taken in turns: one game clears it with the sample's flicks, the
    /// other throws wide. Each ends with its own record, gold, saved file and log, as it does when played alone.
    /// </summary>
    [Fact]
    public void Two_games_on_two_threads_with_frames_in_turn_each_end_in_their_own_run()
    {
        const int Frames = 240;
        using var turns = new Barrier(2);
        var outcomes = new Outcome?[2];
        var failures = new Exception?[2];
        var threads = new[] { Clearing, Wide }.Select((script, i) => new Thread(() =>
        {
            try { outcomes[i] = Play(script, Frames, turns); }
            catch (Exception e)
            {
                failures[i] = e;
                turns.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var e in failures) if (e is not null) throw new Xunit.Sdk.XunitException($"a game threw: {e}");

        var alone = Play(Clearing, Frames, turns: null);
        Assert.Equal(alone, outcomes[0]);
        Assert.Equal(new Outcome(3, 60, 60, true, true, true, true, alone.Balls), outcomes[0]);
        var wide = outcomes[1]!;
        Assert.Equal((0, 0, 0, false, false, false, true), (wide.Stars, wide.Gold, wide.SavedGold, wide.Result, wide.LoggedResult, wide.FileLoggedResult, wide.OwnContext));
    }

    /// <summary>Plays stage 1 with the script on this thread, waiting for the other game's frame after each of its own.</summary>
    static Outcome Play(string script, int frames, Barrier? turns)
    {
        const string ResultLine = "=======Stage Index : 0";
        using var game = new TestGame(scene: 1, script: script, clock: new DateTime(2026, 6, 1, 12, 0, 0));
        for (int i = 0; i < frames; i++)
        {
            game.Run(1);
            turns?.SignalAndWait();
        }
        var record = game.Record;
        bool result = (bool)game.State()["gameManager"]!["isShowResultPop"]!;
        return new Outcome(record.m_ClearStageInfo[0], record.m_Gold, game.SavedGold, result, game.Engine.Log.Contains(ResultLine),
            File.ReadAllText(Path.Combine(game.DataDir, "logs", "latest.log")).Contains(ResultLine + "\n"),
            ReferenceEquals(EngineContext.Peek, game.Engine), game.Engine.CountWithTag("ball"));
    }
}
