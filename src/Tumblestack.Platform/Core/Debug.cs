namespace Tumblestack.Platform.Core;

/// <summary>
/// The debug log as game code writes to it: the log of the game that runs the calling code (see
/// <see cref="EngineLog"/>). A line written where no game runs goes to the terminal.
/// </summary>
public static class Debug
{
    /// <summary>How many recent lines a game's log keeps in memory.</summary>
    public const int KeptLines = EngineLog.KeptLines;

    /// <summary>The log's folder in the data folder.</summary>
    public const string LogFolderName = EngineLog.FolderName;

    public static void Log(object? message) => Write(LogLevel.Normal, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>The most recent lines of the game in this context, oldest first (none where no game runs).</summary>
    public static IReadOnlyList<LogLine> Lines => EngineContext.Peek?.Log.Lines ?? [];

    /// <summary>True when any line still kept by the game in this context equals <paramref name="text"/>.</summary>
    public static bool Contains(string text) => EngineContext.Peek?.Log.Contains(text) ?? false;

    static void Write(LogLevel level, string text)
    {
        if (EngineContext.Peek is { } engine) engine.Log.Write(level, text);
        else Console.Error.WriteLine(EngineLog.Prefix(level) + text);
    }
}
