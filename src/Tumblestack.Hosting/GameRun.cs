using System.Runtime.ExceptionServices;
using System.Text.Json.Nodes;
using Tumblestack.Game.Content;
using Tumblestack.Game.Data;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting;

/// <summary>
/// The host core that the headless runner and the window share: it takes the data folder, builds the
/// engine and puts the game in, runs frames with the time and input a face gives it, and keeps the
/// contract of a run — a game that throws (while starting, too) stops with the stack in the log, its state
/// is still written, and the engine is released even when quitting fails.
/// A stage steps whole frames of <see cref="FixedFrameTime"/> in both faces, so that the input of an attempt at it makes
/// the same run again (its replay); elsewhere a face gives each frame the time it took.
/// Exit codes: 0 done; 1 the game threw; 2 bad arguments, an unusable data folder, or progress the run could not save;
/// 3 a replay's re-play did not end as the replay says.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float FixedFrameTime = 1f / 30f;
    public const int Done = 0, Threw = 1, Refused = 2, Unsaved = 2, NotReproduced = 3;

    /// <summary>Frames a re-play runs after its replay's end, so that its outcome is seen.</summary>
    public const int FramesAfterReplay = 30;

    readonly DataFolderLock folderLock;
    readonly ScriptPlayer? player;
    readonly StageAttempts attempts;
    readonly Replay? replay;
    bool disposed;

    public Engine Engine { get; }

    /// <summary>The one way scripts and tests make input.</summary>
    public InputDriver Driver { get; }

    /// <summary>The exception that stopped the game, if one did.</summary>
    public ExceptionDispatchInfo? Failure { get; private set; }

    /// <summary>Frames run so far; the next frame to run has this number.</summary>
    public int Frame => Engine.Clock.FrameCount;

    /// <summary>True while frames may run: nothing threw and the game has not asked to quit.</summary>
    public bool Running => Failure is null && !Engine.QuitRequested && !disposed;

    /// <summary>The script's frames, if the run plays one (a replay's: to its end and <see cref="FramesAfterReplay"/> more); null otherwise.</summary>
    public int? ScriptEnd => replay is not null ? replay.Outcome.Frames + FramesAfterReplay - 1 : player?.LastFrame;

    /// <summary>Keeps the attempts at stages in the data folder (null when the run keeps none).</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>Whether a re-played replay ended as it says (null when the run plays none).</summary>
    internal ReplayCheck? Check { get; }

    /// <summary>The game's way to watch runs of its stages, stepped after each of its frames (null with <see cref="Recorder"/>).</summary>
    internal ReplayWatch? Watch { get; }

    /// <summary>The game's way to save watched runs as GIFs: only a run with a window has one.</summary>
    internal ReplayGifSaver? Gifs { get; }

    GameRun(DataFolderLock folderLock, Engine engine, GameLaunch launch)
    {
        this.folderLock = folderLock;
        Engine = engine;
        Driver = new InputDriver(engine);
        player = launch.Script is null ? null : new ScriptPlayer(launch.Script, Driver);
        attempts = StageAttempts.For(engine);
        engine.StateProviders.Add(("attempt", AttemptState));
        replay = launch.Replay;
        if (replay is not null) Check = new ReplayCheck(engine, replay);
        else if (launch.RecordReplays)
        {
            var store = new ReplayStore(launch.DataDir);
            Recorder = ReplayRecorder.Attach(engine, store);
            Watch = ReplayWatch.Attach(engine, store, Recorder);
            if (!launch.Headless) Gifs = ReplayGifSaver.Attach(engine, Watch);
        }
    }

    /// <summary>
    /// Takes the data folder, builds the engine and opens the first scene. Refusals (a busy or unusable data
    /// folder, a scene that does not exist) are <see cref="UsageException"/>s; an exception from the game
    /// while it starts is kept as <see cref="Failure"/>.
    /// </summary>
    public static GameRun Start(GameLaunch launch)
    {
        var stages = TumblestackGame.BeginLoading();
        // The machine's time zone, which the device clock reads first thing (its file parsed, some 1 ms), read meanwhile.
        Task.Run(() => TimeZoneInfo.Local);
        var folderLock = DataFolderLock.Acquire(launch.DataDir);
        Engine engine;
        try { engine = new Engine(launch.EngineOptions()); }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        var run = new GameRun(folderLock, engine, launch);
        try
        {
            launch.Built?.Invoke(engine);
            TumblestackGame.Install(engine, stages);
            launch.ExtraInstall?.Invoke(engine);
            int first = launch.Scene ?? 0;
            if (!engine.Scenes.Has(first))
                throw new UsageException($"--scene {first}: there is no scene {first} (scenes 0 to {engine.Scenes.SceneCount - 1})");
            if (launch.Replay is { } played) StartAs(engine, played.Start);
            engine.Scenes.LoadNow(first);
        }
        catch (UsageException)
        {
            run.Dispose();
            throw;
        }
        catch (Exception e)
        {
            run.Fail(e, "while starting");
        }
        return run;
    }

    /// <summary>The "attempt" piece of the state: the stage open now, its frames and balls so far, and its outcome once it has one.</summary>
    Dictionary<string, object?>? AttemptState()
    {
        if (attempts.Current is not { } a) return null;
        var state = new Dictionary<string, object?>
        {
            ["stage"] = a.Stage,
            ["frames"] = Engine.Clock.FrameCount - a.StartFrame,
            ["balls"] = a.Balls,
        };
        if (a.Outcome is { } o)
            state["outcome"] = new Dictionary<string, object?> { ["ended"] = o.End.ToString().ToLowerInvariant(), ["stars"] = o.Stars, ["balls"] = o.Balls, ["frames"] = o.Frames };
        return state;
    }

    /// <summary>A re-play's player: a new one, with the gold and the ad-free flag the attempt began with.</summary>
    static void StartAs(Engine engine, ReplayStart start)
    {
        if (start == ReplayStart.NewPlayer) return;
        using var inGame = engine.Enter();
        var owner = GameDataControl.Instance;
        owner.LoadData();
        owner.game_Data.m_Gold = start.Gold;
        owner.game_Data.noad = start.Noad;
        owner.SaveData();
    }

    void Fail(Exception e, string when)
    {
        Failure = ExceptionDispatchInfo.Capture(e);
        Debug.LogError($"the game threw {when}: {e}");
    }

    /// <summary>The most frames of a stage one step runs to catch up with the time that passed; beyond that the stage slows.</summary>
    public const int MaxStageFramesPerStep = 4;

    /// <summary>The run stops after this many frames (the command line's --frames); a stage catching up runs none past it.</summary>
    public int FrameLimit { get; set; } = int.MaxValue;

    /// <summary>Real time a stage's frames are behind (or, by less than a frame, ahead of) the time that passed.</summary>
    double stageDebt;

    /// <summary>
    /// Runs the frame of a step that took <paramref name="realDelta"/> seconds (scripted runs: always <see cref="FixedFrameTime"/>),
    /// after the script's and the driver's input for it. In a stage, where every frame is exactly <see cref="FixedFrameTime"/>, a
    /// live run takes as many whole frames as the time that passed covers, rounded (one at the game's 30 frames a second;
    /// none or two when a step comes early or late; at most <see cref="MaxStageFramesPerStep"/>). False when the game threw
    /// or asked to quit.
    /// </summary>
    public bool Step(float realDelta)
    {
        if (!Running) return false;
        if (attempts.Current is null || Scripted)
        {
            stageDebt = 0;
            return RunFrame(realDelta);
        }
        stageDebt += realDelta;
        int frames = Math.Clamp((int)Math.Round(stageDebt / FixedFrameTime), 0, Math.Max(0, Math.Min(MaxStageFramesPerStep, FrameLimit - Frame)));
        stageDebt = Math.Clamp(stageDebt - frames * (double)FixedFrameTime, -FixedFrameTime, FixedFrameTime);
        for (int i = 0; i < frames && RunFrame(FixedFrameTime); i++) { }
        return Running;
    }

    bool RunFrame(float realDelta)
    {
        try
        {
            player?.Apply(Frame);
            Driver.BeforeFrame();
            float delta = attempts.Current is not null ? FixedFrameTime : realDelta;
            Engine.Frame(delta);
            Watch?.Advance(delta);
        }
        catch (Exception e)
        {
            Fail(e, $"at frame {Frame}");
        }
        return Running;
    }

    /// <summary>Whether the run plays a script (then every frame is exactly <see cref="FixedFrameTime"/>).</summary>
    public bool Scripted => player is not null;

    public JsonObject State() => StateWriter.Capture(Engine);

    /// <summary>Writes the state (if asked), quits and releases everything; the exit code of the run.</summary>
    public int Finish(string? stateTarget)
    {
        int code = Failure is null ? Done : Threw;
        if (Check is not null && code == Done)
        {
            if (Check.Verdict is not { } verdict) Debug.LogWarning($"replay: {Check.Final.Reason}: nothing to compare");
            else if (verdict.Reproduced) Debug.Log($"replay: {verdict.Reason}");
            else
            {
                Debug.LogError($"replay: the re-play did not end as the replay says: {verdict.Reason}");
                code = NotReproduced;
            }
        }
        if (stateTarget is not null)
        {
            try { StateWriter.Write(State(), stateTarget); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot write the state to {stateTarget}: {e.Message}");
                if (code == Done) code = Refused;
            }
        }
        if (!Shutdown(out bool saved)) code = Threw;
        else if (!saved && code == Done) code = Unsaved;
        return code;
    }

    /// <summary>
    /// The quit steps (saves that failed are tried once more there), the report of what is still unsaved, then the
    /// engine and the folder are released whatever the quit steps do. False if quitting threw.
    /// </summary>
    bool Shutdown(out bool saved)
    {
        saved = true;
        if (disposed) return true;
        disposed = true;
        bool ok = true;
        try
        {
            Gifs?.Dispose();
            Watch?.Dispose();
            Engine.Quit();
        }
        catch (Exception e)
        {
            Debug.LogError($"the game threw while quitting: {e}");
            ok = false;
        }
        finally
        {
            try { saved = ReportUnsaved(); }
            finally
            {
                try { Engine.Dispose(); }
                finally { folderLock.Dispose(); }
            }
        }
        return ok;
    }

    /// <summary>Says in the log (and so on the terminal) which of the player's files are older than the run; true when none is.</summary>
    bool ReportUnsaved()
    {
        var unsaved = UnsavedData.For(Engine);
        if (!unsaved.Any) return true;
        // An error: the terminal shows it whatever the log level it echoes.
        foreach (var (path, reason) in unsaved.Files)
            Debug.LogError($"progress not saved: {Path.GetFileName(path)} still holds what it held before its last failed save ({reason})");
        return false;
    }

    public void Dispose() => Shutdown(out _);
}
