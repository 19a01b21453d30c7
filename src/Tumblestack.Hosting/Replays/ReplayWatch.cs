using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Core;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// A game's way to watch runs of its stages (<see cref="IReplayWatch"/>): the run plays again in a second
/// <see cref="GameRun"/> of its own, headless, a new player in a temporary data folder (removed when watching stops)
/// that keeps no replays, so watching pays and saves nothing of the player's. The owner's run steps it after each of
/// its own frames, at the chosen speed, unless paused. A watched run that throws is closed and the owner goes on.
/// </summary>
internal sealed class ReplayWatch : IReplayWatch, IDisposable
{
    /// <summary>The stored solutions: a three-star one per stage, a script for the stage opened directly.</summary>
    public static string SolutionFile(int stage) => Path.Combine(StageCatalog.Folder, "solutions", $"stage{stage:000}.stars3.json");

    readonly Engine owner;
    readonly ReplayStore store;
    Replay? lastAttempt;
    GameLaunch? watching;
    GameRun? run;
    DirectoryInfo? folder;
    double due;

    ReplayWatch(Engine owner, ReplayStore store)
    {
        this.owner = owner;
        this.store = store;
    }

    /// <summary>Gives <paramref name="owner"/>'s game a way to watch runs: its attempts (as <paramref name="recorder"/> keeps them), its best, the solutions.</summary>
    public static ReplayWatch Attach(Engine owner, ReplayStore store, ReplayRecorder recorder)
    {
        var watch = new ReplayWatch(owner, store);
        recorder.Kept += replay => watch.lastAttempt = replay;
        owner.AddService<IReplayWatch>(watch);
        return watch;
    }

    public Engine? Watched => run?.Engine;

    public bool Paused { get; set; }

    public float Speed { get; set; } = 1;

    public bool Has(WatchSource source, int stage) => source switch
    {
        WatchSource.Attempt => lastAttempt?.Stage == stage,
        WatchSource.Solution => File.Exists(SolutionFile(stage)),
        _ => store.Best(stage) is { } best && best.Refusal() is null,
    };

    public (int Stars, int Balls)? Best(int stage)
        => store.Best(stage) is { Outcome.Cleared: true } best ? (best.Outcome.Stars, best.Outcome.Balls) : null;

    public bool Open(WatchSource source, int stage)
    {
        Close();
        var launch = Launch(source, stage);
        if (launch is null) return false;
        watching = launch;
        return Begin();
    }

    public void Restart()
    {
        if (watching is null) return;
        Stop();
        Begin();
    }

    public void Close()
    {
        Stop();
        watching = null;
    }

    /// <summary>The most watched frames one frame of the owner runs (a slow frame of the owner does not race the run ahead).</summary>
    const int MaxFramesPerStep = 8;

    /// <summary>
    /// Runs the watched frames due after a frame of the owner that took <paramref name="delta"/> seconds: none while paused;
    /// after a stage's frames, one every other at 0.5×, one at 1×, two at 2×.
    /// </summary>
    public void Advance(float delta)
    {
        if (run is null || Paused) return;
        due = Math.Min(due + delta / GameRun.FixedFrameTime * Speed, MaxFramesPerStep);
        using var inWatched = run.Engine.Enter();
        for (; due >= 1; due--)
        {
            if (run.Step(GameRun.FixedFrameTime)) continue;
            if (run.Failure is { } failure) owner.Log.Error($"watch: the watched run stopped: {failure.SourceException.Message}");
            due = 0;
            break;
        }
    }

    /// <summary>The launch that plays the run (its data folder left to the caller), or null when there is none to play.</summary>
    public GameLaunch? Launch(WatchSource source, int stage)
    {
        var o = owner.Options;
        var blank = new GameLaunch
        {
            DataDir = "",
            Language = o.Language,
            StreamingAssetsDir = o.StreamingAssetsDir,
            SettingsFile = o.SettingsFile,
            LogToStderr = false,
            RecordReplays = false,
        };
        switch (source)
        {
            case WatchSource.Attempt:
                return lastAttempt?.Stage == stage ? blank.WithReplay(lastAttempt) : null;
            case WatchSource.Best:
                return store.Best(stage) is { } best && best.Refusal() is null ? blank.WithReplay(best) : null;
            default:
                var file = SolutionFile(stage);
                if (!File.Exists(file)) return null;
                try { return blank with { Scene = stage, Script = Script.Load(file) }; }
                catch (UsageException e)
                {
                    owner.Log.Error($"watch: the solution of stage {stage} does not read ({e.Message})");
                    return null;
                }
        }
    }

    bool Begin()
    {
        folder = Directory.CreateTempSubdirectory("tumblestack-watch-");
        due = 0;
        using var inOwner = owner.Enter();
        try
        {
            run = GameRun.Start(watching! with { DataDir = folder.FullName });
            if (run.Failure is { } failure)
            {
                owner.Log.Error($"watch: the watched run did not start: {failure.SourceException.Message}");
                Stop();
                return false;
            }
            return true;
        }
        catch (UsageException e)
        {
            owner.Log.Error($"watch: {e.Message}");
            Stop();
            return false;
        }
    }

    void Stop()
    {
        using var inOwner = owner.Enter();
        try { run?.Dispose(); }
        finally
        {
            run = null;
            try { folder?.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            folder = null;
        }
    }

    public void Dispose() => Close();
}
