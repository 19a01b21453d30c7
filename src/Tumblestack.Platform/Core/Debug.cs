namespace Tumblestack.Platform.Core;

/// <summary>
/// The one debug log. Every line goes to logs/latest.log in the data folder (the previous run's file is
/// kept as logs/previous.log); the terminal gets warnings and errors, or every line when
/// <see cref="EchoLevel"/> says so (--verbose). The most recent lines are also kept in memory, for tests
/// and the state dump; older ones drop off, so a run that logs every frame stays the same size.
/// </summary>
public static class Debug
{
    /// <summary>The log's folder in the data folder.</summary>
    public const string LogFolderName = "logs";

    /// <summary>How many recent lines <see cref="Lines"/> keeps.</summary>
    public const int KeptLines = 10_000;

    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly LogLine[] ring = new LogLine[KeptLines];
    static int first, count;

    /// <summary>Echo lines to stderr (the headless host turns this off under tests).</summary>
    public static bool EchoToStderr { get; set; } = true;

    /// <summary>The lowest level echoed to stderr: warnings by default, every line when verbose.</summary>
    public static LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    /// <summary>The most recent lines written since the log was last opened (at most <see cref="KeptLines"/>), oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (Gate)
            {
                var copy = new LogLine[count];
                for (int i = 0; i < count; i++) copy[i] = ring[(first + i) % KeptLines];
                return copy;
            }
        }
    }

    public static void Log(object? message) => Write(LogLevel.Normal, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>True when any line still kept equals <paramref name="text"/>.</summary>
    public static bool Contains(string text)
    {
        lock (Gate)
            for (int i = 0; i < count; i++)
                if (ring[(first + i) % KeptLines].Text == text) return true;
        return false;
    }

    /// <summary>Starts a fresh log for a run: rotates logs/latest.log to logs/previous.log.</summary>
    public static void Open(string? dataDir)
    {
        lock (Gate)
        {
            CloseFile();
            first = count = 0;
            Array.Clear(ring);
            if (dataDir is null) return;
            try
            {
                var dir = Path.Combine(dataDir, LogFolderName);
                Storage.DataFolder.Create(dir);
                var latest = Path.Combine(dir, "latest.log");
                // The old file moves whatever it is, a link included; the new one is created afresh, so a link
                // planted in its place is never written through.
                if (File.Exists(latest) || new FileInfo(latest).LinkTarget is not null)
                    File.Move(latest, Path.Combine(dir, "previous.log"), overwrite: true);
                var stream = new FileStream(latest, Storage.DataFolder.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.Read));
                file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                // The log is never a reason for the game not to run.
                file = null;
                Console.Error.WriteLine($"log file unavailable: {e.Message}");
            }
        }
    }

    public static void Close()
    {
        lock (Gate) CloseFile();
    }

    static void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (count < KeptLines) ring[(first + count++) % KeptLines] = new LogLine(level, text);
            else
            {
                ring[first] = new LogLine(level, text);
                first = (first + 1) % KeptLines;
            }
            var prefix = level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "" };
            try { file?.WriteLine(prefix + text); }
            catch (IOException e)
            {
                // A full disk ends the file, not the game.
                file = null;
                Console.Error.WriteLine($"log file stopped: {e.Message}");
            }
            if (EchoToStderr && level >= EchoLevel) Console.Error.WriteLine(prefix + text);
        }
    }
}
