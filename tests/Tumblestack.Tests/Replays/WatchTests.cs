/*
 * Plays scripted games headlessly and checks the replay viewer from outside: which runs a result
 * card, a fail card or a lobby tile offers, how its buttons and Back behave, and that gold and
 * saved files stay as they were. A watched run is a second engine with its own clock and data
 * folder, reached through the IReplayWatch service of the game showing it. The tests advance only
 * the outer game; the watched engine moves along with it at the chosen speed. Where saving
 * matters, a test takes a snapshot of the data folder before watching and compares it byte for
 * byte afterwards.
 */
using Tumblestack.Game.Data;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Replays;

/// <summary>The replay viewer: the outcome cards' runs to watch, its controls, and that watching pays and saves nothing.</summary>
public class WatchTests
{
    static readonly string SampleScript = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "throw.json"));

    /// <summary>Every file of the data folder with its bytes (but the run's lock).</summary>
    static Dictionary<string, byte[]> Files(string dir) => Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
        .Where(f => Path.GetFileName(f) != "tumblestack.lock").ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    /// <summary>
    /// The gold is read through a static instance, so the game's engine is entered first and left
    /// again when the method returns.
    /// </summary>
    static int Gold(TestGame game)
    {
        using var inGame = game.Engine.Enter();
        return GameDataControl.Instance.game_Data.m_Gold;
    }

    /// <summary>
    /// Looked up afresh on each call, because a restart replaces the watched engine. It throws when
    /// nothing is watched, so a test fails with that message and not on a null reference.
    /// </summary>
    static Platform.Core.Engine Watched(TestGame game) => game.Engine.GetService<IReplayWatch>()!.Watched ?? throw new Xunit.Sdk.XunitException("nothing is watched");

    /// <summary>
    /// Advances the outer game and returns how far the watched clock moved meanwhile, which
    /// measures the playing speed: 10 own frames give 20 at double speed, 5 at half speed and 0
    /// when paused.
    /// </summary>
    static int WatchedFrames(TestGame game, int ownFrames)
    {
        int before = Watched(game).Clock.FrameCount;
        game.Run(ownFrames);
        return Watched(game).Clock.FrameCount - before;
    }

    [Fact]
    public void Watching_the_run_and_the_solution_from_the_result_card_pays_and_saves_nothing()
    {
        using var game = new TestGame(scene: 1, script: SampleScript);
        game.Run(300);
        Assert.True(game.Shown("resultPanel"));
        // Taken after the clear, so the stage's own rewards and its replay file are already in the
        // snapshot and any later difference comes from watching.
        var files = Files(game.DataDir);
        Assert.Contains(Path.Combine("replays", "stage001-last.json"), files.Keys);
        int gold = Gold(game);

        game.Click("B_WatchReplay");
        var watched = Watched(game);
        // The path is kept because it can't be asked for once this engine is gone; it is used
        // below to check that the folder is deleted.
        string folder = watched.Options.DataDir;
        Assert.NotEqual(game.DataDir, folder);
        // The viewer alone takes presses: the card under it waits.
        Assert.True(game.Driver.TryFind("nextLevelBtn", out var next));
        game.Tap(next);
        game.Run(10);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        // Had the tap reached the card's next button, the game would have moved on from stage 1 or
        // dropped this replay within the ten frames.
        Assert.Same(watched, Watched(game));
        Assert.Equal(2, WatchedFrames(game, 2));
        game.Click("B_WatchSpeed2");
        Assert.Equal(20, WatchedFrames(game, 10));
        game.Click("B_WatchSpeed05");
        Assert.Equal(5, WatchedFrames(game, 10));
        game.Click("B_WatchPause");
        Assert.Equal(0, WatchedFrames(game, 10));
        game.Click("B_WatchPause");
        game.Click("B_WatchSpeed1");
        // The frames measured above add up to 27 (2 + 20 + 5 + 0), so 230 more at normal speed
        // bring the watched clock to at least 257, past the clear.
        game.Run(230);
        // The watched run is the attempt: the same clear.
        var outcome = StageAttempts.For(Watched(game)).Current!.Outcome;
        Assert.Equal(new StageOutcome(StageEnd.Cleared, 3, 2, 192), outcome);

        game.Click("B_WatchRestart");
        // A restart builds a new engine and doesn't rewind the old one: the attempt has no outcome
        // yet and the old folder is gone. The folder variable must therefore be read again before
        // the close is checked.
        Assert.NotSame(watched, Watched(game));
        Assert.Null(StageAttempts.For(Watched(game)).Current!.Outcome);
        Assert.False(Directory.Exists(folder));
        folder = Watched(game).Options.DataDir;

        game.Click("B_WatchClose");
        Assert.Null(game.Engine.GetService<IReplayWatch>()!.Watched);
        Assert.False(Directory.Exists(folder));
        Assert.True(game.Shown("resultPanel"));
        Assert.True(game.CanClick("nextLevelBtn"));

        // "Show me how": the stage's three-star solution, closed with Back.
        game.Click("B_ShowSolution");
        game.Run(300);
        Assert.Equal(3, StageAttempts.For(Watched(game)).Current!.Outcome!.Value.Stars);
        game.Back();
        // Back takes effect while frames run. The same press must close the viewer only, so the
        // pause panel is checked as well as the result card.
        game.Run(2);
        Assert.Null(game.Engine.GetService<IReplayWatch>()!.Watched);
        Assert.True(game.Shown("resultPanel"));
        Assert.False(game.Shown("pausePanel"));

        Assert.Equal(gold, Gold(game));
        var after = Files(game.DataDir);
        // Comparing the names first catches files that were added or removed; they are sorted
        // because the order of a directory listing isn't guaranteed. The loop then compares the
        // contents.
        Assert.Equal(files.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in files) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed while watching");
    }

    [Fact]
    public void The_fail_card_offers_the_run_and_from_the_second_loss_in_a_row_the_solution()
    {
        using var game = new TestGame(scene: 1);
        var attempts = StageAttempts.For(game.Engine);
        game.Run(40);
        // The loss is forced directly on the game's manager, so no script of missed throws is
        // needed.
        game.Find<GameManager>().StageLost();
        game.Run(2);
        Assert.True(game.Shown("failPanel"));
        Assert.True(game.CanClick("B_WatchReplay"));
        // After a single loss only the player's own run is on offer.
        Assert.False(game.CanClick("B_ShowSolution"));

        var first = attempts.Current;
        game.Click("B_Restart");
        // The restart takes some frames, so this waits for a new attempt, for at most 200 frames.
        // Without the wait the second loss could fall on the attempt that is already lost and
        // would not count as two in a row.
        for (int i = 0; i < 200 && attempts.Current == first; i++) game.Run();
        game.Run(40);
        game.Find<GameManager>().StageLost();
        game.Run(2);
        Assert.True(game.CanClick("B_ShowSolution"));
        game.Click("B_ShowSolution");
        game.Run(10);
        Assert.Equal(1, StageAttempts.For(Watched(game)).Current!.Stage);
        game.Click("B_WatchClose");
        Assert.True(game.Shown("failPanel"));
        Assert.True(game.CanClick("B_Restart"));
    }

    [Fact]
    public void A_cleared_stage_tile_shows_its_best_and_a_long_press_plays_it()
    {
        using var dir = new TempDir();
        // This game is disposed before the lobby opens the same folder, so its clear is on disk
        // and the folder is free. The folder itself is declared first and so is deleted last.
        using (var played = new TestGame(scene: 1, script: SampleScript, dataDir: dir.Path)) played.Run(300);
        using var game = TestGame.Lobby(dataDir: dir.Path, stages: 0);
        Assert.True(game.Shown("Level1Best"));
        Assert.Equal("2", game.Object("Level1BestBalls").GetComponent<Text>()!.text);
        Assert.False(game.Shown("Level2Best"));
        var files = Files(game.DataDir);

        // A long press plays the best; letting go after it starts no stage.
        Assert.True(game.Driver.TryFind("Level1", out var tile));
        game.Pointer(true, tile);
        // Turns the hold time into frames at 30 a second. The cast drops any fraction and the two
        // extra frames carry the press past the limit: a hold of 0.5 s would give 15 + 2 = 17
        // frames.
        game.Run((int)(StageBestTile.HoldSeconds * 30) + 2);
        Assert.Equal(1, StageAttempts.For(Watched(game)).Current!.Stage);
        game.Pointer(false, tile);
        // Long enough for the replay to reach its clear, and for a stage wrongly opened by the
        // release to show up as a scene change.
        game.Run(200);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        Assert.Equal(new StageOutcome(StageEnd.Cleared, 3, 2, 192), StageAttempts.For(Watched(game)).Current!.Outcome);
        game.Back();
        game.Run(2);
        Assert.Null(game.Engine.GetService<IReplayWatch>()!.Watched);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        Assert.False(game.Shown("Level2Best"));
        var after = Files(game.DataDir);
        foreach (var (name, bytes) in files) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed while watching");

        // A short press is still a tap: the stage opens.
        game.Click("Level1");
        // Stops as soon as stage 1 is active, or after 300 frames, when the assertion below
        // reports the failure.
        for (int i = 0; i < 300 && game.Engine.Scenes.Active.BuildIndex != 1; i++) game.Run();
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
    }
}
