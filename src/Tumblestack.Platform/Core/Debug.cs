namespace Tumblestack.Platform.Core;

/// <summary>
/// The one debug log. Lines go to stderr and to logs/latest.log in the data folder
/// (the previous run's file is kept as logs/previous.log). Tests read <see cref="Lines"/>.
/// </summary>
public static class Debug
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly List<LogLine> lines = new();

    /// <summary>Echo lines to stderr (the headless host turns this off under tests).</summary>
    public static bool EchoToStderr { get; set; } = true;

    /// <summary>Every line written since the log was last opened, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines { get { lock (Gate) return lines.ToArray(); } }

    public static void Log(object? message) => Write(LogLevel.Normal, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>True when any line logged since the log was opened equals <paramref name="text"/>.</summary>
    public static bool Contains(string text)
    {
        lock (Gate)
            foreach (var l in lines)
                if (l.Text == text) return true;
        return false;
    }

    /// <summary>Starts a fresh log for a run: rotates logs/latest.log to logs/previous.log.</summary>
    public static void Open(string? dataDir)
    {
        lock (Gate)
        {
            CloseFile();
            lines.Clear();
            if (dataDir is null) return;
            try
            {
                var dir = Path.Combine(dataDir, "logs");
                Directory.CreateDirectory(dir);
                var latest = Path.Combine(dir, "latest.log");
                if (File.Exists(latest)) File.Move(latest, Path.Combine(dir, "previous.log"), overwrite: true);
                file = new StreamWriter(latest, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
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
            lines.Add(new LogLine(level, text));
            var prefix = level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "" };
            file?.WriteLine(prefix + text);
            if (EchoToStderr) Console.Error.WriteLine(prefix + text);
        }
    }
}
