namespace Tumblestack.Platform.Core;

/// <summary>What a host tells the engine when it builds a game.</summary>
public sealed class EngineOptions
{
    /// <summary>Persistent-data folder (GD.json, prefs, logs). Created if missing.</summary>
    public required string DataDir { get; init; }
    /// <summary>Streaming-assets folder (localization tables).</summary>
    public string StreamingAssetsDir { get; init; } = ShippedStreamingAssetsDir;

    /// <summary>The build's own streaming-assets folder.</summary>
    public static string ShippedStreamingAssetsDir => Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
    /// <summary>System language the game sees, e.g. "English", "Korean".</summary>
    public string? Language { get; init; }
    /// <summary>Device clock at start (local time).</summary>
    public DateTime? Clock { get; init; }
    public bool Headless { get; init; } = true;
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    /// <summary>Echo log lines to stderr.</summary>
    public bool LogToStderr { get; init; } = true;
    /// <summary>Echo every log line, not only warnings and errors (the file always gets every line).</summary>
    public bool Verbose { get; init; }
    /// <summary>Build settings overriding the shipped ones (a JSON file), if any.</summary>
    public string? SettingsFile { get; init; }
    /// <summary>Refuse game-state access off the frame loop from the start (see <see cref="Engine.CheckThreads"/>).</summary>
    public bool CheckThreads { get; init; }
}
