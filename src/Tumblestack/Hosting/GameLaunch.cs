using Tumblestack.Cli;
using Tumblestack.Headless;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting;

/// <summary>What both hosts need to start the game: the engine options, the first scene and the script.</summary>
internal sealed record GameLaunch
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

    public static GameLaunch From(CommandLine cl) => new()
    {
        DataDir = cl.DataDir ?? DefaultDataDir(),
        Language = cl.Language,
        SettingsFile = cl.SettingsFile is { } s ? CheckedFile(s, "--settings") : null,
        Scene = cl.Scene,
        Clock = cl.Clock,
        Script = cl.ScriptFile is { } f ? Script.Load(f) : null,
        Headless = cl.Headless,
        Verbose = cl.Verbose,
    };

    /// <summary>A settings file that is missing or not JSON is a bad argument, found before the game starts.</summary>
    static string CheckedFile(string path, string option)
    {
        if (!File.Exists(path)) throw new UsageException($"{option}: no such file {path}");
        try { Settings.Load(Settings.ShippedFile, path); }
        catch (InvalidDataException e) { throw new UsageException($"{option}: {e.Message}"); }
        return path;
    }

    /// <summary>The per-user data folder + "Tumblestack".</summary>
    public static string DefaultDataDir() => DataFolder.Default("Tumblestack");

    internal EngineOptions EngineOptions() => new()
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
