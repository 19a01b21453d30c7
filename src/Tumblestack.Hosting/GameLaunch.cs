using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting;

/// <summary>What both hosts need to start the game: the engine options, the first scene and the script.</summary>
public sealed record GameLaunch
{
    public required string DataDir { get; init; }
    public string? Language { get; init; }
    public string? SettingsFile { get; init; }
    public int? Scene { get; init; }
    public DateTime? Clock { get; init; }
    public Script? Script { get; init; }
    public bool Headless { get; init; } = true;
    public bool LogToStderr { get; init; } = true;
    /// <summary>Every log line on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>The folder of the localization tables, when not the build's own (tests use it).</summary>
    public string? StreamingAssetsDir { get; init; }
    /// <summary>More scenes or templates put in after the game's own (tests use it).</summary>
    public Action<Engine>? ExtraInstall { get; init; }
    /// <summary>Runs as soon as the engine is built, before the game is put in (tests hook the engine's events here).</summary>
    public Action<Engine>? Built { get; init; }
    /// <summary>Refuse game-state access off the frame loop (the reliability runs).</summary>
    public bool CheckThreads { get; init; }

    /// <summary>Keep every attempt at a stage in the data folder's replays/ (not while a replay is re-played).</summary>
    public bool RecordReplays { get; init; } = true;

    /// <summary>The replay the run re-plays: its stage opened directly, its steps played, its end checked.</summary>
    public Replay? Replay { get; init; }

    /// <summary>A run that re-plays <paramref name="replay"/> (its stage, its steps and the player's record it started from).</summary>
    public GameLaunch WithReplay(Replay replay) => this with { Replay = replay, Scene = replay.Stage, Script = replay.Script };

    /// <summary>The per-user data folder + "Tumblestack".</summary>
    public static string DefaultDataDir() => DataFolder.Default("Tumblestack");

    public EngineOptions EngineOptions() => new()
    {
        DataDir = DataDir,
        StreamingAssetsDir = StreamingAssetsDir ?? Platform.Core.EngineOptions.ShippedStreamingAssetsDir,
        Language = Language,
        Clock = Clock,
        Headless = Headless,
        LogToStderr = LogToStderr,
        Verbose = Verbose,
        SettingsFile = SettingsFile,
        CheckThreads = CheckThreads,
    };
}
